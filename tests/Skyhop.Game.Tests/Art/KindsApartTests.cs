using Skyhop.Game.Art;
using Skyhop.Game.Rules;
using Xunit.Abstractions;

namespace Skyhop.Game.Tests.Art;

/// <summary>
/// The seven platform kinds, the obstacle and its warning stay apart from each other without colour: seen with
/// each colour-vision deficiency and in greyscale, every pair differs in lightness or in the pattern of its edges.
/// </summary>
/// <remarks>
/// Lightness is CIE L* of the simulated colour (0..100, even steps as the eye judges them), averaged over the
/// picture: what tells a dark thing from a light one at a glance. The pattern is where the edges are: the mean
/// lightness gradient in each 12 x 10 pixel cell, and the share of the two pictures' edge strength that is not in
/// common, cell by cell (0 the same, 1 nothing shared): outlines, spikes, dashes, cracks, stripes and teeth all
/// show in it whatever their colours, and it does not grow with a picture's size. A pair is apart when either
/// measure clears its margin.
/// </remarks>
public sealed class KindsApartTests(ITestOutputHelper output)
{
    /// <summary>Mean lightness difference (L*) that alone tells two pictures apart.</summary>
    internal const double LightnessMargin = 10;

    /// <summary>Share of the edges in different places that alone tells two pictures apart.</summary>
    internal const double PatternMargin = 0.2;

    private const int W = 240, H = 170, CellW = 12, CellH = 10;

    /// <summary>Colour vision a picture is seen with: the three deficiencies or no colour at all.</summary>
    public enum Seen
    {
        Deuteranopia,
        Protanopia,
        Tritanopia,
        Greyscale,
    }

    public static TheoryData<int, Seen> Cases()
    {
        var data = new TheoryData<int, Seen>();
        for (var t = 0; t < Themes.Count; t++)
            foreach (var s in Enum.GetValues<Seen>()) data.Add(t, s);
        return data;
    }

    /// <summary>Each thing to tell apart, as it shows over the theme's sky, laid out alike (slabs at the same place).</summary>
    internal static IEnumerable<(string Name, double[,,] Rgb)> Things(int theme)
    {
        var sky = ColourVisionTests.Sky(theme);
        double[,,] Canvas(params (string Sprite, int X, int Y)[] parts)
        {
            var c = new double[H, W, 3];
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                    (c[y, x, 0], c[y, x, 1], c[y, x, 2]) = sky;
            foreach (var (sprite, px, py) in parts) Over(c, SharedArt.PixelsOf(sprite), px, py);
            return c;
        }

        // The slab's top is at the same height in every picture: the spiked one's canvas has its spikes above.
        const int slabY = 40;
        var plain = (SpriteNames.PlainPlatform(theme), 10, slabY);
        yield return ("plain", Canvas(plain));
        yield return ("crumbling", Canvas((SpriteNames.Crumbling(ThemeArt.CrumbleMaterialOf(theme)), 10, slabY)));
        yield return ("flashing", Canvas((SpriteNames.FlashingPlatform(theme), 10, slabY)));
        yield return ("trap", Canvas(plain, (SpriteNames.TrapBase, 40, slabY - 20), (SpriteNames.TrapJaw, 50, slabY - 30)));
        yield return ("gap", Canvas());
        yield return ("false", Canvas((SpriteNames.FalsePlatform(theme), 10, slabY)));
        yield return ("spiked", Canvas((SpriteNames.SpikedPlatform(theme), 10, slabY - PlatformArt.SpikeRoom)));
        if (Themes.Of(theme).Obstacle is { } look)
        {
            var obstacle = SharedArt.PixelsOf(SpriteNames.Obstacles[(int)look]);
            yield return ("obstacle", Canvas((SpriteNames.Obstacles[(int)look], (W - obstacle.Width) / 2, (H - obstacle.Height) / 2)));
            yield return ("warning", Canvas((FeedbackSprites.DropMarker, (W - 112) / 2, (H - 112) / 2)));
        }
    }

