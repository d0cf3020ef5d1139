using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Platform.UI;

/// <summary>A bar that shows <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>The value, kept within the range.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
    }

    /// <summary>How full the bar is, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public Sprite? Background { get; set; }

    public Sprite? Fill { get; set; }

    public Color FillColor { get; set; } = Color.White;

    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Inset of the fill inside the background, in canvas units.</summary>
    public float FillInset { get; set; } = 8f;
}
