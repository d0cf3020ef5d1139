/*
 * Judges the slabs of themes 16 to 18 by the colours of their pixels. One test runs a colour
 * predicate over the whole picture of both the plain and the start platform and compares the count
 * with that theme's floor. The other looks only at the inside of the plain slab and accepts either
 * a wide spread of light or enough tinted pixels.
 */
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

/// <summary>The castle, station and cave slabs wear their theme's material, not a plain grey.</summary>
public class ThemeMaterialTests
{
    private const int SlabLeft = 10, SlabTop = 31, SlabRight = 210, SlabBottom = 89;

    /// <summary>
    /// Green must lead both other channels by more than 25: (60, 100, 70) counts, (80, 100, 70)
    /// does not. The sums are int, so they cannot wrap at 255.
    /// </summary>
    private static bool Moss((byte R, byte G, byte B, byte A) p) => p.A > 200 && p.G > p.R + 25 && p.G > p.B + 25;

    private static bool Lamp((byte R, byte G, byte B, byte A) p) => p.A > 200 && p.B > p.R + 80 && p.G > p.R + 60;

    private static bool Gleam((byte R, byte G, byte B, byte A) p) => p.A > 200 && p.R > 215 && p.G > 215 && p.B > 215;

    public static TheoryData<int, string, int> Marks() => new()
    {
        // theme, what marks its material, the fewest pixels of that mark on the slab
        { 17, "moss", 600 },
        { 16, "lamp", 150 },
        { 18, "gleam", 150 },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_themed_slab_carries_the_mark_of_its_material(int theme, string mark, int fewest)
    {
        // A mark other than "moss" or "lamp" is tested as Gleam, so a new mark in Marks needs its
        // own arm here.
        Func<(byte R, byte G, byte B, byte A), bool> test = mark switch { "moss" => Moss, "lamp" => Lamp, _ => Gleam };
        foreach (var name in new[] { SpriteNames.PlainPlatform(theme), SpriteNames.StartPlatform(theme) })
        {
            var pixels = SharedArt.PixelsOf(name);
            var count = 0;
            for (var y = 0; y < pixels.Height; y++)
                for (var x = 0; x < pixels.Width; x++)
                    if (test(pixels.At(x, y))) count++;
            Assert.True(count >= fewest, $"{name}: {count} px of {mark}, fewer than {fewest}");
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void A_themed_slab_is_not_one_grey(int theme)
    {
        // Plain grey shows as nearly equal channels everywhere; a material shows tints and a spread of light.
        var pixels = SharedArt.PixelsOf(SpriteNames.PlainPlatform(theme));
        var lumas = new List<double>();
        var tinted = 0;
        // The insets leave rows 45 to 82 and columns 20 to 199, 6840 pixels, so the slab's outline
        // does not add to the spread.
        for (var y = SlabTop + 14; y < SlabBottom - 6; y++)
            for (var x = SlabLeft + 10; x < SlabRight - 10; x++)
            {
                var p = pixels.At(x, y);
                if (p.A < 250) continue;
                lumas.Add(0.3 * p.R + 0.59 * p.G + 0.11 * p.B);
                if (Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 40) tinted++;
            }

        // Average throws on an empty list, so at least one sampled pixel must have alpha 250 or
        // more.
        var mean = lumas.Average();
        var spread = Math.Sqrt(lumas.Average(l => (l - mean) * (l - mean)));
        Assert.True(spread > 18 || tinted > lumas.Count / 20, $"theme {theme}: luma spread {spread:F1}, {tinted} tinted of {lumas.Count}");
    }
}
