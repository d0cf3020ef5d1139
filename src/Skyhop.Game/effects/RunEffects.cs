using System.Numerics;
using Skyhop.Game.Flow;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Effects;

/// <summary>
/// Answers what happens in a run with pictures: sparkles and value pops at pickups, coins flying to the counter,
/// a shake, a flash and "-10" at a hit, a pulsing health bar when it runs low, a squash and dust at take-off and
/// landing, a shadow under the character, banners for a new best and every hundred, a marker for a drop, and at
/// the end of a run the death held in slow motion with a small shake.
/// </summary>
/// <remarks>
/// It only listens to the run's events and reads what the run shows; it changes nothing the rules read, and its
/// scatter comes from a stream of its own, so a seeded run plays the same with or without it.
/// </remarks>
public sealed class RunEffects : GameBehaviour
{
    public const float PopLife = 0.8f;
    public const float PopRise = 1.3f;
    /// <summary>
    /// Longer than the 0.55 s its particles live, so the root is not recycled while sparkles still
    /// show.
    /// </summary>
    public const float SparkleLife = 1f;
    public const float CoinFlightTime = 0.5f;
    public const float BumpTime = 0.25f;
    public const float ShakeTime = 0.35f;
    public const float ShakeSize = 0.3f;
    public const float FlashTime = 0.35f;
    /// <summary>
    /// The health bar pulses strictly below this value; at exactly 25 it stays still.
    /// </summary>
    public const float LowHealth = 25f;
    /// <summary>
    /// `StepBanner` multiplies its share by this to get seconds back, so banners must be created
    /// with this same life.
    /// </summary>
    public const float BannerLife = 2f;
    public const float MarkerLife = 1.2f;
    public const float TakeOffTime = 0.16f;

    /// <summary>The end of a run: the death plays at <see cref="DeathSlowest"/> of its speed at first, back to full by <see cref="DeathSlowTime"/>.</summary>
    public const float DeathSlowest = 0.35f;
    public const float DeathSlowTime = 0.6f;
    public const float DeathShakeTime = 0.3f;
    public const float DeathShakeSize = 0.16f;
    public const float DeathFlash = 0.3f;

    public PlayerController? Player;
    public GameManager? Manager;

    /// <summary>The canvas the flying coins, banners and markers are drawn on.</summary>
    public GameObject? Hud;

    public GameObject? CoinIcon;
    public GameObject? CoinCounter;
    public Slider? Health;
    public GameObject? Heart;
    public Image? Flash;
    public SpriteRenderer? Shadow;

    /// <summary>
    /// Pictures for the characters of pops and banner numbers. A character without an entry is
    /// skipped but keeps its slot, leaving a gap.
    /// </summary>
    public Dictionary<char, Sprite> Glyphs = [];
    public Sprite? Sparkle;
    public Sprite? Dust;
    public Sprite? Confetti;
    public Sprite? Coin;
    public Sprite? Marker;
    public Sprite? BestBanner;
    public Sprite? HundredBanner;

    /// <summary>One running effect: its object, how old it is and how long it lives.</summary>
    /// <remarks>Kept for the next effect once it ends: read one only while it is in <see cref="Live"/>.</remarks>
    public sealed class Fx
    {
        public string Kind { get; private set; } = "";
        public GameObject Root { get; private set; } = null!;
        public float Life { get; private set; }
        /// <summary>
        /// Seconds since `Begin`. A step may raise it to `Life` to end its effect early, as
        /// `StepMarker` does.
        /// </summary>
        public float Age { get; internal set; }
        /// <summary>
        /// Called with `Age / Life`; null for particle bursts, which need no moving from here.
        /// </summary>
        internal Action<Fx, float>? Step { get; private set; }
        /// <summary>
        /// Start and end of the path, in world units for a pop and in canvas units for a flying
        /// coin.
        /// </summary>
        internal Vector2 From;
        internal Vector2 To;
        /// <summary>
        /// The obstacle a marker points at. The effect does not own it: only `Root` is recycled at
        /// the end.
        /// </summary>
        internal GameObject? Follow;

