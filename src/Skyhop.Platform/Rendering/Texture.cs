namespace Skyhop.Platform.Rendering;

/// <summary>
/// A picture's pixels, as RGBA bytes, premultiplied, rows from the top. Either painted on demand by a recipe
/// (art made at start-up) or given as decoded bytes (a downloaded picture).
/// </summary>
/// <remarks>Headless runs never ask for the pixels, so recipes never run there.</remarks>
public sealed class Texture
{
    private readonly Func<byte[]>? _paint;
    private readonly PaintInto? _paintInto;
    private byte[]? _pixels;

    /// <summary>
    /// Paints the picture straight into memory the caller owns: <paramref name="pixels"/> points at its top-left
    /// pixel, rows <paramref name="rowBytes"/> apart (a cell of a bigger picture, say).
    /// </summary>
    public delegate void PaintInto(nint pixels, int rowBytes);

    /// <summary>A texture whose pixels are painted by <paramref name="paint"/> the first time they are asked for.</summary>
    public Texture(string name, int width, int height, Func<byte[]> paint)
        : this(name, width, height, paint, null)
    {
    }

    /// <summary>A texture painted on demand, which can also paint itself into someone else's memory without a copy.</summary>
    public Texture(string name, int width, int height, Func<byte[]> paint, PaintInto? paintInto)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
        _paintInto = paintInto;
    }

    /// <summary>A texture from ready pixels (width * height * 4 bytes, premultiplied RGBA).</summary>
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public bool IsPainted => _pixels is not null;

    /// <summary>The pixels, painting them now if they were not yet.</summary>
    public byte[] GetPixels()
    {
        if (_pixels is null)
        {
            var p = _paint!();
            if (p.Length != Width * Height * 4)
                throw new InvalidOperationException($"texture {Name}: recipe gave {p.Length} bytes for {Width}x{Height}");
            _pixels = p;
        }

        return _pixels;
    }

    /// <summary>
    /// Paints the picture into <paramref name="pixels"/> (premultiplied RGBA, rows <paramref name="rowBytes"/>
    /// apart) without keeping a copy; false when it cannot (ready pixels, or a recipe that only paints a copy).
    /// </summary>
    public bool TryPaintInto(nint pixels, int rowBytes)
    {
        if (_paintInto is null || _pixels is not null || rowBytes < Width * 4) return false;
        _paintInto(pixels, rowBytes);
        return true;
    }

    /// <summary>Drops painted pixels once they live on the graphics card (they are painted again if asked for).</summary>
    public void ReleasePixels()
    {
        if (_paint is not null) _pixels = null;
    }
}
