/*
 * Checks how long notices stay, how they fade and how many are kept, on a clock moved by hand so
 * that nothing waits in real time. Visible fills the caller's list, and reusing one list shows
 * that it also clears the earlier entries.
 */
using Skyhop.Desktop.Window;

namespace Skyhop.Desktop.Tests;

public sealed class NoticeBoardTests
{
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(double seconds) => _ticks += (long)(seconds * TimeSpan.TicksPerSecond);
    }

    [Fact]
    public void A_notice_shows_for_four_seconds_and_fades_at_the_end()
    {
        var time = new ManualTime();
        var board = new NoticeBoard(time);
        var shown = new List<(string Text, float Alpha)>();
        board.Post("  saving failed  ");
        board.Visible(shown);
        Assert.Equal([("saving failed", 1f)], shown);

        time.Advance(3.75);
        board.Visible(shown);
        Assert.Equal("saving failed", Assert.Single(shown).Text);
        // At 3.75 s, 0.25 s remain; half opacity there fits an even fade over the last half
        // second.
        Assert.Equal(0.5f, shown[0].Alpha, 3);

        time.Advance(0.25);
        board.Visible(shown);
        Assert.Empty(shown);
    }

    [Fact]
    public void Only_the_newest_three_are_kept_and_blank_ones_are_ignored()
    {
        var board = new NoticeBoard(new ManualTime());
        foreach (var t in new[] { "one", "two", " ", "three", "four" }) board.Post(t);
        var shown = new List<(string Text, float Alpha)>();
        board.Visible(shown);
        // A blank notice takes no place: had it counted, "two" would have been pushed out.
        Assert.Equal(["two", "three", "four"], shown.Select(s => s.Text));
    }
}
