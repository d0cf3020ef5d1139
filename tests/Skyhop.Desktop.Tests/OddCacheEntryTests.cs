/*
 * Puts an odd entry where a cache file belongs, then reads and writes through AtlasCache and
 * through TextRenderer with GlyphMetricsCache. In both tests the first read must find nothing
 * usable, the data is made and stored again, and a second read must get it from an ordinary file.
 * Calls that could block on the entry go through Within, which turns a hang into a failure.
 */
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Tests.Storage;
using Skyhop.Desktop.Text;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

/// <summary>
/// The caches a window start reads (painted pictures and pages, glyph metrics), through the classes that open them:
/// a pipe, a socket, a folder or a dangling link where a cache file goes is moved aside, the art is made afresh and
/// kept, and nothing waits.
/// </summary>
public sealed class OddCacheEntryTests : IDisposable
{
    /// <summary>
    /// Opening a pipe can block until its other end is opened; the limit is generous so that slow
    /// drawing isn't mistaken for that.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-oddcache-").FullName;
    private readonly OddEntries _odd = new();

    /// <summary>
    /// The odd entries are released before the folder that holds them is deleted.
    /// </summary>
    public void Dispose()
    {
        _odd.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> Kinds() => [.. OddEntries.Kinds];

    /// <summary>
    /// Runs the work on another thread so that this one can give up waiting. An exception in the
    /// work comes out of Wait wrapped in an AggregateException.
    /// </summary>
    private static T Within<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(Patience), "it waited on the odd entry");
        return task.Result;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_kept_picture_whose_file_is_an_odd_entry_is_made_afresh_and_kept_again(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = new MemoryLog();
        var cache = new AtlasCache(_dir, log);
        var key = AtlasCache.Key("odd " + kind);
        var entry = AtlasCache.Single("icon", key);
        var path = Path.Combine(_dir, entry.FileName);
        // Not null when the entry is a link: the path it points to, which must still not exist at
        // the end.
        var target = _odd.Make(path, kind);
        // Four bytes for each of 4 x 4 pixels, 0 to 63, all different so that a shifted or partial
        // read shows.
        var pixels = Enumerable.Range(0, 4 * 4 * 4).Select(i => (byte)i).ToArray();

        Assert.Null(Within(() => cache.ReadPicture(entry, key, 4, 4)));
        Within(() =>
        {
            cache.WritePicture(entry, key, 4, 4, pixels);
            return 0;
        });

        Assert.Equal(pixels, Within(() => cache.ReadPicture(entry, key, 4, 4)));
        // Links are not followed, so a link left in place would not pass as a file.
        Assert.Equal(EntryKind.File, FileKinds.Of(path, followLinks: false));
        if (target is not null) Assert.False(File.Exists(target), "written through the link");
        if (kind != "dangling-link") Assert.Contains(log.Lines, l => l.Contains("moved it aside", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Glyph_metrics_whose_file_is_an_odd_entry_are_drawn_again_and_kept_again(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (FontLocator.Ordered(null, File.Exists, new MemoryLog()).FirstOrDefault() is not { } font) return;
        var log = new MemoryLog();
        var kept = new GlyphMetricsCache(_dir, log);
        // Drawn once only to learn the file's name, which the test then takes from the folder;
        // that file makes way for the odd entry.
        TextRenderer.DrawGlyphs([font], kept, log);
        var path = Directory.GetFiles(_dir, "glyphs-*.bin").Single();
        File.Delete(path);
        var target = _odd.Make(path, kind);

        var drawn = Within(() => TextRenderer.DrawGlyphs([font], kept, log)!);
        // Redraw tells the two paths apart: null when the glyphs were just drawn, set when the
        // metrics came from the kept file.
        Assert.Null(drawn.Redraw);
        var known = Within(() => TextRenderer.DrawGlyphs([font], kept, log)!);
        Assert.NotNull(known.Redraw);
        Assert.Equal(EntryKind.File, FileKinds.Of(path, followLinks: false));
        if (target is not null) Assert.False(File.Exists(target), "written through the link");
    }
}
