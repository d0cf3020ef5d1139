/*
 * Turns the probe logs gathered round by round into a Markdown table on the console, one row for
 * each measure. Logs are found by job key, a target's name and a run's name, or the anchor's own
 * keys. Each list holds its logs in round order, so the same index in two lists means the same
 * round, and the ratios depend on that. Inside Print, per-target lists follow the order of the
 * targets, which keeps cells under their headings and lets an index find its target. Figures that
 * are NaN drop out of medians, but fail most goals, since a comparison with NaN is false.
 */
using System.Globalization;

namespace Skyhop.Bench.SideBySide;

/// <summary>The side-by-side figures as one table: a column for each build, the anchor's, the goal and whether it is met.</summary>
internal sealed class Table(Dictionary<string, List<ProbeLog>> results, IReadOnlyList<Target> targets, Dictionary<string, (ProbeLog Probe, int Score)> climbs, int climbTo)
{
    /// <summary>
    /// One frame at 60 a second, 16,666.7 microseconds. Divided by a step's time it gives the speed
    /// against real time: a 10 us step is about 1667x.
    /// </summary>
    private const double FrameUs = 1e6 / 60;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Throws when the key is absent, so names asked for here must match the job keys
    /// SideBySideCommand makes.
    /// </summary>
    private List<ProbeLog> Of(string key) => results[key];
    private List<ProbeLog> Of(Target t, string what) => results[$"{t.Name}/{what}"];

    /// <summary>Each round's figure of the frames a long run has beyond its short one.</summary>
    private List<double> Between(Target t, string screen, Func<ProbeLog, double> total) =>
        [.. Of(t, screen + "-short").Zip(Of(t, screen + "-long"), (a, b) => ProbeLog.Between(a, b, total))];

    /// <summary>
    /// Keeps round order and leaves NaN in place; dropping one here would pair later rounds with
    /// the wrong anchor run in a ratio.
    /// </summary>
    private static List<double> Each(List<ProbeLog> runs, Func<ProbeLog, double> f) => [.. runs.Select(f)];

