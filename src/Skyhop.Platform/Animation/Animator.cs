using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Platform.Animation;

/// <summary>
/// Plays named states on an object tree. A state is an <see cref="AnimationClip"/> defined by content;
/// <see cref="Play"/> with an unknown name does nothing. Evaluated each frame after Update; only the properties
/// the current clip has tracks for are written.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private Binding[] _bindings = [];
    private bool _fresh;

    private struct Binding(AnimationTrack track, GameObject? target)
    {
        public readonly AnimationTrack Track = track;
        public readonly GameObject? Target = target;

        // The target's coloured parts, looked up again only when it gained a component (none is ever taken away).
        private int _seenComponents = -1;
        private SpriteRenderer? _sprite;
        private Image? _image;
        private Label? _label;

        public (SpriteRenderer? Sprite, Image? Image, Label? Label) Coloured()
        {
            var count = Target!.ComponentCount;
            if (count != _seenComponents)
            {
                _seenComponents = count;
                _sprite = Target.GetComponent<SpriteRenderer>();
                _image = Target.GetComponent<Image>();
                _label = Target.GetComponent<Label>();
            }

            return (_sprite, _image, _label);
        }
    }

    /// <summary>The state playing, or null.</summary>
    public AnimationClip? Current { get; private set; }

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    /// <summary>True while a non-looping state has not reached its end, or while a looping state plays.</summary>
    public bool IsPlaying => Current is not null && (Current.Loop || StateTime < Current.Length);

    /// <summary>How fast the states play: 1 as they were made, below 1 slower (a look's slow motion).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A state played when the animator first runs, as a scene's entry state would.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Adds (or replaces) a state.</summary>
    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        // Room for the state's tracks now, so playing it later makes nothing.
        if (_bindings.Length < clip.Tracks.Count) Array.Resize(ref _bindings, clip.Tracks.Count);
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>
    /// Plays the named state from its start. Asking again for the state that is still playing lets it run on
    /// (so a rule that repeats its request every frame does not freeze the animation); an unknown name changes nothing.
    /// </summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var clip)) return;
        if (ReferenceEquals(clip, Current) && IsPlaying) return;
        Restart(clip);
    }

    /// <summary>Plays the named state from its start, even if it is playing.</summary>
    public void Replay(string name)
    {
        if (_states.TryGetValue(name, out var clip)) Restart(clip);
    }

    private void Restart(AnimationClip clip)
    {
        Current = clip;
        StateTime = 0f;
        _fresh = true;
        var tracks = clip.Tracks;
        if (_bindings.Length < tracks.Count) _bindings = new Binding[tracks.Count];
        for (var i = 0; i < tracks.Count; i++) _bindings[i] = new Binding(tracks[i], Resolve(tracks[i].Path));
        for (var i = tracks.Count; i < _bindings.Length; i++) _bindings[i] = default;
    }

    internal bool DefaultPending = true;

    protected internal override bool Reusable => true;

    protected internal override void MakeRoom()
    {
        _states.EnsureCapacity(4);
        if (_bindings.Length < 4) _bindings = new Binding[4];
    }

    /// <summary>A new animator's state: no states, nothing playing; the bindings' room is kept, emptied.</summary>
    protected internal override void ResetForReuse()
    {
        _states.Clear();
        _bindings ??= [];
        Array.Clear(_bindings);
        _fresh = false;
        Current = null;
        StateTime = 0f;
        DefaultState = null;
        DefaultPending = true;
        Speed = 1f;
    }

    internal override void OnAttached() => Runtime.Animators.Add(this);

    internal override void OnRemoved() => Runtime.Animators.MarkRemoved();

    // Compiled optimised at once, like the frame's update loop: every animator runs it every frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Advance(float dt)
    {
        if (DefaultPending)
        {
            DefaultPending = false;
            if (Current is null && DefaultState is not null) Play(DefaultState);
        }

        if (Current is null) return;
        if (_fresh) _fresh = false;
        else StateTime += dt * Speed;
        var time = StateTime;
        if (Current.Loop && Current.Length > 0f) time %= Current.Length;
        else if (time > Current.Length) time = Current.Length;
        var count = Current.Tracks.Count;
        for (var i = 0; i < count; i++)
        {
            ref var b = ref _bindings[i];
            if (b.Target is null || b.Target.IsDestroyed) continue;
            Apply(ref b, b.Track.Property, b.Track.Evaluate(time));
        }
    }

    private GameObject? Resolve(string path)
    {
        if (path.Length == 0) return GameObject;
        var t = Transform;
        // Read step by step in place: objects bound on every new pack would otherwise make a text per step.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            t = t.Find(slash < 0 ? rest : rest[..slash]);
            if (t is null) return null;
            if (slash < 0) break;
            rest = rest[(slash + 1)..];
        }

        return t.GameObject;
    }

    private static void Apply(ref Binding binding, AnimatedProperty property, float v)
    {
        var target = binding.Target!;
        var t = target.Transform;
        switch (property)
        {
            case AnimatedProperty.PositionX:
                t.LocalPosition = new Vector2(v, t.LocalPosition.Y);
                break;
            case AnimatedProperty.PositionY:
                t.LocalPosition = new Vector2(t.LocalPosition.X, v);
                break;
            case AnimatedProperty.ScaleX:
                t.LocalScale = new Vector2(v, t.LocalScale.Y);
                break;
            case AnimatedProperty.ScaleY:
                t.LocalScale = new Vector2(t.LocalScale.X, v);
                break;
            case AnimatedProperty.Scale:
                t.LocalScale = new Vector2(v, v);
                break;
            case AnimatedProperty.Rotation:
                t.LocalRotation = v;
                break;
            case AnimatedProperty.Alpha:
                SetAlpha(ref binding, v);
                break;
            case AnimatedProperty.Tint:
                SetTint(ref binding, v);
                break;
            case AnimatedProperty.Active:
                target.SetActive(v >= 0.5f);
                break;
        }
    }

    private static void SetAlpha(ref Binding target, float a)
    {
        var (sr, img, label) = target.Coloured();
        if (sr is not null) sr.Color = sr.Color with { A = a };
        if (img is not null) img.Color = img.Color with { A = a };
        if (label is not null) label.Color = label.Color with { A = a };
    }

    private static void SetTint(ref Binding target, float v)
    {
        var (sr, img, _) = target.Coloured();
        if (sr is not null) sr.Color = sr.Color with { R = v, G = v, B = v };
        if (img is not null) img.Color = img.Color with { R = v, G = v, B = v };
    }
}
