using System.Numerics;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Where the 9:16 picture sits inside the window, in window pixels (y down), and the conversions between
/// window pixels and canvas units (1080 x 1920, origin at the centre, y up).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    /// <summary>The picture is never drawn smaller than this, even in a smaller window (the window then crops it).</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    /// <summary>The size the picture is designed at (the default window).</summary>
    public const int BaseWidth = 540;

    public const int BaseHeight = 960;

    /// <summary>The largest picture centred in a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        // Scale relative to the canvas; clamped so the picture stays readable in a tiny window.
        var scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        scale = MathF.Max(scale, MinWidth / Canvas.ReferenceWidth);
        var pw = Canvas.ReferenceWidth * scale;
        var ph = Canvas.ReferenceHeight * scale;
        // Whole pixels keep the picture's edges sharp.
        var x = MathF.Floor((w - pw) * 0.5f);
        var y = MathF.Floor((h - ph) * 0.5f);
        return new Letterbox(x, y, MathF.Round(pw), MathF.Round(ph));
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Width / Canvas.ReferenceWidth;

    /// <summary>A window pixel in canvas units.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new(
        ((window.X - X) / Width - 0.5f) * Canvas.ReferenceWidth,
        (0.5f - (window.Y - Y) / Height) * Canvas.ReferenceHeight);

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(
        X + (canvas.X / Canvas.ReferenceWidth + 0.5f) * Width,
        Y + (0.5f - canvas.Y / Canvas.ReferenceHeight) * Height);

    /// <summary>True when a window pixel falls on the picture (not on the bars around it).</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
