namespace Skyhop.Desktop.Window;

/// <summary>How the desktop window opens. The host fills it from the command line.</summary>
public sealed class WindowSettings
{
    public int Width { get; init; } = Letterbox.BaseWidth;

    public int Height { get; init; } = Letterbox.BaseHeight;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// The size and place are the ones remembered from the last start, so they are held to the monitors there are
    /// now; a size from the command line is taken as asked.
    /// </summary>
    public bool Remembered { get; init; }

    /// <summary>Where the window's top left goes on the desktop (the place remembered from the last start), or null.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Paints the window's icon (premultiplied RGBA rows of a square <see cref="IconSize"/> wide) while the window opens; or null.</summary>
    public Func<byte[]>? Icon { get; init; }

    public int IconSize { get; init; }

    /// <summary>Frames per second the loop is held to (vsync on top of it).</summary>
    public int Fps { get; init; } = 60;

    public bool Mute { get; init; }

    /// <summary>Passes the developer keys (D) to the game.</summary>
    public bool DevKeys { get; init; }

    /// <summary>A TrueType font to use instead of the system's; null looks one up.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// Where the library's own F12 screenshots go. Null sends them to a private temporary folder that is removed
    /// on close, so they never land in the working folder.
    /// </summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Where painted art pages are kept between starts; null paints them at every start.</summary>
    public string? ArtCacheFolder { get; init; }

    /// <summary>Paints the sprites on all cores at load time (the recipes are independent).</summary>
    public bool ParallelPainting { get; init; } = true;

    /// <summary>Parses "540x960" (also "540X960" or "540*960").</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('x', 'X', '*');
        return parts.Length == 2
               && int.TryParse(parts[0], System.Globalization.NumberStyles.None, null, out width)
               && int.TryParse(parts[1], System.Globalization.NumberStyles.None, null, out height)
               && width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }
}

/// <summary>There is no display to open a window on (a server, a CI box without Xvfb).</summary>
public sealed class NoDisplayException(string message) : Exception(message);
