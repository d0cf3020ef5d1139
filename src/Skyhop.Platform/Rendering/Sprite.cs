using System.Numerics;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Platform.Rendering;

/// <summary>A named rectangle of a texture, with a pivot and a scale from pixels to world units.</summary>
/// <remarks>Sprite names are part of the game's rules in places (backgrounds, crumbling platforms, foods).</remarks>
public sealed class Sprite(string name, Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit)
{
    /// <summary>The name the rules compare exactly.</summary>
    public string Name { get; } = name;

    public Texture Texture { get; } = texture;

    /// <summary>The rectangle in the texture, y from the top row.</summary>
    public RectInt Rect { get; } = rect;

    /// <summary>The pivot as fractions of the rectangle, (0, 0) bottom left, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>
    /// Where the picture has any colour, as quads of <see cref="SpriteShape"/> (every pixel outside them fully
    /// transparent); empty: anywhere.
    /// </summary>
    public ReadOnlyMemory<Vector2> Shape { get; init; }

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>A sprite covering the whole texture, pivot in the centre.</summary>
    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit) =>
        new(name, texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>
    /// A sprite cut from a picture by a rectangle measured from its BOTTOM-left pixel (the way pictures are cut in
    /// art tools), clipped to the picture. Null when nothing of the rectangle lies inside it.
    /// </summary>
    public static Sprite? FromBottomLeft(string name, Texture texture, RectInt bottomUp, Vector2 pivot, float pixelsPerUnit)
    {
        var x0 = Math.Clamp(bottomUp.X, 0, texture.Width);
        var x1 = Math.Clamp((long)bottomUp.X + bottomUp.Width, 0, texture.Width);
        var y0 = Math.Clamp(bottomUp.Y, 0, texture.Height);
        var y1 = Math.Clamp((long)bottomUp.Y + bottomUp.Height, 0, texture.Height);
        if (x1 <= x0 || y1 <= y0) return null;
        // Texture rows run from the top: the rectangle's top edge is y1 rows up from the bottom.
        var rect = new RectInt(x0, texture.Height - (int)y1, (int)x1 - x0, (int)y1 - y0);
        return new Sprite(name, texture, rect, pivot, pixelsPerUnit);
    }

    public override string ToString() => Name;
}
