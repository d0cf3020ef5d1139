using BenchmarkDotNet.Attributes;
using Skyhop.Game;
using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>A run on a headless host, climbed a few packs up by hopping onto the safer neighbour each time.</summary>
internal sealed class BenchRun
{
    private static readonly GameContent Content = GameContent.Create(new MemoryLog());

    public BenchRun(ulong seed)
    {
        Host = new GameHost(new RuntimeServices { Seed = seed });
        SkyhopGame.Register(Host, Content);
        Host.Start(SceneNames.Game);
        Host.Step(Dt);
        Player = Host.Runtime.FindObjectOfType<PlayerController>()!;
        Manager = Host.Runtime.FindObjectOfType<GameManager>()!;
    }

    public const float Dt = GameHost.HeadlessFrameTime;

    public GameHost Host { get; }

    public PlayerController Player { get; }

    public GameManager Manager { get; }

    public bool IsOver => SkyhopGame.GlobalDataOf(Host.Runtime).IsPause;

    /// <summary>Taps the safer side; false when neither neighbour is safe to land on now.</summary>
    public bool Tap()
    {
        var left = Safety(Player.Left);
        var right = Safety(Player.Right);
        if (Math.Max(left, right) < 1) return false;
        Player.MobileInput(left >= right ? "Left" : "Right");
        return true;
    }

    /// <summary>One whole hop (waiting first if both neighbours are unsafe), with health kept up.</summary>
    public void Hop()
    {
        var score = Player.NumberPlatform;
        for (var i = 0; i < 300 && !Tap(); i++)
        {
            // Waiting is safe only on a plain platform: anything else may give way under the character.
            if (Player.Standing is { TypePlatform: not PlatformManager.Plain })
            {
                Player.MobileInput(Safety(Player.Left) >= Safety(Player.Right) ? "Left" : "Right");
                break;
            }

            Manager.health = GameManager.MaxHealth;
            Host.Step(Dt);
        }
        for (var i = 0; i < 120 && Player.NumberPlatform == score; i++)
        {
            Manager.health = GameManager.MaxHealth;
            Host.Step(Dt);
        }
    }

    /// <summary>True when the next frame ends the hop under way with its landing.</summary>
    public bool LandsNextFrame => Player.IsHopping && Player.CountPath == 1 && Player.TimerEndMove - Dt <= 0f;

    private static int Safety(PlatformManager? p) => p?.TypePlatform switch
    {
        PlatformManager.Plain => 3,
        PlatformManager.Crumbling when !p.IsUsed => 2,
        PlatformManager.Flashing when p.TimeLeft > 0.5f => 1,
        _ => -1,
    };
}

/// <summary>A steady frame of a run: ten packs, the character standing on a plain platform. It should allocate nothing.</summary>
[MemoryDiagnoser]
public class RunBenchmarks
{
    private BenchRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new BenchRun(seed: 5);
        for (var seed = 6UL; _run.Player.NumberPlatform < 6 || _run.Player.Standing?.TypePlatform != PlatformManager.Plain;)
        {
            _run.Hop();
            if (_run.IsOver) _run = new BenchRun(seed++);
        }

        // Let the landing settle: the trail fades, the landing animation ends, the snap reaches the platform.
        for (var i = 0; i < 120; i++)
        {
            _run.Manager.health = GameManager.MaxHealth;
            _run.Host.Step(BenchRun.Dt);
        }

        if (_run.IsOver) throw new InvalidOperationException("the run ended while setting up");
    }

    [Benchmark]
    public void SteadyFrame()
    {
        _run.Manager.health = GameManager.MaxHealth;
        _run.Host.Step(BenchRun.Dt);
    }
}

/// <summary>
/// The frame of a landing: one pack built on top, the oldest recycled. It should stay well under a millisecond.
/// From the fourth landing of a run on (<see cref="HopsFirst"/> 4) the packs and effects of the run's first
/// seconds are still waiting to be made again, so packs are made new; forty hops in they are made of old ones
/// and the landing should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(60)]
public class RunLandingBenchmarks
{
    private BenchRun? _run;
    private ulong _seed = 5;

    /// <summary>Hops a run climbs before its landings are measured.</summary>
    [Params(4, 40)]
    public int HopsFirst { get; set; } = 4;

    [IterationSetup]
    public void ReadyToLand()
    {
        if (_run is null || _run.IsOver) _run = NewRun();
        while (!_run.LandsNextFrame)
        {
            if (!_run.Player.IsHopping && !_run.Tap())
            {
                _run.Hop();
                if (_run.IsOver) _run = NewRun();
                continue;
            }

            _run.Manager.health = GameManager.MaxHealth;
            if (!_run.LandsNextFrame) _run.Host.Step(BenchRun.Dt);
            if (_run.IsOver) _run = NewRun();
        }
    }

    [Benchmark]
    public void LandingFrame() => _run!.Host.Step(BenchRun.Dt);

    private BenchRun NewRun()
    {
        while (true)
        {
            var run = new BenchRun(_seed++);
            for (var i = 0; i < HopsFirst && !run.IsOver; i++) run.Hop();
            if (!run.IsOver) return run;
        }
    }
}
