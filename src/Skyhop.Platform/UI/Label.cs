using System.Globalization;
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
    private string _text = "";
    // A number shown between two texts is kept as its parts, and the text made only when it is read: a score that
    // climbs every hop makes no string in a frame that nothing draws (headless), and one where it is drawn.
    private string? _before;
    private string _after = "";
    private int _number;
    private bool _stale;

    public string Text
    {
        get
        {
            if (!_stale) return _text;
            _text = string.Concat(_before, _number.ToString(CultureInfo.InvariantCulture), _after);
            _stale = false;
            return _text;
        }
        set
        {
            _text = value;
            _before = null;
            _stale = false;
        }
    }

    /// <summary>Shows <paramref name="before"/>, <paramref name="number"/> and <paramref name="after"/> as one text, made when <see cref="Text"/> is next read.</summary>
    public void ShowNumber(string before, int number, string after)
    {
        if (ReferenceEquals(before, _before) && number == _number && ReferenceEquals(after, _after)) return;
        _before = before;
        _number = number;
        _after = after;
        _stale = true;
    }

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
