/*
 * Tests which analytics reports the game sends when a scene opens and when the host quits.
 * ServiceHarness runs the real game with an in-memory analytics service, and the tests compare its
 * recorded lines as text, in order. The counters live in the static TheGame.Session and
 * TheGame.GlobalData, so values needed at scene start go in through beforeStart, after the session
 * begins but before the scene loads.
 */
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.Services;

public class StatisticsTests
{
    private static string Event(string action, string label) => $"event Statistics|{action}|{label}|1";

    /// <summary>
    /// The order is part of the check: these four lines must come in this sequence, and the video
    /// test picks its lines by position, runs at index 2 and videos at index 3.
    /// </summary>
    private static string[] QuitReports(string average, string best, string runs, string videos) =>
    [
        Event("Average value platforms", average),
        Event("Max platforms", best),
        Event("Count session on game", runs),
        Event("Count rewarded Video", videos),
    ];

    [Fact]
    public void The_menu_reports_only_its_screen_and_counts_no_run()
    {
        var g = new ServiceHarness(SceneNames.Main);
        Assert.Equal(["screen Main"], g.Analytics.Reports);
        Assert.Equal(0, TheGame.Session.CountGameSession);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void The_run_scene_reports_its_screen_then_the_chosen_character_and_counts_a_run(int character)
    {
        var g = new ServiceHarness(beforeStart: () => TheGame.GlobalData.NumberLevel = character);
        Assert.Equal(["screen Game", Event("Players", character.ToString(System.Globalization.CultureInfo.InvariantCulture))], g.Analytics.Reports);
        Assert.Equal(1, TheGame.Session.CountGameSession);
    }

    [Fact]
    public void A_quit_before_any_run_sends_average_zero_and_the_best_score()
    {
        var g = new ServiceHarness(SceneNames.Main, beforeStart: () =>
        {
            TheGame.GlobalData.BestRecord = 57;
            TheGame.Session.CountVideoAds = 2;
        });
        g.Host.Quit();
        // The first report is the menu's own screen line, which is skipped so that just the quit
        // reports are compared.
        Assert.Equal(QuitReports("0", "57", "0", "2"), g.Analytics.Reports.Skip(1));
    }

    /// <summary>
    /// Opening the harness counts the first run and the two reloads count the second and third. The
    /// video counter follows requests, not rewards, so the unwatched video counts as well.
    /// </summary>
    [Fact]
    public void Three_runs_with_two_video_requests_one_skipped_report_three_and_two()
    {
        var g = new ServiceHarness();
        var runner = g.Rt.FindObjectOfType<Admob_Runner>()!;
        runner.ShowRewardedVideo();
        g.Ads.Finish(0, watched: false);
        g.Load(SceneNames.Game);
        g.Rt.FindObjectOfType<Admob_Runner>()!.ShowRewardedVideo();
        g.Ads.Finish(1, watched: true);
        g.Load(SceneNames.Game);
        var before = g.Analytics.Reports.Count;
        g.Host.Quit();

        var quit = g.Analytics.Reports.Skip(before).ToArray();
        Assert.Equal(Event("Count session on game", "3"), quit[2]);
        Assert.Equal(Event("Count rewarded Video", "2"), quit[3]);
    }

    /// <summary>
    /// Integer division explains the rows: 7 / 2 gives 3 and -7 / 2 gives -3, where rounding down
    /// would give -4. Zero runs must report "0" instead of failing on the division.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "3")]
    [InlineData(0, 1, "0")]
    [InlineData(11, 4, "2")]
    [InlineData(-7, 2, "-3")]
    [InlineData(5, 0, "0")]
    [InlineData(int.MaxValue, 1, "2147483647")]
    public void The_average_is_the_quotient_truncated_towards_zero(int platforms, int runs, string average)
    {
        var g = new ServiceHarness(SceneNames.Main);
        // Set after the menu has opened, so the values are exactly what the quit handler divides;
        // the menu itself adds no run.
        TheGame.Session.CountPlatformsGame = platforms;
        TheGame.Session.CountGameSession = runs;
        TheGame.GlobalData.BestRecord = -4;
        g.Host.Quit();
        Assert.Equal(QuitReports(average, "-4", runs.ToString(System.Globalization.CultureInfo.InvariantCulture), "0"), g.Analytics.Reports.Skip(1));
    }
}
