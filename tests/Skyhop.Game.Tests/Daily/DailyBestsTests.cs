using Skyhop.Game.State;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Daily;

/// <summary>Each day's best, kept for the last 30 days under a key of its date.</summary>
public class DailyBestsTests
{
    private static readonly DateOnly Today = new(2026, 3, 1);

    [Fact]
    public void A_days_best_is_its_highest_score_and_days_not_played_are_empty()
    {
        var store = new InMemorySettingsStore();
        var bests = new DailyBests(store);
        bests.Record(Today, 12, Today);
        bests.Record(Today, 7, Today);
        bests.Record(Today.AddDays(-2), 0, Today);

        Assert.Equal(12, store.GetInt("DailyBest-20260301"));
        var strip = bests.Strip(Today);
        Assert.Equal(DailyBests.KeptDays, strip.Count);
        Assert.Equal((Today, (int?)12), strip[^1]);
        Assert.Equal((Today.AddDays(-1), (int?)null), strip[^2]);
        Assert.Equal((Today.AddDays(-2), (int?)0), strip[^3]);
        Assert.Equal(Today.AddDays(-29), strip[0].Date);
    }

    [Theory]
    [InlineData("DailyBest-20260131", false)] // 29 days before: the strip's first day
    [InlineData("DailyBest-20260130", true)] // 30 days before
    [InlineData("DailyBest-20250301", true)]
    [InlineData("DailyBest-20260305", false)] // after today: the clock was set back, the day is still the player's
    [InlineData("DailyBest-2026031", true)] // names no date
    [InlineData("DailyBest-", true)]
    [InlineData("BestRecord", false)] // not a day's best at all
    public void Days_before_the_last_thirty_are_dropped_when_the_strip_is_read_or_a_best_written(string key, bool dropped)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(key, 5);
        new DailyBests(store).Strip(Today);
        Assert.Equal(!dropped, store.HasKey(key));

        store.SetInt(key, 5);
        new DailyBests(store).Record(Today, 1, Today);
        Assert.Equal(!dropped, store.HasKey(key));
    }
}
