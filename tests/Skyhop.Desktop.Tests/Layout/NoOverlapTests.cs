/*
 * Opens the game's screens on a headless host, lists what is on them in canvas units and checks in
 * window pixels that nothing covers a control. Open drives a host to a named screen by queued
 * clicks and time steps; Overlaps scales the list to one window size, adds the host's notices and
 * names the pairs that collide. A second test places the notices for the fading logo but compares
 * them with the menu behind it. The content and the font are loaded once and shared, as are the
 * sizes, notices and drawing helpers that RunBannerLayoutTests uses.
 */
using System.Numerics;
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Flow;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Tests.Layout;

/// <summary>
/// Every screen and panel laid out at three window sizes, texts measured with the font they are drawn in: no two
/// controls overlap, no text lies on a control it is not part of, and the host's notices keep clear of both.
/// </summary>
public sealed class NoOverlapTests
{
    /// <summary>
    /// Built on first use and then shared by the hosts of these tests, so a test must not change
    /// it.
    /// </summary>
    internal static readonly Lazy<GameContent> Content = new(() => GameContent.Create(new MemoryLog()));

    /// <summary>
    /// Null when the locator finds no font file; the tests then return early, since texts can't be
    /// measured.
    /// </summary>
    internal static readonly Lazy<TextRenderer?> Font = new(() =>
        FontLocator.Ordered(null, File.Exists, new MemoryLog()).FirstOrDefault() is { } path
            ? TextRenderer.Load(TextRenderer.DrawGlyphs([path], new MemoryLog()))
            : null);

    /// <summary>A notice of each kind the host shows: a standing one and a passing one.</summary>
    internal static readonly string[] Notices = ["Progress cannot be saved: the disk is full", "Skyhop is open already: progress is read-only"];

