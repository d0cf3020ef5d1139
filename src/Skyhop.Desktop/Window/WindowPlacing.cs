using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Window;

/// <summary>Puts a newly opened window where it was last time, and gives it the game's icon.</summary>
public static class WindowPlacing
{
    /// <summary>How much of the window's title bar must be on a monitor for a remembered place to be used.</summary>
    public const int MinVisible = 64;

    /// <summary>The configuration flags the window opens with: high-DPI only where the library handles it well (macOS).</summary>
    public static ConfigFlags Flags(bool macOs) =>
        ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (macOs ? ConfigFlags.HighDpiWindow : 0);

    public static void Apply(WindowSettings settings, byte[]? icon, ILog log)
    {
        if (settings.Position is { } at && OnAMonitor(at.X, at.Y, Monitors())) Raylib.SetWindowPosition(at.X, at.Y);
        if (icon is not null && settings.IconSize > 0) SetIcon(icon, settings.IconSize, log);
    }

    /// <summary>
    /// True when a window whose top left is at (<paramref name="x"/>, <paramref name="y"/>) would show enough of its
    /// top edge on one of <paramref name="monitors"/> to be grabbed (a monitor unplugged since leaves it nowhere).
    /// </summary>
    public static bool OnAMonitor(int x, int y, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            var visible = Math.Min(x + MinVisible * 4, m.X + m.Width) - Math.Max(x, m.X);
            if (visible >= MinVisible && y >= m.Y && y < m.Y + m.Height - MinVisible) return true;
        }

        return false;
    }

    private static List<(int, int, int, int)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }

    private static unsafe void SetIcon(byte[] premultiplied, int size, ILog log)
    {
        if (premultiplied.Length != size * size * 4) return;
        // The library wants straight alpha.
        var straight = new byte[premultiplied.Length];
        for (var i = 0; i < straight.Length; i += 4)
        {
            var a = premultiplied[i + 3];
            straight[i + 3] = a;
            for (var k = 0; k < 3; k++) straight[i + k] = a == 0 ? (byte)0 : (byte)Math.Min(255, premultiplied[i + k] * 255 / a);
        }

        var handle = GCHandle.Alloc(straight, GCHandleType.Pinned);
        try
        {
            var image = new Image { Data = (void*)handle.AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The library copies the pixels into the window system's icon: nothing of ours is kept.
            Raylib.SetWindowIcon(image);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            log.Warn($"the window icon could not be set ({e.Message})");
        }
        finally
        {
            handle.Free();
        }
    }
}
