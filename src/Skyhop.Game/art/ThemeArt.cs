using System.Collections.Immutable;
using SkiaSharp;
using Skyhop.Game.Rules;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>One theme's colours; everything in a run of that theme takes its colours from here.</summary>
public readonly record struct ThemePalette(
    SKColor SkyTop, SKColor SkyBottom, SKColor Far, SKColor Near, SKColor Material, SKColor Accent, SlabStyle Style);

/// <summary>The 22 themes: their palettes, backgrounds and start platforms.</summary>
public static partial class ThemeArt
{
    private static readonly ImmutableArray<ThemePalette> Palettes = [.. Themes.List.Select(t => FromColours(t.Colours))];

    private static ThemePalette FromColours(ThemeColours c) =>
        new(Hex(c.SkyTop), Hex(c.SkyBottom), Hex(c.Far), Hex(c.Near), Hex(c.Material), Hex(c.Accent), c.Style);

    /// <summary>Theme t's palette (t = 0..21; out-of-range themes wrap rather than fail).</summary>
    public static ThemePalette Palette(int theme) => Palettes[Themes.Of(theme).Index];

    /// <summary>The crumbling material (1..9) that theme t's crumbling platforms are made of.</summary>
    public static int CrumbleMaterialOf(int theme) => Themes.Of(theme).CrumbleMaterial;

    /// <summary>
    /// Height in pixels of a near layer: the lower part of the view, where the ground is. A little over half the view,
    /// so it packs with the backgrounds rather than among the small pieces.
    /// </summary>
    public const int NearHeight = 512;

    public static void Register(SpriteCatalog catalog)
    {
        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var theme = t;
            // With the theme's platforms on its sheet: what is shown alongside them (the window reads the pictures
            // of a sheet ahead when one of them is about to be drawn).
            var sheet = SpriteNames.ThemeSheet(t);
            catalog.Add(ArtFamily.Themes, SpriteNames.Background(t), 540, 960, 40, c => PaintBackground(c, theme), sheet);
            catalog.Add(ArtFamily.Themes, SpriteNames.BackgroundMid(t), 540, 960, 40, c => PaintMid(c, theme), sheet);
            catalog.Add(ArtFamily.Themes, SpriteNames.BackgroundNear(t), 540, NearHeight, 40, new System.Numerics.Vector2(0.5f, 0f), c => PaintNear(c, theme), sheet);
        }

        for (var t = 0; t < SpriteNames.ThemeCount; t++)
        {
            var palette = Palettes[t];
            catalog.Add(ArtFamily.Themes, SpriteNames.StartPlatform(t), 300, 110, 100,
                c => SlabPainter.Plain(c, SKRect.Create(10, 20, 280, 70), palette), SpriteNames.ThemeSheet(t));
        }
    }
}