    /// <summary>
    /// Needs at least one round: the Max calls over draw calls throw on an empty list.
    /// </summary>
    public void Print(int runs, bool dropCaches)
    {
        var anchor = Of("anchor");
        var anchorCpu = Each(anchor, p => p.CpuMs);
        Console.WriteLine(string.Create(Inv, $"medians of {runs} rounds, each run once a round, the order rotated from round to round; window 540 x 960, --fps 1000 (uncapped; vsync does not hold under Xvfb)"));
        Console.WriteLine("CPU per frame: the process's CPU time (every thread: the software rasteriser's are most of it) over the frames a run of 840 frames has beyond one of 240 of the same play");
        Console.WriteLine("  (the anchor: its frames after the first 60); a ratio is the median of each round's game over that round's anchor");
        Console.WriteLine("first screen: the run scene before the first tap; climbing: the built-in player's seeded climb, recorded headless and replayed in the window");
        Console.WriteLine("  (the same frames every round, with the replay's tag and Back control); results screen: a run hopped to its end, then the results staying");
        Console.WriteLine();
        var header = "| measure | " + string.Join(" | ", targets.Select(t => t.Name)) + " | bare | goal | met |";
        Console.WriteLine(header);
        // The four extra columns are measure, bare, goal and met.
        Console.WriteLine("|" + string.Concat(Enumerable.Repeat("---|", targets.Count + 4)));

        // The first item is the stem of the job keys: "first" reads first-short and first-long.
        foreach (var (screen, label) in (ReadOnlySpan<(string, string)>)[("first", "first screen"), ("climb", "climbing (the built-in player's climb replayed)"), ("results", "results screen")])
        {
            var cpu = targets.Select(t => Between(t, screen, p => p.CpuTotalMs)).ToList();
            // Ratios are taken within a round before the median. Game times of 6, 9 and 4 ms over
            // anchor times of 5, 10 and 4 give 1.2, 0.9 and 1.0, so 1.00x, where dividing the two
            // medians would give 1.2.
            var ratios = cpu.Select(c => Rounds.MedianRatio(c, anchorCpu)).ToList();
            Row($"CPU per frame, {label}", cpu.Select((c, i) => $"{Rounds.Median(c):0.0} ms, {ratios[i]:0.00}x").ToList(), $"{Rounds.Median(anchorCpu):0.0} ms", "at most 1.2x",
                Met(ratios.All(r => r <= 1.2)));
        }

        foreach (var (screen, label) in (ReadOnlySpan<(string, string)>)[("first", "first screen"), ("climb", "climbing"), ("results", "results screen")])
        {
            var px = targets.Select(t => Rounds.Median(Between(t, screen, p => p.BlendedTotal))).ToList();
            // A maximum cannot be had by subtracting the short run from the long one, so this is
            // the highest count any long run reported.
            var calls = targets.Select(t => Of(t, screen + "-long").Max(p => p.DrawCallsMax)).ToList();
            Row($"blended pixels and draw calls a frame, {label}", px.Select((x, i) => $"{x:#,0} px, at most {calls[i]} calls").ToList(),
                $"{Rounds.Median(Each(anchor, p => p.BlendedMean)):#,0} px, {anchor.Max(p => p.DrawCallsMax)} calls", "(explains the row above)", "");
        }

        var warm = targets.Select(t => Each(Of(t, "first-short"), p => p.FirstFrameMs)).ToList();
        var anchorWarm = Each(anchor, p => p.FirstFrameMs);
        var warmRatio = warm.Select(w => Rounds.MedianRatio(w, anchorWarm)).ToList();
        Row("start-up to the first frame, warm cache", warm.Select((w, i) => $"{Rounds.Median(w) / 1000:0.00} s, {warmRatio[i]:0.00}x").ToList(),
            $"{Rounds.Median(anchorWarm) / 1000:0.00} s", "at most 1.5x build output, 1.2x release", Met(Goal(warmRatio, 1.5, 1.2)));

        var ever = targets.Select(t => Each(Of(t, "first-ever"), p => p.FirstFrameMs)).ToList();
        var anchorEver = Each(Of("anchor/first-ever"), p => p.FirstFrameMs);
        var everRatio = ever.Select(w => Rounds.MedianRatio(w, anchorEver)).ToList();
        // Both ratios are shown but only the release's is judged. FindIndex gives -1 when the
        // release was skipped, and the last cell then says so instead of giving a verdict.
        Row(dropCaches ? "start-up, empty cache (no art kept, the system's file cache emptied)" : "start-up, empty cache (no art kept, a fresh copy of the files: the file cache could not be emptied)",
            ever.Select((w, i) => $"{Rounds.Median(w) / 1000:0.00} s, {everRatio[i]:0.00}x").ToList(), $"{Rounds.Median(anchorEver) / 1000:0.00} s", "at most 1.5x release",
            targets.ToList().FindIndex(t => t.Name == "release") is var ri and >= 0 ? Met(everRatio[ri] <= 1.5) : "release not measured");

        // Long is NaN when no long climb was played. The verdict leaves NaN out, so a skipped
        // climb does not fail it, yet it tests single runs and not medians: one run at 185 MB
        // fails a median of 170.
        var memory = targets.Select(t => (Start: Each(Of(t, "first-long"), p => p.PeakMb), Ever: Each(Of(t, "first-ever"), p => p.PeakMb),
            Climb: Each(Of(t, "climb-long"), p => p.PeakMb), Long: climbs.TryGetValue(t.Name, out var c) ? c.Probe.PeakMb : double.NaN)).ToList();
        Row("peak memory (RSS): at start / first-ever start / in a climb / a long climb, median (most)",
            memory.Select(m => $"{Mb(m.Start)} / {Mb(m.Ever)} / {Mb(m.Climb)} / {m.Long:0} MB").ToList(), $"{Rounds.Median(Each(anchor, p => p.PeakMb)):0} MB", "at most 180 MB everywhere",
            Met(memory.All(m => m.Start.Concat(m.Ever).Concat(m.Climb).Append(m.Long).Where(x => !double.IsNaN(x)).All(x => x <= 180))));

        // The -1 marks a target without a long climb, and the lower bound in the verdict keeps it
        // from passing as a low count. With climbs switched off, the row falls back to the
        // recorded climb's long runs.
        var climbCalls = targets.Select(t => climbs.TryGetValue(t.Name, out var c) ? (c.Probe.DrawCallsMax, c.Probe.DrawCallsMean, c.Score) : (-1, double.NaN, -1)).ToList();
        var shortCalls = targets.Select(t => Of(t, "climb-long").Max(p => p.DrawCallsMax)).ToList();
        Row(climbTo > 0 ? $"draw calls in a frame, a climb replayed to {climbTo} (most, mean; score reached)" : "draw calls in a frame, a climb (most, in the climbing runs)",
            climbTo > 0 ? climbCalls.Select(c => $"{c.Item1}, mean {c.Item2:0.0} (score {c.Item3})").ToList() : shortCalls.Select(c => $"{c}").ToList(), "3", "at most 8",
            Met((climbTo > 0 ? climbCalls.Select(c => c.Item1) : shortCalls).All(c => c is >= 0 and <= 8)));

        var step = targets.Select(t => Rounds.Median(Each(Of(t, "script"), p => p.StepUs))).ToList();
        // The goal of 1000x allows at most 16.67 us a frame.
        Row($"headless, the {SideBySideCommand.ScriptSeconds} s script, stepping per frame", step.Select(s => $"{s:0.0} us, {FrameUs / s:0}x real time").ToList(), "", "at least 1000x both",
            Met(step.All(s => FrameUs / s >= 1000)));
        var auto = targets.Select(t => Rounds.Median(Each(Of(t, "autoplay"), p => p.StepUs))).ToList();
        Row($"headless, {SideBySideCommand.ScriptSeconds} s of the built-in player, stepping per frame", auto.Select(s => $"{s:0.0} us, {FrameUs / s:0}x real time").ToList(), "", "(beside the row above)", "");
        var wall = targets.Select(t => Rounds.Median(Each(Of(t, "script"), p => p.WallMs))).ToList();
        // Start-up and exit count here: 300x means the 60 s script is done within 200 ms.
        Row($"headless, the {SideBySideCommand.ScriptSeconds} s script, end to end (process start to exit)", wall.Select(w => $"{w / 1000:0.00} s, {SideBySideCommand.ScriptSeconds * 1000 / w:0}x real time").ToList(), "",
            "at least 300x both", Met(wall.All(w => SideBySideCommand.ScriptSeconds * 1000 / w >= 300)));

        var alloc = targets.Select(t => (First: Rounds.Median(Between(t, "first", p => p.AllocTotalBytes)), Climb: Rounds.Median(Between(t, "climb", p => p.AllocTotalBytes)),
            Results: Rounds.Median(Between(t, "results", p => p.AllocTotalBytes)))).ToList();
        // Half a byte is the limit because the figure is an average over frames and prints without
        // decimals: a stray 300 bytes over 600 frames still reads as none.
        Row("allocation a frame in a window (frame thread): first screen / climbing / results", alloc.Select(a => $"{a.First:0} / {a.Climb:0} / {a.Results:0} B").ToList(),
            $"{Rounds.Median(Each(anchor, p => p.AllocBytes)):0} B", "0 B", Met(alloc.All(a => a.First <= 0.5 && a.Climb <= 0.5 && a.Results <= 0.5)));

        // Four kinds of warm start are pooled, so five rounds give twenty figures a target.
        // Nothing is paired by round here, so the joined order does not matter.
        var firstSecond = targets.Select(t => (Warm: Of(t, "first-short").Concat(Of(t, "first-long")).Concat(Of(t, "climb-short")).Concat(Of(t, "climb-long")).Select(p => p.LongestFirstSecondMs).ToList(),
            Ever: Each(Of(t, "first-ever"), p => p.LongestFirstSecondMs))).ToList();
        var anchorSecond = Each(anchor, p => p.LongestFirstSecondMs);
        // Every single start must keep within 33 ms, whatever the median, and a NaN fails it.
        Row("longest frame in the first second: warm starts / first-ever starts, median (most)",
            firstSecond.Select(f => $"{Ms(f.Warm)} / {Ms(f.Ever)}").ToList(), Ms(anchorSecond), "no frame over 33 ms on an idle machine",
            Met(firstSecond.All(f => f.Warm.Concat(f.Ever).All(x => x <= 33))) + " (the machine is not idle)");

    }

