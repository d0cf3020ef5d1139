using Raylib_cs;
using SkiaSharp;
using Skyhop.Desktop.Rendering;
using Skyhop.Game.Art;
using Skyhop.Platform.Services;
using PSprite = Skyhop.Platform.Rendering.Sprite;

namespace Skyhop.Desktop.Tests;

/// <summary>Sprites on a sheet (a theme's platforms) go to the graphics card at the first draw of any of them, not at start.</summary>
[Collection("window")]
public sealed class AtlasSheetTests(WindowFixture fixture) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-sheets-").FullName;
    private int _painted;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Three themes of two platforms each, a crumbling platform two themes share, and a coin on no sheet.</summary>
    private (ArtSet Art, Func<string, PSprite> Named) Art()
    {
        var catalog = new SpriteCatalog();
        Action<SKCanvas> Paint(byte r, byte g, byte b) => c =>
        {
            Interlocked.Increment(ref _painted);
            c.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = new SKColor(r, g, b), IsAntialias = true };
            c.DrawRoundRect(2, 2, 50, 14, 5, 5, paint);
        };
        for (var t = 0; t < 3; t++)
        {
            catalog.Add(ArtFamily.Platforms, $"plain_{t}", 54, 18, 100, Paint((byte)(80 * t), 200, 40), $"theme {t}");
            catalog.Add(ArtFamily.Platforms, $"spiked_{t}", 54, 30, 100, Paint(200, (byte)(80 * t), 90), $"theme {t}");
        }

        catalog.Add(ArtFamily.Platforms, "crumble", 54, 18, 100, Paint(120, 90, 60), "theme 0");
        catalog.AlsoOnSheet("crumble", "theme 1");
        catalog.Add(ArtFamily.Pickups, "coin", 16, 16, 100, Paint(250, 210, 0));
        return (ArtSet.Of(catalog), name => catalog[name]);
    }

    private static readonly AtlasExtra[] NoExtras = [];

    [WindowFact]
    public void A_sheet_waits_for_its_first_draw_and_gives_the_pixels_the_start_pages_would()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log);
        var (art, named) = Art();
        using var plain = new SpriteAtlas(log);
        plain.Build(ArtSet.Of(art.Sprites), NoExtras, parallel: false);
        _painted = 0;

        using var sheets = new SpriteAtlas(log);
        sheets.Build(art, NoExtras, parallel: false);
        // Only the coin is painted at start.
        Assert.Equal(1, _painted);
        Assert.Empty(sheets.LoadedSheets);

        foreach (var name in new[] { "plain_0", "spiked_0", "crumble", "plain_2", "coin" })
        {
            var sprite = named(name);
            var region = sheets.Lookup(sprite);
            Assert.Equal(name == "coin", region.Texture == sheets.White.Texture);
            Assert.Equal(TextureReadBack.Region(plain, plain.Lookup(sprite)), TextureReadBack.Region(sheets, region));
        }

        Assert.Equal(["theme 0", "theme 2"], sheets.LoadedSheets.Order());
        // Theme 0 and 2 painted once each (the crumbling platform with theme 0), the coin at start.
        Assert.Equal(1 + 3 + 2, _painted);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning"));
    }

    [WindowFact]
    public void A_sheet_not_drawn_lately_makes_room_a_shared_sprite_uses_the_sheet_on_the_card_and_a_sheet_comes_back_from_the_cache()
    {
        var log = new MemoryLog();
        fixture.Window(540, 960, log);
        var (art, named) = Art();
        using (var atlas = new SpriteAtlas(log, new AtlasCache(_dir, log)))
        {
            atlas.Build(art, NoExtras, parallel: false, "v1");
            foreach (var theme in new[] { 0, 1, 2 })
            {
                atlas.Lookup(named($"plain_{theme}"));
                for (var f = 0; f < 3; f++) atlas.BeginFrame();
            }

            Assert.Equal(SpriteAtlas.KeptSheets, atlas.LoadedSheets.Count());
            Assert.Equal(["theme 1", "theme 2"], atlas.LoadedSheets.Order());
            // The crumbling platform is on themes 0 and 1: drawn from theme 1, already on the card.
            var crumble = atlas.Lookup(named("crumble"));
            Assert.Equal(atlas.Lookup(named("plain_1")).Texture, crumble.Texture);
            Assert.Equal(["theme 1", "theme 2"], atlas.LoadedSheets.Order());
        }

        _painted = 0;
        var (again, namedAgain) = Art();
        using var next = new SpriteAtlas(log, new AtlasCache(_dir, log));
        using var build = next.Plan(again, NoExtras, "v1");
        // Checked ahead while the window opens: the kept sheets of the sprites the first frame draws.
        Task.Run(() => build.Warm(() => [namedAgain("spiked_0"), namedAgain("plain_2")], new AtlasCache(_dir, log))).Wait();
        Assert.Equal(["theme 0", "theme 2"], build.WarmedSheets.Keys.Order());
        next.Build(build, parallel: false);
        next.Lookup(namedAgain("plain_0"));
        Assert.Equal(["theme 0"], next.LoadedSheets);
        // The coin comes from the start pages' cache, theme 0 from its own.
        Assert.Equal(0, _painted);
    }
}
