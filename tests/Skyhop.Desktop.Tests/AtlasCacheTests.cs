/*
 * Checks that painted atlas pages and backgrounds are kept on disk and reused only while the
 * version and the file's content still match. Each test opens the window first, then builds one
 * atlas after another over the same temporary folder, so whatever a later atlas reuses has come
 * through that folder. Three signs tell a cache hit from a repaint: how often the painting recipes
 * ran, LastBuildFromCache, and the pixels read back from the graphics card. The recipe counters
 * outlive a single build, so a test either resets them or expects running totals.
 */
using Raylib_cs;
using SkiaSharp;
using Skyhop.Desktop.Rendering;
using Skyhop.Game.Art;
using Skyhop.Platform.Services;
using PSprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Tests;

/// <summary>The painted pages kept between starts: read back when the art is the same, painted afresh otherwise.</summary>
[Collection("window")]
public sealed class AtlasCacheTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a test starts with an empty folder and a zero
    /// counter, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-atlas-").FullName;
    private int _painted;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A fresh catalogue of a few small pictures that counts how often its recipes run.</summary>
    private List<PSprite> Art(bool broken = false)
    {
        var catalog = new SpriteCatalog();
        for (var i = 0; i < 6; i++)
        {
            // Runs from 0 to 200 in steps of 40, so both channels stay within a byte and the six
            // pieces differ in colour as well as size (30 x 20 up to 65 x 45).
            var shade = (byte)(40 * i);
            catalog.Add(ArtFamily.Ui, "piece" + i, 30 + i * 7, 20 + i * 5, 100, c =>
            {
                // Counted atomically, so the total stays right even if recipes run on several
                // threads.
                Interlocked.Increment(ref _painted);
                c.Clear(new SKColor(shade, (byte)(255 - shade), 90));
            });
        }

        // Throws without touching the counter, so only the six sound pieces are ever counted.
        if (broken) catalog.Add(ArtFamily.Ui, "broken", 16, 16, 100, _ => throw new InvalidOperationException("recipe fell over"));
        return catalog.Entries.Select(e => e.Sprite).ToList();
    }

    /// <summary>
    /// The caller owns the returned atlas and must dispose it; the pixels are read out here, so
    /// they can still be compared after that.
    /// </summary>
    private (SpriteAtlas Atlas, byte[] Pixels) Build(MemoryLog log, string version, List<PSprite>? art = null, string? folder = null)
    {
        var atlas = new SpriteAtlas(log, new AtlasCache(folder ?? _dir, log));
        // Four bytes for each of 12 x 9 pixels, 432 in all. The cast wraps, so 256 becomes 0 and
        // the last value, 431, becomes 175; the pattern is identical on every run, which the page
        // comparisons need.
        var glyphs = new AtlasExtra("glyphs", 12, 9, () => Enumerable.Range(0, 12 * 9 * 4).Select(b => (byte)b).ToArray());
        atlas.Build(art ?? Art(), [glyphs], parallel: false, version);
        return (atlas, PagePixels(atlas));
    }

    /// <summary>The pixels of the page of small pieces, read back from the graphics card.</summary>
    private static byte[] PagePixels(SpriteAtlas atlas) => TextureReadBack.Whole(atlas, atlas.White);

    private string[] Files() => Directory.GetFiles(_dir).Select(Path.GetFileName).ToArray()!;

    [WindowFact]
    public void The_same_art_is_read_back_unpainted_and_other_art_replaces_the_file()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log);

        var (first, painted) = Build(log, "v1");
        using (first)
        {
            Assert.False(first.LastBuildFromCache);
            Assert.Equal(6, _painted);
            Assert.Single(Files());
        }

        // Cleared so that the next assertion counts the second build alone.
        _painted = 0;
        var (second, read) = Build(log, "v1");
        using (second)
        {
            Assert.True(second.LastBuildFromCache);
            Assert.Equal(0, _painted);
            Assert.Equal(painted, read);
        }

        // The recipes are the same as before; only the version string differs, and that alone must
        // force a repaint.
        var (third, _) = Build(log, "v2");
        using (third)
        {
            Assert.False(third.LastBuildFromCache);
            Assert.Equal(6, _painted);
            // The file of the older art is gone; only the new one is kept.
            Assert.Single(Files());
        }

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void A_damaged_or_cut_short_file_is_painted_afresh_and_written_again()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log);
        var (clean, painted) = Build(log, "v1");
        clean.Dispose();
        // Single also asserts that the clean build left exactly one file.
        var path = Path.Combine(_dir, Files().Single());
        var good = File.ReadAllBytes(path);

        // A flipped byte in the middle of a page, a file cut short, and the end mark missing.
        Func<byte[], byte[]>[] damages =
        [
            b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; },
            b => b[..(b.Length - 100)],
            b => b[..^8].Concat(new byte[8]).ToArray(),
        ];
        foreach (var damage in damages)
        {
            // Each damage function returns a new array, so the good bytes stay intact and every
            // round starts from a sound file, not from the previous damage.
            File.WriteAllBytes(path, damage(good));
            _painted = 0;
            var (atlas, pixels) = Build(log, "v1");
            using (atlas)
            {
                Assert.False(atlas.LastBuildFromCache);
                Assert.Equal(6, _painted);
                Assert.Equal(painted, pixels);
            }

            // Compares byte for byte, so the written file must depend only on the art and version;
            // a time stamp inside it would fail here.
            Assert.Equal(good, File.ReadAllBytes(path));
        }

        Assert.Contains(log.Lines, l => l.Contains("painting the art afresh"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void Pages_planned_and_checked_on_another_thread_upload_the_cached_pixels_unpainted()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log);
        var (first, painted) = Build(log, "v1");
        first.Dispose();
        _painted = 0;

        using var atlas = new SpriteAtlas(log, new AtlasCache(_dir, log));
        // Repeats the name, size and bytes used in Build, because the resulting page is compared
        // with one painted there.
        var glyphs = new AtlasExtra("glyphs", 12, 9, () => Enumerable.Range(0, 12 * 9 * 4).Select(b => (byte)b).ToArray());
        var art = Art();
        // The window's thread only uploads: planning and checking the cache ran while it was busy elsewhere.
        using var build = Task.Run(() => atlas.Plan(art, [glyphs], "v1")).GetAwaiter().GetResult();
        // The plan already holds the kept file at this point, before the window's thread uploads
        // anything.
        Assert.NotNull(build.Reader);
        atlas.Build(build, parallel: false);

        Assert.True(atlas.LastBuildFromCache);
        Assert.Equal(0, _painted);
        Assert.Equal(painted, PagePixels(atlas));
    }

    [WindowFact]
    public void A_failed_recipe_is_not_remembered_and_an_unwritable_folder_only_costs_the_cache()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log);
        using (Build(log, "v1", Art(broken: true)).Atlas)
        {
            // One failed recipe keeps the whole build from being stored; otherwise the next start
            // would read back a page lacking that piece.
            Assert.Empty(Files());
            Assert.Contains(log.Lines, l => l.Contains("broken") && l.Contains("recipe fell over"));
        }

        // A file where the folder should be.
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "not a folder");
        _painted = 0;
        // The folder's parent is a plain file, so the folder cannot be created; the build must
        // still succeed by painting all six pieces.
        using (Build(log, "v1", folder: Path.Combine(blocker, "cache")).Atlas)
        {
            Assert.Equal(6, _painted);
            Assert.Contains(log.Lines, l => l.StartsWith("art cache not written"));
        }
    }

    [WindowFact]
    public void A_background_painted_once_is_read_back_later_and_pictures_of_other_art_are_cleared()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log);
        // Never reset in this test: the total goes 0, 1 on the first showing, stays 1 through two
        // cached starts, then 2 after the damage and 3 for the new version.
        var painted = 0;
        // Makes new sprite objects on each call, so a kept picture cannot be recognised by object
        // identity.
        List<PSprite> Backgrounds()
        {
            var catalog = new SpriteCatalog();
            for (var i = 0; i < 2; i++)
            {
                var colour = i == 0 ? SKColors.Orange : SKColors.Teal;
                catalog.Add(ArtFamily.Themes, "bg" + i, 540, 960, 100, c =>
                {
                    Interlocked.Increment(ref painted);
                    c.Clear(colour);
                });
            }

            return catalog.Entries.Select(e => e.Sprite).ToList();
        }

        // The lookup is what brings a background in, painted or read back, so the counter is only
        // meaningful after this call.
        byte[] Show(SpriteAtlas atlas, PSprite sprite)
        {
            var region = atlas.Lookup(sprite);
            Assert.True(region.IsValid && region.Opaque);
            return TextureReadBack.Whole(atlas, region);
        }

        byte[] first;
        using (var atlas = new SpriteAtlas(log, new AtlasCache(_dir, log)))
        {
            var art = Backgrounds();
            atlas.Build(art, [], parallel: false, "v1");
            // Nothing is painted until a background is drawn, and then only that one.
            Assert.Equal(0, painted);
            first = Show(atlas, art[1]);
            Assert.Equal(1, painted);
        }

        using (var atlas = new SpriteAtlas(log, new AtlasCache(_dir, log)))
        {
            var art = Backgrounds();
            atlas.Build(art, [], parallel: false, "v1");
            Assert.Equal(first, Show(atlas, art[1]));
            Assert.Equal(1, painted);
        }

        // Checked ahead on another thread (as while the window opens): the same picture, opaque, still unpainted.
        using (var atlas = new SpriteAtlas(log, new AtlasCache(_dir, log)))
        {
            var art = Backgrounds();
            using var build = atlas.Plan(art, [], "v1");
            // Both backgrounds are offered, but only art[1] was shown earlier and has a kept
            // picture; art[0] is therefore left out of Warmed and not painted ahead.
            Task.Run(() => build.Warm(() => [art[1], art[0]], new AtlasCache(_dir, log))).Wait();
            Assert.True(build.Warmed[art[1].Texture]);
            Assert.False(build.Warmed.ContainsKey(art[0].Texture));
            atlas.Build(build, parallel: false);
            Assert.Equal(first, Show(atlas, art[1]));
            Assert.Equal(1, painted);
        }

        // A kept picture with a byte changed is painted afresh (and kept anew), the same pixels as ever.
        var kept = Directory.GetFiles(_dir, "picture-*.bin").Single();
        var damaged = File.ReadAllBytes(kept);
        damaged[damaged.Length / 2] ^= 0x20;
        File.WriteAllBytes(kept, damaged);
        using (var atlas = new SpriteAtlas(log, new AtlasCache(_dir, log)))
        {
            var art = Backgrounds();
            atlas.Build(art, [], parallel: false, "v1");
            Assert.Equal(first, Show(atlas, art[1]));
            Assert.Equal(2, painted);
            Assert.Contains(log.Lines, l => l.Contains("art cache of bg1 is damaged"));
        }

        // The repainted picture replaced the damaged one instead of being stored beside it.
        Assert.Single(Files(), f => f.StartsWith("picture-", StringComparison.Ordinal));
        using (var atlas = new SpriteAtlas(log, new AtlasCache(_dir, log)))
        {
            var art = Backgrounds();
            atlas.Build(art, [], parallel: false, "v2");
            // Shows the other background, so the single file left below has to be the new one,
            // with the older version's picture removed.
            _ = Show(atlas, art[0]);
            Assert.Equal(3, painted);
        }

        // The picture of the older art is gone with it.
        Assert.Single(Files(), f => f.StartsWith("picture-", StringComparison.Ordinal));
        // Damage and a changed version are expected events: they may be logged, but not as
        // warnings.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }
}
