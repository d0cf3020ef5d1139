/*
 * Feeds short hand-written logs to ProbeLog.Parse and small number lists to Rounds, and compares
 * the results with figures worked out by hand. Parse makes one ProbeLog of a log, Between sets a
 * short run against a long one, and Rounds orders the jobs and reduces the rounds' results to
 * medians. A figure the log lacks is NaN, or -1 for the draw call maximum, so it can't pass for a
 * measured zero. The tests share only the constant log below and may run in any order.
 */
using Skyhop.Bench.SideBySide;

namespace Skyhop.Desktop.Tests.Bench;

/// <summary>How the side-by-side bench reads a run's log and makes its figures: the parts a wrong table would come from.</summary>
public class SideBySideFiguresTests
{
    /// <summary>
    /// Draw calls and blended pixels stand only on the "frames:" line, timings and memory only on
    /// the "probe:" line; the two "run over" lines are what RunsOver counts.
    /// </summary>
    private const string WindowLog = """
        art: 349 sprites and 2048x988 of glyphs in 1 atlas pages in 380 ms
        run over: score 41
        progress: created /tmp/x/progress.db
        run over: score 7
        frames: 240; draw calls per frame: mean 4.3, max 9; texture switches: max 8; atlas pages: 1; pixels blended per frame: mean 1059515, max 2029523
        probe: mode window; frames 240; first frame 880.6 ms after start; cpu 27.472 ms a frame after 60; alloc 206 B a frame; stepping 422.6 us a frame; peak rss 205.6 MB; first second: longest frame 30.1 ms (frame 5)
        """;

    [Fact]
    public void A_window_runs_log_gives_every_figure_from_its_counters_and_probe_lines()
    {
        var p = ProbeLog.Parse(WindowLog)!;

        Assert.Equal((240, 60), (p.Frames, p.Warm));
        Assert.Equal((880.6, 27.472, 206.0, 422.6, 205.6, 30.1), (p.FirstFrameMs, p.CpuMs, p.AllocBytes, p.StepUs, p.PeakMb, p.LongestFirstSecondMs));
        Assert.Equal((4.3, 9, 1059515.0), (p.DrawCallsMean, p.DrawCallsMax, p.BlendedMean));
        Assert.Equal(2, p.RunsOver);
    }

    [Fact]
    public void A_headless_or_older_log_leaves_what_it_lacks_unknown_and_a_log_without_its_probe_line_is_no_figures()
    {
        // With no "frames:" line the draw call and blend figures have no source, and the cpu
        // figure is itself written as NaN, which must parse and not throw.
        var headless = ProbeLog.Parse(
            "probe: mode headless; frames 3600; first frame 213.2 ms after start; cpu NaN ms a frame after 60; alloc 19 B a frame; stepping 18.8 us a frame; peak rss 43.2 MB")!;
        // The "stepping" part is missing from the middle of the probe line, yet the parts after it
        // must still be read.
        var anchor = ProbeLog.Parse(
            "frames: 840; draw calls per frame: mean 3.0, max 3; pixels blended per frame: mean 260513, max 260513\n" +
            "probe: mode anchor; frames 840; first frame 227.5 ms after start; cpu 11.569 ms a frame after 60; alloc 0 B a frame; peak rss 125.1 MB; first second: longest frame 12.8 ms (frame 477)")!;

        Assert.Equal((3600, 18.8, 43.2), (headless.Frames, headless.StepUs, headless.PeakMb));
        Assert.True(double.IsNaN(headless.CpuMs) && double.IsNaN(headless.LongestFirstSecondMs) && double.IsNaN(headless.BlendedMean));
        Assert.Equal(-1, headless.DrawCallsMax);
        Assert.Equal((11.569, 3, 260513.0, 12.8), (anchor.CpuMs, anchor.DrawCallsMax, anchor.BlendedMean, anchor.LongestFirstSecondMs));
        Assert.True(double.IsNaN(anchor.StepUs));
        Assert.Null(ProbeLog.Parse("frames: 240; draw calls per frame: mean 4.3, max 9\nUnhandled exception."));
    }

