using System.Numerics;
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;
using static Skyhop.Desktop.Tests.Layout.NoOverlapTests;

namespace Skyhop.Desktop.Tests.Layout;

/// <summary>
/// A run laid out with its mission banner shown (and the first run's start prompt, and the host's notices) at three
/// window sizes: the banner and the prompt lie on nothing the run's screen draws and keep off the rows ahead.
/// </summary>
public sealed class RunBannerLayoutTests
{
    /// <summary>The hops ahead whose rows must stay in sight: the next three landings.</summary>
    public const int RowsAhead = 3;

    /// <summary>
    /// The rows the character is about to use, in the world: from its own row up to the third row ahead, as wide as three
    /// hops can reach to either side (each hop goes 1.25 units sideways; a platform is 2.5 wide), with the pickups and
    /// the character standing on the farthest row.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) RowsAheadInWorld(Vector2 feet)
    {
        const float Reach = RowsAhead * 1.25f + 1.25f;
        const float RowStep = 2f;
        // The character standing on the farthest row: its picture reaches 1.6 units above the platform (a pickup less).
        const float Standing = 1.6f;
        return (feet + new Vector2(-Reach, -0.3f), feet + new Vector2(Reach, RowsAhead * RowStep + Standing));
    }

    public static TheoryData<string, int> Runs => new()
    {
        { "first run", 0 }, { "first run", 14 },
        { "returning player", 0 }, { "returning player", 14 },
        { "mission completed mid-run", 0 }, { "mission completed mid-run", 14 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_mission_banner_and_the_start_prompt_lie_on_nothing_and_keep_off_the_rows_ahead(string run, int character)
    {
        if (Font.Value is not { } font) return;
        var host = Open(run, character);
        var rt = host.Runtime;
        Assert.True(rt.Find("MissionPanel") is { ActiveInHierarchy: true }, "the banner is shown");
        Assert.Equal(run == "first run", rt.Find("StartPromptBacking") is { ActiveInHierarchy: true });
        var faults = new List<string>();
        foreach (var (w, h) in Sizes) faults.AddRange(Faults(font, rt, w, h).Select(f => $"{w}x{h}: {f}"));
        Assert.True(faults.Count == 0, $"{run}, character {character}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>What a floating panel (the banner, the prompt) lies on: each other part of the screen, a notice, the rows ahead.</summary>
    internal static IEnumerable<string> Faults(ITextMeasurer font, Runtime rt, int w, int h)
    {
        var s = w / Canvas.ReferenceWidth;
        PixelRect Box(GameObject go)
        {
            var (c, size) = go.GetComponent<RectTransform>()!.CanvasRect;
            return new PixelRect(w * 0.5f + (c.X - size.X / 2f) * s, h * 0.5f - (c.Y + size.Y / 2f) * s, size.X * s, size.Y * s);
        }

        var floating = new[] { "MissionPanel", "StartPromptBacking" }.Select(rt.Find).Where(go => go is { ActiveInHierarchy: true }).Select(go => go!).ToList();
        var others = new List<(string Name, PixelRect Box)>();
        foreach (var go in rt.Ui.DrawOrder())
        {
            if (go.IsDestroyPending || go.GetComponent<RectTransform>() is not { } rect) continue;
            if (floating.Exists(f => UiLayout.Within(go, f) || (f.Name == "StartPromptBacking" && go.Name == "StartPromptText"))) continue;
            var (centre, size) = rect.CanvasRect;
            if (size.X >= Canvas.ReferenceWidth - 1f && size.Y >= Canvas.ReferenceHeight - 1f) continue;
            if (go.GetComponent<Label>() is { Enabled: true } label && label.Text.Length > 0 && label.Color.A > 0f)
                others.Add(($"text {go.Name} \"{label.Text}\"", Drawn(font, new Placed(go, centre, size, label), s, w, h)));
            else if (go.GetComponent<Image>() is { Enabled: true, Sprite: not null } image && image.Color.A > 0.05f)
                others.Add(($"{(go.GetComponent<Button>() is null ? "picture" : "control")} {go.Name}", Box(go)));
            else if (go.GetComponent<Slider>() is not null)
                others.Add(($"bar {go.Name}", Box(go)));
        }

        var board = new NoticeBoard { Standing = Notices[0] };
        board.Post(Notices[1]);
        others.AddRange(NoticeLayout.Boxes(font, board, UiLayout.Shown(rt), new Letterbox(0, 0, w, h)).Select((r, i) => ($"notice {i}", r)));
        others.Add(("the rows ahead", RowsAheadOnScreen(rt, w, h)));

        for (var i = 0; i < floating.Count; i++)
        {
            var a = Box(floating[i]);
            foreach (var (name, b) in others.Concat(floating.Skip(i + 1).Select(f => (f.Name, Box(f)))))
            {
                var x = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
                var y = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
                if (x > 0.5f && y > 0.5f) yield return $"{floating[i].Name} overlaps {name} by {x:0.#} x {y:0.#} px";
            }
        }
    }

    /// <summary>The rows ahead as the camera shows them, in window pixels (y down).</summary>
    private static PixelRect RowsAheadOnScreen(Runtime rt, int w, int h)
    {
        var cam = rt.MainCamera!;
        var feet = rt.FindObjectOfType<PlayerController>()!.Transform.Position;
        var (min, max) = RowsAheadInWorld(feet);
        var perUnit = h / (2f * cam.OrthographicSize);
        var corners = new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) }
            .Select(p => Vec.Rotate(p - cam.Transform.Position, -cam.Transform.Rotation) * perUnit)
            .Select(d => new Vector2(w * 0.5f + d.X, h * 0.5f - d.Y)).ToList();
        var (x0, y0) = (corners.Min(c => c.X), corners.Min(c => c.Y));
        return new PixelRect(x0, y0, corners.Max(c => c.X) - x0, corners.Max(c => c.Y) - y0);
    }

    private static GameHost Open(string run, int character)
    {
        var store = run == "first run" ? new InMemorySettingsStore() : Rich();
        for (var i = 1; i < 16; i++) store.SetInt(StoredKeys.OpenedPlayer(i), 1);
        var host = new GameHost(new RuntimeServices { Store = store });
        SkyhopGame.Register(host, Content.Value);
        GameSession.Of(host.Runtime).GlobalData.NumberLevel = character;
        host.Start(Skyhop.Game.Content.SceneNames.Game);
        host.StepFor(2.5f);
        if (run != "mission completed mid-run") return host;

        // A few safe hops, until the camera follows the climb, then the goal reached as the counters would tell it:
        // the banner comes back over the run.
        var pc = host.Runtime.FindObjectOfType<PlayerController>()!;
        for (var hop = 1; hop <= 3; hop++)
        {
            var worldSide = pc.Left?.TypePlatform == PlatformManager.Plain ? "Left" : "Right";
            var control = Characters.IsMirrored(character) ? (worldSide == "Left" ? "Right" : "Left") : worldSide;
            var button = host.Runtime.Ui.FindControl(control)!;
            host.Runtime.Input.QueueClick(button.GameObject.GetComponent<RectTransform>()!.CanvasRect.Centre);
            host.StepFor(0.5f);
            Assert.Equal(hop, pc.NumberPlatform);
            Assert.False(GameSession.Of(host.Runtime).GlobalData.IsPause);
        }

        GameSession.Of(host.Runtime).Events.RaiseMissionGoalReached();
        host.StepFor(0.6f);
        return host;
    }
}
