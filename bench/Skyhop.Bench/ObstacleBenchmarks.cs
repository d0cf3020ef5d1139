using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Game;
using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// Frames of a run on an obstacle theme (character 13 plays the volcano, "BG-09") with three obstacles falling
/// and walking: a steady frame, and a hop with its landing frame (new pack, oldest pack removed, obstacle draw).
/// </summary>
[MemoryDiagnoser]
public class ObstacleBenchmarks
{
    private const float Dt = GameHost.HeadlessFrameTime;
    private static readonly GameContent Content = GameContent.Create(new MemoryLog());

    private GameHost _host = null!;
    private PlayerController _pc = null!;
    private GameManager _gm = null!;
    private readonly GameObject[] _obstacles = new GameObject[3];
    // An obstacle is recycled once gone: the object may come back as another, so each is known by its creation too.
    private readonly long[] _created = new long[3];
    private readonly Vector2[] _drops = new Vector2[3];

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new RuntimeServices { Seed = 48 });
        SkyhopGame.Register(_host, Content);
        SkyhopGame.GlobalDataOf(_host.Runtime).NumberLevel = 13;
        _host.Start(SceneNames.Game);
        _host.StepFor(1.6f);
        var rt = _host.Runtime;
        _pc = rt.FindObjectOfType<PlayerController>()!;
        _gm = rt.FindObjectOfType<GameManager>()!;
        _pc.MobileInput("Left");
        _host.StepFor(0.5f);

        // Three obstacles over the packs, away from the character, so that they fall, land and walk but never hit it.
        var prefab = new Prefabs(Content).Obstacle;
        for (var i = 0; i < _obstacles.Length; i++)
        {
            _drops[i] = _pc.Transform.Position + new Vector2(5f + 2.5f * i, 6f);
            _obstacles[i] = rt.Instantiate(prefab, _drops[i]);
            _created[i] = _obstacles[i].CreationIndex;
        }

        _host.StepFor(1f);
    }

    /// <summary>One frame of the run with the three obstacles moving.</summary>
    [Benchmark]
    public void SteadyFrame()
    {
        KeepRunAlive();
        _host.Step(Dt);
    }

    /// <summary>One hop: the tap, the frames of the rise and arc, and the landing frame.</summary>
    [Benchmark]
    public int HopAndLanding()
    {
        KeepRunAlive();
        var target = _pc.Left ?? _pc.Right;
        if (target is not null)
        {
            // The run must go on for as long as the benchmark does: make the next platform a safe plain one.
            target.TypePlatform = PlatformManager.Plain;
            target.NeverSolid = false;
            target.ActiveScript = true;
        }

        var before = _pc.NumberPlatform;
        _pc.MobileInput(ReferenceEquals(target, _pc.Left) ? "Left" : "Right");
        for (var i = 0; i < 30 && _pc.NumberPlatform == before; i++) _host.Step(Dt);
        _host.Step(Dt);
        return _pc.NumberPlatform;
    }

    private void KeepRunAlive()
    {
        _gm.health = GameManager.MaxHealth;
        SkyhopGame.GlobalDataOf(_host.Runtime).IsPause = false;
        _gm.IsStart = true;
        var rt = _host.Runtime;
        var prefab = (Prefab?)null;
        for (var i = 0; i < _obstacles.Length; i++)
        {
            var o = _obstacles[i];
            var home = _pc.Transform.Position + new Vector2(5f + 2.5f * i, 6f);
            var gone = o.IsDestroyed || o.CreationIndex != _created[i];
            if (!gone && o.Transform.Position.Y > _pc.Transform.Position.Y - 6f) continue;

            // Fallen past the level or gone: drop it again from above, so there are always three.
            if (gone)
            {
                prefab ??= _pc.ObstacleTemplate!;
                _obstacles[i] = rt.Instantiate(prefab, home);
                _created[i] = _obstacles[i].CreationIndex;
            }
            else
            {
                o.Transform.Position = home;
            }
        }
    }
}