    /// <summary>
    /// These names are keys for Open: those starting with "menu" load the main scene, "pause" has a
    /// host of its own, the rest load the game scene. A name without a case in its switch is laid
    /// out as the scene stands after the first steps.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "menu", "menu settings", "menu how to play", "menu statistics", "menu quit question",
        "run start", "run mission", "results first", "results rich", "cloud window", "egg window", "pause",
    };

    /// <summary>
    /// All are 9:16, so the picture fills the window without bars and one scale, taken from the
    /// width, serves both axes. Another shape would need the letterbox's offsets in Overlaps and
    /// Drawn.
    /// </summary>
    internal static readonly (int W, int H)[] Sizes = [(270, 480), (540, 960), (1080, 1920)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_on_the_screen_lies_on_a_control(string screen)
    {
        if (Font.Value is not { } font) return;
        var host = Open(screen);
        // Taken once, because the list is in canvas units; only the scaling differs from size to
        // size.
        var shown = UiLayout.Shown(host.Runtime);
        var faults = new List<string>();
        foreach (var (w, h) in Sizes) faults.AddRange(Overlaps(font, shown, w, h).Select(f => $"{w}x{h}: {f}"));
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// The notices get their places from what is shown at that moment, so a place that is free over
    /// the logo could cover the menu a moment later. The test takes the two moments separately and
    /// compares across them.
    /// </summary>
    [Fact]
    public void A_notice_shown_while_the_logo_goes_out_keeps_off_the_screen_it_uncovers()
    {
        if (Font.Value is not { } font) return;
        var host = new GameHost(new RuntimeServices { Store = Rich() });
        SkyhopGame.Register(host, Content.Value);
        host.Start(SceneNames.Main);
        Image? Logo() => host.Runtime.Find("LogoOverlay")?.GetComponent<Image>();
        Assert.True(host.StepUntil(() => Logo() is { } l && l.GameObject.ActiveInHierarchy && l.Color.A < 0.4f, 200), "the logo goes out, more than half faded");
        // Must be read before the next step, which runs the host on until the logo no longer
        // matters.
        var fading = UiLayout.Shown(host.Runtime);
        host.StepFor(2f);
        var menu = UiLayout.Shown(host.Runtime);
        // Proves the menu is really up; an empty list would give no faults and pass.
        Assert.Contains(menu, p => p.Owner.Name == "BestTitle");
        var board = new NoticeBoard { Standing = Notices[0] };
        board.Post(Notices[1]);
        var faults = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            var s = w / Canvas.ReferenceWidth;
            // Laid out against the fading screen, then held against the menu's parts below.
            foreach (var notice in NoticeLayout.Boxes(font, board, fading, new Letterbox(0, 0, w, h)))
                foreach (var part in menu)
                {
                    var box = Drawn(font, part, s, w, h);
                    var x = MathF.Min(notice.Right, box.Right) - MathF.Max(notice.X, box.X);
                    var y = MathF.Min(notice.Bottom, box.Bottom) - MathF.Max(notice.Y, box.Y);
                    if (x > 0.5f && y > 0.5f) faults.Add($"{w}x{h}: a notice lies on {Name(part)}");
                }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A notice has no Owner, so the check for parts that belong together never excuses it.
    /// </summary>
    private readonly record struct Part(string Name, bool IsControl, GameObject? Owner, PixelRect Box);

    /// <summary>Each pair that overlaps by more than half a pixel, named; a notice counts as a control.</summary>
    internal static IEnumerable<string> Overlaps(ITextMeasurer font, List<Placed> shown, int w, int h)
    {
        var s = w / Canvas.ReferenceWidth;
        // Parts with no width, such as a text that measures to nothing, can't cover anything and
        // are dropped.
        var parts = shown.Select(p => new Part(Name(p), p.IsControl, p.Owner, Drawn(font, p, s, w, h))).Where(x => x.Box.Width > 0f).ToList();
        var board = new NoticeBoard { Standing = Notices[0] };
        board.Post(Notices[1]);
        // The notices are placed with knowledge of the shown parts, then tested like controls
        // against them and against each other.
        parts.AddRange(NoticeLayout.Boxes(font, board, shown, new Letterbox(0, 0, w, h)).Select((r, i) => new Part($"notice {i}", true, null, r)));
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                // Two texts may touch; a pair matters only when at least one side is a control or
                // a notice.
                if (!a.IsControl && !b.IsControl) continue;
                // A control and what it carries (its caption, its reason) belong together.
                if (a.Owner is not null && b.Owner is not null && (UiLayout.Within(a.Owner, b.Owner) || UiLayout.Within(b.Owner, a.Owner))) continue;
                // The shared span is the nearer right edge minus the farther left edge: 10 to 50
                // and 40 to 90 share 10, while 10 to 50 and 60 to 90 give -10, a gap. Both axes
                // must exceed half a pixel, so edges that merely touch or round together don't
                // count.
                var x = MathF.Min(a.Box.Right, b.Box.Right) - MathF.Max(a.Box.X, b.Box.X);
                var y = MathF.Min(a.Box.Bottom, b.Box.Bottom) - MathF.Max(a.Box.Y, b.Box.Y);
                if (x > 0.5f && y > 0.5f) yield return $"{a.Name} overlaps {b.Name} by {x:0.#} x {y:0.#} px";
            }
    }

    private static string Name(Placed p) => p.IsControl ? $"control {p.Owner.Name}" : $"text {p.Owner.Name} \"{p.Text!.Text}\"";

    /// <summary>Where a control is drawn, or where its text's glyphs go (shrunk to its box, as the renderer does).</summary>
    internal static PixelRect Drawn(ITextMeasurer font, Placed p, float s, int w, int h)
    {
        // Canvas points start at the centre with y up, pixels at the top left with y down, hence
        // the minus. In a 540 x 960 window with s = 0.5, Left -100 and Top 200 land at pixel (220,
        // 380).
        var box = new PixelRect(w * 0.5f + p.Left * s, h * 0.5f - p.Top * s, p.Size.X * s, p.Size.Y * s);
        if (p.IsControl) return box;
        // The owner's scale counts towards the glyph size; Abs keeps the size positive when the
        // owner is flipped.
        var size = p.Text!.FontSize * MathF.Abs(p.Owner.Transform.LossyScale.Y) * s;
        var place = TextLayout.Place(font, p.Text.Text, box, size, p.Text.Align);
        return new PixelRect(place.Position.X, place.Position.Y, place.Measured.X, place.Measured.Y);
    }

    /// <summary>
    /// Reports a last and a best run as present but offers none, and its actions do nothing, so a
    /// screen can be laid out without real recordings.
    /// </summary>
    private sealed class KeptReplays : IReplays
    {
        public bool LastRunReady => true;
        public bool BestRunKept => true;
        public void WatchLastRun() { }
        public void WatchBestRun() { }
        public void SaveLastRun() { }
        public Skyhop.Game.Services.OfferedReplay? Offered => null;
        public void WatchOffered() { }
        public void RaceOffered() { }
        public void DismissOffer() { }
    }

    /// <summary>
    /// Claims a video is ready, for screens that ask before showing a control. Interstitials close
    /// at once so that a waiting flow goes on; a rewarded video never reports back.
    /// </summary>
    private sealed class VideoAds : IAdService
    {
        public bool IsRewardedVideoAvailable => true;
        public void Initialize() { }
        public void ShowInterstitial(Action? onClosed = null) => onClosed?.Invoke();
        public void ShowRewardedVideo(Action<bool> onComplete) { }
    }

    /// <summary>A store of a player who has played a while: coins for an egg, the first cloud opened, a mission open.</summary>
    internal static InMemorySettingsStore Rich()
    {
        // A new store for each call, so progress made in one host doesn't reach another.
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.Coin, 400);
        store.SetInt(StoredKeys.IsFirstOpen, 1);
        store.SetInt(StoredKeys.PinataTickets, 1);
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        store.SetInt(StoredKeys.BestRecord, 33407);
        return store;
    }

    private static GameHost Open(string screen)
    {
        if (screen == "pause")
        {
            var pause = new GameHost(new RuntimeServices());
            SkyhopGame.RegisterPause(pause, Content.Value, new PauseActions(() => { }, () => { }));
            pause.Start(PauseScene.Name);
            pause.StepFor(1f);
            return pause;
        }

        // The first-run results use an empty store and no ads; the other screens get the rich
        // store and a ready video.
        var first = screen == "results first";
        var host = new GameHost(new RuntimeServices { Store = first ? new InMemorySettingsStore() : Rich(), Ads = first ? new NoAdService() : new VideoAds() });
        SkyhopGame.Register(host, Content.Value);
        // Added before Start, so the scene finds it when it is built.
        host.Runtime.Resources.Add<IReplays>(new KeptReplays());
        var rt = host.Runtime;
        host.Start(screen.StartsWith("menu", StringComparison.Ordinal) ? SceneNames.Main : SceneNames.Game);
        host.StepFor(2.5f);
        switch (screen)
        {
            case "menu settings": Click(host, "Settings"); break;
            // The second click needs the first one's steps: HowToPlay is looked up only after
            // Settings has had time to open.
            case "menu how to play": Click(host, "Settings"); Click(host, "HowToPlay"); break;
            case "menu statistics": Click(host, "Statistics"); break;
            case "menu quit question":
                rt.Input.PressKey(Key.Escape);
                host.StepFor(0.5f);
                break;
            case "run mission":
                Click(host, "Left");
                host.StepFor(0.3f);
                break;
            case "results first" or "results rich" or "cloud window" or "egg window":
                // Set before GameOver, so the flag is already there when the run ends and the
                // results are put together.
                if (screen != "results first") GameSession.Of(rt).OpenedBonus = true;
                rt.FindObjectOfType<GameManager>()!.GameOver();
                host.StepFor(2f);
                // The windows opened from the results get longer than the default half second, so
                // that they are measured after they have opened.
                if (screen == "cloud window") Click(host, "OpenFreePinata", 3f);
                if (screen == "egg window") Click(host, "OpenCharacter", 4f);
                break;
        }

        return host;
    }

    /// <summary>
    /// Aims at the centre of the control's canvas box, as a player would, and then steps the host
    /// so that the queued click is handled. An unknown name throws, so a renamed control fails the
    /// test instead of leaving the wrong screen to be measured.
    /// </summary>
    private static void Click(GameHost host, string name, float then = 0.5f)
    {
        var b = host.Runtime.Ui.FindControl(name) ?? throw new InvalidOperationException("no control " + name);
        host.Runtime.Input.QueueClick(b.GameObject.GetComponent<RectTransform>()!.CanvasRect.Centre);
        host.StepFor(then);
    }
}
