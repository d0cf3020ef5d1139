using System.Globalization;
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Services;

/// <summary>Settings of <see cref="HouseAds"/>.</summary>
public sealed class HouseAdsOptions
{
    /// <summary>Whether a rewarded video can be shown (tests switch it off).</summary>
    public bool VideosAvailable { get; init; } = true;

    /// <summary>
    /// How long an interstitial waits before it covers the screen: the results window asks for it as it opens, and
    /// the player first sees how the run ended and the window come in.
    /// </summary>
    public float InterstitialDelay { get; init; } = 1.2f;

    /// <summary>How long an interstitial stays before it closes by itself.</summary>
    public float InterstitialSeconds { get; init; } = 4f;

    /// <summary>How long a rewarded video runs before its reward is earned.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Above the game's own screens and transition overlays.</summary>
    public int SortOrder { get; init; } = 1000;
}

/// <summary>
/// The game's own adverts, with no network behind them: an interstitial that shows off the characters still in
/// their eggs, and a short rewarded "video" that is watched to the end or skipped.
/// </summary>
/// <remarks>
/// The adverts are drawn by the game's own interface: on first use the service builds its overlay in the runtime
/// (a canvas over everything, kept across scene loads, with blockers so nothing beneath takes a click), so it
/// needs no window code and works headless the same way, where scripts can "click Skip" or wait. Everything runs
/// on the game thread: completions are delivered from the overlay's frame step, once each.
/// </remarks>
public sealed class HouseAds : IAdService
{
    public const string OverlayName = "HouseAds";
    public const string SkipControl = "Skip";
    public const string CloseControl = "CloseAd";

    private readonly ILog _log;
    private readonly HouseAdsOptions _options;
    private readonly List<Action<bool>> _refused = [];
    private Runtime? _runtime;
    private GameContent? _content;
    private Overlay? _overlay;
    private Action? _onClosed;
    private bool _interstitialOpen;
    private Action<bool>? _onVideoEnd;
    private float _left;
    private float _shown;
    private float _hold;
    private bool _closeAsked;
    private bool _skipAsked;
    private int _interstitialsShown;

    public HouseAds(ILog log, HouseAdsOptions? options = null)
    {
        _log = log;
        _options = options ?? new HouseAdsOptions();
        VideosAvailable = _options.VideosAvailable;
    }

    /// <summary>Whether a rewarded video can be shown at all; may be changed while the game runs.</summary>
    public bool VideosAvailable { get; set; }

    public bool IsStarted { get; private set; }

    public bool IsShowingInterstitial => _interstitialOpen;

    public bool IsShowingVideo => _onVideoEnd is not null;

    public bool IsRewardedVideoAvailable => VideosAvailable && IsStarted && _runtime is not null && !IsShowingVideo && !IsShowingInterstitial;

    /// <summary>Gives the service the world it draws in; registering the game does it.</summary>
    public void Attach(Runtime runtime, GameContent content)
    {
        _runtime = runtime;
        _content = content;
    }

    public void Initialize()
    {
        if (IsStarted) return;
        IsStarted = true;
        _log.Info("house ads started");
    }

    public void ShowInterstitial(Action? onClosed = null)
    {
        if (!IsStarted || _runtime is null || IsShowingVideo || IsShowingInterstitial)
        {
            // Nothing to show now; whoever waits for the close is not left waiting.
            onClosed?.Invoke();
            return;
        }

        var overlay = EnsureOverlay();
        overlay.DressInterstitial(_interstitialsShown++);
        _interstitialOpen = true;
        _onClosed = onClosed;
        _hold = _options.InterstitialDelay;
        _left = _options.InterstitialSeconds;
        _closeAsked = false;
        if (_hold <= 0f) overlay.Interstitial.SetActive(true);
    }

    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        if (_runtime is null)
        {
            // No world to draw in and no frame loop to wait for: answer now, on the caller's (game) thread.
            onComplete(false);
            return;
        }

