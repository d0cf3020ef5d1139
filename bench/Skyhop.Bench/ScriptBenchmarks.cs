using System.Text;
using BenchmarkDotNet.Attributes;
using Skyhop.Desktop.Hosting;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// The headless script player's frame, as the program plays a script: the script's lines, one step of a headless
/// session (no picture, no disk), what the frame did with the input. The script is the side-by-side's minute, the
/// first tap after the logo then a hop a quarter second, left and right in turn (its run ends within seconds, and the
/// results screen takes the keys from then on); the figure is per frame of the whole minute, once the code is warm.
/// As with the built-in player's, the scene's first frame (its behaviours' starts) is part of building it: the setup
/// steps it.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(30)]
[IterationCount(20)]
public class ScriptBenchmarks
{
    /// <summary>Frames the minute plays: 1.5 s of logo, then 117 rounds of a key frame and 15 of waiting, twice.</summary>
    public const int Frames = 90 + 117 * 2 * 16;

    private static readonly GameContent Content = GameContent.Create(new MemoryLog());
    private static readonly IReadOnlyList<ScriptLine> Lines = Script.Parse("minute.txt", MinuteOfHops().Split('\n'));
    private static readonly DateTime Clock = new(2026, 1, 5, 14, 57, 0);

    private GameHost _host = null!;
    private ScriptRunner _runner = null!;

    [IterationSetup]
    public void NewSession()
    {
        var log = new MemoryLog();
        var session = new Session(new HostOptions { Headless = true, Scene = SceneNames.Game, Seed = 3, Clock = Clock }, log, new InMemorySettingsStore(), Content, new HouseAds(log));
        session.Start();
        _host = session.Host;
        _runner = new ScriptRunner(_host, session.Clock, Lines, "minute.txt", TextWriter.Null, _ => { }, windowed: false);
        Frame();
    }

    [Benchmark(OperationsPerInvoke = Frames - 1)]
    public void FrameOfScript()
    {
        for (var i = 1; i < Frames; i++) Frame();
        _runner.BeforeFrame();
        if (!_runner.IsDone) throw new InvalidOperationException($"the minute's script plays more than {Frames} frames");
    }

    private void Frame()
    {
        _runner.BeforeFrame();
        _host.Step(GameHost.HeadlessFrameTime);
        _runner.AfterFrame();
    }

    /// <summary>The side-by-side's minute: the first tap after the logo, then a hop a quarter second, left and right in turn.</summary>
    private static string MinuteOfHops()
    {
        var b = new StringBuilder("wait 1.5\n");
        for (var t = 1.5; t < 60; t += 0.5) b.Append("key Left\nwait 0.25\nkey Right\nwait 0.25\n");
        return b.ToString();
    }
}
