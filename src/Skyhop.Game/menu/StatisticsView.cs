using System.Globalization;
using System.Numerics;
using Skyhop.Game.State;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Menu;

/// <summary>One day of the daily strip: the ring that marks today, the cell, its date and the day's best.</summary>
public sealed record DailyCell(GameObject TodayRing, Image Cell, Label Date, Label Best);

/// <summary>
/// The statistics page: the lifetime numbers, the strip of the last 30 days' daily climbs and a chart of the last
/// scores, read from the store when it opens.
/// </summary>
public sealed class StatisticsView : GameBehaviour
{
    public Label? RunsValue;
    public Label? BestValue;
    public Label? PlatformsValue;
    public Label? CoinsValue;
    public Label? CharactersValue;
    public Label? ChartTop;
    public Label? NoRuns;

    /// <summary>Which of the charted runs were played slower than normal, and at what speeds.</summary>
    public Label? SpeedNote;

    /// <summary>One bar per kept score, oldest on the left; the chart's area is <see cref="ChartHeight"/> tall, bottoms at <see cref="ChartBottom"/>.</summary>
    public Image[] Bars = [];

    public float ChartBottom;
    public float ChartHeight = 1f;

    /// <summary>The last 30 days, oldest first (the last is today).</summary>
    public DailyCell[] Days = [];

    public static readonly Color EmptyDayColor = Color.FromHex(0xE6ECF5);
    public static readonly Color PlayedDayColor = Color.FromHex(0xFFD98A);
    public static readonly Color TodayColor = Color.FromHex(0x3E8EE8);

    /// <summary>The days the strip shows now, oldest first, each with its best or null.</summary>
    public IReadOnlyList<(DateOnly Date, int? Best)> ShownDays { get; private set; } = [];

    public static readonly Color BarColor = Color.FromHex(0x7FC4FF);
    public static readonly Color LatestColor = Color.FromHex(0xFFB020);
    public static readonly Color SlowColor = Color.FromHex(0xB7C3D6);

    /// <summary>What the page shows now.</summary>
    public StatisticsSnapshot? Shown { get; private set; }

    public void Open()
    {
        GameObject.SetActive(true);
        Show(Session.Statistics.Read(GlobalData));
        ShowDays(Session.DailyBests.Strip(DateOnly.FromDateTime(Runtime.Clock.Now)));
    }

    private void ShowDays(IReadOnlyList<(DateOnly Date, int? Best)> days)
    {
        ShownDays = days;
        for (var i = 0; i < Days.Length && i < days.Count; i++)
        {
            var (date, best) = days[i];
            var cell = Days[i];
            cell.TodayRing.SetActive(i == days.Count - 1);
            cell.Cell.Color = best is null ? EmptyDayColor : PlayedDayColor;
            // The month's day, and the first of a month named, so the strip reads as a calendar.
            cell.Date.Text = date.Day == 1 || i == 0 ? date.ToString("MMM d", CultureInfo.InvariantCulture) : date.Day.ToString(CultureInfo.InvariantCulture);
            cell.Best.Text = best?.ToString(CultureInfo.InvariantCulture) ?? "";
        }
    }

    public void Close() => GameObject.SetActive(false);

    private void Show(StatisticsSnapshot s)
    {
        Shown = s;
        Set(RunsValue, s.Runs);
        Set(BestValue, s.Best);
        Set(PlatformsValue, s.Platforms);
        Set(CoinsValue, s.CoinsEarned);
        if (CharactersValue is not null) CharactersValue.Text = Texts.GameTexts.Of(Runtime)["statistics.characters-value"].Replace("{owned}", s.CharactersOwned.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal).Replace("{all}", GlobalData.CharacterCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var top = 0;
        foreach (var v in s.LastScores) top = Math.Max(top, v);
        if (ChartTop is not null) ChartTop.Text = s.LastScores.Count == 0 ? "" : Texts.GameTexts.Of(Runtime).Format("statistics.chart-top", "score", top.ToString(CultureInfo.InvariantCulture));
        NoRuns?.GameObject.SetActive(s.LastScores.Count == 0);
        if (SpeedNote is not null) SpeedNote.Text = DescribeSpeeds(Texts.GameTexts.Of(Runtime), s.LastSpeeds ?? []);
        for (var i = 0; i < Bars.Length; i++)
        {
            var bar = Bars[i];
            var shown = i < s.LastScores.Count;
            bar.GameObject.SetActive(shown);
            if (!shown) continue;
            // A score of 0 still shows a sliver, so a run is never missing from the chart.
            var h = MathF.Max(6f, top == 0 ? 6f : ChartHeight * s.LastScores[i] / top);
            var rect = bar.GameObject.GetComponent<RectTransform>()!;
            rect.Size = new Vector2(rect.Size.X, h);
            var p = bar.Transform.LocalPosition;
            bar.Transform.LocalPosition = new Vector2(p.X, ChartBottom + h * 0.5f);
            var slow = s.LastSpeeds is { } speeds && i < speeds.Count && speeds[i] != Skyhop.Platform.Services.PlayerSettings.NormalSpeed;
            bar.Color = i == s.LastScores.Count - 1 ? LatestColor : slow ? SlowColor : BarColor;
        }
    }

    /// <summary>"2 of these played slower: 75%, 60%" (their bars grey, but for the latest), or nothing when every run was at the normal speed.</summary>
    public static string DescribeSpeeds(Texts.GameTexts texts, IReadOnlyList<int> speeds)
    {
        var slow = speeds.Where(v => v != Skyhop.Platform.Services.PlayerSettings.NormalSpeed).ToList();
        if (slow.Count == 0) return "";
        var which = string.Join(", ", slow.Distinct().OrderDescending().Select(v => v.ToString(CultureInfo.InvariantCulture) + "%"));
        return texts.Plural("statistics.slower", slow.Count).Replace("{speeds}", which, StringComparison.Ordinal);
    }

    private static void Set(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString("N0", CultureInfo.InvariantCulture);
    }
}
