using System.Collections.Immutable;
using System.Globalization;

namespace Skyhop.Game.Rules;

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

    /// <summary>Castle stone: blocks of several greys with moss on the top and in the joints.</summary>
    MossyStone,

    /// <summary>Station hull: metal panels with riveted seams and a glowing strip.</summary>
    Hull,

    /// <summary>Cave rock: lumpy stone with dark cracks and wet gleams.</summary>
    WetRock,
}

/// <summary>The look a falling obstacle takes in a theme that has them (the index of its picture).</summary>
public enum ObstacleLook
{
    /// <summary>Rooftops and neon alley.</summary>
    Street = 0,

    /// <summary>Coral reef and deep sea.</summary>
    Sea = 1,

    Space = 2,
    City = 3,
    Volcano = 4,
}

/// <summary>One theme's colours (0xRRGGBB): everything in a run of that theme takes its colours from here.</summary>
public readonly record struct ThemeColours(uint SkyTop, uint SkyBottom, uint Far, uint Near, uint Material, uint Accent, SlabStyle Style);

/// <summary>
/// One theme of a run: its place, the obstacles that fall in it (none when null), whether traps are placed, its
/// colours and the material (1..9) its crumbling platforms break into.
/// </summary>
public sealed record Theme(int Index, string Place, ObstacleLook? Obstacle, bool Traps, ThemeColours Colours, int CrumbleMaterial)
{
    /// <summary>The background's sprite name: "BG-" and the theme number plus one in two digits, so theme 19 is "BG-20".</summary>
    public string Background { get; } = "BG-" + (Index + 1).ToString("00", CultureInfo.InvariantCulture);
}

/// <summary>The 22 themes, by index. Behaviours and art read them from here.</summary>
public static class Themes
{
    public const int Count = 22;

    /// <summary>The bonus level always plays this theme.</summary>
    public const int Bonus = 9;

