using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Bench;

/// <summary>
/// One frame of a busy scene: 150 objects, each with a moving behaviour, a sprite and a box, and a few overlap
/// queries in every fixed step. Six 1/60 s frames per invocation, so each op averages the 5 fixed steps they run.
/// With <see cref="Busy"/> every object also runs a timed sequence, every tenth plays a looping animator state,
/// and a click lands on a button of a canvas each frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int FramesPerInvoke = 6;
    private GameHost _host = null!;

    [Params(150)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool Busy { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new RuntimeServices { Seed = 7 });
        _host.Register("Bench", Build);
        _host.Start("Bench");
        // Past the first frames, so every Start has run and lists have grown to size.
        for (var i = 0; i < 120; i++) _host.Step(GameHost.HeadlessFrameTime);
        if (!Busy) return;
        // A click that hits nothing would measure nothing.
        _host.Runtime.Input.QueueClick(new Vector2(-400, -800));
        _host.Step(GameHost.HeadlessFrameTime);
        if (_host.Runtime.LastClicks is not [{ Fired: true }]) throw new InvalidOperationException("the bench click missed its button");
    }

    private void Build(Runtime rt)
    {
        var platform = rt.Layers.Define("Platform");
        var texture = new Texture("atlas", 4, 4, new byte[4 * 4 * 4]);
        var sprite = Sprite.Whole("tile", texture, 4);
        var probe = rt.CreateObject("Prober").AddComponent<Prober>();
        probe.Mask = 1 << platform;
        for (var i = 0; i < Objects; i++)
        {
            var go = rt.CreateObject("Platform");
            go.Layer = platform;
            go.Transform.Position = new Vector2(i % 10 - 5, i / 10);
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.3f);
            var mover = go.AddComponent<Mover>();
            mover.Speed = 0.5f + i % 7 * 0.1f;
            mover.Pulse = Busy;
            if (Busy && i % 10 == 0)
            {
                var animator = go.AddComponent<Animator>();
                animator.AddState(new AnimationClip("Bob", 1f, loop: true).Track("", AnimatedProperty.Scale, (0f, 1f), (0.5f, 1.2f), (1f, 1f)));
                animator.DefaultState = "Bob";
            }
        }

        if (!Busy) return;
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 5; i++)
        {
            var b = rt.CreateObject(i == 0 ? "Left" : "Other", canvas.Transform);
            b.Transform.LocalPosition = new Vector2(-400 + i * 200, -800);
            b.AddComponent<RectTransform>().Size = new Vector2(180, 180);
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick = probe.Count;
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        var input = _host.Runtime.Input;
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            if (Busy) input.QueueClick(new Vector2(-400, -800));
            _host.Step(GameHost.HeadlessFrameTime);
        }
    }

    /// <summary>Slides back and forth, as a moving platform would.</summary>
    private sealed class Mover : Behaviour
    {
        public float Speed { get; set; }

        public bool Pulse { get; set; }

        private float _direction = 1f;

        protected internal override void Start()
        {
            if (Pulse) StartCoroutine(Beat());
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                Speed = -Speed;
                yield return null;
                Speed = -Speed;
                yield return null;
            }
        }

        protected internal override void Update()
        {
            var p = Transform.Position;
            var x = p.X + _direction * Speed * Runtime.Time.DeltaTime;
            if (x is > 6f or < -6f) _direction = -_direction;
            Transform.Position = new Vector2(x, p.Y);
        }
    }

    /// <summary>Asks a few overlap questions each fixed step, as a jumping character does.</summary>
    private sealed class Prober : Behaviour
    {
        public int Mask { get; set; }

        public int Hits { get; private set; }

        public int Clicks { get; private set; }

        public void Count() => Clicks++;

        protected internal override void FixedUpdate()
        {
            var physics = Runtime.Physics;
            for (var i = 0; i < 4; i++)
                if (physics.OverlapCircle(new Vector2(i - 2, i * 3), 0.4f, Mask) is not null) Hits++;
        }
    }
}
