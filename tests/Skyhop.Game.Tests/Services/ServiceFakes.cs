using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Services;

/// <summary>An ad service that holds each video's callback until the test says how the video ended.</summary>
public sealed class FakeAds : IAdService
{
    private readonly List<Action<bool>> _videos = [];

    public int Initialized { get; private set; }

    public int Interstitials { get; private set; }

    public bool InterstitialHadCallback { get; private set; }

    public bool IsRewardedVideoAvailable { get; set; } = true;

    public int VideosAsked => _videos.Count;

    public void Initialize() => Initialized++;

    public void ShowInterstitial(Action? onClosed = null)
    {
        Interstitials++;
        InterstitialHadCallback |= onClosed is not null;
    }

    public void ShowRewardedVideo(Action<bool> onComplete) => _videos.Add(onComplete);

    /// <summary>Ends video <paramref name="index"/> as the service would, from the frame loop.</summary>
    public void Finish(int index, bool watched) => _videos[index](watched);
}

/// <summary>A web that records every download and address, and finishes downloads only when the test says.</summary>
public sealed class FakeWeb : IWeb
{
    public List<ImageDownload> Downloads { get; } = [];

    public List<string> Opened { get; } = [];

    public ImageDownload DownloadImage(string address)
    {
        var d = new ImageDownload(address);
        Downloads.Add(d);
        return d;
    }

    public bool OpenUrl(string address)
    {
        Opened.Add(address);
        return true;
    }

    /// <summary>A flat picture of one colour.</summary>
    public static Texture Picture(int width, int height, byte r = 200, byte g = 40, byte b = 40)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = 255;
        }

        return new Texture("download", width, height, px);
    }
}

/// <summary>The real game on a headless host with fake ads and a fake web, starting in the scene asked for.</summary>
public sealed class ServiceHarness
{
    private static readonly Lazy<GameContent> SharedContent = new(() => GameContent.Create(new MemoryLog()));

    public ServiceHarness(string scene = SceneNames.Game, Action? beforeStart = null)
    {
        Host = new GameHost(new RuntimeServices { Ads = Ads, Web = Web, Analytics = Analytics, Store = Store, Log = Log, Seed = 5 });
        SkyhopGame.Register(Host, SharedContent.Value);
        TheGame.Playing(Host.Runtime);
        beforeStart?.Invoke();
        Host.Start(scene);
        Host.Step(GameHost.HeadlessFrameTime);
    }

    public FakeAds Ads { get; } = new();

    public FakeWeb Web { get; } = new();

    public MemoryAnalytics Analytics { get; } = new();

    public InMemorySettingsStore Store { get; } = new();

    public MemoryLog Log { get; } = new();

    public GameHost Host { get; }

    public Runtime Rt => Host.Runtime;

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Host.Step(GameHost.HeadlessFrameTime);
    }

    /// <summary>Loads a scene as a transition would and lets its first frame run.</summary>
    public void Load(string scene)
    {
        Rt.LoadScene(scene);
        Frames(2);
    }

    public bool Click(string name)
    {
        var control = Rt.Ui.FindControl(name) ?? throw new InvalidOperationException($"no visible control {name}");
        Rt.Input.QueueClick(control.GameObject.GetComponent<Platform.UI.RectTransform>()!.CanvasRect.Centre);
        Frames();
        return Rt.LastClicks.Count > 0 && Rt.LastClicks[0].Fired && Rt.LastClicks[0].Button == control;
    }
}
