using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

/// <summary>
/// Every kind a player must tell apart, on every theme, still stands out from the sky behind it and from the plain
/// slab when seen with each of the three colour-vision deficiencies.
/// </summary>
public class ColourVisionTests
{
    private const int SlabLeft = 10, SlabTop = 31, SlabRight = 210, SlabBottom = 89;

    /// <summary>Simulated colour distance (sRGB, 0..441) at which a pixel stands apart from the sky behind it.</summary>
    private const double Apart = 70;

    /// <summary>Least share of a kind's pixels that must stand apart from the sky (its outline and marks count).</summary>
    private const double Share = 0.4;

    public static TheoryData<int, Vision> Cases()
    {
        var data = new TheoryData<int, Vision>();
        for (var t = 0; t < SpriteNames.ThemeCount; t++)
            foreach (var v in Enum.GetValues<Vision>()) data.Add(t, v);
        return data;
    }

    /// <summary>Each kind's picture and the part of it where the kind shows.</summary>
    internal static IEnumerable<(string Kind, Pixels Pixels, (int X0, int Y0, int X1, int Y1) Area)> Kinds(int theme)
    {
        var slab = (SlabLeft - 4, SlabTop - 4, SlabRight + 4, SlabBottom + 4);
        yield return ("plain", SharedArt.PixelsOf(SpriteNames.PlainPlatform(theme)), slab);
        yield return ("crumbling", SharedArt.PixelsOf(SpriteNames.Crumbling(ThemeArt.CrumbleMaterialOf(theme))), slab);
        yield return ("flashing", SharedArt.PixelsOf(SpriteNames.FlashingPlatform(theme)), slab);
        yield return ("spikes", SharedArt.PixelsOf(SpriteNames.SpikedPlatform(theme)), (12, 0, 208, PlatformArt.SpikeRoom + SlabTop - 2));
        yield return ("false", SharedArt.PixelsOf(SpriteNames.FalsePlatform(theme)), slab);
        yield return ("coin", SharedArt.PixelsOf(SpriteNames.Coin), (0, 0, 80, 80));
    }

    internal static (double R, double G, double B) Sky(int theme) => SharedArt.PixelsOf(SpriteNames.Background(theme)).MeanColour(0, 150, 540, 750);

    /// <summary>The share of the area's opaque pixels whose colour, as <paramref name="vision"/> sees it, stands apart from <paramref name="sky"/>.</summary>
    internal static double ShareApart(Pixels p, (int X0, int Y0, int X1, int Y1) a, (double R, double G, double B) sky, Vision vision)
    {
        var seenSky = ColourVision.Simulate(sky, vision);
        int opaque = 0, apart = 0;
        for (var y = a.Y0; y < a.Y1; y++)
            for (var x = a.X0; x < a.X1; x++)
            {
                var (r, g, b, al) = p.At(x, y);
                if (al < 128) continue;
                opaque++;
                // Over the sky, as the screen shows it: premultiplied colour plus the sky through what is left.
                var k = 1 - al / 255.0;
                var shown = (r + sky.R * k, g + sky.G * k, b + sky.B * k);
                if (ColourVision.Distance(ColourVision.Simulate(shown, vision), seenSky) >= Apart) apart++;
            }

        return opaque == 0 ? 0 : (double)apart / opaque;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_kind_stands_out_from_its_sky(int theme, Vision vision)
    {
        var sky = Sky(theme);
        var blends = new List<string>();
        foreach (var (kind, pixels, area) in Kinds(theme))
        {
            var share = ShareApart(pixels, area, sky, vision);
            if (share < Share) blends.Add($"{kind} {share:P0}");
        }

        Assert.True(blends.Count == 0, $"theme {theme} with {vision}: blends into the sky: {string.Join(", ", blends)}");
    }
}
