using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Platform.Rendering;

/// <summary>Draws a sprite at its object's placement in the world.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The sprite, or null to draw nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint and transparency (straight alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>Lower orders are drawn first; equal orders in creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Hides the sprite without hiding the object.</summary>
    public bool Enabled { get; set; } = true;

    protected internal override bool Reusable => true;

    protected internal override void ResetForReuse()
    {
        Sprite = null;
        Color = Color.White;
        FlipX = false;
        SortingOrder = 0;
        Enabled = true;
    }

    internal override void OnAttached() => Runtime.SpriteRenderers.Add(this);

    internal override void OnRemoved() => Runtime.SpriteRenderers.MarkRemoved();
}
