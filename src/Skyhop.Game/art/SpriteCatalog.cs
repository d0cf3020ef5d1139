using System.Numerics;
using SkiaSharp;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Art;

/// <summary>The groups the art is reviewed in (one contact sheet each).</summary>
public enum ArtFamily
{
    Characters,
    Themes,
    Platforms,
    Pickups,
    Effects,
    Ui,
}

/// <summary>
/// Every named sprite of the game and the recipe that paints it. Building the catalogue paints nothing:
/// a sprite's pixels are painted the first time the renderer asks for them.
/// </summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = [];

    /// <summary>
    /// A sprite of the catalogue. <see cref="Sheets"/> name the groups of sprites it goes to the graphics card with
    /// when any of them is first drawn (a theme's platforms); none: it goes at start.
    /// </summary>
    public readonly record struct Entry(ArtFamily Family, Sprite Sprite, IReadOnlyList<string> Sheets);

    /// <summary>All sprites in the order they were added.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    public Sprite this[string name] =>
        _byName.TryGetValue(name, out var e) ? e.Sprite : throw new KeyNotFoundException($"no sprite named \"{name}\"");

    public bool TryGet(string name, out Sprite? sprite)
    {
        var found = _byName.TryGetValue(name, out var e);
        sprite = found ? e.Sprite : null;
        return found;
    }

    /// <summary>
    /// Adds a sprite painted by <paramref name="paint"/> on a transparent canvas of
    /// <paramref name="width"/> x <paramref name="height"/> pixels (y down, as Skia draws).
    /// </summary>
    /// <param name="pivot">Fractions of the picture, (0, 0) bottom left; (0.5, 0.5) is the centre.</param>
    /// <param name="sheet">The sheet it shares with the sprites shown alongside it (a theme's), or null.</param>
    /// <param name="shape">Where the picture has any colour (<see cref="SpriteShape.Quads"/>), for a large mostly clear one.</param>
    public Sprite Add(ArtFamily family, string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Action<SKCanvas> paint, string? sheet = null, Vector2[]? shape = null)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"sprite \"{name}\" added twice");
        var texture = new Texture(name, width, height, () => Paint(width, height, paint), (pixels, rowBytes) => PaintInto(width, height, paint, pixels, rowBytes));
        var sprite = new Sprite(name, texture, new RectInt(0, 0, width, height), pivot, pixelsPerUnit) { Shape = shape };
        var entry = new Entry(family, sprite, sheet is null ? [] : [sheet]);
        _byName.Add(name, entry);
        _entries.Add(entry);
        return sprite;
    }

    /// <summary>Puts a sprite on one more sheet (one drawn with the sprites of several, like a material several themes share).</summary>
    public void AlsoOnSheet(string name, string sheet)
    {
        var entry = _byName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"no sprite named \"{name}\"");
        if (entry.Sheets.Contains(sheet)) return;
        var moved = entry with { Sheets = [.. entry.Sheets, sheet] };
        _byName[name] = moved;
        _entries[_entries.IndexOf(entry)] = moved;
    }

    /// <summary>Adds a sprite with its pivot in the centre.</summary>
    public Sprite Add(ArtFamily family, string name, int width, int height, float pixelsPerUnit, Action<SKCanvas> paint, string? sheet = null) =>
        Add(family, name, width, height, pixelsPerUnit, new Vector2(0.5f, 0.5f), paint, sheet);

    /// <summary>
    /// The painting library's version, for what is kept of its pictures between starts; read from the package,
    /// so asking loads none of its native code.
    /// </summary>
    public static string PainterVersion => typeof(SKCanvas).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Runs a recipe into premultiplied RGBA bytes, rows from the top.</summary>
    public static byte[] Paint(int width, int height, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }

        if (bitmap.RowBytes != width * 4) throw new InvalidOperationException("unexpected row padding in painted bitmap");
        return bitmap.Bytes;
    }

    /// <summary>Runs a recipe straight into memory the caller owns (premultiplied RGBA, rows <paramref name="rowBytes"/> apart).</summary>
    public static void PaintInto(int width, int height, Action<SKCanvas> paint, nint pixels, int rowBytes)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap();
        if (!bitmap.InstallPixels(info, pixels, rowBytes)) throw new InvalidOperationException("the painting memory was refused");
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();
    }
}
