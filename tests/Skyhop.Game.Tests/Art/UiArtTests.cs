/*
 * Checks three properties of the interface sprites that show in their pixels: icons that are pure
 * white, a pair of arrows that mirror each other, and a white sprite that is solid. The sprites
 * come from SharedArt, and the comparisons are made on premultiplied values.
 */
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

public class UiArtTests
{
    [Theory]
    [InlineData(SpriteNames.IconRestart)]
    [InlineData(SpriteNames.IconHome)]
    [InlineData(SpriteNames.IconPlay)]
    [InlineData(SpriteNames.IconVideo)]
    public void Icons_are_white_glyphs_so_buttons_can_tint_them(string name)
    {
        var icon = SharedArt.PixelsOf(name);
        for (var y = 0; y < icon.Height; y++)
            for (var x = 0; x < icon.Width; x++)
            {
                var (r, g, b, a) = icon.At(x, y);
                // Premultiplied white: every channel equals alpha.
                Assert.True(r == a && g == a && b == a, $"{name}: pixel ({x}, {y}) is not white");
            }
    }

    [Fact]
    public void The_two_arrows_mirror_each_other_and_stay_see_through()
    {
        var left = SharedArt.PixelsOf(SpriteNames.ArrowLeft);
        var right = SharedArt.PixelsOf(SpriteNames.ArrowRight);
        var mismatched = 0;
        var maxAlpha = 0;
        for (var y = 0; y < left.Height; y++)
            for (var x = 0; x < left.Width; x++)
            {
                // Column x of the left arrow is held against the same column counted from the
                // right edge, so at a width of 128 column 0 meets 127. Small differences in edge
                // smoothing, up to 40, are let through.
                if (Math.Abs(left.AlphaAt(x, y) - right.AlphaAt(left.Width - 1 - x, y)) > 40) mismatched++;
                maxAlpha = Math.Max(maxAlpha, left.AlphaAt(x, y));
            }

        Assert.True(mismatched < left.Width * left.Height / 100, $"{mismatched} pixels differ from the mirror image");
        Assert.True(maxAlpha < 255, "the arrow hint should never fully hide the game under it");
    }

    [Fact]
    public void The_white_sprite_is_plain_opaque_white()
    {
        var white = SharedArt.PixelsOf(SpriteNames.White);
        // 64 is the full 8 x 8 area, so no pixel may be less than half opaque.
        Assert.Equal(64, white.Opaque);
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), white.At(3, 3));
    }
}
