/*
 * Holds the catalogue to what the rest of the game relies on: names, sizes, scale and visible
 * content. Sizes builds one row per expected sprite, and the size test looks each row up in the
 * shared catalogue. The picture test goes the other way, walking the catalogue's own entries and
 * filtering them by family, so a sprite without a row in Sizes is still looked at. Two further
 * tests pin names that are compared as literal text and the colour variety of the backgrounds.
 */
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

/// <summary>Every world sprite paints, has the size the game counts on and shows a real picture.</summary>
public class WorldArtTests
{
    /// <summary>
    /// Entries of a family not listed here are skipped by the picture test, so a new world family
    /// has to be added to be covered.
    /// </summary>
    private static readonly ArtFamily[] WorldFamilies = [ArtFamily.Themes, ArtFamily.Platforms, ArtFamily.Pickups, ArtFamily.Effects, ArtFamily.Ui];

    // Sprites that are meant to be one colour or mostly empty, and why.
    private static readonly Dictionary<string, double> MinimumCover = new()
    {
        [SpriteNames.White] = 1.0,
        // Thin cracks drawn over an egg: the first stages are a line or two.
        [ResultsSprites.Crack(1)] = 0.008,
        [ResultsSprites.Crack(2)] = 0.015,
        // A faint tint by design, never half opaque: its strength over the rows is measured with the run's scene.
        [SpriteNames.RunSunShine] = 0.0,
    };

    /// <summary>(name, width, height, pixels per unit) as the scenes place them.</summary>
    public static TheoryData<string, int, int, float> Sizes()
    {
        var data = new TheoryData<string, int, int, float>();
        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            data.Add(SpriteNames.Background(t), 540, 960, 40);
            data.Add(SpriteNames.BackgroundMid(t), 540, 960, 40);
            data.Add(SpriteNames.BackgroundNear(t), 540, ThemeArt.NearHeight, 40);
            data.Add(SpriteNames.StartPlatform(t), 300, 110, 100);
            data.Add(SpriteNames.PlainPlatform(t), 220, 120, 100);
            data.Add(SpriteNames.FlashingPlatform(t), 220, 120, 100);
            data.Add(SpriteNames.FalsePlatform(t), 220, 120, 100);
            // The spiked canvas is taller than the other kinds by exactly the room its spikes
            // take.
            data.Add(SpriteNames.SpikedPlatform(t), 220, 120 + PlatformArt.SpikeRoom, 100);
        }

        // Materials count from 1 up to and including the total, while the pieces of each count
        // from 0 to 3.
        for (var k = 1; k <= SpriteNames.CrumbleMaterialCount; k++)
        {
            data.Add(SpriteNames.Crumbling(k), 220, 120, 100);
            for (var q = 0; q < 4; q++) data.Add(SpriteNames.CrumblePiece(k, q), 60, 70, 100);
        }

        data.Add(SpriteNames.TrapBase, 160, 120, 100);
        data.Add(SpriteNames.TrapJaw, 140, 80, 100);

        data.Add(SpriteNames.Coin, 80, 80, 100);
        for (var i = 1; i <= SpriteNames.FoodCount; i++) data.Add(SpriteNames.Food(i), 128, 128, 100);
        data.Add(SpriteNames.CloudPickup, 180, 130, 100);
        foreach (var obstacle in SpriteNames.Obstacles) data.Add(obstacle, 96, 96, 100);
        data.Add(SpriteNames.ObstacleDefault, 96, 96, 100);

        foreach (var trail in SpriteNames.Trails) data.Add(trail, 128, 32, 100);
        data.Add(SpriteNames.ParticleStar, 32, 32, 100);
        data.Add(SpriteNames.ParticleDot, 16, 16, 100);
        data.Add(SpriteNames.SunShine, 512, 512, 100);
        data.Add(SpriteNames.RunSunShine, 512, 512, 100);
        data.Add(SpriteNames.Shadow, 64, 24, 100);
        data.Add(SpriteNames.RecordLine, 256, 320, EffectArt.RecordLinePixelsPerUnit);
        // The order of RecordLabels matters: the first six are 300 x 125 and those after them 175
        // x 62, so inserting a label early shifts the expected sizes.
        for (var i = 0; i < SpriteNames.RecordLabels.Length; i++)
            data.Add(SpriteNames.RecordLabels[i], i < 6 ? 300 : 175, i < 6 ? 125 : 62, EffectArt.RecordLabelPixelsPerUnit);

        // The feedback pictures: value glyphs, banners, the drop marker, dust, confetti, the hit flash, the backing.
        foreach (var ch in FeedbackSprites.GlyphChars) data.Add(FeedbackSprites.Glyph(ch), FeedbackArt.GlyphWidth, FeedbackArt.GlyphHeight, FeedbackArt.GlyphPixelsPerUnit);
        data.Add(FeedbackSprites.BestBanner, 640, 180, 100);
        data.Add(FeedbackSprites.HundredBanner, 640, 180, 100);
        data.Add(FeedbackSprites.DropMarker, 112, 112, 100);
        data.Add(FeedbackSprites.Dust, 48, 48, 100);
        data.Add(FeedbackSprites.Confetti, 16, 26, 100);
        data.Add(FeedbackSprites.Flash, 64, 64, 100);
        data.Add(FeedbackSprites.CounterBacking, 320, 110, 100);

