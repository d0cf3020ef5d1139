using System.Text.Json;
using Skyhop.Desktop.Replays;
using Skyhop.Game;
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
    private static readonly JsonSerializerOptions DumpJson = new() { WriteIndented = true };

    public Session(HostOptions options, ILog log, ISettingsStore store, GameContent content, IAdService? ads = null, IWeb? web = null, IAnalyticsService? analytics = null)
    {
        Options = options;
        Log = log;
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
            Analytics = analytics ?? new MemoryAnalytics(),
            Log = log,
            Seed = seed,
            DeveloperKeys = options.DevKeys,
        });
        Host = host;
        Content = content;
        SkyhopGame.Register(host, content, options.Character ?? MainScene.DefaultStartCard);
        if (options.Character is { } c) SkyhopGame.GlobalDataOf(host.Runtime).NumberLevel = c;
        if (options.Autoplay)
        {
            Autoplayer = new AutoPlayer(host.Runtime);
            Autoplayer.RunEnded += score => log.Info($"run over: score {score}");
        }
    }

    /// <summary>The seed of every game draw (given, or made up at the start).</summary>
    public ulong Seed { get; }

    /// <summary>The recording of this session, once <see cref="StartRecording"/> was called.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>When this session is a replay: what plays it.</summary>
    public ReplayPlayer? Replaying { get; internal set; }

    /// <summary>Records the session from here on; call it before <see cref="Start"/>.</summary>
    public ReplayRecorder StartRecording() => Recorder ??= new ReplayRecorder(this, () => DateTime.Now);

    /// <summary>The built-in player, when the game plays itself (<c>--autoplay</c>).</summary>
    public AutoPlayer? Autoplayer { get; }

    /// <summary>
    /// Called by the frame loop just before each step, after the window's input is in: the built-in player adds its
    /// taps. Returns the frame time to step.
    /// </summary>
    public float BeforeStep(float deltaTime)
    {
        if (Replaying is not null) return Replaying.BeforeStep();
        Autoplayer?.BeforeFrame();
        Recorder?.BeforeStep(deltaTime);
        return deltaTime;
    }

    public HostOptions Options { get; }

    public ILog Log { get; }

    public HostClock Clock { get; }

    public GameHost Host { get; }

    public GameContent Content { get; }

    public void Start() => Host.Start(Options.Scene);

    /// <summary>Writes the state dump; a path that cannot be written is a usage error.</summary>
    public void WriteDump(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, StateDump.Capture(Host.Runtime).ToJsonString(DumpJson) + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot write the dump {Shown.Quote(path)}: {e.Message}");
        }
    }
}
