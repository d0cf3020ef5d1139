using System.Numerics;

namespace Skyhop.Platform.Mathematics;

/// <summary>The small 2D helpers the game's motion rules are written in.</summary>
public static class Vec
{
    /// <summary>Interpolation from <paramref name="a"/> to <paramref name="b"/> with <paramref name="t"/> clamped to 0..1.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Vector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var dx = target.X - current.X;
        var dy = target.Y - current.Y;
        var sq = dx * dx + dy * dy;
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        var dist = MathF.Sqrt(sq);
        return new Vector2(current.X + dx / dist * maxDistance, current.Y + dy / dist * maxDistance);
    }

    /// <summary>Rotates <paramref name="v"/> counter-clockwise (as seen on screen) by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
