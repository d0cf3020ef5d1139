namespace Skyhop.Platform.Services;

/// <summary>Game time of one runtime. Advances only when the host steps a frame.</summary>
public sealed class GameTime
{
    /// <summary>Seconds since the previous frame (the fixed step while fixed steps run).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game seconds since the runtime started (sum of frame times).</summary>
    public double Time { get; internal set; }

    /// <summary>Frames stepped so far; the frame being stepped has this number.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>The most physics steps one frame may run, so that a long stall does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
}
