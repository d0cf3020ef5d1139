using System.Text.Json.Nodes;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Flow;
using Skyhop.Game.Menu;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Game.Tests.Menu;

namespace Skyhop.Game.Tests.Daily;

/// <summary>The day's climb: one level a date, whoever plays it and however; a run like any other besides.</summary>
public class DailyClimbTests
{
    private static readonly DateOnly Day = new(2026, 3, 1);

    /// <summary>
    /// A daily climb of <paramref name="date"/> played by its own seed and character: the built-in player plays it for
    /// <paramref name="frames"/> frames, giving up at <paramref name="giveUpAt"/> (then "Restart" climbs the day again).
    /// Every row seen, by pack number, the first time it is seen.
    /// </summary>
    private static (GameHarness Game, Dictionary<int, string> Rows, HashSet<int> Themes) Climb(DateOnly date, ulong seed, int character, int frames, int giveUpAt = 0, bool daily = true, int hour = 9)
    {
        var store = new Platform.Services.InMemorySettingsStore();
        for (var i = 0; i < GlobalData.CharacterCount; i++) store.SetInt(StoredKeys.OpenedPlayer(i), 1);
        GameHarness? g = null;
        g = new GameHarness(seed, store, character, now: date.ToDateTime(new TimeOnly(hour, 0)), beforeStart: () =>
        {
            if (daily) TheGame.Session.Daily = date;
        });
        var rows = new Dictionary<int, string>();
        var themes = new HashSet<int>();
        void Take()
        {
            if (g.Rt.FindObjectOfType<LevelManager>() is { } lm) themes.Add(lm.AppliedTheme);
            foreach (var row in (JsonArray)StateDump.Capture(g.Rt)["run"]!["rows"]!)
                rows.TryAdd((int)row!["pack"]!, row["platforms"]!.ToJsonString());
        }

        var player = new Skyhop.Game.Autoplay.AutoPlayer(g.Rt) { GiveUpAt = giveUpAt };
        for (var f = 0; f < frames; f++)
        {
            player.BeforeFrame();
            g.Frames();
            // The first run only: the built-in player may go on to runs of its own after it.
            if (g.Rt.Scenes.LoadCount > 1) break;
            if (f % 20 == 0 && g.Rt.ActiveSceneName == SceneNames.Game) Take();
        }

        return (g, rows, themes);

    }

    [Theory]
    [InlineData(2ul, 0, 7ul, 3)]
    [InlineData(11ul, 12, 5ul, 14)]
    [InlineData(40ul, 6, 41ul, 6)]
    public void Two_players_on_one_date_climb_the_same_rows_whatever_their_seed_character_or_hops(ulong seedA, int characterA, ulong seedB, int characterB)
    {
        var (_, rowsA, themesA) = Climb(Day, seedA, characterA, frames: 2400, giveUpAt: 30, hour: 8);
        var (_, rowsB, themesB) = Climb(Day, seedB, characterB, frames: 2000, hour: 23);

        var both = rowsA.Keys.Intersect(rowsB.Keys).Order().ToArray();
        Assert.True(both.Length >= 15, $"only packs {string.Join(",", both)} in both");
        foreach (var pack in both) Assert.Equal(rowsA[pack], rowsB[pack]);
        // The theme, and with it whether traps are placed, is the day's too.
        var theme = Assert.Single(themesA);
        Assert.Equal(theme, Assert.Single(themesB));
        Assert.NotEqual(Themes.Bonus, theme);
    }

    [Fact]
    public void Another_date_and_a_normal_run_climb_other_rows()
    {
        var (_, today, _) = Climb(Day, 3, 0, frames: 1);
        var (_, tomorrow, _) = Climb(Day.AddDays(1), 3, 0, frames: 1);
        var (_, normal, _) = Climb(Day, 3, 0, frames: 1, daily: false);

        Assert.NotEqual(Row0To9(today), Row0To9(tomorrow));
        Assert.NotEqual(Row0To9(today), Row0To9(normal));

        static string Row0To9(Dictionary<int, string> rows) => string.Join("|", Enumerable.Range(0, 10).Select(i => rows[i]));
    }