        /// <summary>
        /// Overwrites every field, because the instance may still carry the values of an earlier
        /// effect. Callers must therefore set `From`, `To` and `Follow` after this call, not
        /// before.
        /// </summary>
        internal Fx Begin(string kind, GameObject root, float life, Action<Fx, float>? step)
        {
            Kind = kind;
            Root = root;
            Life = life;
            Age = 0f;
            Step = step;
            From = To = Vector2.Zero;
            Follow = null;
            return this;
        }
    }

    private readonly List<Fx> _live = new(64);
    private readonly Stack<Fx> _spareFx = new(64);
    private readonly Dictionary<int, string> _worthTexts = [];
    private string? _hitText;
    private Action<Fx, float>? _stepCoin;
    private Action<Fx, float>? _stepMarker;
    private uint _seed;
    private int _oldBest;
    private bool _bestShown;
    private float _shake = -1f;
    private float _shakeTime = ShakeTime;
    private float _shakeSize = ShakeSize;
    private float _flash = -1f;
    private float _flashPeak = 0.6f;
    private float _death = -1f;
    private Skyhop.Platform.Animation.Animator? _dying;
    private float _bump = -1f;
    private float _takeOff = -1f;
    private bool _pulsing;
    private bool _ended;
    private Transform? _picture;

    /// <summary>The effects still running.</summary>
    public IReadOnlyList<Fx> Live => _live;

    /// <summary>
    /// Every subscription here needs its partner in `OnDestroy`: an event holds on to its handlers
    /// and would go on calling a destroyed object.
    /// </summary>
    protected override void Awake()
    {
        var e = Session.Events;
        e.CoinCollected += OnCoin;
        e.Ate += OnAte;
        e.CloudCollected += OnCloud;
        e.Hit += OnHit;
        e.HopStarted += OnHop;
        e.Landed += OnLanded;
        e.ObstacleDropped += OnDrop;
        e.GameOver += OnGameOver;
        // Setting the lowest bit makes the state odd, hence never 0, even for a seed of 0.
        _seed = (uint)(Runtime.Services.Seed * 2654435761UL) | 1u;
    }

    protected override void OnDestroy()
    {
        var e = Session.Events;
        e.CoinCollected -= OnCoin;
        e.Ate -= OnAte;
        e.CloudCollected -= OnCloud;
        e.Hit -= OnHit;
        e.HopStarted -= OnHop;
        e.Landed -= OnLanded;
        e.ObstacleDropped -= OnDrop;
        e.GameOver -= OnGameOver;
    }

    protected override void Start()
    {
        // The best before this run: the run manager loaded it when it woke.
        _oldBest = GlobalData.BestRecord;
        // The first child is the character's picture. The take-off stretch scales it and leaves
        // the player's own transform alone; without a child there is no stretch.
        if (Player is not null && Player.Transform.ChildCount > 0) _picture = Player.Transform.GetChild(0);
        // The effects of a run's first seconds, until the first finished ones have waited to be made again.
        Runtime.KeepSpareObjects(FirstSecondsObjects);
        Runtime.KeepSpares<ParticleBurst>(40);
        Runtime.KeepSpares<SpriteRenderer>(24);
        Runtime.KeepSpares<Image>(8);
        Runtime.KeepSpares<RectTransform>(8);
        Runtime.KeepSpareChildLists(16);
        // A starting stock only: `NewFx` makes more when the stack is empty, and finished effects
        // are pushed back.
        for (var i = 0; i < 32; i++) _spareFx.Push(new Fx());
    }

    /// <summary>Objects the effects of about fifteen quick landings are made of (puffs, sparkles, pops and their glyphs, coins).</summary>
    private const int FirstSecondsObjects = 64;

    // ---- answers ----

    private void OnCoin()
    {
        var at = PickupPlace();
        Burst(at, Color.FromHex(0xFFD23F), 12);
        Pop("+1", PopPlace(), Color.FromHex(0xFFE27A));
        FlyCoin(at);
    }

    private void OnAte(float worth, string? food)
    {
        var at = PickupPlace();
        Burst(at, Color.FromHex(0x7CF07A), 12);
        var value = (int)worth;
        if (!_worthTexts.TryGetValue(value, out var text))
            _worthTexts[value] = text = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Pop(text, PopPlace(), Color.FromHex(0x8CFF7A));
    }

    private void OnCloud() => Burst(PickupPlace(), Color.White, 16);

