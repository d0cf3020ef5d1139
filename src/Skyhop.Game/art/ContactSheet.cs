/*
 * Draws the catalog's sprites into PNG sheets, one for each art family that has entries, as a grid
 * of checkered cells with the sprite's name and pixel size below. Render is a lazy iterator: a
 * sheet is drawn only when the caller asks for the next item, and enumerating again draws it
 * again. It hands each family's list to RenderFamily, which keeps nothing between calls.
 */
using SkiaSharp;

namespace Skyhop.Game.Art;

/// <summary>Lays every sprite of a family out on one labelled sheet, so the art can be reviewed at a glance.</summary>
public static class ContactSheet
{
    private const int Cell = 220;
    private const int LabelHeight = 26;
    private const int Columns = 8;

    /// <summary>One PNG per family that has sprites, as (file name, bytes).</summary>
    public static IEnumerable<(string FileName, byte[] Png)> Render(SpriteCatalog catalog)
    {
        foreach (var family in Enum.GetValues<ArtFamily>())
        {
            var entries = catalog.Entries.Where(e => e.Family == family).ToList();
            if (entries.Count == 0) continue;
            yield return ($"{family.ToString().ToLowerInvariant()}.png", RenderFamily(entries));
        }
    }

    /// <summary>
    /// Needs at least one entry, since an empty list would make the column count zero and the row
    /// division fail; Render skips empty families.
    /// </summary>
    private static byte[] RenderFamily(List<SpriteCatalog.Entry> entries)
    {
        var cols = Math.Min(Columns, entries.Count);
        // Rounds up so that a part-filled last row gets its space: 11 entries give 8 columns and
        // (11 + 7) / 8 = 2 rows.
        var rows = (entries.Count + cols - 1) / cols;
        var info = new SKImageInfo(cols * Cell, rows * (Cell + LabelHeight), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x3A, 0x3F, 0x4B));
        using var checker = new SKPaint { Color = new SKColor(0x48, 0x4E, 0x5C) };
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), 15);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var sampling = new SKPaint { IsAntialias = true };
        for (var i = 0; i < entries.Count; i++)
        {
            var x = i % cols * Cell;
            var y = i / cols * (Cell + LabelHeight);
            // Odd rows start 20 px in, which makes the checker. Cell is a multiple of 20, so no
            // square spills into the next cell.
            for (var cy = 0; cy < Cell; cy += 20)
                for (var cx = (cy / 20) % 2 * 20; cx < Cell; cx += 40)
                    canvas.DrawRect(x + cx, y + cy, 20, 20, checker);

            var sprite = entries[i].Sprite;
            var pixels = sprite.Texture.GetPixels();
            var tinfo = new SKImageInfo(sprite.Texture.Width, sprite.Texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var image = SKImage.FromPixelCopy(tinfo, pixels);
            // The smaller ratio keeps the proportions and at least 6 px free on each side. Small
            // sprites grow too: 64x64 becomes 208x208, while 300x110 shrinks to about 208x76.
            var scale = Math.Min((Cell - 12f) / sprite.Rect.Width, (Cell - 12f) / sprite.Rect.Height);
            var w = sprite.Rect.Width * scale;
            var h = sprite.Rect.Height * scale;
            var dest = SKRect.Create(x + (Cell - w) / 2, y + (Cell - h) / 2, w, h);
            var src = SKRect.Create(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
            canvas.DrawImage(image, src, dest, new SKSamplingOptions(SKFilterMode.Linear), sampling);
            var label = $"{sprite.Name} {sprite.Rect.Width}x{sprite.Rect.Height}";
            canvas.DrawText(label, x + 6, y + Cell + 18, SKTextAlign.Left, font, text);
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }
}
