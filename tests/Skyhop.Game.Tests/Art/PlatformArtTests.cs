using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

public class PlatformArtTests
{
    // The slab as the collision box sees it: x 10..210, y 31..89 of the 220 x 120 canvas.
    private const int SlabLeft = 10, SlabTop = 31, SlabRight = 210, SlabBottom = 89;
    private const int SlabArea = (SlabRight - SlabLeft) * (SlabBottom - SlabTop);

    public static TheoryData<int> Themes()
    {
        var data = new TheoryData<int>();
        for (var t = 0; t < SpriteNames.ThemeCount; t++) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Each_kind_of_a_theme_reads_differently_from_the_plain_slab(int theme)
    {
        var plain = SharedArt.PixelsOf(SpriteNames.PlainPlatform(theme));
        var hollow = SharedArt.PixelsOf(SpriteNames.FalsePlatform(theme));
        var spiked = SharedArt.PixelsOf(SpriteNames.SpikedPlatform(theme));
        var glass = SharedArt.PixelsOf(SpriteNames.FlashingPlatform(theme));

        // The plain slab fills its collision box and keeps clear of the space above it.
        var plainSlab = plain.OpaqueIn(SlabLeft, SlabTop, SlabRight, SlabBottom);
        Assert.True(plainSlab > SlabArea * 0.9, $"plain slab covers only {plainSlab} of {SlabArea} px");
        Assert.True(plain.OpaqueIn(0, 0, 220, SlabTop - 6) == 0, "plain slab paints above its top edge");

        // False: hollow middle, so far fewer opaque pixels on the slab.
        Assert.True(hollow.OpaqueIn(SlabLeft, SlabTop, SlabRight, SlabBottom) < plainSlab / 2, "false platform is not hollow enough");
        Assert.True(hollow.OpaqueIn(30, 54, 190, 76) == 0, "false platform's middle is not see-through");

        // Spiked: big spikes stand above the slab (its canvas is taller by the room they take).
        const int Lift = PlatformArt.SpikeRoom;
        Assert.Equal((220, 120 + Lift), (spiked.Width, spiked.Height));
        Assert.True(spiked.OpaqueIn(20, 4, 200, Lift + SlabTop - 6) > 2500, "spiked platform has no big spikes above the slab");

        // Flashing: a glow around the slab that the plain one lacks, and a different face.
        Assert.True(glass.OpaqueIn(0, 0, 220, 120) > 0);
        Assert.True(CountDifferent(plain, glass) > SlabArea / 3, "flashing platform looks like the plain one");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_platform_stands_out_against_its_own_background(int theme)
    {
        var slab = SharedArt.PixelsOf(SpriteNames.PlainPlatform(theme)).MeanColour(SlabLeft, SlabTop, SlabRight, SlabBottom);
        var sky = SharedArt.PixelsOf(SpriteNames.Background(theme)).MeanColour(0, 150, 540, 750);
        var distance = Math.Sqrt(Math.Pow(slab.R - sky.R, 2) + Math.Pow(slab.G - sky.G, 2) + Math.Pow(slab.B - sky.B, 2));
        Assert.True(distance > 80, $"theme {theme}: slab {slab} too close to the sky behind it {sky} (distance {distance:0})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Crumbling_slab_is_cracked_and_its_four_pieces_rebuild_it(int material)
    {
        var cracked = SharedArt.PixelsOf(SpriteNames.Crumbling(material));
        var plain = SharedArt.PixelsOf(SpriteNames.PlainPlatform(0));
        Assert.True(CountDifferent(plain, cracked) > SlabArea / 3);

        // The cracks bite into the edges where the slab breaks, at the quarter lines.
        for (var b = 1; b <= 3; b++)
        {
            var x = SlabLeft + b * 50;
            Assert.True(cracked.AlphaAt(x, SlabTop + 2) < 128, $"no notch at the top of crack {b}");
        }

        var pieces = 0;
        for (var q = 0; q < 4; q++)
        {
            var piece = SharedArt.PixelsOf(SpriteNames.CrumblePiece(material, q));
            Assert.True(piece.Opaque > 50 * 58 * 0.6, $"piece {q} of {material} is too thin");
            pieces += piece.Opaque;
        }

        var whole = cracked.OpaqueIn(SlabLeft - 4, SlabTop - 4, SlabRight + 4, SlabBottom + 4);
        Assert.InRange(pieces, whole * 0.85, whole * 1.15);
    }

    [Fact]
    public void The_short_brick_is_only_its_two_middle_quarters()
    {
        var brick = SharedArt.PixelsOf(SpriteNames.Crumbling(9));
        Assert.Equal(0, brick.OpaqueIn(SlabLeft, SlabTop, SlabLeft + 45, SlabBottom));
        Assert.Equal(0, brick.OpaqueIn(SlabRight - 45, SlabTop, SlabRight, SlabBottom));
        Assert.True(brick.OpaqueIn(SlabLeft + 55, SlabTop, SlabRight - 55, SlabBottom) > 80 * 58 * 0.85);

        var inner = SharedArt.PixelsOf(SpriteNames.CrumblePiece(9, 1)).Opaque;
        var outer = SharedArt.PixelsOf(SpriteNames.CrumblePiece(9, 0)).Opaque;
        Assert.True(outer > 0 && outer < inner / 4, $"outer rubble {outer} px vs inner piece {inner} px");
    }

    [Fact]
    public void Every_theme_picks_a_crumbling_material_that_exists()
    {
        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var k = ThemeArt.CrumbleMaterialOf(t);
            Assert.InRange(k, 1, SpriteNames.CrumbleMaterialCount);
            Assert.True(SharedArt.Catalog.TryGet(SpriteNames.Crumbling(k), out _));
        }

        // A theme number from a damaged save must still land on a real material.
        foreach (var odd in new[] { -1, SpriteNames.ThemeCount, 1000, int.MinValue, int.MaxValue })
            Assert.InRange(ThemeArt.CrumbleMaterialOf(odd), 1, SpriteNames.CrumbleMaterialCount);

        // The places with an obvious material get it.
        Assert.Equal(3, ThemeArt.CrumbleMaterialOf(5)); // snowy hills: ice
        Assert.Equal(7, ThemeArt.CrumbleMaterialOf(3)); // coral reef: coral
        Assert.Equal(8, ThemeArt.CrumbleMaterialOf(19)); // crystal cave: crystal
    }

    private static int CountDifferent(Pixels a, Pixels b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) + Math.Abs(p.A - q.A) > 60) n++;
            }

        return n;
    }
}
