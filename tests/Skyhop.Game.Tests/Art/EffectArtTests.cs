/*
 * Checks the painted record line and trails 0 to 3 through the pixel readers of Pixels, not
 * against stored pictures. The record line has to consist of columns that are either empty or
 * filled from top to bottom, in a fairly even mix. A trail has to fade towards its top and bottom
 * rows and leave no gap along x. MaxAlpha gives the trail test the strongest alpha in one row.
 */
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

public class EffectArtTests
{
    [Fact]
    public void Record_line_is_vertical_dash_columns_the_full_height()
    {
        var line = SharedArt.PixelsOf(SpriteNames.RecordLine);
        var on = 0;
        var off = 0;
        for (var x = 0; x < line.Width; x++)
        {
            var column = line.OpaqueIn(x, 0, x + 1, line.Height);
            Assert.True(column == 0 || column == line.Height, $"column {x} is partly painted ({column} of {line.Height})");
            if (column == 0) off++;
            else on++;
        }

        // Roughly half on, and the columns alternate often enough to read as dashes once stretched.
        Assert.InRange(on, line.Width * 0.35, line.Width * 0.65);
        Assert.True(off > 0);
        // Counts changes between on and off, not dashes: a dash with a gap on both sides adds two,
        // so 20 edges mean about ten dashes. Row 0 can stand for the whole column because the loop
        // above has ruled out partly painted ones.
        var runs = 0;
        for (var x = 1; x < line.Width; x++)
        {
            if ((line.AlphaAt(x, 0) >= 128) != (line.AlphaAt(x - 1, 0) >= 128)) runs++;
        }

        Assert.True(runs >= 20, $"only {runs} dash edges across the strip");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Trail_is_soft_at_its_top_and_bottom_and_runs_along_x(int trail)
    {
        var pixels = SharedArt.PixelsOf(SpriteNames.Trails[trail]);
        var topRow = MaxAlpha(pixels, 0);
        var bottomRow = MaxAlpha(pixels, pixels.Height - 1);
        var middle = MaxAlpha(pixels, pixels.Height / 2);
        Assert.True(topRow < 40 && bottomRow < 40, $"hard edge: top {topRow}, bottom {bottomRow}");
        Assert.True(middle > 150, $"middle too faint: {middle}");

        // Painted along its whole length, so the ribbon does not show gaps.
        for (var x = 0; x < pixels.Width; x += 8)
            Assert.True(pixels.OpaqueIn(x, 0, x + 8, pixels.Height) > 0, $"gap in the trail near x = {x}");
    }

    private static int MaxAlpha(Pixels p, int y)
    {
        var max = 0;
        for (var x = 0; x < p.Width; x++) max = Math.Max(max, p.AlphaAt(x, y));
        return max;
    }
}
