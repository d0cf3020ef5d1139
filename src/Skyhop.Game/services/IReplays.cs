using Skyhop.Platform.Core;

namespace Skyhop.Game.Services;

/// <summary>A replay the player was handed (dropped on the window, or given to race): the daily climb it was, if one, and its score.</summary>
public sealed record OfferedReplay(DateOnly? Daily, int Score);

/// <summary>
/// The replays the host keeps of the player's runs, as the game sees them: whether there is one to watch, and a
/// way to ask for it. Where they are kept and how they are played is the host's business. A world without one
/// (headless runs, tests) offers no replays at all.
/// </summary>
public interface IReplays
{
    /// <summary>The run whose results are shown can be watched again.</summary>
    bool LastRunReady { get; }

    /// <summary>A best run is kept to be watched.</summary>
    bool BestRunKept { get; }

    /// <summary>Asks to watch the run whose results are shown; the host shows it in a world of its own.</summary>
    void WatchLastRun();

    /// <summary>Asks to watch the best run kept; one that cannot be played is the host's to tell the player about.</summary>
    void WatchBestRun();

    /// <summary>Saves the run whose results are shown where the player keeps documents, to be shared; the host says where.</summary>
    void SaveLastRun();

    /// <summary>The replay handed to the player and not yet put away, or null.</summary>
    OfferedReplay? Offered { get; }

    /// <summary>Asks to watch the offered replay in a world of its own; the offer stays.</summary>
    void WatchOffered();

    /// <summary>
    /// The offered daily climb is to be raced: the host gives the next run of its date the offered replay as its
    /// ghost. The offer is taken.
    /// </summary>
    void RaceOffered();

    /// <summary>Puts the offer away.</summary>
    void DismissOffer();

    /// <summary>The host's replays registered on <paramref name="runtime"/>, or null when it offers none.</summary>
    static IReplays? Of(Runtime runtime) => runtime.Resources.TryGet<IReplays>(out var replays) ? replays : null;
}
