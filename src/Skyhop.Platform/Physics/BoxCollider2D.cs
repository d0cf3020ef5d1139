using System.Numerics;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Physics;

/// <summary>An axis-aligned box collision shape, sized in the object's own units and scaled with it.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>A switched-off shape is invisible to overlap tests.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The box in world units: centre and half extents.</summary>
    public (Vector2 Centre, Vector2 HalfSize) WorldBox
    {
        get
        {
            var scale = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) * 0.5f;
            return (Transform.TransformPoint(Offset), half);
        }
    }

    protected internal override bool Reusable => true;

    protected internal override void ResetForReuse()
    {
        Size = Vector2.One;
        Offset = Vector2.Zero;
        Enabled = true;
    }

    internal override void OnAttached() => Runtime.Colliders.Add(this);

    internal override void OnRemoved() => Runtime.Colliders.MarkRemoved();
}
