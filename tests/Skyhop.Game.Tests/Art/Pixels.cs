/*
 * Wraps the RGBA bytes of one sprite so that the art tests can ask about single pixels, regions or
 * the whole picture. The constructor fetches the bytes once, and the other members work on that
 * array. Coordinates are not checked against the size: an x past the right edge reads from the
 * next row, and only an index outside the array throws.
 */
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Art;

/// <summary>Reads a painted sprite's pixels for the art tests (premultiplied RGBA, rows from the top).</summary>
internal sealed class Pixels
{
    private readonly byte[] _rgba;

    public Pixels(Sprite sprite)
    {
        _rgba = sprite.Texture.GetPixels();
        Width = sprite.Texture.Width;
        Height = sprite.Texture.Height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Four bytes per pixel with alpha last: in a sprite 10 wide, pixel (2, 1) has its alpha at (10
    /// + 2) * 4 + 3 = 51.
    /// </summary>
    public byte AlphaAt(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Pixels at least half opaque inside [x0, x1) x [y0, y1).</summary>
    public int OpaqueIn(int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                if (AlphaAt(x, y) >= 128) n++;
            }

        return n;
    }

    public int Opaque => OpaqueIn(0, 0, Width, Height);

    public bool IsOneFlatColour
    {
        get
        {
            for (var i = 4; i < _rgba.Length; i += 4)
            {
                if (_rgba[i] != _rgba[0] || _rgba[i + 1] != _rgba[1] || _rgba[i + 2] != _rgba[2] || _rgba[i + 3] != _rgba[3]) return false;
            }

            return true;
        }
    }

    /// <summary>Average un-premultiplied colour of the opaque pixels in a region.</summary>
    public (double R, double G, double B) MeanColour(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (pr, pg, pb, pa) = At(x, y);
                // Keeps soft edges out of the average, so "opaque" is stricter here than the 128
                // of OpaqueIn. A red of 100 at alpha 200 counts as 127.5, and a region with no
                // such pixel gives black.
                if (pa < 200) continue;
                r += pr * 255.0 / pa;
                g += pg * 255.0 / pa;
                b += pb * 255.0 / pa;
                n++;
            }

        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }
}
