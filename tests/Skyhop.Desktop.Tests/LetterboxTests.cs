using System.Numerics;
using Skyhop.Desktop.Window;

namespace Skyhop.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exact fit
    [InlineData(1000, 960, 230, 0, 540, 960)] // bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)] // twice the size
    [InlineData(200, 300, -35, -90, 270, 480)] // smaller than the minimum: the picture keeps its size and is cropped
    public void Fits_a_centred_9_16_picture(int w, int h, float x, float y, float pw, float ph)
    {
        var lb = Letterbox.Fit(w, h);
        Assert.Equal(new Letterbox(x, y, pw, ph), lb);
    }

    [Fact]
    public void Window_and_canvas_points_convert_both_ways()
    {
        var lb = Letterbox.Fit(1000, 960);
        // The picture's centre is the canvas origin, its top-left corner is (-540, 960).
        Assert.Equal(Vector2.Zero, lb.WindowToCanvas(new Vector2(500, 480)));
        Assert.Equal(new Vector2(-540, 960), lb.WindowToCanvas(new Vector2(230, 0)));
        Assert.Equal(new Vector2(540, -960), lb.WindowToCanvas(new Vector2(770, 960)));
        foreach (var p in new[] { new Vector2(-300, 700), new Vector2(123, -456), new Vector2(540, 0) })
        {
            var back = lb.WindowToCanvas(lb.CanvasToWindow(p));
            Assert.InRange(Vector2.Distance(p, back), 0f, 1e-3f);
        }
    }

    [Fact]
    public void Only_points_on_the_picture_count_as_inside()
    {
        var lb = Letterbox.Fit(1000, 960);
        Assert.True(lb.Contains(new Vector2(230, 0)));
        Assert.True(lb.Contains(new Vector2(769, 959)));
        Assert.False(lb.Contains(new Vector2(229, 500)));
        Assert.False(lb.Contains(new Vector2(770, 500)));
    }
}