    /// <summary>
    /// Median, then the highest in brackets: 150, NaN and 170 give "160 (170)". Max throws on an
    /// empty sequence, so with no figures left a NaN is put in and printed.
    /// </summary>
    private static string Mb(List<double> v) => $"{Rounds.Median(v):0} ({v.Where(x => !double.IsNaN(x)).DefaultIfEmpty(double.NaN).Max():0})";
    private static string Ms(List<double> v) => $"{Rounds.Median(v):0} ms ({v.Where(x => !double.IsNaN(x)).DefaultIfEmpty(double.NaN).Max():0})";

    /// <summary>The build output's ratio within the first bound and the release's within the second.</summary>
    private List<bool> GoalChecks(List<double> ratios, double build, double release) =>
        [.. ratios.Select((r, i) => r <= (targets[i].Name == "release" ? release : build))];

    /// <summary>
    /// Ratios must be in the order of the targets, as each one's bound is picked by the target name
    /// at its index.
    /// </summary>
    private bool Goal(List<double> ratios, double build, double release) => GoalChecks(ratios, build, release).All(x => x);

    private static string Met(bool met) => met ? "met" : "not met";

    /// <summary>
    /// The invariant culture given here cannot reach numbers already formatted into the cells;
    /// those rely on the current culture, which SideBySideCommand.Run sets to invariant first.
    /// </summary>
    private static void Row(string measure, IReadOnlyList<string> cells, string bare, string goal, string met) =>
        Console.WriteLine(string.Create(Inv, $"| {measure} | {string.Join(" | ", cells)} | {bare} | {goal} | {met} |"));
}
