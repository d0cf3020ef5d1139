using SkiaSharp;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

/// <summary>A test that needs a real window; skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.HasDisplay(Environment.GetEnvironmentVariable, out var reason))
            Skip = $"needs a display ({reason}); run under xvfb-run -a";
    }
}

/// <summary>A real window under a display (Xvfb in CI). One window at a time: the library has a single window.</summary>
[Collection("window")]
public sealed class WindowTests
{
    [WindowFact]
    public void Renders_the_scene_into_a_window_sized_png_with_content()
    {
        var log = new MemoryLog();
        var scene = new DemoScene();
        scene.Warm();
        var shot = Path.Combine(Path.GetTempPath(), $"skyhop-window-{Environment.ProcessId}.png");
        using (var window = DesktopWindow.Open(new WindowSettings { Width = 600, Height = 900 }, log))
        {
            window.LoadArt(scene.Catalog);
            window.ShowStats = true;
            for (var i = 0; i < 3; i++)
            {
                window.PollInput(scene.Runtime);
                window.Render(scene.Runtime);
            }

            Assert.True(window.SaveScreenshot(shot), string.Join("\n", log.Lines));
        }

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal((600, 900), (bitmap.Width, bitmap.Height));
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 3)
        for (var x = 0; x < bitmap.Width; x += 3)
            colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
    }
}
