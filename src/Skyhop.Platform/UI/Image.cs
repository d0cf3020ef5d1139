using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Platform.UI;

/// <summary>A picture (or a flat colour when it has no sprite) filling its element's rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Stops clicks from reaching the controls beneath it while it is shown (transition overlays).</summary>
    public bool BlocksClicks { get; set; }

    /// <summary>Fraction of the picture drawn from the left (a filling bar); 1 draws it whole.</summary>
    public float FillAmount { get; set; } = 1f;

    public bool Enabled { get; set; } = true;

    protected internal override bool Reusable => true;

    protected internal override void ResetForReuse()
    {
        Sprite = null;
        Color = Color.White;
        PreserveAspect = false;
        BlocksClicks = false;
        FillAmount = 1f;
        Enabled = true;
    }
}
