using System.Numerics;

namespace Skyhop.Platform.Rendering;

/// <summary>
/// The part of a mostly transparent picture that has any colour, as quads, so a large one (a turning shine) is drawn
/// over the pixels it colours instead of over its whole square. Corners are fractions of the picture, x to the right
/// and y down from its top-left corner; four corners a quad, the quads apart (a pixel under two would be blended twice).
/// </summary>
public static class SpriteShape
{
    /// <summary>Keeps the part of a convex polygon where <c>dot(normal, p) &lt;= limit</c>.</summary>
    public static List<Vector2> Clip(IReadOnlyList<Vector2> polygon, Vector2 normal, float limit)
    {
        var kept = new List<Vector2>(polygon.Count + 1);
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0f) kept.Add(a);
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f)) kept.Add(a + (b - a) * (da / (da - db)));
        }

        return kept;
    }

    /// <summary>
    /// Convex polygons in the pixels of a <paramref name="width"/> x <paramref name="height"/> picture (y down), clipped
    /// to it, as quads in fractions: each polygon a fan, two of its triangles a quad (the last one alone a quad whose
    /// last two corners are the same).
    /// </summary>
    public static Vector2[] Quads(IEnumerable<IReadOnlyList<Vector2>> polygons, int width, int height)
    {
        var quads = new List<Vector2>();
        var scale = new Vector2(1f / width, 1f / height);
        foreach (var polygon in polygons)
        {
            var p = Clip(polygon, -Vector2.UnitX, 0f);
            p = Clip(p, -Vector2.UnitY, 0f);
            p = Clip(p, Vector2.UnitX, width);
            p = Clip(p, Vector2.UnitY, height);
            if (p.Count < 3) continue;
            for (var i = 1; i + 1 < p.Count; i += 2)
            {
                var last = Math.Min(i + 2, p.Count - 1);
                quads.Add(p[0] * scale);
                quads.Add(p[i] * scale);
                quads.Add(p[i + 1] * scale);
                quads.Add(p[last] * scale);
            }
        }

        return [.. quads];
    }
}
