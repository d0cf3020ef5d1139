using System.Numerics;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Text;

/// <summary>Measures a line of text at a pixel size with the spacing the renderer draws with.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float size, float spacing);
}

/// <summary>A box in picture pixels, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;
}

/// <summary>Where a line of text goes: top-left corner, the pixel size and spacing to draw it with, and its measured size.</summary>
public readonly record struct TextPlacement(Vector2 Position, float Size, float Spacing, Vector2 Measured);

/// <summary>Lays a line of text out in its box: shrunk to fit the box's width, aligned, centred vertically.</summary>
public static class TextLayout
{
    /// <summary>Letter spacing grows with the size so shrinking a line scales it evenly.</summary>
    public const float SpacingRatio = 0.02f;

    public static float SpacingFor(float size) => size * SpacingRatio;

    /// <summary>
    /// A text's size at the player's text size <paramref name="grow"/> (1 to 1.5): larger, but never taller than its
    /// box (nor smaller than it was), so a larger text never reaches over its neighbours; <see cref="Place"/> then
    /// shrinks it to the box's width if need be.
    /// </summary>
    public static float Grown(float size, float grow, PixelRect box) =>
        grow <= 1f ? size : MathF.Max(size, MathF.Min(size * grow, box.Height));

    public static TextPlacement Place(ITextMeasurer measurer, string text, PixelRect box, float size, TextAlign align)
    {
        if (!(size > 0f) || float.IsInfinity(size)) return new TextPlacement(new Vector2(box.X, box.Y), 0f, 0f, Vector2.Zero);
        var spacing = SpacingFor(size);
        var measured = measurer.Measure(text, size, spacing);
        if (measured.X > box.Width && box.Width > 0f && measured.X > 0f)
        {
            // Too wide for its box: shrink rather than spill over the neighbours; measure again at the size drawn.
            size *= box.Width / measured.X;
            spacing = SpacingFor(size);
            measured = measurer.Measure(text, size, spacing);
        }

        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.Right - measured.X,
            _ => box.X + (box.Width - measured.X) * 0.5f,
        };
        var y = box.Y + (box.Height - measured.Y) * 0.5f;
        return new TextPlacement(new Vector2(x, y), size, spacing, measured);
    }
}
