using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Platform.UI;

/// <summary>Where a label's line sits across its rectangle.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text inside its element's rectangle, aligned horizontally and centred vertically.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of the text in canvas units.</summary>
    public float FontSize { get; set; } = 60f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Colour of a thick outline around the glyphs; transparent for none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    public bool Enabled { get; set; } = true;

    /// <summary>Drawn in its own colour on a control that cannot be pressed (the reason it cannot must read).</summary>
    public bool NeverGreyed { get; set; }
}