    /// <summary>A premultiplied picture drawn over the canvas at (x, y).</summary>
    private static void Over(double[,,] c, Pixels p, int x0, int y0)
    {
        for (var y = 0; y < p.Height; y++)
            for (var x = 0; x < p.Width; x++)
            {
                int cx = x0 + x, cy = y0 + y;
                if (cx < 0 || cy < 0 || cx >= W || cy >= H) continue;
                var (r, g, b, a) = p.At(x, y);
                var k = 1 - a / 255.0;
                c[cy, cx, 0] = r + c[cy, cx, 0] * k;
                c[cy, cx, 1] = g + c[cy, cx, 1] * k;
                c[cy, cx, 2] = b + c[cy, cx, 2] * k;
            }
    }

    /// <summary>The picture's lightness (L*) as <paramref name="seen"/>.</summary>
    internal static double[,] Lightness(double[,,] rgb, Seen seen)
    {
        var l = new double[H, W];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var c = (rgb[y, x, 0], rgb[y, x, 1], rgb[y, x, 2]);
                if (seen != Seen.Greyscale) c = ColourVision.Simulate(c, (Vision)(int)seen);
                l[y, x] = LStar(c);
            }

        return l;
    }

    private static double LStar((double R, double G, double B) c)
    {
        static double Lin(double v) => (v /= 255.0) <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        var yl = 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        return yl > 216.0 / 24389 ? 116 * Math.Cbrt(yl) - 16 : yl * 24389.0 / 27;
    }

    /// <summary>Mean lightness and the mean gradient in each cell.</summary>
    internal static (double Mean, double[] Edges) Signature(double[,] l)
    {
        double sum = 0;
        var edges = new double[(W / CellW) * (H / CellH)];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                sum += l[y, x];
                if (x == 0 || y == 0 || x == W - 1 || y == H - 1) continue;
                var gx = (l[y, x + 1] - l[y, x - 1]) / 2;
                var gy = (l[y + 1, x] - l[y - 1, x]) / 2;
                var cell = Math.Min(y / CellH, H / CellH - 1) * (W / CellW) + Math.Min(x / CellW, W / CellW - 1);
                edges[cell] += Math.Sqrt(gx * gx + gy * gy) / (CellW * CellH);
            }

        return (sum / (W * H), edges);
    }

    /// <summary>
    /// The lightness difference (L*) and the share of the two pictures' edges that lie in different places
    /// (0: the same edges, 1: none in common), cell by cell.
    /// </summary>
    internal static (double Lightness, double Pattern) Difference((double Mean, double[] Edges) a, (double Mean, double[] Edges) b)
    {
        double apart = 0, all = 0;
        for (var i = 0; i < a.Edges.Length; i++)
        {
            apart += Math.Abs(a.Edges[i] - b.Edges[i]);
            all += a.Edges[i] + b.Edges[i];
        }

        return (Math.Abs(a.Mean - b.Mean), all == 0 ? 0 : apart / all);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_pair_of_kinds_stays_apart_by_lightness_or_pattern(int theme, Seen seen)
    {
        var signatures = Things(theme).Select(t => (t.Name, Sig: Signature(Lightness(t.Rgb, seen)))).ToList();
        var alike = new List<string>();
        var closest = (Name: "", Score: double.MaxValue);
        for (var i = 0; i < signatures.Count; i++)
            for (var j = i + 1; j < signatures.Count; j++)
            {
                var (dl, dp) = Difference(signatures[i].Sig, signatures[j].Sig);
                var score = Math.Max(dl / LightnessMargin, dp / PatternMargin);
                var pair = $"{signatures[i].Name}/{signatures[j].Name} (L* {dl:0.0}, pattern {dp:0.000})";
                if (score < closest.Score) closest = (pair, score);
                if (score < 1) alike.Add(pair);
            }

        output.WriteLine($"theme {theme} {seen}: closest {closest.Name}");
        Assert.True(alike.Count == 0, $"theme {theme}, {seen}: alike: {string.Join(", ", alike)}");
    }
}
