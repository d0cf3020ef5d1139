using Skyhop.Game.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// A replay's own world offers the replay controls the recorded session showed, at the same frames (its runs end
/// where they did), and the replays it was handed, at the frames it was; watching, saving or racing from inside a
/// replay does nothing but what the game saw of it (an offer taken is gone).
/// </summary>
internal sealed class MirroredReplays(RunTracker tracker, OfferedReplays offered) : IReplays, IShowsOffers
{
    private readonly OfferSlot _offer = new();

    public bool LastRunReady => tracker.RunOfSceneTaken;

    public bool BestRunKept => offered.KeepsBest && (offered.BestAtStart || tracker.Taken > 0);

    public OfferedReplay? Offered => _offer.Offered;

    /// <summary>The recording says a replay was handed to the player before this frame.</summary>
    public void Show(OfferedReplay offer) => _offer.Offered = offer;

    public void WatchLastRun()
    {
    }

    public void WatchBestRun()
    {
    }

    public void SaveLastRun()
    {
    }

    public void WatchOffered()
    {
    }

    public void RaceOffered() => _offer.TakeForRace();

    public void DismissOffer() => _offer.Offered = null;
}

/// <summary>Where the host's "a replay was handed over" reaches the game, as its frame steps.</summary>
internal interface IShowsOffers
{
    void Show(OfferedReplay offer);
}

/// <summary>The replay on offer, as the game sees it: the same rules for the player's world and a replay's.</summary>
internal sealed class OfferSlot
{
    public OfferedReplay? Offered { get; set; }

    /// <summary>Only a daily climb is raced: the offer is taken then (and the daily it was is returned), else left.</summary>
    public DateOnly? TakeForRace()
    {
        if (Offered?.Daily is not { } date) return null;
        Offered = null;
        return date;
    }
}
