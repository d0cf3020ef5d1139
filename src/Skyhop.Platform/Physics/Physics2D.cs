using System.Numerics;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Physics;

/// <summary>Overlap queries against the live collision shapes of one runtime.</summary>
public sealed class Physics2D
{
    private readonly Runtime _runtime;

    internal Physics2D(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// The first shape (in creation order) on a layer of <paramref name="layerMask"/> that overlaps the circle, or null.
    /// A circle that just touches a box overlaps it. Switched-off shapes, hidden objects and destroyed objects are skipped.
    /// </summary>
    public BoxCollider2D? OverlapCircle(Vector2 centre, float radius, int layerMask)
    {
        var colliders = _runtime.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var go = c.GameObject;
            if (!c.Enabled || go.IsDestroyed || (layerMask & (1 << go.Layer)) == 0 || !go.ActiveInHierarchy) continue;
            var (boxCentre, half) = c.WorldBox;
            var dx = MathF.Max(MathF.Abs(centre.X - boxCentre.X) - half.X, 0f);
            var dy = MathF.Max(MathF.Abs(centre.Y - boxCentre.Y) - half.Y, 0f);
            if (dx * dx + dy * dy <= radius * radius) return c;
        }

        return null;
    }
}
