using System.Numerics;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Whether two quads can share a pixel. Conservative: "apart" is proven by a gap of at least <see cref="Margin"/>
/// along a box side or an edge's normal, which holds for any four corners (a projection of the corners bounds the
/// shape's), so two quads said apart never touch one pixel and may be drawn in either order.
/// </summary>
internal static class QuadOverlap
{
    /// <summary>A pixel's worth of gap: far more than the rasteriser's snapping moves a corner.</summary>
    public const float Margin = 1f;

    public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public bool Meets(in Box o) =>
            MinX < o.MaxX + Margin && o.MinX < MaxX + Margin && MinY < o.MaxY + Margin && o.MinY < MaxY + Margin;

        public Box Union(in Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    }

    public static Box BoxOf(in RecordedQuad q) => new(
        MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)),
        MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)),
        MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)),
        MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)));

    /// <summary>Whether quads <paramref name="a"/> and <paramref name="b"/>, boxed as given, may share a pixel.</summary>
    public static bool Meet(in RecordedQuad a, in Box boxA, in RecordedQuad b, in Box boxB)
    {
        if (!boxA.Meets(boxB)) return false;
        // Upright quads are their boxes: nothing more to learn.
        if (Upright(a) && Upright(b)) return true;
        return !SeparatedByEdges(a, b) && !SeparatedByEdges(b, a);
    }

    private static bool Upright(in RecordedQuad q) =>
        (q.P0.X == q.P1.X && q.P2.X == q.P3.X && q.P0.Y == q.P3.Y && q.P1.Y == q.P2.Y)
        || (q.P0.Y == q.P1.Y && q.P2.Y == q.P3.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X);

    /// <summary>Whether the normal of one of <paramref name="a"/>'s edges puts a gap between the two sets of corners.</summary>
    private static bool SeparatedByEdges(in RecordedQuad a, in RecordedQuad b)
    {
        return Gap(a.P1 - a.P0, a, b) || Gap(a.P2 - a.P1, a, b) || Gap(a.P3 - a.P2, a, b) || Gap(a.P0 - a.P3, a, b);
    }

    private static bool Gap(Vector2 edge, in RecordedQuad a, in RecordedQuad b)
    {
        var length = edge.Length();
        if (!(length > 1e-4f)) return false;
        var axis = new Vector2(-edge.Y, edge.X) / length;
        var (minA, maxA) = Project(axis, a);
        var (minB, maxB) = Project(axis, b);
        return maxA + Margin <= minB || maxB + Margin <= minA;
    }

    private static (float Min, float Max) Project(Vector2 axis, in RecordedQuad q)
    {
        var d0 = Vector2.Dot(axis, q.P0);
        var d1 = Vector2.Dot(axis, q.P1);
        var d2 = Vector2.Dot(axis, q.P2);
        var d3 = Vector2.Dot(axis, q.P3);
        return (MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3)), MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3)));
    }
}