    [Fact]
    public void The_rows_do_not_draw_from_the_games_stream()
    {
        // The game's stream is left to the run (obstacles, the cloud's coins), so the day's rows never move it.
        var (normal, _, _) = Climb(Day, 9, 0, frames: 1, daily: false);
        var (daily, _, _) = Climb(Day, 9, 0, frames: 1);
        Assert.True(daily.Rt.Random.Draws < normal.Rt.Random.Draws, $"{daily.Rt.Random.Draws} game draws in a daily, {normal.Rt.Random.Draws} in a normal run");
        Assert.Equal("2026-03-01", (string?)StateDump.Capture(daily.Rt)["daily"]);
        Assert.Null(StateDump.Capture(normal.Rt)["daily"]);
    }

    [Fact]
    public void The_bonus_level_is_never_a_daily_climb()
    {
        var g = new GameHarness(beforeStart: () =>
        {
            TheGame.Session.Daily = Day;
            TheGame.GlobalData.BonusLevelActive = true;
        });
        g.Frames();
        Assert.Null(g.Generator.Daily);
        Assert.Equal(Themes.Bonus, g.Rt.FindObjectOfType<LevelManager>()!.AppliedTheme);
    }

    [Fact]
    public void The_menus_daily_climb_starts_the_clocks_date_and_its_score_is_that_days_best_after_a_relaunch()
    {
        var g = MenuHarness.Open(card: 0, beforeStart: () => TheGame.GlobalData.IsRealFirstCloud = 1);
        g.Clock.Set(new DateTime(2026, 3, 1, 23, 59, 0));
        Assert.Contains(g.Rt.FindObjectOfType<Platform.UI.FocusScope>()!.Controls, c => c.GameObject.Name == MainScene.DailyClimbControl);
        Assert.True(g.Click(MainScene.DailyClimbControl));
        g.Seconds(MainManager.LeaveWait + 0.2f);
        Assert.Equal(SceneNames.Game, g.Rt.ActiveSceneName);
        Assert.Equal(Day, g.Generator.Daily);

        // Past midnight the climb started is still the one played, and its best is that day's.
        g.Clock.Set(new DateTime(2026, 3, 2, 0, 0, 30));
        g.Seconds(2f);
        g.HopSafely(3);
        var score = g.Player.NumberPlatform;
        g.Manager.GameOver();
        g.Frames();
        Assert.Equal(score, g.Session.DailyBests.Of(Day));
        Assert.Null(g.Session.DailyBests.Of(Day.AddDays(1)));

        // "Restart" climbs the same day again.
        g.Seconds(2f);
        g.Manager.Button("Restart");
        g.Seconds(GameManager.LeaveWait + 0.2f);
        Assert.Equal(Day, g.Generator.Daily);

        var again = g.Relaunch(scene: SceneNames.Main);
        again.Frames();
        Assert.Null(again.Session.Daily);
        var view = again.Rt.FindObjectOfType<StatisticsView>(includeInactive: true)!;
        view.Open();
        Assert.Equal((Day, (int?)score), view.ShownDays[^2]);
        Assert.Equal(new DateOnly(2026, 3, 2), view.ShownDays[^1].Date);
        Assert.Null(view.ShownDays[^1].Best);
        // Today is ringed, played or not; a day played is filled in with its best, one not played left empty.
        Assert.True(view.Days[^1].TodayRing.ActiveSelf);
        Assert.False(view.Days[^2].TodayRing.ActiveSelf);
        Assert.Equal(StatisticsView.PlayedDayColor, view.Days[^2].Cell.Color);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), view.Days[^2].Best.Text);
        Assert.Equal(StatisticsView.EmptyDayColor, view.Days[^3].Cell.Color);
        Assert.Equal("", view.Days[^3].Best.Text);
    }
}
