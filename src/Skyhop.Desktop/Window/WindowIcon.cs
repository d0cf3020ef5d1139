using Skyhop.Desktop.Rendering;
using Skyhop.Game.Art;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The window's icon: painted once and kept with the painted art, so a start that finds it does not load the
/// painting library for it.
/// </summary>
internal static class WindowIcon
{
    public static byte[] Pixels(string? cacheFolder, ILog log)
    {
        var size = DeskSprites.GameIconSize;
        if (cacheFolder is null) return Paint(size);
        var cache = new AtlasCache(cacheFolder, log);
        var key = AtlasCache.Key($"icon {size}x{size} by {typeof(DeskArt).Assembly.ManifestModule.ModuleVersionId}, painter {SpriteCatalog.PainterVersion}");
        var entry = AtlasCache.Single("icon", key);
        if (cache.ReadPicture(entry, key, size, size) is { } kept) return kept;
        var pixels = Paint(size);
        cache.WritePicture(entry, key, size, size, pixels);
        return pixels;
    }

    private static byte[] Paint(int size) => SpriteCatalog.Paint(size, size, DeskArt.GameIcon);
}