        (string Name, int W, int H)[] ui =
        [
            (SpriteNames.White, 8, 8), (SpriteNames.Logo, 480, 240), (SpriteNames.Panel, 400, 500), (SpriteNames.Button, 300, 110),
            (SpriteNames.ButtonGreen, 300, 110), (SpriteNames.ButtonRound, 120, 120), (SpriteNames.CoinIcon, 48, 48),
            (SpriteNames.HealthBack, 400, 48), (SpriteNames.HealthFill, 400, 48), (SpriteNames.HeartIcon, 48, 48),
            (SpriteNames.ArrowLeft, 128, 128), (SpriteNames.ArrowRight, 128, 128), (SpriteNames.IconRestart, 64, 64),
            (SpriteNames.IconHome, 64, 64), (SpriteNames.IconPlay, 64, 64), (SpriteNames.IconVideo, 64, 64),
            (SpriteNames.Egg, 160, 200), (SpriteNames.Cloud, 300, 200), (SpriteNames.Ticket, 96, 64),
        ];
        // The interface sprites all share 100 pixels per unit, so the table above leaves the scale
        // out.
        foreach (var (name, w, h) in ui) data.Add(name, w, h, 100);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Sprite_has_the_size_the_scenes_count_on(string name, int width, int height, float pixelsPerUnit)
    {
        // Checked first so that a missing sprite fails with its name; the lines below rely on it
        // being non-null.
        Assert.True(SharedArt.Catalog.TryGet(name, out var sprite), $"no sprite \"{name}\"");
        Assert.Equal(width, sprite!.Texture.Width);
        Assert.Equal(height, sprite.Texture.Height);
        Assert.Equal(pixelsPerUnit, sprite.PixelsPerUnit);
        // Four bytes a pixel with no row padding: a 220 x 120 slab must give 105600 bytes.
        Assert.Equal(width * height * 4, sprite.Texture.GetPixels().Length);
    }

    [Fact]
    public void Every_world_sprite_paints_a_real_picture()
    {
        // Faults are collected instead of asserted one by one, so a single run reports every bad
        // sprite.
        var problems = new List<string>();
        foreach (var entry in SharedArt.Catalog.Entries)
        {
            if (Array.IndexOf(WorldFamilies, entry.Family) < 0) continue;
            var name = entry.Sprite.Name;
            Pixels pixels;
            try
            {
                // An exception thrown here becomes one more listed problem and the loop moves on
                // to the next entry.
                pixels = new Pixels(entry.Sprite);
            }
            catch (Exception e)
            {
                problems.Add($"{name}: {e.Message}");
                continue;
            }

            // The middle layers are mostly clear sky by design (rain, snow, stars): BackgroundLayerTests looks at them.
            if (name.EndsWith("-mid", StringComparison.Ordinal)) continue;
            // The cast comes before the division; in whole numbers any cover below 1 would come
            // out as 0.
            var cover = (double)pixels.Opaque / (pixels.Width * pixels.Height);
            // Sprites without an entry in the table need 3 percent: an 80 x 80 coin must have at
            // least 192 opaque pixels of its 6400.
            var minimum = MinimumCover.GetValueOrDefault(name, 0.03);
            // The comparison is strict, so a minimum of 1.0 demands that every pixel be opaque and
            // a minimum of 0.0 cannot fail.
            if (cover < minimum) problems.Add($"{name}: only {cover:P1} opaque");
            // Only the white sprite may be flat; a low minimum cover does not excuse a sprite from
            // this check.
            if (pixels.IsOneFlatColour && name != SpriteNames.White) problems.Add($"{name}: one flat colour");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("BG-20")]
    [InlineData("BG-04")]
    [InlineData("BG-05")]
    [InlineData("BG-09")]
    [InlineData("BG-13")]
    [InlineData("BG-15")]
    [InlineData("BG-17")]
    [InlineData("BG-22")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("7")]
    [InlineData("8")]
    [InlineData("9")]
    [InlineData("objects_7")]
    [InlineData("objects_8")]
    [InlineData("objects_11")]
    [InlineData("objects_12")]
    public void Names_the_rules_compare_exist(string name)
    {
        Assert.True(SharedArt.Catalog.TryGet(name, out var sprite));
        // Finding the key is not enough: the sprite must also carry the same text as its own name.
        Assert.Equal(name, sprite!.Name);
    }

    [Fact]
    public void A_background_covers_the_view_with_more_than_a_gradient()
    {
        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var bg = SharedArt.PixelsOf(SpriteNames.Background(t));
            // Every pixel must be opaque, all 518400 of a 540 x 960 background, so a single clear
            // one fails.
            Assert.Equal(bg.Width * bg.Height, bg.Opaque);

            // Silhouettes and details show up as colours off the sky's own ramp: count coarse colours.
            var colours = new HashSet<int>();
            // Sampling each fourth row and column reads 240 x 135 points, 32400 in place of the
            // full picture.
            for (var y = 0; y < bg.Height; y += 4)
                for (var x = 0; x < bg.Width; x += 4)
                {
                    var (r, g, b, _) = bg.At(x, y);
                    // Keeps the top four bits of each channel and packs them into one number:
                    // (200, 100, 50) becomes 12, 6, 3, or 0xC63. Shades within the same step of 16
                    // count as one colour, so a smooth ramp adds few entries.
                    colours.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
                }

            Assert.True(colours.Count >= 24, $"theme {t}: only {colours.Count} coarse colours, it reads as a plain gradient");
        }
    }
}
