/*
 * Builds the statistics window once, as a tree of interface objects under the given canvas, and
 * leaves the numbers to the view component on its root. Build lays the panel out from top to
 * bottom: rows of totals, the daily strip, the bar chart, then the back button. Along the way it
 * stores in the view the labels, day cells, bars and chart measures that change with the player's
 * data. The values start as zeros, empty text or hidden bars, so the page shows real figures only
 * after the view has filled them in. Positions are fixed offsets within the panel, so moving one
 * section means checking its neighbours.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Menu;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The menu's statistics page: five lifetime numbers, the daily climbs of the last 30 days as a calendar strip, and
/// a bar chart of the last 30 scores. Built hidden.
/// </summary>
public static class StatisticsPage
{
    /// <summary>
    /// Shared by the chart and the daily strip, so both span x from -400 to 400 in the 940-wide
    /// panel; changing it resizes the two together.
    /// </summary>
    public const float ChartWidth = 800f;
    public const float ChartHeight = 290f;

    /// <summary>The strip's days in a row (two rows make the 30 days).</summary>
    public const int DaysPerRow = 15;
    /// <summary>
    /// The y of the chart's ground line in the panel; with a height of 290 the bars' area reaches
    /// up to -180, below the chart title at -115.
    /// </summary>
    public const float ChartBottom = -470f;

    public static StatisticsView Build(Runtime rt, GameContent content, GameObject canvas)
    {
        var root = Ui.Blocker(rt, "StatisticsWindow", canvas, SettingsPanel.Dim, content.Sprite(SpriteNames.White)).GameObject;
        // Added before the contents because the sections below store their labels in it and the
        // back button takes its Close method as the click handler.
        var view = root.AddComponent<StatisticsView>();
        var panel = Ui.Image(rt, "StatisticsPanel", root, new Vector2(0, 40), new Vector2(940, 1520), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Label(rt, "StatisticsTitle", panel, new Vector2(0, 620), new Vector2(800, 110), Ui.Text(rt, "statistics.title"), 88, Color.FromHex(0x3E8EE8), TextAlign.Center, Color.FromHex(0x1B3F73));

        // Each row lowers y by 80, so the five rows sit at 500, 420, 340, 260 and 180 and y ends
        // at 100. The daily title is fixed at 100, so a sixth row would land on it.
        var y = 500f;
        view.RunsValue = Row(rt, panel, ref y, "Runs", Ui.Text(rt, "statistics.runs"));
        view.BestValue = Row(rt, panel, ref y, "Best", Ui.Text(rt, "statistics.best"));
        view.PlatformsValue = Row(rt, panel, ref y, "Platforms", Ui.Text(rt, "statistics.platforms"));
        view.CoinsValue = Row(rt, panel, ref y, "Coins", Ui.Text(rt, "statistics.coins"));
        view.CharactersValue = Row(rt, panel, ref y, "Characters", Ui.Text(rt, "statistics.characters"));

        DailyStrip(rt, content, panel, view);

        Ui.Label(rt, "ChartTitle", panel, new Vector2(-80, -115), new Vector2(640, 70), Ui.Text(rt, "statistics.chart"), 52, SettingsPanel.Ink, TextAlign.Left);
        view.ChartTop = Ui.Label(rt, "ChartTop", panel, new Vector2(220, -115), new Vector2(380, 60), "", 38, Color.FromHex(0x5B6B8C), TextAlign.Right);
        // The chart's ground and its bars, oldest on the left.
        Ui.Image(rt, "ChartBase", panel, new Vector2(0, ChartBottom - 4), new Vector2(ChartWidth + 20, 8), content.Sprite(SpriteNames.White), Color.FromHex(0x6A86B8));
        var bars = new Image[PlayStatistics.KeptScores];
        // The slot width follows from the number of scores kept, so the bars always fill the
        // chart's width: 30 scores give slots of about 26.7.
        var step = ChartWidth / bars.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            // The half step centres each bar in its slot: with 30 bars the first is at about
            // -386.7 and the last at 386.7.
            var x = -ChartWidth * 0.5f + step * (i + 0.5f);
            bars[i] = Ui.Image(rt, "ChartBar" + i, panel, new Vector2(x, ChartBottom), new Vector2(step * 0.72f, 6f), content.Sprite(SpriteNames.White), StatisticsView.BarColor);
            bars[i].GameObject.SetActive(false);
        }

        var axis = Color.FromHex(0x5B6B8C);
        Ui.Label(rt, "ChartScoreAxis", panel, new Vector2(-ChartWidth * 0.5f + 90f, ChartBottom + ChartHeight + 10f), new Vector2(180, 30), Ui.Text(rt, "statistics.score-axis"), 30, axis, TextAlign.Left);
        Ui.Label(rt, "ChartRunsAxis", panel, new Vector2(0, ChartBottom - 36f), new Vector2(ChartWidth, 40), Ui.Text(rt, "statistics.runs-axis"), 32, axis);

        view.Bars = bars;
        // The view gets the same measures the ground line and labels were placed with, so bars it
        // sizes from them stay aligned.
        view.ChartBottom = ChartBottom;
        view.ChartHeight = ChartHeight;
        view.NoRuns = Ui.Label(rt, "NoRuns", panel, new Vector2(0, ChartBottom + ChartHeight * 0.5f), new Vector2(700, 70), Ui.Text(rt, "statistics.no-runs"), 48, Color.FromHex(0x5B6B8C));

        view.SpeedNote = Ui.Label(rt, "SpeedNote", panel, new Vector2(0, ChartBottom - 38), new Vector2(800, 44), "", 36, Color.FromHex(0x5B6B8C));

        var back = Ui.Button(rt, "CloseStatistics", panel, new Vector2(0, -610), new Vector2(460, 150), content.Sprite(SpriteNames.Button), view.Close);
        Ui.Label(rt, "CloseStatisticsText", back.GameObject, new Vector2(0, 6), new Vector2(400, 100), Ui.Text(rt, "statistics.back"), 60, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        Focus.Scope(root, "CloseStatistics", "CloseStatistics", "CloseStatistics");
        root.SetActive(false);
        return view;
    }

    /// <summary>The last 30 days, oldest first, in two rows: each day's date and its best, today ringed.</summary>
    private static void DailyStrip(Runtime rt, GameContent content, GameObject panel, StatisticsView view)
    {
        Ui.Label(rt, "DailyTitle", panel, new Vector2(-80, 100), new Vector2(640, 70), Ui.Text(rt, "statistics.daily"), 52, SettingsPanel.Ink, TextAlign.Left);
        var white = content.Sprite(SpriteNames.White);
        var days = new DailyCell[DailyBests.KeptDays];
        var step = ChartWidth / DaysPerRow;
        for (var i = 0; i < days.Length; i++)
        {
            // The remainder picks the column and the whole quotient the row: day 0 is at x -373.3,
            // y 25, and day 15 directly below it at y -55. A third row would fall at -135, onto
            // the chart title.
            var at = new Vector2(-ChartWidth * 0.5f + step * (i % DaysPerRow + 0.5f), 25f - 80f * (i / DaysPerRow));
            // Shares the cell's centre but is 8 units larger both ways, which leaves a 4-unit
            // border around the day when the ring is shown.
            var ring = Ui.Image(rt, "DayRing" + i, panel, at, new Vector2(step - 2f, 76f), white, StatisticsView.TodayColor);
            var cell = Ui.Image(rt, "Day" + i, panel, at, new Vector2(step - 10f, 68f), white, StatisticsView.EmptyDayColor);
            var date = Ui.Label(rt, "DayDate" + i, cell.GameObject, new Vector2(0, 18), new Vector2(step - 10f, 28), "", 22, Color.FromHex(0x5B6B8C));
            var best = Ui.Label(rt, "DayBest" + i, cell.GameObject, new Vector2(0, -12), new Vector2(step - 10f, 34), "", 28, Color.FromHex(0x7A4B00));
            ring.GameObject.SetActive(false);
            days[i] = new DailyCell(ring.GameObject, cell, date, best);
        }

        view.Days = days;
    }

    /// <summary>
    /// Adds a title and its value at height y, then moves y down for the next call, so the order of
    /// calls is the order on the page. Only the value label is returned, since the title stays as
    /// built.
    /// </summary>
    private static Label Row(Runtime rt, GameObject panel, ref float y, string name, string title)
    {
        Ui.Label(rt, name + "Label", panel, new Vector2(-160, y), new Vector2(540, 80), title, 54, SettingsPanel.Ink, TextAlign.Left);
        var value = Ui.Label(rt, name + "Value", panel, new Vector2(270, y), new Vector2(300, 80), "0", 58, Color.FromHex(0xF28C28), TextAlign.Right, Color.FromHex(0x7A4B00));
        y -= 80f;
        return value;
    }
}
