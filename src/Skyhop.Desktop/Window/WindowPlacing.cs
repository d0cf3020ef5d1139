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

    /// <summary>
    /// Places the new window and gives it its icon. A remembered place is held to the monitors there are now: no
    /// larger than its monitor, and moved onto the nearest one when it is off them all (said once in the log).
    /// </summary>
    /// <returns>The place the window was given, or null when it kept the one it opened at.</returns>
    public static Storage.WindowPlace? Apply(WindowSettings settings, byte[]? icon, ILog log)
    {
        Storage.WindowPlace? given = null;
        if (settings.Remembered)
        {
            var at = Raylib.GetWindowPosition();
            var wanted = new Storage.WindowPlace(settings.Position?.X ?? (int)at.X, settings.Position?.Y ?? (int)at.Y, settings.Width, settings.Height);
            var fitted = Fit(wanted, Monitors());
            if (fitted != wanted)
                log.Info($"the remembered window ({Describe(wanted)}) does not fit the monitors there are now; it opens at {Describe(fitted)}");
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
            if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fitted.Width, fitted.Height);
            given = fitted;
        }
        else if (settings.Position is { } at && OnAMonitor(at.X, at.Y, Monitors()))
        {
            Raylib.SetWindowPosition(at.X, at.Y);
        }

        if (icon is not null && settings.IconSize > 0) SetIcon(icon, settings.IconSize, log);
        return given;
    }

    private static string Describe(Storage.WindowPlace p) => $"{p.Width}x{p.Height} at {p.X}, {p.Y}";

    /// <summary>
    /// A remembered place held to <paramref name="monitors"/>: at least the smallest window, at most its monitor's
    /// size; one that is off every monitor (or now too large for where it was) is moved onto the nearest, whole.
    /// </summary>
    public static Storage.WindowPlace Fit(Storage.WindowPlace wanted, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        var width = Math.Max(wanted.Width, Letterbox.MinWidth);
        var height = Math.Max(wanted.Height, Letterbox.MinHeight);
        if (monitors.Count == 0) return wanted with { Width = width, Height = height };
        var m = Nearest(wanted.X, wanted.Y, monitors);
        var fitsWhere = width <= m.Width && height <= m.Height;
        width = Math.Min(width, m.Width);
        height = Math.Min(height, m.Height);
        if (fitsWhere && OnAMonitor(wanted.X, wanted.Y, monitors)) return new Storage.WindowPlace(wanted.X, wanted.Y, width, height);
        return new Storage.WindowPlace(
            Math.Clamp(wanted.X, m.X, m.X + m.Width - width),
            Math.Clamp(wanted.Y, m.Y, m.Y + m.Height - height),
            width,
            height);
    }

    /// <summary>The monitor nearest the point (the one holding it when one does; the first of equals).</summary>
    private static (int X, int Y, int Width, int Height) Nearest(int x, int y, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        var best = monitors[0];
        var bestDistance = double.MaxValue;
        foreach (var m in monitors)
        {
            double dx = Math.Max(Math.Max(m.X - (long)x, (long)x - (m.X + m.Width - 1)), 0);
            double dy = Math.Max(Math.Max(m.Y - (long)y, (long)y - (m.Y + m.Height - 1)), 0);
            var distance = dx * dx + dy * dy;
            if (distance < bestDistance)
            {
                best = m;
                bestDistance = distance;
            }
        }

        return best;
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
