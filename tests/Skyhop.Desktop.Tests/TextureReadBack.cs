using Raylib_cs;
using Skyhop.Desktop.Rendering;

namespace Skyhop.Desktop.Tests;

/// <summary>Pixels read back from the graphics card, to compare what the atlas put there.</summary>
internal static class TextureReadBack
{
    /// <summary>Every pixel of the texture behind <paramref name="region"/>, rows from the top.</summary>
    public static byte[] Whole(SpriteAtlas atlas, TexRegion region) => Read(atlas, region, crop: false);

    /// <summary>The pixels under <paramref name="region"/> itself, rows from the top.</summary>
    public static byte[] Region(SpriteAtlas atlas, TexRegion region) => Read(atlas, region, crop: true);

    private static unsafe byte[] Read(SpriteAtlas atlas, TexRegion region, bool crop)
    {
        Assert.True(region.IsValid);
        var (w, h) = atlas.SizeOf(region);
        var image = Raylib.LoadImageFromTexture(new Texture2D { Id = region.Texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        try
        {
            var all = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            if (!crop) return all.ToArray();
            int x0 = (int)MathF.Round(region.UvMin.X * w), y0 = (int)MathF.Round(region.UvMin.Y * h);
            int x1 = (int)MathF.Round(region.UvMax.X * w), y1 = (int)MathF.Round(region.UvMax.Y * h);
            var rows = new byte[(x1 - x0) * (y1 - y0) * 4];
            for (var y = y0; y < y1; y++) all.Slice((y * w + x0) * 4, (x1 - x0) * 4).CopyTo(rows.AsSpan((y - y0) * (x1 - x0) * 4));
            return rows;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
