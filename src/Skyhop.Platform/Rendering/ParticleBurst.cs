using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Platform.Rendering;

/// <summary>
/// A simple burst of particles flung out from the object, falling under gravity and fading.
/// Purely decorative: it draws from its own random stream so it never changes the game's draws.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] _particles = [];
    private int _alive;
    private uint _seed = 0x9E3779B9u;

    /// <summary>One live particle: where it is, how it moves, how old it is and how big.</summary>
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Rotation;
    }

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int Count { get; set; } = 12;

    public float Lifetime { get; set; } = 0.6f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    public float Gravity { get; set; } = -6f;

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.05f;

    public int SortingOrder { get; set; } = 50;

    /// <summary>Emits once as soon as the object starts.</summary>
    public bool PlayOnAwake { get; set; }

    public int AliveCount => _alive;

    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _alive);

    internal bool PendingAutoPlay;

    // Room for a burst of any size the game makes at once, so a burst made again into another never grows.
    private const int Room = 32;

    protected internal override void MakeRoom()
    {
        if (_particles.Length < Room) _particles = new Particle[Room];
    }

    protected internal override bool Reusable => true;

    /// <summary>A new burst's settings, none alive; the particle store is kept (how much room it has is not state).</summary>
    protected internal override void ResetForReuse()
    {
        _particles ??= [];
        _alive = 0;
        _seed = 0x9E3779B9u;
        Sprite = null;
        Color = Color.White;
        Count = 12;
        Lifetime = 0.6f;
        MinSpeed = 1f;
        MaxSpeed = 3f;
        Gravity = -6f;
        StartSize = 0.3f;
        EndSize = 0.05f;
        SortingOrder = 50;
        PlayOnAwake = false;
        PendingAutoPlay = false;
    }

    internal override void OnAttached()
    {
        _seed ^= (uint)GameObject.CreationIndex * 2654435761u;
        PendingAutoPlay = true;
        Runtime.Particles.Add(this);
    }

    internal override void OnRemoved() => Runtime.Particles.MarkRemoved();

    /// <summary>Flings out <see cref="Count"/> particles from the object's position.</summary>
    public void Emit()
    {
        if (_particles.Length < _alive + Count) Array.Resize(ref _particles, Math.Max(_alive + Count, Room));
        var origin = Transform.Position;
        for (var i = 0; i < Count; i++)
        {
            var angle = Next() * MathF.Tau;
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * Next();
            _particles[_alive++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime * (0.7f + 0.3f * Next()),
                Size = StartSize,
                Spin = (Next() - 0.5f) * 720f,
            };
        }
    }

    internal void Advance(float dt)
    {
        if (PendingAutoPlay)
        {
            PendingAutoPlay = false;
            if (PlayOnAwake) Emit();
        }

        var w = 0;
        for (var i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var t = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * t;
            _particles[w++] = p;
        }

        _alive = w;
    }

    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }
}
