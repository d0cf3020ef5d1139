using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

/// <summary>The middle and near layers laid over every theme's background.</summary>
public class BackgroundLayerTests
{
    public static TheoryData<int> AllThemes() => [.. Enumerable.Range(0, SpriteNames.ThemeCount)];

    /// <summary>How much the alpha changes from row <paramref name="a"/> to row <paramref name="b"/>, summed across.</summary>
    private static long RowStep(Pixels p, int a, int b)
    {
        long sum = 0;
        for (var x = 0; x < p.Width; x++) sum += Math.Abs(p.AlphaAt(x, a) - p.AlphaAt(x, b));
        return sum;
    }

    /// <summary>Whether the bottom row runs on into the top row as smoothly as rows run on inside the picture.</summary>
    private static (bool Seamless, long Seam, double Typical) Wraps(Pixels p)
    {
        var steps = new List<long>();
        for (var y = 0; y + 1 < p.Height; y++) steps.Add(RowStep(p, y, y + 1));
        steps.Sort();
        // The seam may be as rough as the roughest tenth of the rows inside, plus a little for antialiasing.
        var typical = steps[(int)(steps.Count * 0.9)];
        var seam = RowStep(p, p.Height - 1, 0);
        return (seam <= typical * 2 + 255 * 4, seam, typical);
    }

    [Theory]
    [MemberData(nameof(AllThemes))]
    public void The_middle_layer_has_something_in_it_and_repeats_top_to_bottom_without_a_seam(int theme)
    {
        var mid = SharedArt.PixelsOf(SpriteNames.BackgroundMid(theme));
        var seen = 0;
        for (var y = 0; y < mid.Height; y += 2)
            for (var x = 0; x < mid.Width; x += 2)
                if (mid.AlphaAt(x, y) >= 40) seen++;
        Assert.True(seen >= mid.Width * mid.Height / 4 / 400, $"theme {theme}: the middle layer is as good as empty ({seen} samples)");
        Assert.False(mid.IsOneFlatColour);

        var (seamless, seam, typical) = Wraps(mid);
        Assert.True(seamless, $"theme {theme}: the wrap from bottom to top changes by {seam} where rows inside change by {typical}");
    }

    [Fact]
    public void The_seam_check_catches_a_picture_that_does_not_repeat()
    {
        // The near layer is ground at the bottom and clear sky at the top: laid end to end it shows a hard edge.
        Assert.False(Wraps(SharedArt.PixelsOf(SpriteNames.BackgroundNear(0))).Seamless);
    }

    [Theory]
    [MemberData(nameof(AllThemes))]
    public void The_near_layer_is_ground_that_fills_the_bottom_and_fades_into_clear_sky_at_its_top(int theme)
    {
        var near = SharedArt.PixelsOf(SpriteNames.BackgroundNear(theme));
        var bottom = near.Height - 1;
        for (var x = 0; x < near.Width; x++)
        {
            Assert.True(near.AlphaAt(x, bottom) == 255, $"theme {theme}: the ground lets the back show through at ({x}, {bottom})");
            Assert.True(near.AlphaAt(x, 0) == 0, $"theme {theme}: the near layer is cut off at its top edge at x = {x}");
        }

        Assert.True(near.Opaque >= near.Width * near.Height / 10, $"theme {theme}: the near layer is almost empty");
    }
}
