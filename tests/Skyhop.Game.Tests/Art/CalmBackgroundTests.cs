using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

/// <summary>The busiest themes keep the column where the platforms stand quieter than their sides.</summary>
public class CalmBackgroundTests
{
    public static TheoryData<string, int> Layers() => new()
    {
        // a layer, and the brightness (luma, 0..255) from which a pixel counts as a light
        { SpriteNames.Background(12), 110 },
        { SpriteNames.BackgroundNear(12), 110 },
        { SpriteNames.BackgroundMid(8), 150 },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Fewer_lights_stand_behind_the_play_area_than_at_the_sides(string name, int bright)
    {
        var pixels = SharedArt.PixelsOf(name);
        int middle = 0, sides = 0;
        for (var y = 0; y < pixels.Height; y++)
            for (var x = 0; x < pixels.Width; x++)
            {
                var p = pixels.At(x, y);
                if (p.A < 100 || 0.3 * p.R + 0.59 * p.G + 0.11 * p.B < bright) continue;
                if (x >= 120 && x < 420) middle++;
                else if (x < 80 || x >= 460) sides++;
            }

        // Per column of width: the middle is 300 px wide, the sides 160 together.
        var middleDensity = middle / 300.0;
        var sideDensity = sides / 160.0;
        Assert.True(sideDensity > 0, $"{name}: no lights at all");
        Assert.True(middleDensity < sideDensity * 0.6, $"{name}: {middleDensity:F1} lights a column in the middle, {sideDensity:F1} at the sides");
    }
}
