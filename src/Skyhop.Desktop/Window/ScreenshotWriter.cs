using Raylib_cs;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Writes the window as a PNG by drawing the frame once more into an off-screen texture of the window's size and
/// reading that back (the window's own buffer is gone once presented, and the library's screenshot ignores folders).
/// </summary>
internal sealed class ScreenshotWriter(ILog log) : IDisposable
{
    private RenderTexture2D _target;

    /// <summary>Draws with <paramref name="draw"/> (given the target's size) and writes the result; false, with a warning, when it cannot.</summary>
    public bool Write(string path, int width, int height, Action<int, int> draw)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var w = Math.Max(width, 1);
            var h = Math.Max(height, 1);
            if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
            {
                if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(w, h);
            }

            Raylib.BeginTextureMode(_target);
            try
            {
                draw(w, h);
            }
            finally
            {
                Raylib.EndTextureMode();
            }

            var image = Raylib.LoadImageFromTexture(_target.Texture);
            try
            {
                // Render textures are stored bottom row first.
                Raylib.ImageFlipVertical(ref image);
                if (!Raylib.ExportImage(image, full))
                {
                    log.Warn($"screenshot {path} could not be written");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
