using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>How a theme's slab is dressed: its top cap and the pattern pressed into its body.</summary>
public enum SlabStyle
{
    Planks,
    Stones,
    Bricks,
    Tiles,
    Panels,
    Sand,
    Ice,
    Crystal,
    Grass,
    Snow,
    Neon,
    Bamboo,
    Candy,
    Coral,
}

/// <summary>One theme's colours; everything in a run of that theme takes its colours from here.</summary>
public readonly record struct ThemePalette(
    SKColor SkyTop, SKColor SkyBottom, SKColor Far, SKColor Near, SKColor Material, SKColor Accent, SlabStyle Style);

/// <summary>The 22 themes: their palettes, backgrounds and start platforms.</summary>
public static partial class ThemeArt
{
    // One row per theme: sky top, sky bottom, far shapes, near shapes, platform material, accent, slab dressing.
    // Materials are picked to stand apart from the sky behind them (dark slabs on pale skies, light on dark).
    private static readonly ThemePalette[] Palettes =
    [
        P(0x5DB8F5, 0xD6F1FF, 0xA4DB8C, 0x58B548, 0xA9683A, 0xFFD23F, SlabStyle.Grass),      // 0 meadow morning
        P(0x9ED9B4, 0xEAF6DC, 0x86C39A, 0x3C8A52, 0xC79A3A, 0xF08AA4, SlabStyle.Bamboo),     // 1 bamboo forest
        P(0xF4795B, 0xFFD79A, 0xC45D7E, 0x6A3552, 0x8E5230, 0xFFE066, SlabStyle.Planks),     // 2 farm at sunset
        P(0x16A6D0, 0x8FE6EE, 0x56C2C6, 0xFF7C84, 0xF0C86A, 0xFF5FA2, SlabStyle.Sand),       // 3 coral reef
        P(0x041A3E, 0x0E4C78, 0x123E66, 0x082844, 0x4FB7A8, 0x7CFFE0, SlabStyle.Stones),     // 4 deep sea
        P(0x7DB9EC, 0xE8F3FF, 0xC2D8EE, 0xF7FBFF, 0x3A78C0, 0xFF5C6C, SlabStyle.Snow),       // 5 snowy hills
        P(0x3FB272, 0xC6EFA4, 0x38965A, 0x1C6636, 0x9A5B28, 0xFFA92E, SlabStyle.Grass),      // 6 jungle
        P(0xFFB8D4, 0xFFF0F5, 0xF49CC0, 0x7E4152, 0x8E5239, 0xFF5F98, SlabStyle.Planks),     // 7 cherry blossom
        P(0x2E0C1C, 0xB5352A, 0x5A1A22, 0x1E0810, 0x9A8A86, 0xFF9A2E, SlabStyle.Stones),     // 8 volcano
        P(0xFFBE3A, 0xFFF3C4, 0xFFFFFF, 0xFFE08A, 0xB04FC8, 0xFF6B6B, SlabStyle.Tiles),      // 9 bonus golden sky
        P(0x33B2EE, 0xBDEEFF, 0x2F86CC, 0xF3D898, 0xA86D40, 0xFF5A5A, SlabStyle.Planks),     // 10 sunny beach
        P(0x6FAFE6, 0xDCEFFA, 0x95A3C6, 0x3F6E52, 0x7C838E, 0x3C9FDC, SlabStyle.Stones),     // 11 mountain lake
        P(0x0A0E2C, 0x2A2F6C, 0x262A56, 0x13163A, 0xA3ACC2, 0xFFD45A, SlabStyle.Panels),     // 12 city at night
        P(0xFFAF58, 0xFFE8AE, 0xD6955A, 0x5E4026, 0xB8522E, 0xFFF06A, SlabStyle.Sand),       // 13 savanna
        P(0x86C0F0, 0xE4F1FF, 0xA6B6CE, 0x56627A, 0xC2503A, 0xFFD24A, SlabStyle.Tiles),      // 14 rooftops
        P(0x35175F, 0xC26AD2, 0x7A3AA2, 0x260C44, 0x8EE04A, 0x4AF0E0, SlabStyle.Crystal),    // 15 alien planet
        P(0x04050E, 0x1B2244, 0x2C3458, 0x3A4264, 0xB9C5D6, 0x3AD0FF, SlabStyle.Panels),     // 16 space station
        P(0x261A46, 0x6C5A8E, 0x4A3A6C, 0x1A122C, 0x9C9686, 0xB8FF6A, SlabStyle.Bricks),     // 17 haunted castle
        P(0x10163A, 0x2E3A6C, 0x262846, 0x111126, 0x8A8FB2, 0xF6F0C6, SlabStyle.Stones),     // 18 bat cave
        P(0x1C0E3E, 0x4A2A7C, 0x3A2A6C, 0x180E2E, 0xB784E6, 0x7AF0FF, SlabStyle.Crystal),    // 19 crystal cave
        P(0xF6AE62, 0xFDE5C2, 0xDE7638, 0x84381A, 0x6E4A2C, 0xE8482A, SlabStyle.Planks),     // 20 autumn forest
        P(0x100828, 0x3A145C, 0x2A1A4C, 0x160A2E, 0x8484B8, 0xFF3AD0, SlabStyle.Neon),       // 21 neon alley
    ];

    private static ThemePalette P(uint top, uint bottom, uint far, uint near, uint material, uint accent, SlabStyle style) =>
        new(Hex(top), Hex(bottom), Hex(far), Hex(near), Hex(material), Hex(accent), style);

    /// <summary>Theme t's palette (t = 0..21; out-of-range themes wrap rather than fail).</summary>
    public static ThemePalette Palette(int theme) => Palettes[Wrap(theme)];

    private static int Wrap(int theme) => ((theme % SpriteNames.ThemeCount) + SpriteNames.ThemeCount) % SpriteNames.ThemeCount;

    // 1 wood, 2 stone, 3 ice, 4 sand, 5 candy, 6 metal, 7 coral, 8 crystal, 9 short brick.
    private static readonly int[] CrumbleMaterials = [1, 1, 1, 7, 7, 3, 2, 5, 2, 5, 4, 3, 9, 4, 9, 8, 6, 2, 2, 8, 1, 6];

    /// <summary>The crumbling material (1..9) that theme t's crumbling platforms are made of.</summary>
    public static int CrumbleMaterialOf(int theme) => CrumbleMaterials[Wrap(theme)];

    public static void Register(SpriteCatalog catalog)
    {
        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var theme = t;
            catalog.Add(ArtFamily.Themes, SpriteNames.Background(t), 540, 960, 40, c => PaintBackground(c, theme));
        }

        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var palette = Palettes[t];
            catalog.Add(ArtFamily.Themes, SpriteNames.StartPlatform(t), 300, 110, 100,
                c => SlabPainter.Plain(c, SKRect.Create(10, 20, 280, 70), palette));
        }
    }
}