    // Crumble materials: 1 wood, 2 stone, 3 ice, 4 sand, 5 candy, 6 metal, 7 coral, 8 crystal, 9 short brick.
    // Each theme breaks into its own kind of slab (planks on the boardwalk, metal on the roofs and the city); the short
    // brick, which breaks into only two pieces and reads as much shorter than a character, is left out.
    // Materials are picked to stand apart from the sky behind them (dark slabs on pale skies, light on dark).
    private static readonly ImmutableArray<Theme> All =
    [
        new(0, "meadow morning", null, false, new(0x5DB8F5, 0xD6F1FF, 0xA4DB8C, 0x58B548, 0xA9683A, 0xFFD23F, SlabStyle.Grass), 1),
        new(1, "bamboo forest", null, false, new(0x9ED9B4, 0xEAF6DC, 0x86C39A, 0x3C8A52, 0xC79A3A, 0xF08AA4, SlabStyle.Bamboo), 1),
        new(2, "farm at sunset", null, false, new(0xF4795B, 0xFFD79A, 0xC45D7E, 0x6A3552, 0x8E5230, 0xFFE066, SlabStyle.Planks), 1),
        new(3, "coral reef", ObstacleLook.Sea, false, new(0x16A6D0, 0x8FE6EE, 0x56C2C6, 0xFF7C84, 0xF0C86A, 0xFF5FA2, SlabStyle.Sand), 7),
        new(4, "deep sea", ObstacleLook.Sea, false, new(0x041A3E, 0x0E4C78, 0x123E66, 0x082844, 0x4FB7A8, 0x7CFFE0, SlabStyle.Stones), 7),
        new(5, "snowy hills", null, false, new(0x7DB9EC, 0xE8F3FF, 0xC2D8EE, 0xF7FBFF, 0x3A78C0, 0xFF5C6C, SlabStyle.Snow), 3),
        new(6, "jungle", null, false, new(0x3FB272, 0xC6EFA4, 0x38965A, 0x1C6636, 0x9A5B28, 0xFFA92E, SlabStyle.Grass), 2),
        new(7, "cherry blossom", null, false, new(0xFFB8D4, 0xFFF0F5, 0xF49CC0, 0x7E4152, 0x8E5239, 0xFF5F98, SlabStyle.Planks), 5),
        new(8, "volcano", ObstacleLook.Volcano, false, new(0x2E0C1C, 0xB5352A, 0x5A1A22, 0x1E0810, 0x9A8A86, 0xFF9A2E, SlabStyle.Stones), 2),
        new(9, "bonus golden sky", null, false, new(0xFFBE3A, 0xFFF3C4, 0xFFFFFF, 0xFFE08A, 0xB04FC8, 0xFF6B6B, SlabStyle.Tiles), 5),
        new(10, "sunny beach", null, false, new(0x33B2EE, 0xBDEEFF, 0x2F86CC, 0xF3D898, 0xA86D40, 0xFF5A5A, SlabStyle.Planks), 1),
        new(11, "mountain lake", null, false, new(0x6FAFE6, 0xDCEFFA, 0x95A3C6, 0x3F6E52, 0x7C838E, 0x3C9FDC, SlabStyle.Stones), 3),
        new(12, "city at night", ObstacleLook.City, false, new(0x0A0E2C, 0x2A2F6C, 0x262A56, 0x13163A, 0xA3ACC2, 0xFFD45A, SlabStyle.Panels), 6),
        new(13, "savanna", null, false, new(0xFFAF58, 0xFFE8AE, 0xD6955A, 0x5E4026, 0xB8522E, 0xFFF06A, SlabStyle.Sand), 4),
        new(14, "rooftops", ObstacleLook.Street, false, new(0x86C0F0, 0xE4F1FF, 0xA6B6CE, 0x56627A, 0xC2503A, 0xFFD24A, SlabStyle.Tiles), 6),
        new(15, "alien planet", null, false, new(0x35175F, 0xC26AD2, 0x7A3AA2, 0x260C44, 0x8EE04A, 0x4AF0E0, SlabStyle.Crystal), 8),
        new(16, "space station", ObstacleLook.Space, false, new(0x04050E, 0x1B2244, 0x2C3458, 0x3A4264, 0xB9C5D6, 0x3AD0FF, SlabStyle.Hull), 6),
        new(17, "haunted castle", null, false, new(0x261A46, 0x6C5A8E, 0x4A3A6C, 0x1A122C, 0x9C9686, 0xB8FF6A, SlabStyle.MossyStone), 2),
        new(18, "bat cave", null, false, new(0x10163A, 0x2E3A6C, 0x262846, 0x111126, 0x8A8FB2, 0xF6F0C6, SlabStyle.WetRock), 2),
        new(19, "crystal cave", null, true, new(0x1C0E3E, 0x4A2A7C, 0x3A2A6C, 0x180E2E, 0xB784E6, 0x7AF0FF, SlabStyle.Crystal), 8),
        new(20, "autumn forest", null, false, new(0xF6AE62, 0xFDE5C2, 0xDE7638, 0x84381A, 0x6E4A2C, 0xE8482A, SlabStyle.Planks), 1),
        new(21, "neon alley", ObstacleLook.Street, false, new(0x100828, 0x3A145C, 0x2A1A4C, 0x160A2E, 0x8484B8, 0xFF3AD0, SlabStyle.Neon), 6),
    ];


    public static IReadOnlyList<Theme> List => All;

    /// <summary>Theme <paramref name="index"/>; out-of-range indices wrap rather than fail.</summary>
    public static Theme Of(int index) => All[((index % Count) + Count) % Count];

    /// <summary>The theme whose background is <paramref name="background"/>, or null for a picture of no theme.</summary>
    /// <remarks>The run reacts to the background it shows: obstacles and traps follow the picture, not the draw.</remarks>
    public static Theme? WithBackground(string? background)
    {
        // Asked a few times a run, of 22 names: a search, not a table that costs more to build than it ever saves.
        if (background is null) return null;
        foreach (var theme in All)
            if (string.Equals(theme.Background, background, StringComparison.Ordinal)) return theme;
        return null;
    }
}
