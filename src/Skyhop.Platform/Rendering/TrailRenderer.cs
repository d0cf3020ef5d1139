using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Platform.Rendering;

/// <summary>
/// A ribbon left behind a moving object: a point is added whenever the object has moved at least
/// <see cref="MinVertexDistance"/> from the last one, and each point lives <see cref="Time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Component
{
    private readonly List<TrailPoint> _points = new(32);
    private bool _seeded;

    /// <summary>One point of the ribbon: where, and the game time at which it was laid.</summary>
    public readonly record struct TrailPoint(Vector2 Position, double Time);

    /// <summary>Lifetime of a point in seconds.</summary>
    public float Time { get; set; } = 0.25f;

    public float StartWidth { get; set; } = 0.8f;

    public float EndWidth { get; set; } = 0.8f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Rounding at corners (kept for content; the ribbon is drawn straight between points).</summary>
    public int NumCornerVertices { get; set; }

    public int NumCapVertices { get; set; }

    /// <summary>Destroys the object once the trail has no points left.</summary>
    public bool Autodestruct { get; set; }

    /// <summary>
    /// With <see cref="Autodestruct"/>, the object is removed by <see cref="Runtime.Recycle"/> rather than destroyed:
    /// for a trail nothing keeps a reference to once it has faded (a hop's ribbon is made again into the next).
    /// </summary>
    public bool RecycleWhenDone { get; set; }

    public Material? Material { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    /// <summary>The points from oldest to newest.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    public int PointCount => _points.Count;

    protected internal override bool Reusable => true;

    /// <summary>A new trail's settings and no points; the point store is kept (how much room it has is not state).</summary>
    protected internal override void ResetForReuse()
    {
        _points.Clear();
        _seeded = false;
        Time = 0.25f;
        StartWidth = 0.8f;
        EndWidth = 0.8f;
        MinVertexDistance = 0.1f;
        NumCornerVertices = 0;
        NumCapVertices = 0;
        Autodestruct = false;
        RecycleWhenDone = false;
        Material = null;
        Color = Color.White;
        SortingOrder = 0;
    }

    internal override void OnAttached() => Runtime.Trails.Add(this);

    internal override void OnRemoved() => Runtime.Trails.MarkRemoved();

    internal void Advance(double now)
    {
        if (GameObject.IsDestroyPending || !GameObject.ActiveInHierarchy) return;
        var pos = Transform.Position;
        if (!_seeded)
        {
            _seeded = true;
            _points.Add(new TrailPoint(pos, now));
        }
        else if (_points.Count == 0 || Vector2.DistanceSquared(_points[^1].Position, pos) >= MinVertexDistance * MinVertexDistance)
        {
            _points.Add(new TrailPoint(pos, now));
        }

        var expired = 0;
        while (expired < _points.Count && now - _points[expired].Time >= Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Autodestruct || _points.Count > 0) return;
        if (RecycleWhenDone) Runtime.Recycle(GameObject);
        else Runtime.Destroy(GameObject);
    }
}