        if (!IsRewardedVideoAvailable)
        {
            EnsureOverlay();
            _refused.Add(onComplete);
            return;
        }

        var overlay = EnsureOverlay();
        overlay.Video.SetActive(true);
        _onVideoEnd = onComplete;
        _left = _options.VideoSeconds;
        _shown = 0f;
        _skipAsked = false;
        overlay.ShowCountdown(_left);
    }

    /// <summary>One frame of the overlay, on the game thread.</summary>
    internal void Tick(float dt)
    {
        if (_refused.Count > 0)
        {
            var refused = _refused.ToArray();
            _refused.Clear();
            foreach (var callback in refused) callback(false);
        }

        if (_overlay is null) return;
        if (_interstitialOpen && _hold > 0f)
        {
            _hold -= dt;
            if (_hold <= 1e-4f) _overlay.Interstitial.SetActive(true);
        }
        else if (_interstitialOpen)
        {
            _left -= dt;
            if (_closeAsked || _left <= 1e-4f) EndInterstitial();
        }

        if (_onVideoEnd is not null)
        {
            if (_skipAsked)
            {
                EndVideo(false);
                return;
            }

            _left -= dt;
            _shown += dt;
            _overlay.ShowCountdown(_left);
            _overlay.Bob(_shown);
            if (_left <= 1e-4f) EndVideo(true);
        }
    }

    private void EndInterstitial()
    {
        var callback = _onClosed;
        _onClosed = null;
        _interstitialOpen = false;
        _overlay!.Interstitial.SetActive(false);
        callback?.Invoke();
    }

    private void EndVideo(bool watched)
    {
        var callback = _onVideoEnd!;
        _onVideoEnd = null;
        _overlay!.Video.SetActive(false);
        callback(watched);
    }

    private Overlay EnsureOverlay()
    {
        if (_overlay is not null && !_overlay.Root.IsDestroyed) return _overlay;
        _overlay = new Overlay(this, _runtime!, _content!, _options.SortOrder);
        return _overlay;
    }

    /// <summary>Steps the service with the frame loop.</summary>
    internal sealed class Driver : Behaviour
    {
        public HouseAds? Ads;

        protected override void Update() => Ads?.Tick(Runtime.Time.DeltaTime);
    }

    /// <summary>The overlay's objects: a canvas over everything with the two advert screens, hidden until used.</summary>
    private sealed class Overlay
    {
        private static readonly Color Ink = Color.FromHex(0x2B3A55);
        private readonly GameContent _content;
        private readonly Image[] _friends = new Image[4];
        private readonly Label _countdown;
        private readonly Transform _star;
        private readonly Vector2 _starHome;
        private float _lastCountdown = float.NaN;

        private readonly Texts.TextTemplate _rewardIn;

        public Overlay(HouseAds ads, Runtime rt, GameContent content, int sortOrder)
        {
            _rewardIn = Texts.GameTexts.Of(rt).Template("ads.reward-in", "seconds");
            _content = content;
            Root = Ui.Canvas(rt, OverlayName, sortOrder);
            rt.DontDestroyOnLoad(Root);
            Root.AddComponent<Driver>().Ads = ads;
            var white = content.Sprite(SpriteNames.White);

            var inter = Ui.Blocker(rt, "HouseInterstitial", Root, new Color(0.1f, 0.12f, 0.22f, 0.85f), white).GameObject;
            var panel = Ui.Image(rt, "HouseInterstitialPanel", inter, new Vector2(0, 40), new Vector2(900, 1100), content.Sprite(SpriteNames.Panel)).GameObject;
            Ui.Image(rt, "HouseLogo", panel, new Vector2(0, 380), new Vector2(640, 320), content.Sprite(SpriteNames.Logo)).PreserveAspect = true;
            Ui.Label(rt, "HouseTitle", panel, new Vector2(0, 170), new Vector2(820, 90), Ui.Text(rt, "ads.house-title"), 72, Color.FromHex(0xF28C28), TextAlign.Center, Color.FromHex(0x7A3A10));
            for (var i = 0; i < _friends.Length; i++)
                _friends[i] = Ui.Image(rt, "HouseFriend" + i, panel, new Vector2(-270 + i * 180, -20), new Vector2(160, 160), null);
            Ui.Image(rt, "HouseEgg", panel, new Vector2(0, -230), new Vector2(140, 175), content.Sprite(SpriteNames.Egg));
            Ui.Label(rt, "HouseLine", panel, new Vector2(0, -390), new Vector2(820, 70), Ui.Text(rt, "ads.house-line"), 50, Ink);
            var close = Ui.Button(rt, CloseControl, inter, new Vector2(380, 690), new Vector2(130, 130), content.Sprite(SpriteNames.ButtonRound), ads.AskClose);
            Ui.Label(rt, "CloseAdText", close.GameObject, new Vector2(0, 6), new Vector2(110, 110), "X", 72, Color.White, TextAlign.Center, Color.FromHex(0x7A3A10));
            Focus.Scope(inter, CloseControl, CloseControl, CloseControl);
            inter.SetActive(false);
            Interstitial = inter;

            var video = Ui.Blocker(rt, "HouseVideo", Root, new Color(0.05f, 0.06f, 0.1f, 0.95f), white).GameObject;
            var screen = Ui.Image(rt, "HouseVideoScreen", video, new Vector2(0, 120), new Vector2(960, 960), content.Sprite(SpriteNames.Background(0))).GameObject;
            var star = Ui.Image(rt, "HouseVideoStar", screen, new Vector2(0, -120), new Vector2(260, 260), content.Sprite(SpriteNames.Character(0)));
            _star = star.Transform;
            _starHome = star.Transform.LocalPosition;
            Ui.Image(rt, "HouseVideoPlatform", screen, new Vector2(0, -290), new Vector2(360, 90), content.Sprite(SpriteNames.PlainPlatform(0)));
            Ui.Label(rt, "HouseVideoTitle", screen, new Vector2(0, 360), new Vector2(900, 100), Ui.Text(rt, "ads.video-title"), 68, Color.White, TextAlign.Center, Ink);
            _countdown = Ui.Label(rt, "HouseVideoCountdown", video, new Vector2(0, -520), new Vector2(900, 90), "", 60, Color.FromHex(0xFFF3B0), TextAlign.Center, Ink);
            var skip = Ui.Button(rt, SkipControl, video, new Vector2(0, -720), new Vector2(420, 150), content.Sprite(SpriteNames.Button), ads.AskSkip);
            Ui.Label(rt, "SkipText", skip.GameObject, new Vector2(0, 6), new Vector2(380, 110), Ui.Text(rt, "ads.skip"), 70, Color.White, TextAlign.Center, Color.FromHex(0x7A3A10));
            Focus.Scope(video, SkipControl, SkipControl, SkipControl);
            video.SetActive(false);
            Video = video;
        }

        public GameObject Root { get; }

        public GameObject Interstitial { get; }

        public GameObject Video { get; }

        /// <summary>Each showing presents the next four friends, so the cast goes round.</summary>
        public void DressInterstitial(int showing)
        {
            for (var i = 0; i < _friends.Length; i++)
                _friends[i].Sprite = _content.Sprite(SpriteNames.Character((showing * _friends.Length + i) % SpriteNames.CharacterCount));
        }

        public void ShowCountdown(float left)
        {
            var whole = MathF.Max(0f, MathF.Ceiling(left - 1e-4f));
            if (whole == _lastCountdown) return;
            _lastCountdown = whole;
            _countdown.Text = _rewardIn.Fill(whole.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The video's star hops on its platform.</summary>
        public void Bob(float t) => _star.LocalPosition = _starHome + new Vector2(0, MathF.Abs(MathF.Sin(t * 4f)) * 120f);
    }

    private void AskClose() => _closeAsked = true;

    private void AskSkip() => _skipAsked = true;
}
