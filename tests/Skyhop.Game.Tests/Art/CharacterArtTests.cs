using System.Numerics;
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Art;

public sealed class CharacterArtTests
{
    private const int Size = CharacterArt.Size;

    // Alpha at which a pixel counts as part of the silhouette: soft shadows and glows stay below it.
    private const byte Solid = 128;

    private static readonly Lazy<byte[][]> Painted = new(() =>
    {
        var catalog = Register();
        var pixels = new byte[SpriteNames.CharacterCount][];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = catalog[SpriteNames.Character(i)].Texture.GetPixels();
        return pixels;
    });

    public static TheoryData<int> Characters()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < SpriteNames.CharacterCount; i++) data.Add(i);
        return data;
    }

    private static SpriteCatalog Register()
    {
        var catalog = new SpriteCatalog();
        CharacterArt.Register(catalog);
        return catalog;
    }

    private static bool[] Mask(byte[] rgba)
    {
        var mask = new bool[Size * Size];
        for (var i = 0; i < mask.Length; i++) mask[i] = rgba[i * 4 + 3] >= Solid;
        return mask;
    }

    [Fact]
    public void EveryCharacterIsRegisteredUnpaintedAtTheSizeThePlatformsAreDrawnFor()
    {
        var catalog = Register();
        Assert.Equal(SpriteNames.CharacterCount, catalog.Entries.Count);
        for (var i = 0; i < SpriteNames.CharacterCount; i++)
        {
            Assert.True(catalog.TryGet(SpriteNames.Character(i), out var sprite), SpriteNames.Character(i));
            Assert.Equal(ArtFamily.Characters, catalog.Entries[i].Family);
            Assert.Equal((192, 192), (sprite!.Rect.Width, sprite.Rect.Height));
            Assert.Equal(new Vector2(1.6f, 1.6f), sprite.WorldSize);
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);

            // Headless runs build the catalogue and must never reach the native painter.
            Assert.False(sprite.Texture.IsPainted);
        }
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void EachCharacterIsAColourfulCreatureThatFitsItsCanvas(int i)
    {
        var rgba = Painted.Value[i];
        Assert.Equal(Size * Size * 4, rgba.Length);
        var mask = Mask(rgba);

        // A creature about as wide as a platform covers a good part of the picture.
        var solid = mask.Count(m => m);
        Assert.InRange(solid, Size * Size * 30 / 100, Size * Size * 75 / 100);

        // Nothing is cut off by the picture's edge.
        for (var k = 0; k < Size; k++)
        {
            Assert.False(mask[k] || mask[(Size - 1) * Size + k] || mask[k * Size] || mask[k * Size + Size - 1],
                $"character {i} touches the edge at {k}");
        }

        // Not one flat colour: the body, its outline and the eyes each take a real share.
        var counts = new Dictionary<int, int>();
        for (var p = 0; p < mask.Length; p++)
        {
            if (!mask[p]) continue;
            var key = (rgba[p * 4] >> 4) << 8 | (rgba[p * 4 + 1] >> 4) << 4 | rgba[p * 4 + 2] >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.True(counts.Values.Count(c => c > solid / 50) >= 4, $"character {i} has too few colours");
        Assert.True(counts.Values.Max() < solid * 8 / 10, $"character {i} is nearly one colour");
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void FeetStandTenPixelsFromTheGroundEndOnASoftShadow(int i)
    {
        // The ground end is the bottom, except for the hanging bat, whose claws are at the top.
        var rgba = Painted.Value[i];
        var bat = i == CharacterArt.Bat;
        int Row(int r) => bat ? r : Size - 1 - r;
        var margin = 0;
        while (margin < Size && !RowHas(rgba, Row(margin), a => a >= Solid)) margin++;

        // The ghost floats a little; every other creature stands at the same height.
        const int ghost = 12;
        Assert.InRange(margin, 7, i == ghost ? 24 : 13);

        var shadowRows = 0;
        for (var r = 0; r < margin; r++)
            if (RowHas(rgba, Row(r), a => a is > 8 and < Solid)) shadowRows++;
        Assert.True(shadowRows >= 4, $"character {i} has no soft shadow under its feet");
    }

    private static bool RowHas(byte[] rgba, int row, Func<byte, bool> alpha)
    {
        for (var x = 0; x < Size; x++)
            if (alpha(rgba[(row * Size + x) * 4 + 3])) return true;
        return false;
    }

    [Fact]
    public void NoTwoSilhouettesAreNearlyTheSame()
    {
        var masks = Painted.Value.Select(Mask).ToArray();
        var worst = (Difference: 1.0, A: -1, B: -1);
        for (var a = 0; a < masks.Length; a++)
        {
            for (var b = a + 1; b < masks.Length; b++)
            {
                int union = 0, differ = 0;
                for (var p = 0; p < masks[a].Length; p++)
                {
                    if (masks[a][p] || masks[b][p]) union++;
                    if (masks[a][p] != masks[b][p]) differ++;
                }

                var difference = (double)differ / union;
                if (difference < worst.Difference) worst = (difference, a, b);
            }
        }

        // A locked card shows only the silhouette; two creatures that share more than 85% of it would be guessed wrong.
        Assert.True(worst.Difference >= 0.15, $"characters {worst.A} and {worst.B} differ in only {worst.Difference:P0} of their silhouettes");
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void OnlyTheBatIsPaintedUpsideDown(int i)
    {
        // Compared with the standing crowd, a creature that is upside down matches it better once turned over.
        var masks = Painted.Value.Select(Mask).ToArray();
        double upright = 0, turned = 0;
        for (var o = 0; o < masks.Length; o++)
        {
            if (o == i || o == CharacterArt.Bat) continue;
            upright += Overlap(masks[i], masks[o], flip: false);
            turned += Overlap(masks[i], masks[o], flip: true);
        }

        if (i == CharacterArt.Bat) Assert.True(turned > upright * 1.15, $"the bat overlaps the others {upright:F1} upright, {turned:F1} turned over");
        else Assert.True(upright > turned, $"character {i} overlaps the others {upright:F1} upright, {turned:F1} turned over");
    }

    /// <summary>Shared area over joint area of two silhouettes, the first one optionally turned top to bottom.</summary>
    private static double Overlap(bool[] a, bool[] b, bool flip)
    {
        int both = 0, either = 0;
        for (var y = 0; y < Size; y++)
        {
            var row = (flip ? Size - 1 - y : y) * Size;
            for (var x = 0; x < Size; x++)
            {
                var pa = a[row + x];
                var pb = b[y * Size + x];
                if (pa && pb) both++;
                if (pa || pb) either++;
            }
        }

        return (double)both / either;
    }
}
