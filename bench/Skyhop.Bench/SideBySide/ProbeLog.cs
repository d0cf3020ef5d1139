using System.Globalization;
using System.Text.RegularExpressions;

namespace Skyhop.Bench.SideBySide;

/// <summary>
/// What one run of the game (or the anchor) logged at exit with --probe: its counters line ("frames: ...; draw calls
/// per frame ...; pixels blended per frame ...") and its probe line. Each figure is read on its own, so a build that
/// lacks one (an older one, or a headless run) leaves it NaN rather than failing the others.
/// </summary>
internal sealed partial record ProbeLog
{
    public int Frames { get; init; }

    /// <summary>The frames the probe leaves out before its per-frame figures.</summary>
    public int Warm { get; init; }

    public double FirstFrameMs { get; init; } = double.NaN;

    /// <summary>Process CPU time (every thread, the rasteriser's too) per frame after the warm frames.</summary>
    public double CpuMs { get; init; } = double.NaN;

    /// <summary>Bytes allocated by the frame thread per frame after the warm frames.</summary>
    public double AllocBytes { get; init; } = double.NaN;

    public double StepUs { get; init; } = double.NaN;
    public double PeakMb { get; init; } = double.NaN;
    public double LongestFirstSecondMs { get; init; } = double.NaN;
    public double DrawCallsMean { get; init; } = double.NaN;
    public int DrawCallsMax { get; init; } = -1;

    /// <summary>Blended pixels per frame, over all the run's frames.</summary>
    public double BlendedMean { get; init; } = double.NaN;

    /// <summary>Runs the built-in player finished ("run over: score N").</summary>
    public int RunsOver { get; init; }

    /// <summary>From the start of the process to its exit, as the bench saw it.</summary>
    public double WallMs { get; init; } = double.NaN;

    /// <summary>Reads a run's log; null when it has no probe line.</summary>
    public static ProbeLog? Parse(string log)
    {
        var probe = ProbeLine().Match(log);
        if (!probe.Success) return null;
        var line = probe.Value;
        var counters = CountersLine().Match(log);
        var counted = counters.Success ? counters.Value : "";
        var cpu = Cpu().Match(line);
        var calls = DrawCalls().Match(counted);
        return new ProbeLog
        {
            Frames = int.Parse(probe.Groups["frames"].Value, CultureInfo.InvariantCulture),
            Warm = cpu.Success ? int.Parse(cpu.Groups["warm"].Value, CultureInfo.InvariantCulture) : 0,
            FirstFrameMs = Number(FirstFrame(), line),
            CpuMs = cpu.Success ? Value(cpu.Groups["v"].Value) : double.NaN,
            AllocBytes = Number(Alloc(), line),
            StepUs = Number(Stepping(), line),
            PeakMb = Number(PeakRss(), line),
            LongestFirstSecondMs = Number(FirstSecond(), line),
            DrawCallsMean = calls.Success ? Value(calls.Groups["mean"].Value) : double.NaN,
            DrawCallsMax = calls.Success ? int.Parse(calls.Groups["max"].Value, CultureInfo.InvariantCulture) : -1,
            BlendedMean = Number(Blended(), counted),
            RunsOver = RunOver().Count(log),
        };
    }

    /// <summary>
    /// The per-frame figure of the frames a longer run has beyond a shorter one of the same play: what the two
    /// have in common (the start, the warm frames) cancels out.
    /// </summary>
    public static double Between(ProbeLog shorter, ProbeLog longer, Func<ProbeLog, double> total) =>
        longer.Frames > shorter.Frames ? (total(longer) - total(shorter)) / (longer.Frames - shorter.Frames) : double.NaN;

    public double CpuTotalMs => CpuMs * (Frames - Warm);
    public double AllocTotalBytes => AllocBytes * (Frames - Warm);
    public double BlendedTotal => BlendedMean * Frames;

    private static double Number(Regex r, string text)
    {
        var m = r.Match(text);
        return m.Success ? Value(m.Groups["v"].Value) : double.NaN;
    }

    private static double Value(string s) => s == "NaN" ? double.NaN : double.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"probe: mode [\w-]+; frames (?<frames>\d+);[^\n]*")]
    private static partial Regex ProbeLine();

    [GeneratedRegex(@"frames: \d+; draw calls per frame:[^\n]*")]
    private static partial Regex CountersLine();

    [GeneratedRegex(@"first frame (?<v>[\d.]+|NaN) ms after start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"cpu (?<v>[\d.]+|NaN) ms a frame after (?<warm>\d+)")]
    private static partial Regex Cpu();

    [GeneratedRegex(@"alloc (?<v>[\d.]+|NaN) B a frame")]
    private static partial Regex Alloc();

    [GeneratedRegex(@"stepping (?<v>[\d.]+|NaN) us a frame")]
    private static partial Regex Stepping();

    [GeneratedRegex(@"peak rss (?<v>[\d.]+) MB")]
    private static partial Regex PeakRss();

    [GeneratedRegex(@"first second: longest frame (?<v>[\d.]+) ms")]
    private static partial Regex FirstSecond();

    [GeneratedRegex(@"draw calls per frame: mean (?<mean>[\d.]+|NaN), max (?<max>\d+)")]
    private static partial Regex DrawCalls();

    [GeneratedRegex(@"pixels blended per frame: mean (?<v>[\d.]+)")]
    private static partial Regex Blended();

    [GeneratedRegex(@"run over: score \d+")]
    private static partial Regex RunOver();
}
