using Skyhop.Game.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>
/// A replay's own world offers the replay controls the recorded session showed, at the same frames (its runs end
/// where they did); watching from inside a replay does nothing.
/// </summary>
internal sealed class MirroredReplays(RunTracker tracker, OfferedReplays offered) : IReplays
{
    public bool LastRunReady => tracker.RunOfSceneTaken;

    public bool BestRunKept => offered.KeepsBest && (offered.BestAtStart || tracker.Taken > 0);

    public void WatchLastRun()
    {
    }

    public void WatchBestRun()
    {
    }
}