    private void OnHit()
    {
        // Reduced motion: the hit is told by its "-10" alone, without the shake and the flash.
        StartShake(ShakeTime, ShakeSize);
        StartFlash(0.6f);

        _hitText ??= "-" + ((int)GameManager.Damage).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Player is not null) Pop(_hitText, PopPlace(), Color.FromHex(0xFF5A5A));
    }

    private void OnHop()
    {
        if (Player is null) return;
        // A hop that starts while the last stretch is still running (within 0.16 s) restarts the
        // stretch but raises no second puff.
        if (_takeOff < 0f) Puff(Player.Transform.Position + Up() * 0.3f, 6);
        _takeOff = 0f;
    }

    private void OnLanded()
    {
        if (Player is null) return;
        var score = Player.NumberPlatform;
        Puff(Player.Transform.Position + Up() * 0.3f, 8);
        // Shown once per run, and not at all when there was no earlier record. With an old best of
        // 40, landing on 40 does nothing, 41 shows the banner and 42 does not.
        if (!_bestShown && _oldBest > 0 && score > _oldBest)
        {
            _bestShown = true;
            Banner("BestBanner", BestBanner, 0);
            Confetti3();
        }

        if (score > 0 && score % 100 == 0)
        {
            Banner("HundredBanner", HundredBanner, score);
            Confetti3();
        }
    }

    /// <summary>
    /// The end of a run is held a moment: the death starts in slow motion, with a small shake and a soft flash. A run
    /// that ends by health has no death of its own to watch: the character faints.
    /// </summary>
    private void OnGameOver()
    {
        if (_ended) return;
        _ended = true;
        var anim = Player?.GameObject.GetComponent<Skyhop.Platform.Animation.Animator>();
        if (anim is null) return;
        if (anim.Current?.Name is not (SceneNames.PlayerDeathSpike or SceneNames.PlayerDeathCloud)) anim.Play(SceneNames.PlayerFaint);
        _dying = anim;
        _death = 0f;
        anim.Speed = DeathSlowest;
        StartShake(DeathShakeTime, DeathShakeSize);
        StartFlash(DeathFlash);
    }

    /// <summary>A shake of the view; reduced motion keeps the view still.</summary>
    private void StartShake(float time, float size)
    {
        if (Runtime.Services.Settings.ReducedMotion) return;
        _shake = 0f;
        _shakeTime = time;
        _shakeSize = size;
    }

    /// <summary>A flash over the screen, fading; reduced motion shows none.</summary>
    private void StartFlash(float peak)
    {
        if (Runtime.Services.Settings.ReducedMotion || Flash is null) return;
        _flash = 0f;
        _flashPeak = peak;
        Flash.GameObject.SetActive(true);
        Flash.Color = Flash.Color with { A = peak };
    }

    private void OnDrop(GameObject obstacle)
    {
        if (Hud is null || Marker is null) return;
        var img = UiImage("DropMarker", Marker, new Vector2(110, 110), Color.White);
        var fx = NewFx("DropMarker", img, MarkerLife, _stepMarker ??= StepMarker);
        // Must be set before the first step: `StepMarker` takes a null `Follow` for a vanished
        // obstacle and would end the marker at once.
        fx.Follow = obstacle;
        // Stepping at 0 puts the marker in place before it is listed; `UiImage` creates it at the
        // centre of the canvas.
        StepMarker(fx, 0f);
        _live.Add(fx);
    }

    // ---- the frame ----

    protected override void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var fx = _live[i];
            fx.Age += dt;
            if (fx.Age >= fx.Life || fx.Root.IsDestroyed)
            {
                // Nothing else holds an effect's pictures: they are made again into the next ones.
                Runtime.Recycle(fx.Root);
                _live.RemoveAt(i);
                _spareFx.Push(fx);
                continue;
            }

            fx.Step?.Invoke(fx, fx.Age / fx.Life);
        }

        SlowDeath(dt);
        Shake(dt);
        FadeFlash(dt);
        Bump(dt);
        TakeOff(dt);
        PulseHealth();
        PlaceShadow();
    }

    /// <summary>The death's slow motion eases back to full speed.</summary>
    private void SlowDeath(float dt)
    {
        if (_death < 0f || _dying is null) return;
        _death += dt;
        var t = MathF.Min(1f, _death / DeathSlowTime);
        // Held slowest for the first third, then easing back.
        var k = t < 0.33f ? 0f : (t - 0.33f) / 0.67f;
        _dying.Speed = t >= 1f ? 1f : DeathSlowest + (1f - DeathSlowest) * k * k;
        if (t >= 1f) _death = -1f;
    }

    private void Shake(float dt)
    {
        var cam = Runtime.MainCamera;
        if (_shake < 0f || cam is null) return;
        _shake += dt;
        var t = _shake / _shakeTime;
        var offset = Vector2.Zero;
        if (t < 1f)
        {
            var size = _shakeSize * (1f - t);
            offset = new Vector2((Next() * 2f - 1f) * size, (Next() * 2f - 1f) * size);
        }
        else
        {
            _shake = -1f;
        }

        cam.Transform.LocalPosition = Poses.CameraOffset + offset;
    }

    private void FadeFlash(float dt)
    {
        if (_flash < 0f || Flash is null) return;
        _flash += dt;
        var t = _flash / FlashTime;
        if (t >= 1f)
        {
            _flash = -1f;
            Flash.GameObject.SetActive(false);
            return;
        }

        Flash.Color = Flash.Color with { A = _flashPeak * (1f - t) };
    }

    private void Bump(float dt)
    {
        if (_bump < 0f) return;
        _bump += dt;
        // Capped at 1 so the last pass lands on a sine of about 0 and leaves the scale at 1,
        // however long the frame was. The peak, halfway, is 1.4.
        var t = MathF.Min(1f, _bump / BumpTime);
        var s = 1f + 0.4f * MathF.Sin(MathF.PI * t);
        if (CoinIcon is not null) CoinIcon.Transform.LocalScale = new Vector2(s, s);
        if (CoinCounter is not null) CoinCounter.Transform.LocalScale = new Vector2(s, s);
        if (t >= 1f) _bump = -1f;
    }

    private void TakeOff(float dt)
    {
        if (_takeOff < 0f || _picture is null) return;
        if (GlobalData.IsPause)
        {
            // The death animations own the picture's shape from here.
            _takeOff = -1f;
            return;
        }

        _takeOff += dt;
        var t = _takeOff / TakeOffTime;
        if (t >= 1f)
        {
            _takeOff = -1f;
            _picture.LocalScale = Vector2.One;
            return;
        }

        // Stretched tall as it leaves, easing back: the hop is too quick for a visible crouch before it.
        var k = MathF.Sin(MathF.PI * t) * (1f - t * 0.3f);
        _picture.LocalScale = new Vector2(1f - 0.2f * k, 1f + 0.28f * k);
    }

    private void PulseHealth()
    {
        var low = Manager is not null && Manager.IsStart && !GlobalData.IsPause && Manager.health < LowHealth;
        // When health recovers or the run pauses, `_pulsing` lets one pass through with scale 1
        // and white, which undoes the pulse; later frames return here.
        if (!low && !_pulsing) return;
        _pulsing = low;
        var s = 1f;
        var tint = Color.White;
        if (low)
        {
            // 2.5 pulses a second, moving between 0 and 1. The remainder is taken in double before
            // the cast, so the phase stays precise however long the game has run.
            var wave = 0.5f + 0.5f * MathF.Sin((float)(Runtime.Time.Time * 2.5 % 1.0) * MathF.Tau);
            s = 1f + 0.06f * wave;
            tint = Color.Lerp(Color.White, Color.FromHex(0xFF6A6A), wave);
        }

        if (Health is not null)
        {
            Health.GameObject.Transform.LocalScale = new Vector2(s, s);
            Health.FillColor = tint;
        }

        if (Heart is not null)
        {
            // The heart swells four times as much as the bar: up to 1.24 against 1.06.
            var h = 1f + (s - 1f) * 4f;
            Heart.Transform.LocalScale = new Vector2(h, h);
        }
    }

    private void PlaceShadow()
    {
        if (Shadow is null || Player is null) return;
        var show = !GlobalData.IsPause;
        Shadow.Enabled = show;
        if (!show) return;
        var feet = Player.Transform.Position;
        var target = Player.HopTarget;
        Vector2 at;
        float height;
        if (target is not null && Player.IsHopping)
        {
            // In the air the shadow waits where the character will land, growing as it comes.
            at = target.Transform.Position;
            height = Vector2.Distance(feet, at);
        }
        else
        {
            at = feet;
            height = 0f;
        }

        // 0 on the ground, 1 from three units away. At 1.5 units k is 0.5, so the shadow is about
        // 1.32 wide with an alpha of 0.55; at its faintest it is 0.935 and 0.35.
        var k = Math.Clamp(height / 3f, 0f, 1f);
        Shadow.Transform.Position = at + new Vector2(0f, 0.3f);
        var w = 1.7f * (1f - 0.45f * k);
        Shadow.Transform.LocalScale = new Vector2(w, w);
        Shadow.Color = new Color(1f, 1f, 1f, 0.75f - 0.4f * k);
    }

    // ---- makers ----

    /// <summary>Values pop above the character's head, clear of its face.</summary>
    private Vector2 PopPlace() => Player is null ? Vector2.Zero : Player.Transform.Position + Up() * 2.3f;

    private Vector2 PickupPlace() => Player is null ? Vector2.Zero : Player.Transform.Position + Up() * 0.7f;

    /// <summary>The screen's up in the world (down for the upside-down view).</summary>
    private Vector2 Up() => Runtime.MainCamera?.Transform.Up ?? Vector2.UnitY;

    /// <summary>
    /// Camera rotation in degrees, 0 without a camera. Pops take it as their own rotation so they
    /// read upright in a turned view.
    /// </summary>
    private float ScreenTurn() => Runtime.MainCamera?.Transform.Rotation ?? 0f;

    private void Burst(Vector2 at, Color color, int count)
    {
        if (Sparkle is null) return;
        var go = Runtime.CreateObject("Sparkle");
        go.Transform.Position = at;
        var burst = go.AddComponent<ParticleBurst>();
        burst.Sprite = Sparkle;
        burst.Color = color;
        burst.Count = count;
        burst.Lifetime = 0.55f;
        burst.MinSpeed = 2f;
        burst.MaxSpeed = 4.5f;
        burst.Gravity = -3f;
        burst.StartSize = 0.5f;
        burst.EndSize = 0.08f;
        burst.SortingOrder = Sorting.Character + 2;
        burst.PlayOnAwake = true;
        _live.Add(NewFx("Sparkle", go, SparkleLife, null));
    }

    private void Puff(Vector2 at, int count)
    {
        if (Dust is null) return;
        var go = Runtime.CreateObject("Dust");
        go.Transform.Position = at;
        var burst = go.AddComponent<ParticleBurst>();
        burst.Sprite = Dust;
        burst.Color = new Color(1f, 0.97f, 0.9f, 0.8f);
        burst.Count = count;
        burst.Lifetime = 0.35f;
        burst.MinSpeed = 0.8f;
        burst.MaxSpeed = 1.8f;
        burst.Gravity = 0f;
        burst.StartSize = 0.35f;
        burst.EndSize = 0.6f;
        burst.SortingOrder = Sorting.Character - 1;
        burst.PlayOnAwake = true;
        _live.Add(NewFx("Dust", go, 0.5f, null));
    }

    /// <summary>A value that rises from <paramref name="at"/> and fades, written in the glyph pictures.</summary>
    private void Pop(string text, Vector2 at, Color color)
    {
        var root = Runtime.CreateObject("Pop");
        root.Transform.Position = at;
        root.Transform.LocalRotation = ScreenTurn();
        const float Advance = 0.42f;
        var x0 = -(text.Length - 1) * Advance / 2f;
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var sprite)) continue;
            var g = Runtime.CreateObject("Glyph", root.Transform);
            g.Transform.LocalPosition = new Vector2(x0 + i * Advance, 0f);
            var sr = g.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Color = color;
            sr.SortingOrder = Sorting.Character + 5;
        }

        var fx = NewFx("Pop", root, PopLife, StepPop);
        fx.From = at;
        fx.To = at + Up() * PopRise;
        StepPop(fx, 0f);
        _live.Add(fx);
    }

    private static void StepPop(Fx fx, float t)
    {
        // Fast at first, then slowing: halfway through its life the pop has covered three quarters
        // of its rise.
        var rise = 1f - (1f - t) * (1f - t);
        fx.Root.Transform.Position = Vector2.Lerp(fx.From, fx.To, rise);
        // Grows from 0.5 to 1.2 in the first 18% of the life, then settles to 1 by 33%.
        var s = t < 0.18f ? 0.5f + 0.7f * (t / 0.18f) : 1.2f - 0.2f * MathF.Min(1f, (t - 0.18f) / 0.15f);
        fx.Root.Transform.LocalScale = new Vector2(s, s);
        // Opaque for 60% of the life, then fades evenly towards 0.
        var a = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        var t2 = fx.Root.Transform;
        for (var i = 0; i < t2.ChildCount; i++)
            if (t2.GetChild(i).GameObject.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color with { A = a };
    }

    private void FlyCoin(Vector2 world)
    {
        // Without a flight the counter does not bump either, since only `StepCoin` starts that
        // timer.
        if (Hud is null || Coin is null || CoinIcon is null) return;
        var img = UiImage("FlyingCoin", Coin, new Vector2(84, 84), Color.White);
        var fx = NewFx("FlyingCoin", img, CoinFlightTime, _stepCoin ??= StepCoin);
        fx.From = ToCanvas(world + Up() * 1.4f);
        fx.To = CoinIcon.Transform.Position;
        StepCoin(fx, 0f);
        _live.Add(fx);
    }

    private void StepCoin(Fx fx, float t)
    {
        // Eases in and out between the ends, while the sine term below bows the path up to 120
        // canvas units to the left at the middle.
        var e = t * t * (3f - 2f * t);
        var p = Vector2.Lerp(fx.From, fx.To, e) + new Vector2(-120f * MathF.Sin(MathF.PI * t), 0f);
        fx.Root.Transform.Position = p;
        var s = 0.55f + 0.45f * t;
        fx.Root.Transform.LocalScale = new Vector2(s, s);
        // `Update` recycles the coin without a last step, so the bump starts on the frame expected
        // to be the last, taking the next frame to be as long as this one.
        if (fx.Age + Runtime.Time.DeltaTime >= fx.Life) _bump = 0f;
    }

    private void StepMarker(Fx fx, float t)
    {
        if (fx.Follow is null || fx.Follow.IsDestroyed)
        {
            // Ends the marker: the next `Update` finds its age past its life and recycles it.
            fx.Age = fx.Life;
            return;
        }

        var p = ToCanvas(fx.Follow.Transform.Position);
        const float MarginX = Canvas.ReferenceWidth / 2f - 70f;
        const float MarginY = Canvas.ReferenceHeight / 2f - 180f;
        // An obstacle outside the view is still announced: its marker is held at the margin
        // nearest to it.
        fx.Root.Transform.Position = new Vector2(Math.Clamp(p.X, -MarginX, MarginX), Math.Clamp(p.Y, -MarginY, MarginY));
        // Three blinks a second, bright for about 60% of each. The last fifth of the life also
        // fades out, so at t = 0.9 the alpha is halved.
        var blink = MathF.Cos(t * MarkerLife * MathF.Tau * 3f) > -0.3f ? 1f : 0.25f;
        if (fx.Root.GetComponent<Image>() is { } img) img.Color = img.Color with { A = blink * (t < 0.8f ? 1f : (1f - t) / 0.2f) };
    }

    /// <summary>A banner, with <paramref name="number"/> written under it when it is above 0.</summary>
    private void Banner(string kind, Sprite? sprite, int number)
    {
        if (Hud is null || sprite is null) return;
        var img = UiImage(kind, sprite, new Vector2(640, 180), Color.White);
        // Above the character in the normal view, below it in the upside-down one.
        img.Transform.LocalPosition = new Vector2(0f, ScreenTurn() is > 90f and < 270f ? -110f : 110f);
        Span<char> digits = stackalloc char[11];
        if (number <= 0 || !number.TryFormat(digits, out var written, default, System.Globalization.CultureInfo.InvariantCulture)) written = 0;
        digits = digits[..written];
        if (written > 0)
        {
            // Room for every digit at once: a list of children grown in the middle of a run is garbage.
            img.Transform.ReserveChildren(written);
            var x0 = -(digits.Length - 1) * 60f / 2f;
            for (var i = 0; i < digits.Length; i++)
            {
                if (!Glyphs.TryGetValue(digits[i], out var g)) continue;
                var d = Ui.Image(Runtime, "Digit", img, new Vector2(x0 + i * 60f, 8f), new Vector2(76, 104), g);
                d.Color = Color.White;
            }
        }

        var fx = NewFx(kind, img, BannerLife, StepBanner);
        StepBanner(fx, 0f);
        _live.Add(fx);
    }

    private static void StepBanner(Fx fx, float t)
    {
        var time = t * BannerLife;
        // Grows from nothing to 1.15 in 0.3 s, falls back to 1 by 0.42 s and holds. The alpha
        // below fades over the last 0.4 s.
        var s = time < 0.3f ? 1.15f * (time / 0.3f) : time < 0.42f ? 1.15f - 0.15f * ((time - 0.3f) / 0.12f) : 1f;
        fx.Root.Transform.LocalScale = new Vector2(s, s);
        var a = time < BannerLife - 0.4f ? 1f : (BannerLife - time) / 0.4f;
        SetAlpha(fx.Root, a);
    }

    /// <summary>
    /// Goes through all descendants because a banner's digits are child images with colours of
    /// their own. Alpha is replaced, not multiplied.
    /// </summary>
    private static void SetAlpha(GameObject go, float a)
    {
        if (go.GetComponent<Image>() is { } img) img.Color = img.Color with { A = a };
        for (var i = 0; i < go.Transform.ChildCount; i++) SetAlpha(go.Transform.GetChild(i).GameObject, a);
    }

    // A table kept once: a list of constants written in place is made anew at each call where the code is not optimised.
    private static readonly System.Collections.Immutable.ImmutableArray<uint> ConfettiColours = [0xFF5A7A, 0x4AB0F0, 0xFFD23F];

    private void Confetti3()
    {
        if (Confetti is null || Player is null) return;
        var at = Player.Transform.Position + Up() * 5f;
        foreach (var c in ConfettiColours)
        {
            var go = Runtime.CreateObject("Confetti");
            go.Transform.Position = at + new Vector2((Next() - 0.5f) * 3f, 0f);
            var burst = go.AddComponent<ParticleBurst>();
            burst.Sprite = Confetti;
            burst.Color = Color.FromHex(c);
            burst.Count = 14;
            burst.Lifetime = 1.4f;
            burst.MinSpeed = 3f;
            burst.MaxSpeed = 7f;
            burst.Gravity = -7f * (Up().Y < 0f ? -1f : 1f);
            burst.StartSize = 0.3f;
            burst.EndSize = 0.22f;
            burst.SortingOrder = Sorting.Character + 4;
            burst.PlayOnAwake = true;
            _live.Add(NewFx("Confetti", go, 1.6f, null));
        }
    }

    /// <summary>
    /// Does not list the effect: the caller finishes setting it up and then adds it to `_live`,
    /// without which it would never age or be recycled.
    /// </summary>
    private Fx NewFx(string kind, GameObject root, float life, Action<Fx, float>? step) =>
        (_spareFx.TryPop(out var fx) ? fx : new Fx()).Begin(kind, root, life, step);

    private GameObject UiImage(string name, Sprite sprite, Vector2 size, Color color)
    {
        var img = Ui.Image(Runtime, name, Hud!, Vector2.Zero, size, sprite, color);
        return img.GameObject;
    }

    /// <summary>Where a world point shows on the canvas (reference units, origin at the centre, y up).</summary>
    public Vector2 ToCanvas(Vector2 world)
    {
        if (Runtime.MainCamera is not { } cam) return Vector2.Zero;
        // Taken relative to the camera with its turn undone: at 180 degrees, a point 2 units above
        // the camera in the world comes out 2 below the centre.
        var d = Vec.Rotate(world - cam.Transform.Position, -cam.Transform.Rotation);
        // The orthographic size is half the view's height, so a point on the view's top edge maps
        // to half the reference height.
        return d * (Canvas.ReferenceHeight / (2f * cam.OrthographicSize));
    }

    /// <summary>
    /// A 32-bit xorshift step. The top 24 bits are scaled by 1/2^24, which a float holds exactly,
    /// so the result is at least 0 and always below 1.
    /// </summary>
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }
}
