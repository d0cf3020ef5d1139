using System.Numerics;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.UI;

/// <summary>
/// The root of a user interface, in reference units of 1080 x 1920 (portrait) with the origin at the screen's
/// centre and y up. Everything below it is drawn over the world, in tree order (later siblings on top);
/// canvases with a higher <see cref="SortOrder"/> are drawn over lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public int SortOrder { get; set; }

    internal override void OnAttached() => Runtime.Canvases.Add(this);

    internal override void OnRemoved() => Runtime.Canvases.MarkRemoved();
}

/// <summary>The rectangle of a user-interface element: its size in canvas units, centred on its position, scaled with it.</summary>
public sealed class RectTransform : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    protected internal override bool Reusable => true;

    protected internal override void ResetForReuse() => Size = new Vector2(100, 100);

    /// <summary>The rectangle in canvas units: centre and full size, with the object's world scale applied.</summary>
    public (Vector2 Centre, Vector2 Size) CanvasRect
    {
        get
        {
            var s = Transform.LossyScale;
            return (Transform.Position, new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)));
        }
    }

    public bool Contains(Vector2 point)
    {
        var (c, size) = CanvasRect;
        return MathF.Abs(point.X - c.X) <= size.X * 0.5f && MathF.Abs(point.Y - c.Y) <= size.Y * 0.5f;
    }
}