    [Fact]
    public void Between_two_runs_of_one_play_counts_only_the_frames_the_longer_has_beyond_the_shorter()
    {
        // 180 warm frames at 20 ms and 100,000 px in the short run; the long one's 600 more at 12 ms and 400,000 px.
        var shorter = new ProbeLog { Frames = 240, Warm = 60, CpuMs = 20, AllocBytes = 10, BlendedMean = 100_000 };
        // Cpu and alloc are means over the warm frames (840 - 60 = 780), blended pixels over all
        // 840. Cpu totals are 10,800 and 3,600 ms, so the 600 extra frames cost 7,200 / 600 = 12
        // ms each; alloc totals are both 1,800 B, which leaves 0.
        var longer = new ProbeLog { Frames = 840, Warm = 60, CpuMs = (180 * 20 + 600 * 12) / 780.0, AllocBytes = 180 * 10 / 780.0, BlendedMean = (240 * 100_000 + 600 * 400_000) / 840.0 };

        Assert.Equal(12, ProbeLog.Between(shorter, longer, p => p.CpuTotalMs), 9);
        Assert.Equal(0, ProbeLog.Between(shorter, longer, p => p.AllocTotalBytes), 9);
        Assert.Equal(400_000, ProbeLog.Between(shorter, longer, p => p.BlendedTotal), 6);
        // Swapped, the second run has no frames beyond the first, so there is nothing to divide by
        // and the answer is NaN.
        Assert.True(double.IsNaN(ProbeLog.Between(longer, shorter, p => p.CpuTotalMs)));
    }

    /// <summary>
    /// 18 jobs in 5 rounds step by 18 / 5 = 3, so round 1 starts at job 3. With 3 jobs in 7 rounds
    /// only 3 different starts exist and some must repeat.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(18, 5)]
    [InlineData(3, 7)]
    public void Each_round_runs_every_job_once_and_the_rounds_start_at_different_jobs(int jobs, int rounds)
    {
        var list = Enumerable.Range(0, jobs).ToList();
        var orders = Enumerable.Range(0, rounds).Select(r => Rounds.Order(list, r, rounds)).ToList();

        Assert.All(orders, o => Assert.Equal(list, o.Order()));
        Assert.Equal(list, orders[0]);
        // Each keeps the list's order, only starting further along.
        Assert.All(orders, o => Assert.Equal(list, o.SkipWhile(j => j != 0).Concat(o.TakeWhile(j => j != 0))));
        Assert.Equal(Math.Min(jobs, rounds), orders.Select(o => o[0]).Distinct().Count());
        // The starts are spread over the list, not one step apart.
        if (rounds <= jobs) Assert.Equal(jobs / rounds, orders[1][0]);
    }

    /// <summary>
    /// An even count takes the mean of the middle two (2 and 3 give 2.5). NaN is dropped before the
    /// middle is sought: 5, 1 and 3 remain and give 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0, 1, 2 }, 2)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 2.5)]
    [InlineData(new[] { double.NaN, 5, 1, double.NaN, 3 }, 3)]
    public void The_median_is_the_middle_figure_of_those_the_runs_gave(double[] values, double median) =>
        Assert.Equal(median, Rounds.Median(values));

    /// <summary>
    /// In the first case the rounds give 10/10, 40/20 and 30/30, so the median is 1, while the
    /// medians 30 and 20 would give 1.5.
    /// </summary>
    [Fact]
    public void A_ratio_is_the_median_of_each_rounds_own_ratio_and_a_round_without_figures_is_left_out()
    {
        // The game's slow round was the anchor's slow round too: round by round the game is as fast as the anchor
        // (the ratio of the medians would say 1.5x).
        Assert.Equal(1, Rounds.MedianRatio([10, 40, 30], [10, 20, 30]));
        // The first two rounds each give 2; neither the NaN in the third nor the zero divisor in
        // the fourth may move the result from that.
        Assert.Equal(2, Rounds.MedianRatio([10, 40, double.NaN, 60], [5, 20, 7, 0]));
        Assert.True(double.IsNaN(Rounds.Median([])));
    }
}
