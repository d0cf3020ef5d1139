using Skyhop.Game.Texts;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyhop.Desktop.Replays;
using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Services;
using Skyhop.Game.Autoplay;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>One run of the program: the host, its services and the game plugged in, ready to be stepped.</summary>
public sealed class Session
{
    private readonly JsonSerializerOptions _dumpJson = new() { WriteIndented = true };

    public Session(HostOptions options, ILog log, ISettingsStore store, GameContent content, IAdService? ads = null, IWeb? web = null, IAnalyticsService? analytics = null,
        PlayerSettings? settings = null, ISpeech? speech = null)
    {
        Options = options;
        Log = log;
        Settings = settings ?? new PlayerSettings();
        Pause = new PauseControl(this);
        GameHost? host = null;
        Clock = new HostClock(() => DateTime.Now, () => host?.Runtime.Time.Time ?? 0);
        if (options.Clock is { } start) Clock.Set(start);
        var seed = options.Seed ?? (ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId << 32;
        Seed = seed;
        host = new GameHost(new RuntimeServices
        {
            Store = store,
            Clock = Clock,
            Ads = ads ?? new NoAdService(),
            Web = web ?? new OfflineWeb(),
            Speech = speech ?? new NoSpeech(),
            Analytics = analytics ?? new MemoryAnalytics(),
            Log = log,
            Seed = seed,
            DeveloperKeys = options.DevKeys,
            Settings = Settings,
            Host = Controls,
        });
        Host = host;
        HostEvents = new HostEvents(Settings);
        host.FrameEnded += HostEvents.Seen;
        Content = content;
        // The session's own texts: its language is the one given for it, then the one chosen in Settings.
        Texts = new TextCatalog(log, options.Language ?? Languages.English);
        host.Runtime.Resources.Add(Texts);
        // A headless run shows nothing: its feedback pictures, which never change play, are not made.
        SkyhopGame.Register(host, content, options.Character ?? MainScene.DefaultStartCard, effects: !options.Headless);
        if (options.Character is { } c) SkyhopGame.GlobalDataOf(host.Runtime).NumberLevel = c;
        if (options.Daily) GameSession.Of(host.Runtime).Daily = DateOnly.FromDateTime(Clock.Now);
        if (options.Autoplay)
        {
            Autoplayer = new AutoPlayer(host.Runtime);
            Autoplayer.RunEnded += score => log.Info($"run over: score {score}");
        }
    }

    /// <summary>The string tables and the language this session's worlds show.</summary>
    public TextCatalog Texts { get; }

    /// <summary>The seed of every game draw (given, or made up at the start).</summary>
    public ulong Seed { get; }

    /// <summary>The recording of this session, once <see cref="StartRecording"/> was called.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>When this session is a replay: what plays it.</summary>
    public ReplayPlayer? Replaying { get; internal set; }

    /// <summary>Records the session from here on; call it before <see cref="Start"/>.</summary>
    public ReplayRecorder StartRecording() => Recorder ??= new ReplayRecorder(this, () => DateTime.Now);

    /// <summary>The replays the game is offered in this session (a player's window, or <c>--race</c>), or null.</summary>
    public ReplayShelf? Shelf { get; set; }

    /// <summary>The ghosts of this session's daily climbs, once <see cref="RaceGhosts"/> was called.</summary>
    public GhostRace? Ghosts { get; private set; }

    /// <summary>Daily climbs of this session race a ghost: the best attempt of the date kept by <paramref name="kept"/>, or a replay raced.</summary>
    public GhostRace RaceGhosts(KeptReplays? kept)
    {
        if (Ghosts is not null) return Ghosts;
        Ghosts = new GhostRace(this, date =>
        {
            if (kept?.DailyBestPath(date) is not { } path) return null;
            try
            {
                return ReplayFile.Load(path);
            }
            catch (ReplayException e)
            {
                Log.Warn($"the daily climb's best run cannot be raced: {e.Message}");
                return null;
            }
        });
        // The race keeps to real time, so a ghost recorded at another game speed climbs at the speed it was played.
        Host.FrameEnded += () => Ghosts.AfterFrame(RealTimeOf(Host.Runtime.Time.DeltaTime));
        return Ghosts;
    }

    /// <summary>A file dropped on the window (or named by a script's <c>drop</c>): offered when it is a replay to play.</summary>
    public void OfferFile(string path)
    {
        if (Shelf is null) Log.Warn("a file was dropped, but this session offers no replays");
        else Shelf.OfferFile(path);
    }

    /// <summary>What the window draws of the ghost over this world (as the player's own character), or null.</summary>
    public Rendering.GhostPicture? Ghost =>
        Ghosts?.Current is { Ready: true, Picture: { } picture } ghost
            ? new Rendering.GhostPicture(picture, GhostRun.PictureOf(Host.Runtime)?.Sprite, ghost.Score, Ghosts.PassedLeft > 0f ? PassedText : null)
            : null;

    private string? _passedText;

    // Looked up once: the texts change only with the next start.
    private string PassedText => _passedText ??= Skyhop.Game.Texts.GameTexts.Of(Host.Runtime)["ghost.passed"];

    /// <summary>The built-in player, when the game plays itself (<c>--autoplay</c>).</summary>
    public AutoPlayer? Autoplayer { get; }

    /// <summary>
    /// Called by the frame loop just before each step, after the window's input is in: the built-in player adds its
    /// taps. Returns the frame time to step.
    /// </summary>
    public float BeforeStep(float deltaTime)
    {
        if (_watchOf is not null) return WatchFrame();
        if (Replaying is not null) return Replaying.BeforeStep();
        if (_demoOf is not null) return DemoFrame(deltaTime);
        // What the host did since the last step reaches the world here, in the frame the recorder writes.
        var events = HostEvents.Waiting;
        for (var i = 0; i < events.Count; i++) Apply(events[i]);
        // The game speed scales the world's whole time step; the recording keeps the scaled one, so it replays exactly.
        deltaTime = Scaled(deltaTime);
        Autoplayer?.BeforeFrame();
        Recorder?.BeforeStep(deltaTime, events);
        HostEvents.Taken();
        WatchIdle(deltaTime);
        return deltaTime;
    }

    /// <summary>The host's changes waiting for this world's next step (pause, resume, quit to menu, settings).</summary>
    public HostEvents HostEvents { get; }

    /// <summary>What a host event does to the world as it steps: only "Quit to menu" changes it (pause and settings are the host's).</summary>
    private void Apply(HostEvent e)
    {
        if (e.Action == HostAction.QuitToMenu) SkyhopGame.QuitToMenu(Host.Runtime);
        // A replay handed over is shown to the game as the frame steps (here and in a replay of this session alike).
        else if (e is { Action: HostAction.Offered, Offer: { } offer } && Host.Runtime.Resources.TryGet<Skyhop.Game.Services.IReplays>(out var replays) && replays is IShowsOffers shows)
            shows.Show(offer);
    }

    /// <summary>A recorded host event, played again in a replay's own world at the point it was recorded.</summary>
    internal void ApplyRecorded(HostEvent e)
    {
        switch (e.Action)
        {
            case HostAction.Paused:
                Pause.Recorded(true);
                break;
            case HostAction.Resumed:
                Pause.Recorded(false);
                break;
            case HostAction.Settings:
                e.Settings.ApplyTo(Settings);
                break;
            default:
                Apply(e);
                break;
        }
    }

    /// <summary>Seconds of a menu left alone after which a demo run plays.</summary>
    public const float DemoAfter = 30f;

    private float _idle;
    private Session? _demoOf;

    /// <summary>The demo run playing in a world of its own while the menu is left alone, or null.</summary>
    public Session? Demo { get; private set; }

    /// <summary>The world the window shows and steps this frame: a replay being watched, the demo while one plays, else this one.</summary>
    public Session ShownWorld => Watched is { _watchOf: not null } watched ? watched : Demo is { _demoOf: not null } demo ? demo : this;

    /// <summary>What the window draws over this world: the bar of a replay, or nothing.</summary>
    public ReplayBar? Bar => _demoOf is not null ? new ReplayBar(null, IsDemo: true) : Replaying is not { } r ? null : new ReplayBar(_watchOf is not null && r.Played <= r.Replay.WatchFrom ? (float)r.Played / Math.Max(r.Replay.WatchFrom, 1) : null);

    /// <summary>Real time a frame of the window may spend playing, unseen, the part of a replay before its run.</summary>
    public TimeSpan CatchUpPerFrame { get; set; } = TimeSpan.FromMilliseconds(10);

    private Session? _watchOf;
    private bool _watchStarted;

    /// <summary>The replay being watched in a world of its own while this one stands still, or null.</summary>
    public Session? Watched { get; private set; }

    /// <summary>
    /// Shows <paramref name="replay"/> in a world of its own, with a store in memory, from the frame it is watched
    /// from until its end, Escape or "Back"; then this world goes on where it stood. Asked for by a control of this
    /// world, so the replay's world starts at the window's next frame, not inside this one's.
    /// </summary>
    public void Watch(Replay replay)
    {
        if (Watched is not null || Demo is not null || _watchOf is not null || _demoOf is not null || Replaying is not null) return;
        var watched = ReplayPlayer.Open(replay, Content, Log, Options).Session;
        watched._watchOf = this;
        Watched = watched;
    }

    /// <summary>A frame of a watched replay: first the part before its run, unseen; its end, Escape or "Back" hands the window back.</summary>
    private float WatchFrame()
    {
        var player = Replaying!;
        if (!_watchStarted)
        {
            _watchStarted = true;
            Start();
        }

        if (!player.IsDone) player.CatchUp(_watchOf!.CatchUpPerFrame);
        // Done here: left during the catching up, or its last frame was played last time.
        if (player.IsDone) return StopWatching();
        var dt = player.BeforeStep();
        return player.Stopped ? StopWatching() : dt;
    }

    private float StopWatching()
    {
        _watchOf!.Watched = null;
        _watchOf = null;
        return 0f;
    }

    /// <summary>True for a player's own session in a window (no script, no built-in player, no screenshot, no frame count).</summary>
    public bool IsPlayersOwn(IReadOnlyList<ScriptLine>? script) =>
        !Options.Headless && script is null && !Options.Autoplay && Options.Screenshot is null && Options.Frames is null;

    /// <summary>Whether a menu left alone may play a demo: only a player's own session in a window.</summary>
    public bool DemoAllowed { get; set; }

    private void WatchIdle(float deltaTime)
    {
        var rt = Host.Runtime;
        if (!DemoAllowed || rt.ActiveSceneName != SceneNames.Main || rt.Input.PendingKeys(_pending) != 0 || _pending.Count > 0)
        {
            _pending.Clear();
            _idle = 0f;
            return;
        }

        _idle += deltaTime;
        if (_idle < DemoAfter) return;
        _idle = 0f;
        Demo = StartDemo();
    }

    private readonly List<System.Numerics.Vector2> _pending = [];
    private int _demos;

    /// <summary>The demo's seed: the <paramref name="demo"/>th value of SplitMix64 from the session's seed.</summary>
    internal static ulong DemoSeed(ulong sessionSeed, int demo)
    {
        var x = sessionSeed + (ulong)(demo - 1) * 0x9E3779B97F4A7C15UL;
        return GameRandom.SplitMix(ref x);
    }

    /// <summary>A run by the built-in player with the menu's character, on a copy of the progress kept in memory.</summary>
    private Session StartDemo()
    {
        var store = new InMemorySettingsStore();
        foreach (var (key, value) in Host.Runtime.Store.Snapshot()) store.SetInt(key, value);
        var options = Options with
        {
            // Its own seed, made from the session's and the demo's number: the game's own draws are left alone,
            // and a seeded session shows the same demos every time.
            Seed = DemoSeed(Seed, ++_demos),
            Scene = SceneNames.Game,
            Character = SkyhopGame.GlobalDataOf(Host.Runtime).NumberLevel,
            Clock = Clock.Now,
            Autoplay = true,
            Script = null,
            Record = null,
            Replay = null,
            DevKeys = false,
        };
        var demo = new Session(options, Log, store, Content, settings: Settings) { _demoOf = this };
        demo.Autoplayer!.GiveUpAt = 60 + (int)(options.Seed!.Value % 240);
        // Its coins and best are the player's, shown as they are: the demo's own winnings are not theirs.
        demo.Host.Runtime.Resources.Add(new DemoRun());
        demo.Start();
        return demo;
    }

    /// <summary>A frame of the demo: any input ends it (and goes nowhere); so does the end of its run.</summary>
    private float DemoFrame(float deltaTime)
    {
        var rt = Host.Runtime;
        var touched = rt.Input.PendingKeys(_pending) != 0 || _pending.Count > 0;
        _pending.Clear();
        rt.Input.ClearPending();
        var over = Autoplayer!.Scores.Count > 0 && rt.Time.Time > _demoEnds;
        if (Autoplayer.Scores.Count > 0 && _demoEnds == 0) _demoEnds = rt.Time.Time + 2.5;
        if (touched || over)
        {
            _demoOf!.Demo = null;
            _demoOf = null;
            return 0f;
        }

        Autoplayer.BeforeFrame();
        return Scaled(deltaTime);
    }

    /// <summary>A frame's time at the game speed (exactly the same at the normal speed).</summary>
    private float Scaled(float deltaTime) =>
        Settings.GameSpeed == PlayerSettings.NormalSpeed ? deltaTime : deltaTime * Settings.GameSpeed / 100f;

    /// <summary>The real time that <paramref name="worldTime"/> of this world's time stands for at its game speed now.</summary>
    public float RealTimeOf(float worldTime) =>
        Settings.GameSpeed == PlayerSettings.NormalSpeed ? worldTime : worldTime * 100f / Settings.GameSpeed;

    private double _demoEnds;

    public HostOptions Options { get; }

    /// <summary>The player's settings, shared with the demo's world and the pause panel's.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>The pause of the player's run (the host's, not the game's).</summary>
    public PauseControl Pause { get; }

    /// <summary>What the game asked of the program (the menu's Quit).</summary>
    public NoHostControls Controls { get; } = new();

    public ILog Log { get; }

    public HostClock Clock { get; }

    public GameHost Host { get; }

    public GameContent Content { get; }

    /// <summary>Builds the first scene; once (the program may have started the session while its window opened).</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        // The settings as the first scene reads them are part of how the session began.
        HostEvents.Seen();
        Recorder?.Began();
        Host.Start(Options.Scene);
    }

    private bool _started;

    /// <summary>
    /// Runs before each dump: the host waits there for the progress store to have on disk what the dump shows, so
    /// a dump never shows progress that a kill right after it could lose.
    /// </summary>
    public Action? BeforeDump { get; set; }

    /// <summary>The state dump: the game's, and the host's own beside it (a paused run's world is not stepped).</summary>
    public JsonObject Dump()
    {
        var dump = StateDump.Capture(Host.Runtime);
        dump["paused"] = Pause.Paused;
        // The ghost is the host's too: a world of its own beside the run.
        if (Ghosts?.Current is { } ghost) dump["ghost"] = new JsonObject { ["score"] = ghost.Score, ["climbing"] = ghost.Climbing };
        dump["language"] = Texts.Language;
        return dump;
    }

    /// <summary>Writes the state dump; a path that cannot be written is a usage error.</summary>
    public void WriteDump(string path)
    {
        BeforeDump?.Invoke();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, Dump().ToJsonString(_dumpJson) + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot write the dump {Shown.Quote(path)}: {e.Message}");
        }
    }
}
