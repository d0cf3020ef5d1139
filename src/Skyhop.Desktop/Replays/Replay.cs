using System.Numerics;

namespace Skyhop.Desktop.Replays;

/// <summary>How a recorded session began: everything a world of its own needs to play it again.</summary>
/// <param name="Seed">The seed of every game draw.</param>
/// <param name="Scene">The first scene.</param>
/// <param name="Character">The character given on the command line, or null.</param>
/// <param name="DevKeys">Developer keys were on (D wipes the store, in the replay's own store only).</param>
/// <param name="ClockStart">The wall clock at the start; it then runs with game time, moved only by the recorded changes.</param>
/// <param name="Store">The stored progress at the start, key by key.</param>
/// <param name="HouseAds">The game's own adverts were on (they decide what the results screen offers).</param>
/// <param name="Offered">Which replay controls the session showed (a click on one is part of the recording).</param>
/// <param name="Settings">The player's settings as the first scene read them; null: the defaults (files before format 3).</param>
/// <param name="Daily">The first scene was the day's climb (<c>--daily</c>).</param>
public sealed record ReplayStart(ulong Seed, string Scene, int? Character, bool DevKeys, DateTime ClockStart, IReadOnlyList<KeyValuePair<string, int>> Store, bool HouseAds = true, OfferedReplays Offered = default,
    Hosting.SettingsValues? Settings = null, bool Daily = false);

/// <summary>
/// The replay controls a session showed: with <paramref name="Controls"/>, "Watch replay" once a run's replay is
/// taken; with <paramref name="KeepsBest"/> too, "Best run" while a best run is kept (from the start, with
/// <paramref name="BestAtStart"/>, else from the first run kept). Headless sessions show none.
/// </summary>
public readonly record struct OfferedReplays(bool Controls, bool KeepsBest, bool BestAtStart)
{
    public byte ToFlags() => (byte)((Controls ? 1 : 0) | (KeepsBest ? 2 : 0) | (BestAtStart ? 4 : 0));

    public static OfferedReplays FromFlags(byte flags) =>
        flags > 7 ? throw new FormatException($"replay controls {flags}") : new((flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0);
}

/// <summary>One run in a recording: the frames it began and ended at (0-based), its score, and the date of the daily climb it was, if one.</summary>
public sealed record ReplayRun(int StartFrame, int EndFrame, int Score, DateOnly? Daily = null);

/// <summary>A change of the wall clock before a frame: set to a moment, or moved by a span.</summary>
public readonly record struct ClockChange(DateTime? SetTo, TimeSpan Advance);

/// <summary>
/// What one frame was given: its time, the keys that went down, the clicks, the clock's changes and the host's
/// events (applied before the step, clock first). A <see cref="Held"/> entry is no frame: the world was not stepped.
/// </summary>
public sealed class ReplayFrame
{
    public float DeltaTime;
    public int Keys;
    public bool Held;
    public readonly List<Vector2> Clicks = new(2);
    public readonly List<ClockChange> Clock = new(1);
    public readonly List<Hosting.HostEvent> Events = new(1);

    public void Clear()
    {
        Keys = 0;
        Held = false;
        Clicks.Clear();
        Clock.Clear();
        Events.Clear();
    }
}

/// <summary>
/// A recording: how it began, its frames (kept encoded, a byte or so each), the runs in it, the frame to watch
/// from, and whether the session ended with a quit (a replay then quits too before its last dump).
/// </summary>
public sealed class Replay(ReplayStart start, byte[] frames, int frameCount, IReadOnlyList<ReplayRun> runs, int watchFrom, bool endsWithQuit, int format = ReplayFile.Version)
{
    /// <summary>The file format the frames are encoded in.</summary>
    public int Format { get; } = format;

    public ReplayStart Start { get; } = start;

    /// <summary>The frames, encoded by <see cref="FrameCodec"/>.</summary>
    public byte[] Frames { get; } = frames;

    public int FrameCount { get; } = frameCount;

    public IReadOnlyList<ReplayRun> Runs { get; } = runs;

    /// <summary>Frames before this one are played unseen when watching (a run's replay begins at its run).</summary>
    public int WatchFrom { get; } = watchFrom;

    public bool EndsWithQuit { get; } = endsWithQuit;
}
