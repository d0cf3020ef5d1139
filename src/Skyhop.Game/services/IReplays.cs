using Skyhop.Platform.Core;

namespace Skyhop.Game.Services;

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

    /// <summary>The host's replays registered on <paramref name="runtime"/>, or null when it offers none.</summary>
    static IReplays? Of(Runtime runtime) => runtime.Resources.TryGet<IReplays>(out var replays) ? replays : null;
}
