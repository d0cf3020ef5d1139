using System.Numerics;
using Skyhop.Game.Flow;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests;

/// <summary>
/// The real game on a headless host: a seeded random, an in-memory store, a settable clock, 1/60 s frames.
/// Every harness starts from a fresh process state, in the "Game" scene unless told otherwise; <c>character</c> is
/// also the card the menu opens on.
/// </summary>
public sealed class GameHarness
{
    private static readonly Lazy<GameContent> SharedContent = new(() => GameContent.Create(new MemoryLog()));

    /// <summary>The art and sound every harness shares (for small fixtures that build their own host).</summary>
    internal static GameContent Content => SharedContent.Value;

    public GameHarness(ulong seed = 1, InMemorySettingsStore? store = null, int character = 0, bool devKeys = false, Action? beforeStart = null,
        string scene = SceneNames.Game, bool record = false, IAdService? ads = null, bool effects = true, DateTime? now = null, PlayerSettings? settings = null,
        ISpeech? speech = null)
    {
        Store = store ?? new InMemorySettingsStore();
        Recorder = record ? new RecordingStore(Store) : null;
        Clock = new SettableClock(now ?? new DateTime(2026, 1, 5, 14, 0, 0));
        Log = new MemoryLog();
        Analytics = new MemoryAnalytics();
        Host = new GameHost(new RuntimeServices { Store = (ISettingsStore?)Recorder ?? Store, Clock = Clock, Log = Log, Analytics = Analytics, Ads = ads ?? new NoAdService(), Seed = seed, DeveloperKeys = devKeys, Settings = settings ?? new PlayerSettings(), Host = HostControls, Speech = speech ?? new NoSpeech() });
        SkyhopGame.Register(Host, SharedContent.Value, character, effects);
        TheGame.Playing(Host.Runtime);
        GlobalData.NumberLevel = character;
        beforeStart?.Invoke();
        Host.Start(scene);
    }

    /// <summary>
    /// The program closed and started again: this game quits, and a new game starts on the same store, at the same
    /// wall-clock moment unless told otherwise, with nothing of this game's memory. The character is chosen again in
    /// the menu, so it is passed on as it was.
    /// </summary>
    public GameHarness Relaunch(DateTime? now = null, string scene = SceneNames.Game, ulong seed = 1)
    {
        Host.Quit();
        return new GameHarness(seed, Store, GlobalData.NumberLevel, scene: scene, now: now ?? Clock.Now);
    }

    /// <summary>
    /// A store of a player who has opened the first free cloud already: the results screen then offers "Restart"
    /// at once instead of pointing at the cloud.
    /// </summary>
    public static InMemorySettingsStore ReturningPlayer()
    {
        var store = new InMemorySettingsStore();
        store.SetInt(Skyhop.Game.State.StoredKeys.IsRealFirstCloud, 1);
        return store;
    }

    public GameHost Host { get; }

    /// <summary>This game's state.</summary>
    public Skyhop.Game.State.GlobalData GlobalData => SkyhopGame.GlobalDataOf(Rt);

    /// <summary>This game's session: the state and what the game keeps for its whole life.</summary>
    public Skyhop.Game.State.GameSession Session => Skyhop.Game.State.GameSession.Of(Rt);

    public Runtime Rt => Host.Runtime;

    public InMemorySettingsStore Store { get; }

    /// <summary>Every call the game made to the store, when built with <c>record: true</c>.</summary>
    public RecordingStore? Recorder { get; }

    public SettableClock Clock { get; }

    public MemoryLog Log { get; }

    public MemoryAnalytics Analytics { get; }

    /// <summary>What the game asked of its host (the menu's Quit).</summary>
    public NoHostControls HostControls { get; } = new();

    /// <summary>The player's settings this game reads.</summary>
    public PlayerSettings Settings => Rt.Services.Settings;

    public PlayerController Player => Rt.FindObjectOfType<PlayerController>()!;

    public GameManager Manager => Rt.FindObjectOfType<GameManager>()!;

    public LevelGenerator Generator => Rt.FindObjectOfType<LevelGenerator>()!;

    public void Frames(int n = 1, float dt = GameHost.HeadlessFrameTime)
    {
        for (var i = 0; i < n; i++) Host.Step(dt);
    }

    public void Seconds(float s, float dt = GameHost.HeadlessFrameTime) => Host.StepFor(s, dt);

    /// <summary>Clicks the named control as a pointer would; returns whether it fired.</summary>
    public bool Click(string name)
    {
        var control = Rt.Ui.FindControl(name) ?? throw new InvalidOperationException($"no visible control {name}");
        Rt.Input.QueueClick(control.GameObject.GetComponent<Platform.UI.RectTransform>()!.CanvasRect.Centre);
        Frames();
        return Rt.LastClicks.Count > 0 && Rt.LastClicks[0].Fired && Rt.LastClicks[0].Button == control;
    }

    /// <summary>Taps a side and steps until the hop has landed (or <paramref name="maxFrames"/> passed).</summary>
    public void Hop(string side, int maxFrames = 120, float dt = GameHost.HeadlessFrameTime)
    {
        var before = Player.NumberPlatform;
        Player.MobileInput(side);
        for (var i = 0; i < maxFrames && Player.NumberPlatform == before && Player.IsHopping; i++) Host.Step(dt);
    }

    /// <summary>
    /// The side whose neighbour is a plain platform without food (so a hop there neither ends the run nor changes
    /// health), or null when neither is. Mirrored for character 14, whose controls are swapped.
    /// </summary>
    public string? SafeSide()
    {
        static bool Safe(PlatformManager? p) => p is not null && p.TypePlatform == PlatformManager.Plain && !p.Health;
        var mirrored = TheGame.GlobalData.NumberLevel == Characters.Mirrored;
        if (Safe(Player.Left)) return mirrored ? "Right" : "Left";
        if (Safe(Player.Right)) return mirrored ? "Left" : "Right";
        return null;
    }

    /// <summary>Hops <paramref name="count"/> times, each time to a safe side; false if at some pack neither side was safe.</summary>
    public bool HopSafely(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            var side = SafeSide();
            if (side is null) return false;
            Hop(side);
            Frames();
        }

        return true;
    }

    public IEnumerable<GameObject> Packs() =>
        Rt.Objects.Where(o => !o.IsDestroyed && o.Name.StartsWith(LevelGenerator.PackPrefix, StringComparison.Ordinal));

    public static IEnumerable<PlatformManager> PlatformsOf(GameObject pack) =>
        Enumerable.Range(0, pack.Transform.ChildCount).Select(i => pack.Transform.GetChild(i).GameObject.GetComponent<PlatformManager>()!);

    public Vector2 PlayerPosition => Player.Transform.Position;
}
