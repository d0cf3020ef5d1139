using System.Numerics;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Text;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Tests.Controls;

/// <summary>The screens at the largest text size: every text stays in its place, and none reaches another that it did not reach at the normal size.</summary>
public sealed class TextSizeLayoutTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));

    /// <summary>Glyphs about as wide as the game's bold font's, for layout without a window.</summary>
    private sealed class WideGlyphs : ITextMeasurer
    {
        public Vector2 Measure(string text, float size, float spacing) =>
            new(text.Length * size * 0.62f + Math.Max(text.Length - 1, 0) * spacing, size);
    }

    /// <summary>
    /// Where each shown text is drawn at <paramref name="grow"/>, in canvas units (the picture 1080 wide): of the
    /// window on top, when one is open (what it covers is not seen).
    /// </summary>
    private static List<(string Name, PixelRect Box, PixelRect Drawn)> Placed(Runtime rt, float grow, GameObject? window)
    {
        var m = new WideGlyphs();
        var placed = new List<(string, PixelRect, PixelRect)>();
        foreach (var go in rt.Ui.DrawOrder())
        {
            if (window is not null && !Under(go, window)) continue;
            if (go.GetComponent<Label>() is not { Enabled: true } label || label.Text.Length == 0 || go.GetComponent<RectTransform>() is not { } r) continue;
            var (centre, size) = r.CanvasRect;
            if (size.X <= 0.5f || size.Y <= 0.5f) continue;
            var box = new PixelRect(centre.X - size.X / 2, -centre.Y - size.Y / 2, size.X, size.Y);
            var p = TextLayout.Place(m, label.Text, box, TextLayout.Grown(label.FontSize * MathF.Abs(go.Transform.LossyScale.Y), grow, box), label.Align);
            placed.Add((go.Name, box, new PixelRect(p.Position.X, p.Position.Y, p.Measured.X, p.Measured.Y)));
        }

        return placed;
    }

    private static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    private static bool Overlap(PixelRect a, PixelRect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static HashSet<(string, string)> Overlaps(List<(string Name, PixelRect Box, PixelRect Drawn)> placed)
    {
        var pairs = new HashSet<(string, string)>();
        for (var i = 0; i < placed.Count; i++)
        for (var j = i + 1; j < placed.Count; j++)
            if (Overlap(placed[i].Drawn, placed[j].Drawn)) pairs.Add((placed[i].Name, placed[j].Name));
        return pairs;
    }

    public static TheoryData<string, string[]> Screens => new()
    {
        { SceneNames.Main, [] },
        { SceneNames.Main, ["Settings"] },
        { SceneNames.Main, ["Settings", "Controls"] },
        { SceneNames.Main, ["Settings", "HowToPlay"] },
        { SceneNames.Main, ["Statistics"] },
        { SceneNames.Game, [] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void At_150_percent_every_text_stays_in_its_box_and_reaches_no_other_it_did_not_reach_at_100(string scene, string[] clicks)
    {
        var log = new MemoryLog();
        var settings = new PlayerSettings { TextSize = 150 };
        var session = new Session(new HostOptions { Headless = true, Scene = scene, Seed = 2 }, log, new InMemorySettingsStore(), Content.Value, settings: settings);
        session.Start();
        var rt = session.Host.Runtime;
        session.Host.StepFor(2.5f);
        if (scene == SceneNames.Game)
        {
            // One hop, then the run's health runs out: the results are up.
            rt.Input.PressKey(Key.Left);
            session.Host.StepFor(15f);
            Assert.True(rt.Find("GameOverWindow")!.ActiveInHierarchy);
        }

        foreach (var name in clicks)
        {
            Assert.NotNull(rt.Ui.FindControl(name));
            rt.Ui.Press(rt.Ui.FindControl(name)!);
            session.Host.StepFor(0.5f);
        }

        var window = clicks.Length > 0 ? rt.Ui.ActiveScope!.GameObject : null;
        var large = Placed(rt, settings.TextSize / 100f, window);
        var normal = Placed(rt, 1f, window);
        Assert.NotEmpty(large);
        foreach (var (name, box, drawn) in large)
        {
            Assert.True(drawn.X >= box.X - 0.01f && drawn.Right <= box.Right + 0.01f, $"{name} spills out of its box sideways");
            Assert.True(drawn.Y >= box.Y - 0.01f && drawn.Y + drawn.Height <= box.Y + box.Height + 0.01f, $"{name} spills out of its box up or down");
        }

        Assert.Subset(Overlaps(normal), Overlaps(large));
        // Some text grows at all, or the setting would do nothing.
        Assert.Contains(large.Zip(normal), p => p.First.Drawn.Height > p.Second.Drawn.Height + 1f);
    }
}
