using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Skyhop.Bench;

/// <summary>
/// The game measured next to two bare window programs drawing the same kind of frame, each figure from whole
/// processes run in turn in one sitting (medians of several runs), printed as a table of ratios against the goals.
/// Needs a display: run under xvfb-run. <c>--game DIR</c> measures another build of the game: a build's output
/// folder (Skyhop.dll, run by dotnet) or a release build's (the Skyhop executable, run as players run it).
/// </summary>
internal static partial class SideBySide
{
    private const int Frames = 900;
    private const int ScriptSeconds = 60;

    public static int Run(string[] args)
    {
        var runs = IntArg(args, "--runs", 5);
        var here = AppContext.BaseDirectory;
        var gameDir = StringArg(args, "--game") ?? here;
        var game = Path.Combine(gameDir, "Skyhop.dll");
        if (!File.Exists(game) && File.Exists(Path.Combine(gameDir, "Skyhop"))) game = Path.Combine(gameDir, "Skyhop");
        var anchor = Path.Combine(here, "Skyhop.Anchor.dll");
        foreach (var f in new[] { game, anchor })
        {
            if (File.Exists(f)) continue;
            Console.Error.WriteLine($"side-by-side: {f} is missing; build bench/Skyhop.Bench in Release first");
            return 2;
        }

        // The player's own picture: the counters overlay that --stats shows is not part of it (older builds have only --stats).
        var measured = Help(game).Contains("--probe", StringComparison.Ordinal) ? "--probe" : "--stats";
        var work = Directory.CreateTempSubdirectory("skyhop-side-").FullName;
        try
        {
            var script = Path.Combine(work, "long.txt");
            File.WriteAllText(script, LongScript());
            // A run in the window: the first tap, then standing on the first platform. The first screen's sun
            // shine fades out after the tap; the frames between the two scripts' ends are plain run frames.
            var runShort = Path.Combine(work, "run-short.txt");
            var runLong = Path.Combine(work, "run-long.txt");
            File.WriteAllText(runShort, "wait 1.5\nkey Left\nwait 4.5\n");
            File.WriteAllText(runLong, "wait 1.5\nkey Left\nwait 7.5\n");
            string[] window = ["--mute", "--scene", "Game", "--seed", "3", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fps", "1000", measured];
            var gameRuns = new List<Probe>();
            var directRuns = new List<Probe>();
            var textureRuns = new List<Probe>();
            var headlessRuns = new List<Probe>();
            var autoplayRuns = new List<Probe>();
            var runFrameMs = new List<double>();
            // Interleaved, so a busy moment of the machine falls on all of them alike.
            for (var i = 0; i < runs; i++)
            {
                gameRuns.Add(Measure(game, [.. window, "--data-dir", Path.Combine(work, "data" + i)]));
                directRuns.Add(Measure(anchor, ["direct", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fps", "1000"]));
                textureRuns.Add(Measure(anchor, ["texture", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fps", "1000"]));
                headlessRuns.Add(Measure(game, ["--headless", "--scene", "Game", "--seed", "3", "--clock", "2026-01-05T14:57:00", "--script", script, measured]));
                // The script's hops end the run within seconds (most of its minute is the results screen): a
                // minute of the built-in player climbing is the run itself, landings and all.
                autoplayRuns.Add(Measure(game, ["--headless", "--scene", "Game", "--seed", "3", "--clock", "2026-01-05T14:57:00", "--autoplay", "--frames",
                    (ScriptSeconds * 60).ToString(CultureInfo.InvariantCulture), measured]));
                string[] run = ["--mute", "--scene", "Game", "--seed", "3", "--fps", "1000", measured, "--data-dir", Path.Combine(work, "run" + i)];
                var a = Measure(game, [.. run, "--script", runShort]);
                var b = Measure(game, [.. run, "--script", runLong]);
                runFrameMs.Add((b.CpuMs * (b.Frames - RunProbeWarm) - a.CpuMs * (a.Frames - RunProbeWarm)) / (b.Frames - a.Frames));
            }

            Print(gameDir, measured, runs, gameRuns, directRuns, textureRuns, headlessRuns, autoplayRuns, runFrameMs);
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A minute of play: the first tap after the logo, then a hop a quarter second, left and right in turn.</summary>
    private static string LongScript()
    {
        var b = new StringBuilder("wait 1.5\n");
        for (var t = 1.5; t < ScriptSeconds; t += 0.5) b.Append("key Left\nwait 0.25\nkey Right\nwait 0.25\n");
        return b.ToString();
    }

    // The frames the probe leaves out at the start (RunProbe.WarmFrames).
    private const int RunProbeWarm = 60;

    private sealed record Probe(int Frames, double FirstFrameMs, double CpuMs, double AllocBytes, double StepUs, double PeakMb, int DrawCalls, double WallMs);

    /// <summary>One run; a run that dies without its figures (the virtual display refusing a client, say) is tried once more, and said so.</summary>
    private static Probe Measure(string dll, string[] args)
    {
        try
        {
            return MeasureOnce(dll, args);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("side-by-side: a run failed and is tried once more: " + e.Message);
            return MeasureOnce(dll, args);
        }
    }

    private static Probe MeasureOnce(string dll, string[] args)
    {
        // A library is run by dotnet; a release build's executable on its own.
        var library = dll.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(library ? "dotnet" : dll) { RedirectStandardError = true, RedirectStandardOutput = true };
        if (library) start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish");
        }

        var wall = watch.Elapsed.TotalMilliseconds;
        var text = err.Result;
        var probe = ProbeLine().Match(text);
        if (p.ExitCode != 0 || !probe.Success)
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited {p.ExitCode} without its probe line:\n{text}");
        var calls = DrawCallsLine().Match(text);
        return new Probe((int)Num(probe, "frames"), Num(probe, "first"), Num(probe, "cpu"), probe.Groups["alloc"].Success ? Num(probe, "alloc") : double.NaN,
            probe.Groups["step"].Success ? Num(probe, "step") : double.NaN, Num(probe, "rss"),
            calls.Success ? int.Parse(calls.Groups["calls"].Value, CultureInfo.InvariantCulture) : -1, wall);
    }

    /// <summary>What the program says to --help (to know which options it has).</summary>
    private static string Help(string program)
    {
        var library = program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(library ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (library) start.ArgumentList.Add(program);
        start.ArgumentList.Add("--help");
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text + err.Result;
    }

    private static double Num(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"probe: .*frames (?<frames>\d+); first frame (?<first>[\d.]+) ms after start; cpu (?<cpu>[\d.]+|NaN) ms a frame after \d+;(?: alloc (?<alloc>[\d.]+|NaN) B a frame;)?(?: draw calls (?<anchorcalls>\d+);)?(?: stepping (?<step>[\d.]+) us a frame;)? peak rss (?<rss>[\d.]+) MB")]
    private static partial Regex ProbeLine();

    [GeneratedRegex(@"(?:draw calls per frame: mean [\d.]+, max (?<calls>\d+))|(?:draw calls (?<calls>\d+);)")]
    private static partial Regex DrawCallsLine();

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static void Print(string gameDir, string measured, int runs, List<Probe> game, List<Probe> direct, List<Probe> texture, List<Probe> headless, List<Probe> autoplay,
        List<double> runFrame)
    {
        var inv = CultureInfo.InvariantCulture;
        double M(List<Probe> l, Func<Probe, double> f) => Median(l.Select(f));
        var gStart = M(game, p => p.FirstFrameMs);
        var dStart = M(direct, p => p.FirstFrameMs);
        var tStart = M(texture, p => p.FirstFrameMs);
        var gCpu = M(game, p => p.CpuMs);
        var dCpu = M(direct, p => p.CpuMs);
        var tCpu = M(texture, p => p.CpuMs);
        var gRss = M(game, p => p.PeakMb);
        var dRss = M(direct, p => p.PeakMb);
        var tRss = M(texture, p => p.PeakMb);
        var gAlloc = M(game, p => p.AllocBytes);
        var gCalls = game.Max(p => p.DrawCalls);
        var hStep = M(headless, p => p.StepUs);
        var hWall = M(headless, p => p.WallMs);
        var aStep = M(autoplay, p => p.StepUs);
        var frameUs = 1e6 / 60;

        Console.WriteLine(string.Create(inv, $"Side by side, medians of {runs} runs each; game from {gameDir}"));
        Console.WriteLine(string.Create(inv, $"window 540 x 960, {Frames} frames at --fps 1000 (uncapped: vsync does not hold under Xvfb); per-frame figures after the first 60"));
        Console.WriteLine(measured == "--probe"
            ? "the game measured with --probe: its picture as the player sees it, without the counters overlay"
            : "the game measured with --stats (an older build): its counters overlay is drawn too");
        Console.WriteLine();
        Console.WriteLine("| figure | game | bare, direct | bare, through a texture | ratio to direct | ratio to texture | goal |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Console.WriteLine(string.Create(inv, $"| start-up to first presented frame | {gStart / 1000:0.00} s | {dStart / 1000:0.00} s | {tStart / 1000:0.00} s | {gStart / dStart:0.0}x | {gStart / tStart:0.0}x | at most 1.5x |"));
        Console.WriteLine(string.Create(inv, $"| CPU per rendered frame, uncapped (first screen, before the first tap) | {gCpu:0.0} ms | {dCpu:0.0} ms | {tCpu:0.0} ms | {gCpu / dCpu:0.00}x | {gCpu / tCpu:0.00}x | at most 1.2x |"));
        var rCpu = Median(runFrame);
        Console.WriteLine(string.Create(inv, $"| CPU per rendered frame, uncapped (in a run, after the first tap) | {rCpu:0.0} ms | {dCpu:0.0} ms | {tCpu:0.0} ms | {rCpu / dCpu:0.00}x | {rCpu / tCpu:0.00}x | at most 1.2x |"));
        Console.WriteLine(string.Create(inv, $"| peak memory (RSS) | {gRss:0} MB | {dRss:0} MB | {tRss:0} MB | {gRss / dRss:0.00}x | {gRss / tRss:0.00}x | at most 200 MB, at most 1.4x |"));
        Console.WriteLine(string.Create(inv, $"| draw calls in a frame (most) | {gCalls} | {direct.Max(p => p.DrawCalls)} | {texture.Max(p => p.DrawCalls)} | | | at most 8 |"));
        Console.WriteLine(string.Create(inv, $"| allocation in a steady rendered frame (frame thread) | {gAlloc:0} B | {M(direct, p => p.AllocBytes):0} B | {M(texture, p => p.AllocBytes):0} B | | | 0 B |"));
        Console.WriteLine(string.Create(inv, $"| headless play, stepping only (the {ScriptSeconds} s script) | {hStep:0.0} us a frame, {frameUs / hStep:0}x real time | | | | | at least 1000x |"));
        Console.WriteLine(string.Create(inv, $"| headless play, stepping only ({ScriptSeconds} s of the built-in player climbing) | {aStep:0.0} us a frame, {frameUs / aStep:0}x real time | | | | | at least 1000x |"));
        Console.WriteLine(string.Create(inv, $"| headless {ScriptSeconds} s script, end to end (process start to exit) | {hWall / 1000:0.00} s, {ScriptSeconds * 1000 / hWall:0}x real time | | | | | at least 300x |"));
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
