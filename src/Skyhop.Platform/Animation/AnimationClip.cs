namespace Skyhop.Platform.Animation;

/// <summary>What a track animates on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    /// <summary>Both scale axes with one value.</summary>
    Scale,
    Rotation,
    /// <summary>Alpha of the target's sprite, image or label.</summary>
    Alpha,
    /// <summary>Red, green and blue of the target's sprite or image together (a brightness).</summary>
    Tint,
    /// <summary>Shows the target when the value is 0.5 or more, hides it below.</summary>
    Active,
}

/// <summary>How a value moves from one key to the next.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the previous key's value until the next key.</summary>
    Step,
    /// <summary>Smooth start and end.</summary>
    InOut,
    /// <summary>Fast start, slow end.</summary>
    Out,
    /// <summary>Overshoots a little before settling (springy scale-ins).</summary>
    Back,
}

/// <summary>A value at a time; <see cref="Ease"/> shapes the way from the previous key to this one.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>Keyframes for one property of one object of the animated tree.</summary>
public sealed class AnimationTrack(string path, AnimatedProperty property, Keyframe[] keys)
{
    /// <summary>Child path from the animator's object: "" for itself, "Panel/Title" for a grandchild, by names.</summary>
    public string Path { get; } = path;

    public AnimatedProperty Property { get; } = property;

    public Keyframe[] Keys { get; } = keys;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Shape(b.Ease, t);
        }

        return keys[^1].Value;
    }

    private static float Shape(Ease ease, float t) => ease switch
    {
        Ease.Step => t >= 1f ? 1f : 0f,
        Ease.InOut => t * t * (3f - 2f * t),
        Ease.Out => 1f - (1f - t) * (1f - t),
        Ease.Back => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
        _ => t,
    };
}

/// <summary>A named animation: tracks played together over <see cref="Length"/> seconds, once or looping.</summary>
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    private readonly List<AnimationTrack> _tracks = [];

    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Adds a track with keys given as (time, value) pairs, linear between them.</summary>
    public AnimationClip Track(string path, AnimatedProperty property, params (float Time, float Value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].Time, keys[i].Value);
        _tracks.Add(new AnimationTrack(path, property, k));
        return this;
    }

    /// <summary>Adds a track with full keyframes (each with its own ease).</summary>
    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }
}
