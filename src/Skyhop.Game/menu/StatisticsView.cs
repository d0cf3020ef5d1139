using System.Globalization;
using System.Numerics;
using Skyhop.Game.State;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Menu;

/// <summary>The statistics page: the lifetime numbers and a chart of the last scores, read from the store when it opens.</summary>
public sealed class StatisticsView : GameBehaviour
{
    public Label? RunsValue;
    public Label? BestValue;
    public Label? PlatformsValue;
    public Label? CoinsValue;
    public Label? CharactersValue;
    public Label? ChartTop;
    public Label? NoRuns;

    /// <summary>One bar per kept score, oldest on the left; the chart's area is <see cref="ChartHeight"/> tall, bottoms at <see cref="ChartBottom"/>.</summary>
    public Image[] Bars = [];

    public float ChartBottom;
    public float ChartHeight = 1f;

    public static readonly Color BarColor = Color.FromHex(0x7FC4FF);
    public static readonly Color LatestColor = Color.FromHex(0xFFB020);

    /// <summary>What the page shows now.</summary>
    public StatisticsSnapshot? Shown { get; private set; }

    public void Open()
    {
        GameObject.SetActive(true);
        Show(Session.Statistics.Read(GlobalData));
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
            bar.Color = i == s.LastScores.Count - 1 ? LatestColor : BarColor;
        }
    }

    private static void Set(Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString("N0", CultureInfo.InvariantCulture);
    }
}
