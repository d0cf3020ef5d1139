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

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>A sprite covering the whole texture, pivot in the centre.</summary>
    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit) =>
        new(name, texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => Name;
}
