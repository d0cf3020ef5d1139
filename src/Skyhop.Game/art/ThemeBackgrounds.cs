/*
 * Paints the scenery behind the platforms as three layers per theme, from flat vector shapes on a
 * 540 by 960 view. Register hands PaintBackground, PaintMid and PaintNear to the catalog as paint
 * callbacks; each looks up its palette by theme index, seeds a Scatter from that index and runs
 * one case of a switch. A case calls small painters back to front, so a later call covers an
 * earlier one. The painters pass along just the canvas, which those that move or clip it restore,
 * and the Scatter by ref, so the order and number of random draws decide where later shapes land.
 * What PaintMid draws must also join up top to bottom.
 */
using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>The 22 backgrounds: a sky gradient, two or three layers of silhouettes and a few details per place.</summary>
public static partial class ThemeArt
{
    /// <summary>
    /// W and H match the 540 by 960 that Register gives the full-view pictures. Many painters
    /// (Volcano, Castle, Station) use literal coordinates in this space, so changing W or H alone
    /// would move the edges and leave those shapes where they are.
    /// </summary>
    private const float W = 540;
    private const float H = 960;

    // A run's view is three layers: the background (sky and what is far away, fixed to the view), a middle layer of
    // drifting things that repeats top to bottom, and a near layer with the ground, which the climb leaves behind.
    // Painted over each other unmoved they make the whole picture the menu shows.

    /// <summary>The back layer: sky, sun or moon, and what is far away. Its lower edge is always filled, since the near layer leaves.</summary>
    private static void PaintBackground(SKCanvas c, int theme)
    {
        // Indexes the table directly, without the wrapping that Palette(int) does, so theme must
        // already be a valid index. Register passes 0 up to ThemeCount - 1.
        var p = Palettes[theme];
        VerticalGradient(c, SKRect.Create(0, 0, W, H), p.SkyTop, p.SkyBottom);
        // A fixed seed per theme gives the same picture on each paint. The + 1 keeps theme 0 from
        // seeding with zero: theme 0 gets 977, theme 1 gets 1954. Because rng goes to the painters
        // by ref, adding, removing or reordering a call that draws from it shifts the scatter of
        // the calls after it in the same case.
        var rng = new Scatter((uint)(theme + 1) * 977u);
        switch (theme)
        {
            case 0: // meadow morning
                Sun(c, 410, 170, 60, Hex(0xFFE45C));
                Hills(c, 700, 70, 3, p.Far, ref rng);
                break;
            case 1: // bamboo forest: a jade sky warming to the horizon, two misty ranges, a far grove
                // Paints a second full-view gradient over the palette's one, so editing SkyTop or
                // SkyBottom for this theme does not change its sky. Theme 14 does the same.
                VerticalGradient(c, SKRect.Create(0, 0, W, H), Hex(0x5EC3A4), Hex(0xFBEFC4));
                Sun(c, 130, 170, 54, Hex(0xFFF0B0));
                Mountains(c, ref rng, 600, 300, 3, Hex(0xA9D8BE), snow: false);
                Mountains(c, ref rng, 700, 220, 4, Hex(0x6FB48E), snow: false);
                Bamboo(c, ref rng, 8, Hex(0x4C9A68), 14, 0.7f);
                break;
            case 2: // farm at sunset: far fields in rows, a tree line and a windmill against the sun
                Sun(c, 270, 600, 110, Hex(0xFFE9A0));
                Hills(c, 650, 60, 3, p.Far, ref rng);
                RoundTrees(c, ref rng, 6, 660, 18, Darker(p.Far, 0.25f));
                Windmill(c, 430, 640, Darker(p.Far, 0.3f));
                Furrows(c, 700, Darker(p.Far, 0.12f));
                break;
            case 3: // coral reef
                LightRays(c, ref rng, SKColors.White.WithAlpha(40));
                Seaweed(c, ref rng, 6, Mix(p.Far, p.SkyBottom, 0.35f), 720);
                // The sea floor goes on after the weed because the stems start 200 below their
                // baseY of 720, at y = 920. The hill line lies between 780 and 820 and is filled
                // downwards, which hides the roots. The coral stands in front of the floor and so
                // comes after it.
                Hills(c, 820, 40, 3, p.Far, ref rng);
                Coral(c, ref rng, 5, Mix(p.Near, p.Far, 0.6f), 840, 90);
                break;
            case 4: // deep sea
                LightRays(c, ref rng, Hex(0x7CC8FF).WithAlpha(22));
                Glimmers(c, ref rng, 22, p.Accent.WithAlpha(200), 900);
                Seaweed(c, ref rng, 6, Mix(p.Far, p.SkyBottom, 0.4f), 700);
                Hills(c, 780, 80, 3, p.Far, ref rng);
                Coral(c, ref rng, 4, Lighter(p.Far, 0.12f), 800, 100);
                break;
            case 5: // snowy hills
                Sun(c, 420, 150, 50, Hex(0xFFF8E0));
                Mountains(c, ref rng, 640, 300, 3, p.Far, snow: true);
                break;
            case 6: // jungle
                Sun(c, 120, 140, 46, Hex(0xFFF2A8));
                Hills(c, 620, 90, 3, p.Far, ref rng);
                break;
            case 7: // cherry blossom
                Sun(c, 400, 200, 70, Hex(0xFFFFFF).WithAlpha(230));
                Mountains(c, ref rng, 680, 260, 2, Hex(0xE9B7CF), snow: true);
                Pagoda(c, 400, 760, Mix(p.Near, p.Far, 0.45f));
                Hills(c, 790, 50, 3, p.Far, ref rng);
                RoundTrees(c, ref rng, 5, 800, 18, Mix(p.Far, p.Accent, 0.45f));
                break;
            case 8: // volcano
                Glimmers(c, ref rng, 30, Hex(0xFFB050).WithAlpha(200), 700);
                Volcano(c, p.Far, p.Accent);
                // Comes last so that it also mutes the cone, the lava and the sparks behind the
                // play column. Drawn any earlier it would tint the sky alone.
                CalmVeil(c, p.SkyTop, 60);
                break;
            case 9: // golden sky with a rainbow
                Sun(c, 270, 860, 120, Hex(0xFFF7D0));
                Rainbow(c, 270, 760, 340);
                break;
            case 10: // sunny beach
                Sun(c, 420, 150, 60, Hex(0xFFF07A));
                Sea(c, 660, p.Far);
                break;
            case 11: // mountain lake
                Sun(c, 140, 180, 44, Hex(0xFFF8E4));
                Mountains(c, ref rng, 680, 380, 3, p.Far, snow: true);
                Pines(c, ref rng, 9, 700, 80, Darker(p.Near, 0.1f));
                // The water is filled from y = 700 to the bottom, over the mountain bodies, which
                // run on to baseY + 400 = 1080. Painted before them it would be covered.
                Lake(c, 700, p.Accent);
                break;
            case 12: // city at night
                Stars(c, ref rng, 60, SKColors.White, 500);
                Moon(c, 420, 150, 46, Hex(0xFFF6D0), p.SkyTop);
                Skyline(c, ref rng, 700, 380, 12, p.Far, p.Accent.WithAlpha(110), calm: true);
                CalmVeil(c, p.SkyTop, 70);
                break;
            case 13: // savanna
                Sun(c, 270, 560, 130, Hex(0xFFE06A));
                Hills(c, 640, 30, 2, p.Far, ref rng);
                Acacia(c, 430, 700, 0.7f, Darker(p.Far, 0.2f));
                break;
            case 14: // rooftops: a deep morning sky, the old town far off
                VerticalGradient(c, SKRect.Create(0, 0, W, H), Hex(0x3E96E4), Hex(0xFFE2B8));
                Sun(c, 110, 170, 50, Hex(0xFFF0A8));
                OldTown(c, ref rng, 660, Hex(0x8FA4CC));
                Roofs(c, ref rng, 740, 6, Hex(0xB97A6A), Hex(0xE9CFB4), 0.8f, lit: false);
                break;
            case 15: // alien planet
                Stars(c, ref rng, 70, SKColors.White.WithAlpha(220), 600);
                Planet(c, 390, 200, 80, p.Accent, ring: true);
                Planet(c, 110, 330, 30, Hex(0xFFB0E0), ring: false);
                Hills(c, 720, 90, 3, p.Far, ref rng);
                break;
            case 16: // space station
                Stars(c, ref rng, 110, SKColors.White, 960);
                Planet(c, 430, 780, 160, Hex(0x3C7BD6), ring: false);
                break;
            case 17: // haunted castle
                Stars(c, ref rng, 30, SKColors.White.WithAlpha(180), 500);
                Moon(c, 370, 230, 80, Hex(0xFFF4C0), null);
                Castle(c, Darker(p.Far, 0.3f), Hex(0xFFC24A));
                break;
            case 18: // bat cave by moonlight: symmetric, since the view turns over here
                Stars(c, ref rng, 40, SKColors.White.WithAlpha(200), 960);
                Moon(c, 270, 480, 70, p.Accent, null);
                CaveRock(c, ref rng, p.Far, 150, 150, 11);
                break;
            case 19: // crystal cave
                Glimmers(c, ref rng, 40, p.Accent.WithAlpha(180), 960);
                CaveRock(c, ref rng, p.Far, 140, 120, 9);
                Crystals(c, ref rng, p.Accent, Hex(0xE07CFF));
                break;
            case 20: // autumn forest
                Sun(c, 400, 180, 60, Hex(0xFFF0B0));
                Hills(c, 640, 50, 2, Mix(p.Far, p.SkyBottom, 0.45f), ref rng);
                RoundTrees(c, ref rng, 7, 660, 16, Mix(p.Far, p.SkyBottom, 0.3f));
                Hills(c, 680, 60, 3, p.Far, ref rng);
                Pines(c, ref rng, 5, 720, 50, Darker(p.Far, 0.25f));
                break;
            // With 22 themes this is index 21. A theme added to the table would land here too,
            // until it has a case of its own in each of the three switches.
            default: // neon alley
                Stars(c, ref rng, 20, SKColors.White.WithAlpha(150), 300);
                Skyline(c, ref rng, 600, 420, 6, p.Far, Hex(0x5A3A8C));
                NeonSigns(c, p.Accent, Hex(0x3AF0FF));
                break;
        }
    }

    /// <summary>The middle layer: what drifts between the far things and the play (clouds, bubbles, petals, snow).</summary>
    /// <remarks>It repeats top to bottom, so the view can scroll through it for ever.</remarks>
    private static void PaintMid(SKCanvas c, int theme)
    {
        var p = Palettes[theme];
        // A different multiplier from the other two layers, so a theme's drifting shapes do not
        // fall into the same scatter as its background or its ground.
        var seed = (uint)(theme + 1) * 7919u;
        // dy takes the values -960, 0 and 960. A cloud that starts at y = 940 and hangs 50 past
        // the bottom is drawn again by the dy = -960 pass at y = -20, which fills in its lower
        // part at the top edge. This holds for shapes that overhang by less than one view height.
        for (var dy = -H; dy <= H; dy += H)
        {
            // The same scatter three times, a view's height apart: what leaves one edge comes back at the other.
            var rng = new Scatter(seed);
            // Save and Restore undo the shift after each pass; without them the offsets would add
            // up and the passes would land in the wrong places.
            c.Save();
            c.Translate(0, dy);
            PaintMidOnce(c, theme, p, ref rng);
            c.Restore();
        }
    }

    /// <summary>
    /// Draws one period of the middle layer. Scattered shapes may cross the top or bottom edge,
    /// since PaintMid repeats the period above and below. Shapes that run the full height have to
    /// meet themselves: their pattern must fit a whole number of times into 960, as in SideBamboo
    /// and SideVines. Nothing is repeated sideways.
    /// </summary>
    private static void PaintMidOnce(SKCanvas c, int theme, ThemePalette p, ref Scatter rng)
    {
        switch (theme)
        {
            case 0:
                Clouds(c, ref rng, 5, SKColors.White.WithAlpha(230), 0, H);
                break;
            case 1:
                SideBamboo(c, ref rng, Hex(0x2F7D47));
                Petals(c, ref rng, 22, p.Accent.WithAlpha(210), 10, H);
                break;
            case 2:
                Clouds(c, ref rng, 4, Lighter(p.SkyTop, 0.35f).WithAlpha(200), 0, H);
                Birds(c, ref rng, 4, Darker(p.Far, 0.3f), 0, H);
                break;
            case 3:
                Bubbles(c, ref rng, 26, SKColors.White.WithAlpha(150), 0, H);
                Fish(c, ref rng, 4, Hex(0xFFB040));
                break;
            case 4:
                Bubbles(c, ref rng, 30, p.Accent.WithAlpha(90), 0, H);
                Jellyfish(c, 400, 300, p.Accent.WithAlpha(150));
                Jellyfish(c, 120, 720, p.Accent.WithAlpha(110));
                break;
            case 5:
                Snowflakes(c, ref rng, 50, SKColors.White.WithAlpha(220));
                break;
            case 6:
                SideVines(c, ref rng, Darker(p.Near, 0.1f));
                Butterflies(c, ref rng, 5, [Hex(0xFFA92E), Hex(0x4AB0F0), Hex(0xFF5F98)]);
                break;
            case 7:
                Petals(c, ref rng, 40, Lighter(p.Accent, 0.2f).WithAlpha(220), 9, H);
                break;
            case 8:
                Embers(c, ref rng, 26, Hex(0xFFB050), calm: true);
                Ash(c, ref rng, 5, Hex(0x4A1A22).WithAlpha(150));
                break;
            case 9:
                Clouds(c, ref rng, 6, SKColors.White.WithAlpha(235), 0, H);
                Sparkles(c, ref rng, 24, SKColors.White, H);
                break;
            case 10:
                Clouds(c, ref rng, 4, SKColors.White.WithAlpha(230), 0, H);
                Birds(c, ref rng, 4, Hex(0x2F6A9A), 0, H);
                break;
            case 11:
                Clouds(c, ref rng, 4, SKColors.White.WithAlpha(220), 0, H);
                break;
            case 12:
                Wisps(c, ref rng, 5, Lighter(p.SkyBottom, 0.2f).WithAlpha(70));
                // The limit here is H, where this theme's background stops its stars at 500. A
                // lower limit in this layer would leave an empty strip that comes round again with
                // each repeat.
                Stars(c, ref rng, 14, Hex(0xFFF6D0), H);
                break;
            case 13:
                Clouds(c, ref rng, 3, Hex(0xFFF4DA).WithAlpha(190), 0, H);
                Birds(c, ref rng, 7, Darker(p.Near, 0.2f), 0, H);
                break;
            case 14:
                Clouds(c, ref rng, 4, SKColors.White.WithAlpha(235), 0, H);
                Birds(c, ref rng, 5, Hex(0x3A4A6A), 0, H);
                Balloon(c, 420, 380, Hex(0xFF6A4A), Hex(0xFFD24A));
                break;
            case 15:
                Embers(c, ref rng, 20, p.Accent);
                break;
            case 16:
                Stars(c, ref rng, 30, Hex(0xDDEBFF), H);
                Station(c, p.Near, p.Accent);
                break;
            case 17:
                Wisps(c, ref rng, 4, Hex(0xB8A8E0).WithAlpha(60));
                Bats(c, ref rng, 6, Hex(0x120A22), 0, H);
                break;
            case 18:
                Glimmers(c, ref rng, 30, p.Accent.WithAlpha(150), H);
                Bats(c, ref rng, 4, Hex(0x080A1C), 0, H);
                break;
            case 19:
                Embers(c, ref rng, 22, p.Accent);
                break;
            case 20:
                Leaves(c, ref rng, 28, [Hex(0xE8482A), Hex(0xF59A2A), Hex(0xC8641E)]);
                break;
            default:
                Rain(c, ref rng, 50, Hex(0x9A8AFF).WithAlpha(90));
                break;
        }
    }

    /// <summary>The near layer: the ground the run starts from, painted in the view's own coordinates (its top is y = H - NearHeight).</summary>
    private static void PaintNear(SKCanvas c, int theme)
    {
        var p = Palettes[theme];
        // The ground has its own seed, so changing draws in the background or the middle layer
        // leaves the trees and hills here in place.
        var rng = new Scatter((uint)(theme + 1) * 104729u);
        // Shifts by 512 - 960 = -448, so view y = 448 becomes the sprite's top row and y = 960 its
        // bottom. The cases below can then use the same coordinates as the back layer. Content has
        // to stay below y = 448: a palm of 300 * 1.1 = 330 on baseY 860 has its crown at 530,
        // which fits.
        c.Translate(0, NearHeight - H);
        switch (theme)
        {
            case 0:
                RoundTrees(c, ref rng, 4, 760, 40, Darker(p.Near, 0.15f));
                Hills(c, 820, 50, 2, p.Near, ref rng);
                Flowers(c, ref rng, 26, 850, 950, [Hex(0xFFFFFF), Hex(0xFFD23F), Hex(0xFF7AA8)]);
                break;
            case 1:
                Hills(c, 850, 40, 2, Hex(0x2E6E40), ref rng);
                BambooShoots(c, ref rng, Hex(0x3E9A58));
                StoneLantern(c, 410, 880, Hex(0x8A9488), Hex(0xFFD27A));
                Ferns(c, ref rng, 940, Hex(0x235A33));
                break;
            case 2:
                Barn(c, 110, 760, p.Near);
                Hills(c, 800, 40, 2, p.Near, ref rng);
                Fence(c, 870, Darker(p.Near, 0.2f));
                break;
            case 3:
                Seaweed(c, ref rng, 8, Darker(p.Far, 0.25f), 740);
                Coral(c, ref rng, 6, p.Near, 900, 150);
                Coral(c, ref rng, 4, p.Accent, 940, 110);
                // The sand goes on last to bury the feet: coral starts 30 below its baseY (930 and
                // 970) and weed 200 below its own (940), while the sand's upper edge lies between
                // 914 and 930.
                Hills(c, 930, 16, 4, Hex(0xF3D38A), ref rng);
                break;
            case 4:
                Seaweed(c, ref rng, 7, Darker(p.Far, 0.1f), 800);
                Hills(c, 880, 50, 2, p.Near, ref rng);
                break;
            case 5:
                Hills(c, 760, 70, 3, Hex(0xDCEAF8), ref rng);
                Pines(c, ref rng, 6, 800, 90, Hex(0x4E8A8C));
                Hills(c, 860, 50, 2, p.Near, ref rng);
                break;
            case 6:
                Hills(c, 900, 40, 2, Darker(p.Near, 0.2f), ref rng);
                Palms(c, ref rng, 3, 820, 240, p.Near);
                BigLeaves(c, ref rng, 940, p.Near);
                break;
            case 7:
                Hills(c, 910, 30, 3, Mix(p.Far, p.Near, 0.35f), ref rng);
                BlossomTree(c, 90, 900, p.Near, p.Accent);
                BlossomTree(c, 470, 940, p.Near, Lighter(p.Accent, 0.3f));
                break;
            case 8:
                Hills(c, 840, 60, 3, p.Near, ref rng);
                LavaRiver(c, p.Accent);
                break;
            case 9:
                CloudBank(c, 860, SKColors.White);
                break;
            case 10:
                Hills(c, 830, 30, 2, p.Near, ref rng);
                Palms(c, ref rng, 2, 860, 300, Hex(0x3E9C5A));
                Umbrella(c, 360, 860, p.Accent);
                break;
            case 11:
                Hills(c, 880, 40, 2, p.Near, ref rng);
                Pines(c, ref rng, 4, 900, 150, Darker(p.Near, 0.35f));
                break;
            case 12:
                Skyline(c, ref rng, 820, 250, 8, p.Near, p.Accent, calm: true);
                // Has to follow Skyline, whose buildings are filled down to y = 960 and may carry
                // windows below y = 924, where the street begins.
                Street(c, p.Near, p.Accent);
                break;
            case 13:
                Acacia(c, 130, 760, 1f, p.Near);
                Grass(c, ref rng, 860, p.Near);
                break;
            case 14:
                Roofs(c, ref rng, 830, 4, Hex(0xD2553C), Hex(0xF4E2C4), 1.2f, lit: true);
                break;
            case 15:
                AlienSpires(c, ref rng, p.Near, p.Accent);
                break;
            case 16:
                MoonBase(c, ref rng, Hex(0x5A6284), p.Accent);
                break;
            case 17:
                Hills(c, 860, 50, 3, p.Near, ref rng);
                DeadTree(c, 470, 880, p.Near);
                Graves(c, ref rng, p.Near);
                break;
            case 18:
                CaveFloor(c, ref rng, p.Near, 80, 110, 8);
                break;
            case 19:
                CaveFloor(c, ref rng, p.Near, 60, 70, 7);
                break;
            case 20:
                RoundTrees(c, ref rng, 5, 760, 60, Hex(0xE89A30));
                RoundTrees(c, ref rng, 3, 860, 80, p.Accent);
                Hills(c, 880, 30, 2, p.Near, ref rng);
                break;
            default:
                Skyline(c, ref rng, 860, 180, 5, p.Near, p.Accent.WithAlpha(120));
                Street(c, p.Near, p.Accent);
                break;
        }
    }

    /// <summary>The street along the bottom of a skyline, with its kerb lit by the signs.</summary>
    private static void Street(SKCanvas c, SKColor color, SKColor light)
    {
        // The street fills y = 924 to 960. The kerb strip covers 922 to 925, one pixel over the
        // street's edge, so no line of building shows between them.
        using var f = Fill(Darker(color, 0.2f));
        c.DrawRect(SKRect.Create(0, H - 36, W, 36), f);
        using var kerb = Fill(light.WithAlpha(150));
        c.DrawRect(SKRect.Create(0, H - 38, W, 3), kerb);
    }

    /// <summary>
    /// The halo is drawn first, at 2.2 times the radius, and the disc over it, so the disc keeps a
    /// crisp edge. The halo sets its own alpha of 110, whatever alpha the colour came with.
    /// </summary>
    private static void Sun(SKCanvas c, float x, float y, float r, SKColor color)
    {
        Glow(c, x, y, r * 2.2f, color.WithAlpha(110));
        using var f = Fill(color);
        c.DrawCircle(x, y, r, f);
    }

    /// <summary>
    /// With a crescentSky colour the moon is a crescent: a second disc in that colour is laid over
    /// it, shifted right and up, leaving the lower left lit. That colour has to match the sky
    /// behind, since the disc reaches about 1.37 r from the centre and so also covers part of the
    /// halo. With null the moon stays full and gets three craters instead.
    /// </summary>
    private static void Moon(SKCanvas c, float x, float y, float r, SKColor color, SKColor? crescentSky)
    {
        Glow(c, x, y, r * 2.4f, color.WithAlpha(70));
        using var f = Fill(color);
        c.DrawCircle(x, y, r, f);
        if (crescentSky is { } sky)
        {
            using var bite = Fill(sky);
            c.DrawCircle(x + r * 0.45f, y - r * 0.25f, r * 0.85f, bite);
            return;
        }

        using var crater = Fill(Darker(color, 0.1f));
        c.DrawCircle(x - r * 0.3f, y - r * 0.2f, r * 0.2f, crater);
        c.DrawCircle(x + r * 0.3f, y + r * 0.3f, r * 0.14f, crater);
        c.DrawCircle(x + r * 0.15f, y - r * 0.45f, r * 0.1f, crater);
    }

    private static void Stars(SKCanvas c, ref Scatter rng, int count, SKColor color, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            // Position and size are drawn before the shape is chosen, so both shapes use three
            // draws and changing the modulus below moves no star. With 60 stars, indexes 0, 9, 18
            // up to 54 give 7 pointed ones.
            var x = rng.Range(0, W);
            var y = rng.Range(0, maxY);
            var r = rng.Range(1.2f, 3f);
            if (i % 9 == 0)
            {
                using var s = Star(x, y, r * 3, r, 4);
                c.DrawPath(s, f);
            }
            else
            {
                c.DrawCircle(x, y, r, f);
            }
        }
    }

    /// <summary>
    /// WithAlpha replaces the alpha, so the sparkles come out at 200 whatever the caller's colour
    /// carries. Four draws go into one sparkle less one: x, y and outer size, taken in that order
    /// as the arguments are evaluated left to right.
    /// </summary>
    private static void Sparkles(SKCanvas c, ref Scatter rng, int count, SKColor color, float maxY)
    {
        using var f = Fill(color.WithAlpha(200));
        for (var i = 0; i < count; i++)
        {
            using var s = Star(rng.Range(0, W), rng.Range(0, maxY), rng.Range(5, 11), 2, 4);
            c.DrawPath(s, f);
        }
    }

    private static void Clouds(SKCanvas c, ref Scatter rng, int count, SKColor color, float minY, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var w = rng.Range(120, 200);
            // The range depends on the width just drawn, so a cloud overhangs the left or right
            // edge by at most 40. A cloud 200 wide may start anywhere from -40 to 380.
            var x = rng.Range(-40, W - w + 40);
            // Gives each cloud a horizontal slot of its own so they do not bunch up, with the
            // random part limited to 0.6 of a slot. For 5 clouds over 960 a slot is 192 high;
            // cloud 2 with a draw of 0.5 sits at 960 * 2.3 / 5 = 441.6. A count of 0 draws
            // nothing, as the loop never reaches the division.
            var y = minY + (maxY - minY) * (i + rng.Next() * 0.6f) / count;
            using var cloud = Cloud(SKRect.Create(x, y, w, w * 0.45f));
            c.DrawPath(cloud, f);
        }
    }

    /// <summary>Rolling hills across the width, filled down to the bottom.</summary>
    private static void Hills(SKCanvas c, float baseY, float amp, int bumps, SKColor color, ref Scatter rng)
    {
        // The outline starts and ends 10 outside the view on both sides and below, so antialiased
        // edges stay out of sight. It takes one draw, the phase, whatever the size.
        using var path = new SKPath();
        path.MoveTo(-10, H + 10);
        var phase = rng.Range(0, MathF.PI * 2);
        path.LineTo(-10, baseY);
        for (var x = -10f; x <= W + 10; x += 10)
        {
            // baseY is the lowest the hill line gets and baseY - amp the highest: Hills(700, 70)
            // waves between 630 and 700. The angle grows by bumps * pi across the width, so bumps
            // counts half waves; 3 gives one and a half full waves.
            var y = baseY - amp * 0.5f * (1 + MathF.Sin(x / W * bumps * MathF.PI + phase));
            path.LineTo(x, y);
        }

        path.LineTo(W + 10, H + 10);
        path.Close();
        using var f = Fill(color);
        c.DrawPath(path, f);
    }

    /// <summary>
    /// Draws peaks side by side from left to right, so a later one overlaps its left neighbour. The
    /// shade and the snow belong to one peak and are drawn with it, which lets the next peak cover
    /// them properly.
    /// </summary>
    private static void Mountains(SKCanvas c, ref Scatter rng, float baseY, float height, int peaks, SKColor color, bool snow)
    {
        using var f = Fill(color);
        using var cap = Fill(Lighter(color, 0.75f));
        using var shade = Fill(Darker(color, 0.1f));
        for (var i = 0; i < peaks; i++)
        {
            // Centres stand in equal shares of the width and are then moved by up to 40. With 3
            // peaks they start from 90, 270 and 450.
            var cx = W * (i + 0.5f) / peaks + rng.Range(-40, 40);
            var h = height * rng.Range(0.7f, 1f);
            var half = rng.Range(180, 260);
            using var m = new SKPath();
            // The body continues 400 below baseY, so with a baseY of 560 or more it runs past the
            // bottom of the view and leaves no sky under the range.
            m.MoveTo(cx - half, baseY + 400);
            m.LineTo(cx - half, baseY);
            m.LineTo(cx - 14, baseY - h + 8);
            m.QuadTo(cx, baseY - h - 6, cx + 14, baseY - h + 8);
            m.LineTo(cx + half, baseY);
            m.LineTo(cx + half, baseY + 400);
            m.Close();
            c.DrawPath(m, f);
            // The darker side starts just right of the peak and follows the right flank, giving
            // light from the left. It shares the flank's corner points with the body and has to
            // change along with them.
            using var side = new SKPath();
            side.MoveTo(cx + 10, baseY - h + 6);
            side.LineTo(cx + half, baseY);
            side.LineTo(cx + half, baseY + 400);
            side.LineTo(cx + 30, baseY + 400);
            side.Close();
            c.DrawPath(side, shade);
            if (!snow) continue;
            using var s = new SKPath();
            // k is how far down the slope the snow reaches, as a share of the height. With h = 300
            // and half = 200 the cap's corners lie 56 out and 216 above baseY; the flank is about
            // 226 high there, so the cap stays inside the rock.
            var k = 0.28f;
            s.MoveTo(cx - 14, baseY - h + 8);
            s.QuadTo(cx, baseY - h - 6, cx + 14, baseY - h + 8);
            s.LineTo(cx + half * k, baseY - h * (1 - k));
            s.LineTo(cx + half * k * 0.4f, baseY - h * (1 - k) - 12);
            s.LineTo(cx, baseY - h * (1 - k) + 6);
            s.LineTo(cx - half * k * 0.5f, baseY - h * (1 - k) - 10);
            s.LineTo(cx - half * k, baseY - h * (1 - k));
            s.Close();
            c.DrawPath(s, cap);
        }
    }

    /// <summary>
    /// The tree is sized by s alone: the trunk goes from 1.4 s above baseY to 0.2 s below it, and
    /// the crown is two side discs round a larger one with a light spot up to the left. The trunk
    /// is drawn first so the crown covers its upper end.
    /// </summary>
    private static void RoundTrees(SKCanvas c, ref Scatter rng, int count, float baseY, float size, SKColor crown)
    {
        using var trunk = Fill(Darker(crown, 0.55f));
        using var f = Fill(crown);
        using var light = Fill(Lighter(crown, 0.15f));
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-30, 30);
            var s = size * rng.Range(0.8f, 1.2f);
            c.DrawRoundRect(SKRect.Create(x - s * 0.12f, baseY - s * 1.4f, s * 0.24f, s * 1.6f), 4, 4, trunk);
            c.DrawCircle(x, baseY - s * 1.7f, s, f);
            c.DrawCircle(x - s * 0.6f, baseY - s * 1.3f, s * 0.7f, f);
            c.DrawCircle(x + s * 0.6f, baseY - s * 1.35f, s * 0.72f, f);
            c.DrawCircle(x - s * 0.3f, baseY - s * 2f, s * 0.4f, light);
        }
    }

    private static void Pines(SKCanvas c, ref Scatter rng, int count, float baseY, float size, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-25, 25);
            var s = size * rng.Range(0.75f, 1.2f);
            using var tree = new SKPath();
            // Trunk and tiers go into one path and are filled once. The triangles run in the same
            // direction as the rectangle, so under the default winding rule their overlaps stay
            // filled instead of becoming holes.
            for (var tier = 0; tier < 3; tier++)
            {
                // Tops stand at 1.6 s, 1.18 s and 0.76 s above baseY with half widths of 0.3 s,
                // 0.42 s and 0.54 s. A tier is 0.62 s high but the step is 0.42 s, so neighbours
                // overlap by 0.2 s.
                var top = baseY - s * (1.6f - tier * 0.42f);
                var half = s * (0.3f + tier * 0.12f);
                tree.MoveTo(x, top);
                tree.LineTo(x + half, top + s * 0.62f);
                tree.LineTo(x - half, top + s * 0.62f);
                tree.Close();
            }

            tree.AddRect(SKRect.Create(x - s * 0.07f, baseY - s * 0.35f, s * 0.14f, s * 0.4f));
            c.DrawPath(tree, f);
        }
    }

    /// <summary>
    /// The stalks stand upright; lean does not tilt them but scales the chance of a leaf at a node.
    /// With 0.7 a node gets one when the draw is below 0.5 * 0.7 = 0.35.
    /// </summary>
    private static void Bamboo(SKCanvas c, ref Scatter rng, int count, SKColor color, float width, float lean)
    {
        using var f = Fill(color);
        using var node = Stroke(Darker(color, 0.3f), 3);
        using var leaf = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.3f) / count + rng.Range(-20, 20);
            c.DrawRect(SKRect.Create(x, -10, width, H + 20), f);
            // The step is drawn anew on each turn, so nodes are unevenly spaced and the number of
            // draws differs per stalk. That suits the fixed back layer; the repeating middle layer
            // uses SideBamboo, which has an even step.
            for (var y = rng.Range(40, 120); y < H; y += rng.Range(90, 130))
            {
                c.DrawLine(x, y, x + width, y, node);
                if (rng.Next() < 0.5f * lean)
                {
                    using var l = new SKPath();
                    // Picks the side the leaf grows from; lx is then the matching edge of the
                    // stalk, so the leaf touches the wood instead of starting in its middle.
                    var dir = rng.Next() < 0.5f ? -1 : 1;
                    var lx = dir < 0 ? x : x + width;
                    l.MoveTo(lx, y);
                    l.QuadTo(lx + dir * 40, y - 22, lx + dir * 80, y - 6);
                    l.QuadTo(lx + dir * 40, y + 4, lx, y);
                    c.DrawPath(l, leaf);
                }
            }
        }
    }

    /// <summary>
    /// Half a turn of rotation is enough, as an oval looks the same after 180 degrees. The canvas
    /// is moved to the petal and turned there, so the oval can be drawn at the origin, and restored
    /// before the next one.
    /// </summary>
    private static void Petals(SKCanvas c, ref Scatter rng, int count, SKColor color, float size, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            c.Save();
            c.Translate(rng.Range(0, W), rng.Range(0, maxY));
            c.RotateDegrees(rng.Range(0, 180));
            c.DrawOval(0, 0, size, size * 0.55f, f);
            c.Restore();
        }
    }

    /// <summary>
    /// Colours are taken in turn by index, not at random, so the mix stays even: 28 leaves in 3
    /// colours give 10, 9 and 9. The array must not be empty when count is above 0, or the
    /// remainder would divide by zero.
    /// </summary>
    private static void Leaves(SKCanvas c, ref Scatter rng, int count, SKColor[] colors)
    {
        for (var i = 0; i < count; i++)
        {
            using var f = Fill(colors[i % colors.Length]);
            c.Save();
            c.Translate(rng.Range(0, W), rng.Range(0, H));
            c.RotateDegrees(rng.Range(0, 360));
            using var leaf = new SKPath();
            leaf.MoveTo(-12, 0);
            leaf.QuadTo(0, -10, 12, 0);
            leaf.QuadTo(0, 10, -12, 0);
            c.DrawPath(leaf, f);
            c.Restore();
        }
    }

    private static void Flowers(SKCanvas c, ref Scatter rng, int count, float minY, float maxY, SKColor[] colors)
    {
        using var centre = Fill(Hex(0xFFB020));
        for (var i = 0; i < count; i++)
        {
            using var f = Fill(colors[i % colors.Length]);
            var x = rng.Range(10, W - 10);
            var y = rng.Range(minY, maxY);
            for (var k = 0; k < 5; k++)
            {
                // Five discs 72 degrees apart on a circle of radius 5. With a radius of 4.5 they
                // overlap, and the centre drawn afterwards covers where they meet.
                var a = k * MathF.PI * 2 / 5;
                c.DrawCircle(x + MathF.Cos(a) * 5, y + MathF.Sin(a) * 5, 4.5f, f);
            }

            c.DrawCircle(x, y, 3.5f, centre);
        }
    }

    /// <summary>
    /// x is the middle of the barn, not of the whole group: the barn spans x - 80 to x + 80 and the
    /// silo stands at x + 110 to x + 154. For x = 110 the group therefore runs from 30 to 264. The
    /// oval is centred on the silo's top edge, so its upper half reads as the dome.
    /// </summary>
    private static void Barn(SKCanvas c, float x, float baseY, SKColor color)
    {
        using var f = Fill(color);
        using var barn = new SKPath();
        barn.MoveTo(x - 80, baseY);
        barn.LineTo(x - 80, baseY - 100);
        barn.LineTo(x - 50, baseY - 150);
        barn.LineTo(x, baseY - 175);
        barn.LineTo(x + 50, baseY - 150);
        barn.LineTo(x + 80, baseY - 100);
        barn.LineTo(x + 80, baseY);
        barn.Close();
        c.DrawPath(barn, f);
        c.DrawRect(SKRect.Create(x + 110, baseY - 200, 44, 200), f);
        c.DrawOval(x + 132, baseY - 200, 22, 16, f);
        using var window = Fill(Hex(0xFFD870));
        c.DrawRect(SKRect.Create(x - 14, baseY - 130, 28, 24), window);
    }

    /// <summary>
    /// y lies between the rails and the feet: the rails are at y - 26 and y - 8, and the posts go
    /// from y - 44 to y + 26. The posts stand 46 apart from x = 10, with no random draw, so the
    /// fence does not affect what is scattered after it.
    /// </summary>
    private static void Fence(SKCanvas c, float y, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, y - 26, W, 8), f);
        c.DrawRect(SKRect.Create(0, y - 8, W, 8), f);
        for (var x = 10f; x < W; x += 46) c.DrawRoundRect(SKRect.Create(x, y - 44, 12, 70), 5, 5, f);
    }

    /// <summary>
    /// Each ray is 60 wide at the surface and 120 wide at y = 760, shifted to the right as it
    /// falls. The rays differ in x alone, and where two cross, their low alpha adds up to a
    /// brighter patch.
    /// </summary>
    private static void LightRays(SKCanvas c, ref Scatter rng, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < 4; i++)
        {
            var x = rng.Range(0, W);
            using var ray = new SKPath();
            ray.MoveTo(x, -10);
            ray.LineTo(x + 60, -10);
            ray.LineTo(x + 180, 760);
            ray.LineTo(x + 60, 760);
            ray.Close();
            c.DrawPath(ray, f);
        }
    }

    /// <summary>
    /// The dot up to the left inside the ring is a glint. Both paints use the caller's colour and
    /// alpha, so fading a bubble through its colour fades the glint too.
    /// </summary>
    private static void Bubbles(SKCanvas c, ref Scatter rng, int count, SKColor color, float minY, float maxY)
    {
        using var ring = Stroke(color, 3);
        using var dot = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(minY, maxY);
            var r = rng.Range(4, 14);
            c.DrawCircle(x, y, r, ring);
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, dot);
        }
    }

    /// <summary>
    /// The x, y and radius draws are arguments of one call and are taken in that order. Swapping
    /// them would rearrange the specks and whatever is scattered afterwards.
    /// </summary>
    private static void Glimmers(SKCanvas c, ref Scatter rng, int count, SKColor color, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++) c.DrawCircle(rng.Range(0, W), rng.Range(0, maxY), rng.Range(1.5f, 3.5f), f);
    }

    /// <summary>
    /// The stem is rooted 200 below baseY and its tip is 140 to 260 above it. Callers pass a baseY
    /// well above the sea floor and paint the floor afterwards, which hides the root.
    /// </summary>
    private static void Seaweed(SKCanvas c, ref Scatter rng, int count, SKColor color, float baseY)
    {
        using var s = Stroke(color, 14);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-20, 20);
            var h = rng.Range(140, 260);
            using var weed = new SKPath();
            weed.MoveTo(x, baseY + 200);
            weed.CubicTo(x - 30, baseY + 100 - h * 0.3f, x + 30, baseY - h * 0.5f, x - 5, baseY - h);
            c.DrawPath(weed, s);
        }
    }

    /// <summary>
    /// A single path holds the stem and its three arms, stroked at 0.14 of size. The three tip
    /// discs repeat the arms' end points (-0.3 h, 0.1 h and 0.35 h sideways), so an arm and its
    /// disc have to be moved together.
    /// </summary>
    private static void Coral(SKCanvas c, ref Scatter rng, int count, SKColor color, float baseY, float size)
    {
        using var s = Stroke(color, size * 0.14f);
        using var tip = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-30, 30);
            var h = size * rng.Range(0.7f, 1.1f);
            using var branch = new SKPath();
            branch.MoveTo(x, baseY + 30);
            branch.LineTo(x, baseY - h * 0.5f);
            branch.LineTo(x - h * 0.3f, baseY - h * 0.8f);
            branch.MoveTo(x, baseY - h * 0.5f);
            branch.LineTo(x + h * 0.1f, baseY - h);
            branch.MoveTo(x, baseY - h * 0.25f);
            branch.LineTo(x + h * 0.35f, baseY - h * 0.6f);
            c.DrawPath(branch, s);
            c.DrawCircle(x - h * 0.3f, baseY - h * 0.8f, size * 0.09f, tip);
            c.DrawCircle(x + h * 0.1f, baseY - h, size * 0.09f, tip);
            c.DrawCircle(x + h * 0.35f, baseY - h * 0.6f, size * 0.09f, tip);
        }
    }

    private static void Jellyfish(SKCanvas c, float x, float y, SKColor color)
    {
        using var f = Fill(color);
        using var bell = new SKPath();
        // Angles run clockwise from the right in Skia, so starting at 180 and sweeping 180 gives
        // the upper half of the oval. Close draws the flat underside at y, where the tentacles
        // begin.
        bell.AddArc(SKRect.Create(x - 40, y - 36, 80, 72), 180, 180);
        bell.Close();
        c.DrawPath(bell, f);
        using var s = Stroke(color, 5);
        for (var i = 0; i < 4; i++)
        {
            // Tentacles hang at x - 27, - 9, + 9 and + 27, inside the bell's 40 on either side,
            // and end 95 below y.
            var tx = x - 27 + i * 18;
            using var t = new SKPath();
            t.MoveTo(tx, y);
            t.QuadTo(tx - 10, y + 30, tx, y + 55);
            t.QuadTo(tx + 10, y + 75, tx, y + 95);
            c.DrawPath(t, s);
        }
    }

    private static void Snowflakes(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var f = Fill(color);
        using var s = Stroke(color, 2.5f);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            var r = rng.Range(2.5f, 6f);
            if (i % 6 == 0)
            {
                for (var k = 0; k < 3; k++)
                {
                    // Three full lines at 0, 60 and 120 degrees make six arms, since a line runs
                    // through the centre to both sides. The arms are 1.8 r long so that the thin
                    // flake looks about as large as the dots.
                    var a = k * MathF.PI / 3;
                    var dx = MathF.Cos(a) * r * 1.8f;
                    var dy = MathF.Sin(a) * r * 1.8f;
                    c.DrawLine(x - dx, y - dy, x + dx, y + dy, s);
                }
            }
            else
            {
                c.DrawCircle(x, y, r, f);
            }
        }
    }

    private static void Vines(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var s = Stroke(color, 7);
        using var leaf = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-20, 20);
            var len = rng.Range(160, 380);
            using var v = new SKPath();
            v.MoveTo(x, -10);
            v.CubicTo(x + 30, len * 0.3f, x - 30, len * 0.6f, x + 5, len);
            c.DrawPath(v, s);
            for (var y = 40f; y < len; y += 55)
            {
                var side = ((int)(y / 55) % 2 == 0) ? -1 : 1;
                c.DrawOval(x + side * 14, y, 14, 8, leaf);
            }
        }
    }

    /// <summary>
    /// Even trees stand near the left edge and lean 40 to the right, odd ones near the right edge
    /// and lean 40 to the left, which keeps the trunks out of the middle. Either side takes one
    /// draw for x. The trunk's colour is mixed from the frond colour and a brown, so it follows the
    /// theme.
    /// </summary>
    private static void Palms(SKCanvas c, ref Scatter rng, int count, float baseY, float height, SKColor color)
    {
        using var trunk = Stroke(Mix(color, Hex(0x6A4A2A), 0.6f), 16);
        using var frond = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = i % 2 == 0 ? rng.Range(20, 110) : rng.Range(W - 110, W - 20);
            var h = height * rng.Range(0.8f, 1.1f);
            var lean = i % 2 == 0 ? 40f : -40f;
            var topX = x + lean;
            var topY = baseY - h;
            using var t = new SKPath();
            t.MoveTo(x, baseY + 40);
            t.QuadTo(x + lean * 0.1f, baseY - h * 0.5f, topX, topY);
            c.DrawPath(t, trunk);
            for (var k = 0; k < 6; k++)
            {
                // Six fronds from -170 to 0 degrees in steps of 34, a fan over the top of the
                // trunk. The added 40 makes the tips droop: at 0 degrees the tip hangs 40 below
                // the crown, and at -102 degrees it is just about 19 above it.
                var a = (-170 + k * 34) * MathF.PI / 180;
                var ex = topX + MathF.Cos(a) * 110;
                var ey = topY + MathF.Sin(a) * 60 + 40;
                using var f = new SKPath();
                f.MoveTo(topX, topY);
                f.QuadTo((topX + ex) / 2 + MathF.Sin(a) * 20, (topY + ey) / 2 - 40, ex, ey);
                f.QuadTo((topX + ex) / 2, (topY + ey) / 2 - 5, topX, topY);
                c.DrawPath(f, frond);
            }
        }
    }

    /// <summary>
    /// Leaves stand 90 apart from x = -20 to 520. The canvas is moved to the foot before it is
    /// turned, so a leaf swings round its root at baseY and not round the corner of the view.
    /// </summary>
    private static void BigLeaves(SKCanvas c, ref Scatter rng, float baseY, SKColor color)
    {
        using var f = Fill(Darker(color, 0.15f));
        for (var i = 0; i < 7; i++)
        {
            c.Save();
            c.Translate(i * 90 - 20 + rng.Range(-15, 15), baseY);
            c.RotateDegrees(rng.Range(-50, 50));
            using var leaf = new SKPath();
            leaf.MoveTo(0, 0);
            leaf.QuadTo(-60, -90, 0, -190);
            leaf.QuadTo(60, -90, 0, 0);
            c.DrawPath(leaf, f);
            c.Restore();
        }
    }

    /// <summary>
    /// The crown's discs are placed by hand over the ends of the two boughs, at x - 30 and x + 90.
    /// A change to a bough's end needs the same change in the discs, or bare wood sticks out. The
    /// two light spots come last to lie on top.
    /// </summary>
    private static void BlossomTree(SKCanvas c, float x, float baseY, SKColor trunkColor, SKColor blossom)
    {
        using var trunk = Stroke(trunkColor, 20);
        using var t = new SKPath();
        t.MoveTo(x, baseY + 40);
        t.QuadTo(x + 10, baseY - 150, x - 30, baseY - 260);
        t.MoveTo(x + 5, baseY - 120);
        t.QuadTo(x + 60, baseY - 170, x + 90, baseY - 240);
        c.DrawPath(t, trunk);
        using var f = Fill(blossom);
        using var light = Fill(Lighter(blossom, 0.35f));
        c.DrawCircle(x - 30, baseY - 280, 70, f);
        c.DrawCircle(x + 60, baseY - 260, 62, f);
        c.DrawCircle(x + 100, baseY - 300, 44, f);
        c.DrawCircle(x - 80, baseY - 240, 46, f);
        c.DrawCircle(x - 40, baseY - 310, 30, light);
        c.DrawCircle(x + 70, baseY - 290, 24, light);
    }

    /// <summary>
    /// A cone with curved flanks and a notched crater: lava glows in the crater, throws a fountain of sparks and
    /// runs down one side in a single winding tongue that widens as it goes (no straight "legs").
    /// </summary>
    private static void Volcano(SKCanvas c, SKColor color, SKColor lava)
    {
        // Everything here is in fixed view coordinates with no random draw. The cone's foot runs
        // from x = -60 to 600 and 10 below the view, so its corners stay out of sight; the
        // straight pieces between x = 218 and 324 are the jagged rim.
        using var cone = new SKPath();
        cone.MoveTo(-60, H + 10);
        cone.CubicTo(90, 820, 170, 600, 218, 470);
        cone.LineTo(236, 482);
        cone.LineTo(252, 464);
        cone.LineTo(272, 480);
        cone.LineTo(292, 462);
        cone.LineTo(308, 478);
        cone.LineTo(324, 468);
        cone.CubicTo(372, 600, 450, 820, 600, H + 10);
        cone.Close();
        // The gradient runs from the rim at y = 460 to the bottom of the view. The colour is
        // clamped outside that range, so the small parts beyond it take the end colours.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 460), new SKPoint(0, H), [Lighter(color, 0.12f), Darker(color, 0.35f)], SKShaderTileMode.Clamp))
        using (var body = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawPath(cone, body);
        }

        // Ridges down the flanks, darker, so the cone reads as rock and not as a flat shape.
        using var ridge = Stroke(Darker(color, 0.35f), 6);
        // The ridges start just below the rim and follow the flanks outwards. They go on before
        // the glow and the lava, which then cover their upper ends.
        using var ridges = new SKPath();
        ridges.MoveTo(240, 486);
        ridges.CubicTo(210, 600, 150, 740, 90, 900);
        ridges.MoveTo(300, 484);
        ridges.CubicTo(340, 620, 400, 760, 470, 920);
        ridges.MoveTo(262, 490);
        ridges.CubicTo(250, 620, 230, 760, 220, 940);
        c.DrawPath(ridges, ridge);

        // The halo is laid over the rock on purpose, so the rim is lit too; the bowl is painted on
        // it afterwards and stays sharp.
        Glow(c, 272, 462, 150, lava.WithAlpha(140));
        // The crater's glow between the rim's teeth.
        using var crater = Fill(lava);
        using var bowl = new SKPath();
        bowl.MoveTo(222, 474);
        bowl.QuadTo(272, 440, 322, 472);
        bowl.QuadTo(272, 492, 222, 474);
        bowl.Close();
        c.DrawPath(bowl, crater);

        // One tongue of lava, narrow at the rim and wider below, winding down the right flank.
        using var tongue = new SKPath();
        // The left edge is traced downwards and the right edge back up. The tongue is 16 wide at
        // the rim (292 to 308) and 38 at its foot (392 to 430).
        tongue.MoveTo(292, 476);
        tongue.CubicTo(300, 540, 346, 580, 336, 650);
        tongue.CubicTo(328, 700, 372, 760, 392, 830);
        tongue.LineTo(430, 830);
        tongue.CubicTo(404, 760, 366, 700, 372, 648);
        tongue.CubicTo(380, 580, 318, 530, 308, 474);
        tongue.Close();
        Glow(c, 360, 660, 110, lava.WithAlpha(80));
        using var flow = Fill(lava);
        c.DrawPath(tongue, flow);
        using var crust = Stroke(Darker(lava, 0.45f), 3);
        c.DrawPath(tongue, crust);
        using var core = Stroke(Lighter(lava, 0.55f), 4);
        using var coreLine = new SKPath();
        // The hot core runs midway between the tongue's edges: it starts at 300, between 292 and
        // 308, and ends at 408, between 392 and 430. If the tongue is reshaped this line has to
        // follow, or it leaves the lava.
        coreLine.MoveTo(300, 482);
        coreLine.CubicTo(312, 540, 352, 590, 350, 650);
        coreLine.CubicTo(348, 700, 384, 760, 408, 826);
        c.DrawPath(coreLine, core);

        // Smoke rising from the crater, and sparks thrown up in an arc.
        using var smoke = Fill(Hex(0x3A1A22).WithAlpha(170));
        // The puffs grow from 40 to 70 as they rise from y = 400 to 190. They are translucent, so
        // the overlaps look denser.
        c.DrawCircle(262, 400, 40, smoke);
        c.DrawCircle(300, 336, 54, smoke);
        c.DrawCircle(250, 262, 64, smoke);
        c.DrawCircle(310, 190, 70, smoke);
        using var spark = Fill(Lighter(lava, 0.35f));
        (float X, float Y, float R)[] sparks = [(236, 420, 7), (312, 410, 6), (214, 380, 5), (334, 372, 5), (272, 392, 6), (196, 430, 4), (350, 430, 4)];
        foreach (var (x, y, r) in sparks)
        {
            Glow(c, x, y, r * 3f, lava.WithAlpha(120));
            c.DrawCircle(x, y, r, spark);
        }
    }

    /// <summary>
    /// The river crosses the whole width between x = -10 and 550, with curved upper edge and flat
    /// lower edge at y = 960. The two bright ovals lie on fixed spots of that curve, so they need
    /// moving if the curve changes.
    /// </summary>
    private static void LavaRiver(SKCanvas c, SKColor lava)
    {
        Glow(c, 270, 930, 200, lava.WithAlpha(90));
        using var f = Fill(lava);
        using var river = new SKPath();
        river.MoveTo(-10, 960);
        river.QuadTo(140, 900, 270, 920);
        river.QuadTo(400, 940, 550, 890);
        river.LineTo(550, 960);
        river.Close();
        c.DrawPath(river, f);
        using var hot = Fill(Lighter(lava, 0.45f));
        c.DrawOval(150, 930, 36, 6, hot);
        c.DrawOval(390, 925, 30, 5, hot);
    }

    /// <summary>
    /// cx and cy are the centre of the arcs, so both feet stand at height cy. Bands are painted
    /// from the outside in.
    /// </summary>
    private static void Rainbow(SKCanvas c, float cx, float cy, float r)
    {
        uint[] bands = [0xFF5A5A, 0xFFA53A, 0xFFE14A, 0x6AD86A, 0x4AB0F0, 0x9A6AE0];
        for (var i = 0; i < bands.Length; i++)
        {
            using var s = Stroke(Hex(bands[i]).WithAlpha(210), 26);
            // Flat caps end the bands exactly on the line through cy. Rounded or square caps would
            // stick out below it by half the stroke width, 13.
            s.StrokeCap = SKStrokeCap.Butt;
            // Radii shrink by 25 while the strokes are 26 wide, so neighbours overlap by 1 and no
            // sky shows between them. From r = 340 the six bands lie at 340, 315, 290, 265, 240
            // and 215.
            var rr = r - i * 25;
            c.DrawArc(SKRect.Create(cx - rr, cy - rr, rr * 2, rr * 2), 180, 180, false, s);
        }
    }

    private static void CloudBank(SKCanvas c, float top, SKColor color)
    {
        using var f = Fill(color);
        using var shade = Fill(Darker(color, 0.06f));
        // Multiplication and remainder have equal rank and run left to right, so this is (i % 2) *
        // 20: odd puffs sit 20 lower. The shaded row is drawn first and reaches 50 above top; the
        // brighter row starts 50 further right and fills the dips in front of it.
        for (var i = 0; i < 6; i++) c.DrawCircle(i * 110 - 10, top + 40 + i % 2 * 20, 90, shade);
        for (var i = 0; i < 6; i++) c.DrawCircle(i * 110 + 40, top + 70 + i % 2 * 16, 80, f);
    }

    private static void Sea(SKCanvas c, float top, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, top, W, H - top), f);
        using var wave = Stroke(Lighter(color, 0.35f), 4);
        for (var row = 0; row < 4; row++)
        {
            var y = top + 24 + row * 38;
            // Odd rows start 40 further right, so the crests of neighbouring rows do not line up.
            // The arc runs from 200 to 340 degrees, which is the upper part of the oval, and gives
            // a shallow crest.
            for (var x = (row % 2) * 40f; x < W; x += 90) c.DrawArc(SKRect.Create(x, y, 40, 16), 200, 140, false, wave);
        }
    }

    private static void Umbrella(SKCanvas c, float x, float y, SKColor color)
    {
        // The pole goes first so that the canopy covers its upper end: the canopy's flat edge is
        // at y - 145 and the pole starts at y - 150.
        using var pole = Stroke(Hex(0xF4F4F4), 6);
        c.DrawLine(x, y - 150, x + 10, y + 20, pole);
        using var canopy = new SKPath();
        canopy.AddArc(SKRect.Create(x - 90, y - 200, 180, 110), 180, 180);
        canopy.Close();
        using var f = Fill(color);
        c.DrawPath(canopy, f);
        using var white = Fill(SKColors.White);
        c.Save();
        // The stripes are plain upright rectangles; clipping them to the canopy gives them its
        // curved top and its lower edge. Restore lifts the clip again, otherwise later painters
        // would draw inside the umbrella alone.
        c.ClipPath(canopy, SKClipOperation.Intersect, true);
        c.DrawRect(SKRect.Create(x - 50, y - 210, 30, 70), white);
        c.DrawRect(SKRect.Create(x + 10, y - 210, 30, 70), white);
        c.Restore();
    }

    private static void Lake(SKCanvas c, float top, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, top, W, H - top), f);
        using var shine = Stroke(SKColors.White.WithAlpha(150), 4);
        // The glints step 80 to the right and cycle through three rows, 30, 70 and 110 below top.
        // The last one ends at x = 490.
        for (var i = 0; i < 6; i++) c.DrawLine(40 + i * 80, top + 30 + i % 3 * 40, 90 + i * 80, top + 30 + i % 3 * 40, shine);
    }

    /// <summary>The column of the view where the platforms stand: busy themes keep it quieter.</summary>
    private const float CalmLeft = 90, CalmRight = 450;

    /// <summary>
    /// The edges themselves count as outside, so x = 90 and x = 450 are not calm. Skyline tests the
    /// left edge of a window and Embers the centre of a speck.
    /// </summary>
    private static bool InCalm(float x) => x > CalmLeft && x < CalmRight;

    /// <summary>A veil of <paramref name="color"/> over the play column, fading out to the sides: less contrast behind the platforms.</summary>
    private static void CalmVeil(SKCanvas c, SKColor color, byte alpha)
    {
        // The stops put the full veil between x = 162 and 378 and fade it out to x = 27 and 513.
        // These are fractions of W and do not come from CalmLeft and CalmRight, so changing those
        // constants leaves the veil where it is. The ends use the same colour at alpha 0, so the
        // fade changes the opacity and not the hue.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W, 0),
            [color.WithAlpha(0), color.WithAlpha(alpha), color.WithAlpha(alpha), color.WithAlpha(0)], [0.05f, 0.3f, 0.7f, 0.95f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        c.DrawRect(SKRect.Create(0, 0, W, H), paint);
    }

    private static void Skyline(SKCanvas c, ref Scatter rng, float baseY, float maxHeight, int count, SKColor color, SKColor window, bool calm = false)
    {
        using var f = Fill(color);
        using var lit = Fill(window);
        var x = -10f;
        // Buildings are added until the width is full, so count sets their average width and not
        // their exact number. With count 12 a share is 45 and widths run from 31.5 to 58.5. The 4
        // left out of the drawn width is the gap between neighbours.
        while (x < W)
        {
            var w = rng.Range(W / count * 0.7f, W / count * 1.3f);
            var h = rng.Range(maxHeight * 0.45f, maxHeight);
            // The height H - baseY + h brings the foot to the bottom of the view: top at baseY -
            // h, foot at H. A taller building therefore grows upwards only.
            c.DrawRect(SKRect.Create(x, baseY - h, w - 4, H - baseY + h), f);
            if (rng.Next() < 0.3f) c.DrawRect(SKRect.Create(x + w * 0.4f, baseY - h - 30, 4, 30), f);
            // Windows form a grid of 26 by 18 that starts 16 below the roof and 8 in from the
            // left. For x = 100 and w = 45 the columns stand at 108 and 126; the next, 144, fails
            // the test against 129.
            for (var wy = baseY - h + 16; wy < H - 20; wy += 26)
                for (var wx = x + 8; wx < x + w - 16; wx += 18)
                {
                    // Fewer lights behind the play area; the draw is taken either way so the rest stays in place.
                    var chance = calm && InCalm(wx) ? 0.12f : 0.45f;
                    if (rng.Next() < chance) c.DrawRect(SKRect.Create(wx, wy, 8, 12), lit);
                }

            x += w;
        }
    }

    /// <summary>
    /// scale applies to what is above baseY and to the stroke; the root goes a fixed 60 below, so
    /// small trees are anchored as deep as large ones. The flat ovals of the crown are centred just
    /// above the branch tips and cover them.
    /// </summary>
    private static void Acacia(SKCanvas c, float x, float baseY, float scale, SKColor color)
    {
        using var s = Stroke(color, 14 * scale);
        using var t = new SKPath();
        t.MoveTo(x, baseY + 60);
        t.LineTo(x, baseY - 120 * scale);
        t.LineTo(x - 60 * scale, baseY - 200 * scale);
        t.MoveTo(x, baseY - 120 * scale);
        t.LineTo(x + 70 * scale, baseY - 210 * scale);
        c.DrawPath(t, s);
        using var f = Fill(color);
        c.DrawOval(x, baseY - 220 * scale, 170 * scale, 36 * scale, f);
        c.DrawOval(x - 40 * scale, baseY - 240 * scale, 90 * scale, 26 * scale, f);
    }

    /// <summary>
    /// A bird is two arcs meeting at (x, y). It reaches 16 to either side, and the margin of 60
    /// keeps it well inside the left and right edges, where the middle layer does not repeat.
    /// </summary>
    private static void Birds(SKCanvas c, ref Scatter rng, int count, SKColor color, float minY, float maxY)
    {
        using var s = Stroke(color, 4);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(60, W - 60);
            var y = rng.Range(minY, maxY);
            using var b = new SKPath();
            b.MoveTo(x - 16, y - 6);
            b.QuadTo(x - 8, y - 10, x, y);
            b.QuadTo(x + 8, y - 10, x + 16, y - 6);
            c.DrawPath(b, s);
        }
    }

    /// <summary>
    /// The blades are collected in one path and filled in a single call. They start 2 below the
    /// field's upper edge, so no gap shows where they meet it, and reach 18 to 46 above.
    /// </summary>
    private static void Grass(SKCanvas c, ref Scatter rng, float top, SKColor color)
    {
        using var f = Fill(color);
        c.DrawRect(SKRect.Create(0, top, W, H - top), f);
        using var tuft = new SKPath();
        for (var x = -10f; x < W + 10; x += 14)
        {
            var h = rng.Range(18, 46);
            tuft.MoveTo(x, top + 2);
            tuft.LineTo(x + 6 + rng.Range(-6, 6), top - h);
            tuft.LineTo(x + 12, top + 2);
            tuft.Close();
        }

        c.DrawPath(tuft, f);
    }

    /// <summary>A row of gabled houses: tiled roofs with a ridge, a chimney, a wall with windows (lit or shuttered).</summary>
    private static void Roofs(SKCanvas c, ref Scatter rng, float baseY, int count, SKColor roof, SKColor wall, float scale, bool lit)
    {
        // lit switches on the whole near look: bright glass, smoke, shutters and bunting. None of
        // these takes a random draw, so a row keeps its house heights and chimneys whichever way
        // lit is set.
        using var roofFill = Fill(roof);
        using var tiles = Stroke(Darker(roof, 0.25f), 2.5f * scale);
        using var ridge = Fill(Darker(roof, 0.35f));
        using var wallFill = Fill(wall);
        using var wallShade = Fill(Darker(wall, 0.12f));
        using var glass = Fill(lit ? Hex(0xFFD870) : Mix(wall, Hex(0x4A6A9A), 0.55f));
        using var frame = Stroke(Darker(wall, 0.45f), 3 * scale);
        using var smoke = Fill(SKColors.White.WithAlpha(150));
        var w = W / count;
        for (var i = 0; i < count; i++)
        {
            // Houses share the width equally and start 8 to the left. With 4 houses w = 135: the
            // first starts at -8 and the last at 397, whose wall reaches 397 - 2 + 147 = 542 and
            // so covers the right edge.
            var x = i * w - 8;
            var h = rng.Range(50, 120) * scale;
            var eave = baseY - h;
            var roofTop = eave - 62 * scale;
            // The wall, then the roof over it with rows of tiles.
            c.DrawRect(SKRect.Create(x - 2, eave, w + 12, H - eave + 10), wallFill);
            c.DrawRect(SKRect.Create(x + w - 18 * scale, eave, 14 * scale, H - eave + 10), wallShade);
            // One draw decides whether the chimney stands left or right of the ridge. It is
            // painted before the roof, so the roof covers its foot and it appears to rise from
            // behind.
            var chimneyX = x + w * (rng.Next() < 0.5f ? 0.22f : 0.66f);
            c.DrawRect(SKRect.Create(chimneyX, roofTop + 4 * scale, 18 * scale, 44 * scale), ridge);
            c.DrawRect(SKRect.Create(chimneyX - 3 * scale, roofTop, 24 * scale, 8 * scale), ridge);
            if (lit)
            {
                c.DrawCircle(chimneyX + 12 * scale, roofTop - 16 * scale, 9 * scale, smoke);
                c.DrawCircle(chimneyX + 22 * scale, roofTop - 34 * scale, 12 * scale, smoke);
            }

            using var roofPath = new SKPath();
            roofPath.MoveTo(x - 6, eave + 6);
            roofPath.LineTo(x + w / 2, roofTop);
            roofPath.LineTo(x + w + 10, eave + 6);
            roofPath.Close();
            c.DrawPath(roofPath, roofFill);
            c.Save();
            // The tile rows are drawn wider than the house and cut to the gable's triangle by this
            // clip. The eave board comes after Restore, as it sticks out on both sides of the
            // roof.
            c.ClipPath(roofPath, SKClipOperation.Intersect, true);
            for (var ty = roofTop + 12 * scale; ty < eave + 6; ty += 12 * scale) c.DrawLine(x - 10, ty, x + w + 14, ty, tiles);
            c.Restore();
            c.DrawRect(SKRect.Create(x - 8, eave, w + 20, 6 * scale), ridge);

            // Two windows with frames (and shutters when lit: the near houses are the friendly ones).
            for (var k = 0; k < 2; k++)
            {
                // The panes start at 0.22 and 0.58 of the house width. Their own size depends on
                // scale alone, so a large scale with many houses would make the panes and shutters
                // run into each other.
                var wx = x + w * (0.22f + k * 0.36f);
                var wy = eave + 22 * scale;
                var ww = 20 * scale;
                var wh = 28 * scale;
                c.DrawRoundRect(SKRect.Create(wx, wy, ww, wh), 4, 4, glass);
                c.DrawRoundRect(SKRect.Create(wx, wy, ww, wh), 4, 4, frame);
                c.DrawLine(wx + ww / 2, wy, wx + ww / 2, wy + wh, frame);
                if (!lit) continue;
                using var shutter = Fill(Hex(0x3E7C5A));
                c.DrawRect(SKRect.Create(wx - 9 * scale, wy, 7 * scale, wh), shutter);
                c.DrawRect(SKRect.Create(wx + ww + 2 * scale, wy, 7 * scale, wh), shutter);
            }
        }

        // The far row ends here. The bunting belongs to the whole row, so it is drawn once after
        // the houses and hangs in front of them.
        if (!lit) return;
        // Bunting across the roofs.
        using var line = Stroke(Hex(0x5A4030), 2);
        using var path = new SKPath();
        path.MoveTo(0, baseY - 40);
        path.QuadTo(W / 2, baseY + 10, W, baseY - 50);
        c.DrawPath(path, line);
        uint[] flags = [0xFF5A5A, 0xFFD23F, 0x4AB0F0, 0x6AD86A];
        for (var k = 0; k < 12; k++)
        {
            // Samples the middle of 12 equal parts, so no flag hangs on the view's edge: the first
            // is at t = 0.5 / 12, x = 22.5.
            var t = (k + 0.5f) / 12f;
            var fx = t * W;
            // The quadratic Bezier formula with the same three heights as the line above it, so
            // the flags hang on the line. x may be t * W because the control point is at W / 2. At
            // t = 0.5 the height is baseY - 17.5. If the curve's points change, this formula has
            // to change with them.
            var fy = (1 - t) * (1 - t) * (baseY - 40) + 2 * (1 - t) * t * (baseY + 10) + t * t * (baseY - 50);
            using var flag = new SKPath();
            flag.MoveTo(fx - 9, fy);
            flag.LineTo(fx + 9, fy);
            flag.LineTo(fx, fy + 18);
            flag.Close();
            using var ff = Fill(Hex(flags[k % flags.Length]));
            c.DrawPath(flag, ff);
        }
    }

    /// <summary>The old town far away: a line of roofs with a clock tower and a dome, in the haze's colour.</summary>
    private static void OldTown(SKCanvas c, ref Scatter rng, float baseY, SKColor color)
    {
        // Random blocks fill the width first, in the same way as Skyline; the clock tower and the
        // dome then stand at fixed places, in the same colour, so they merge into one silhouette.
        using var f = Fill(color);
        var x = -10f;
        while (x < W)
        {
            var w = rng.Range(40, 80);
            var h = rng.Range(30, 90);
            c.DrawRect(SKRect.Create(x, baseY - h, w - 3, H - baseY + h), f);
            x += w;
        }

        c.DrawRect(SKRect.Create(380, baseY - 200, 40, 200), f);
        using var spire = new SKPath();
        spire.MoveTo(374, baseY - 198);
        spire.LineTo(400, baseY - 260);
        spire.LineTo(426, baseY - 198);
        spire.Close();
        c.DrawPath(spire, f);
        using var face = Fill(Lighter(color, 0.45f));
        c.DrawCircle(400, baseY - 170, 11, face);
        // The dome is a full disc whose lower half disappears into the block below it, as both
        // have the same colour and the same width of 84. The small finial overlaps the disc's top
        // edge.
        c.DrawCircle(150, baseY - 100, 42, f);
        c.DrawRect(SKRect.Create(108, baseY - 100, 84, 100), f);
        c.DrawRect(SKRect.Create(147, baseY - 158, 6, 20), f);
    }

    /// <summary>
    /// Ropes and basket go first. The ropes start at y + 30, 2 inside the envelope's lower edge,
    /// which covers their ends. The stripe is taller than the envelope at both ends and is clipped
    /// to its outline.
    /// </summary>
    private static void Balloon(SKCanvas c, float x, float y, SKColor a, SKColor b)
    {
        using var rope = Stroke(Hex(0x5A4030), 2);
        c.DrawLine(x - 16, y + 30, x - 8, y + 62, rope);
        c.DrawLine(x + 16, y + 30, x + 8, y + 62, rope);
        using var basket = Fill(Hex(0x9A6A3A));
        c.DrawRoundRect(SKRect.Create(x - 11, y + 60, 22, 16), 3, 3, basket);
        using var envelope = new SKPath();
        envelope.MoveTo(x - 16, y + 32);
        envelope.CubicTo(x - 60, y - 10, x - 40, y - 62, x, y - 62);
        envelope.CubicTo(x + 40, y - 62, x + 60, y - 10, x + 16, y + 32);
        envelope.Close();
        using var fa = Fill(a);
        c.DrawPath(envelope, fa);
        c.Save();
        c.ClipPath(envelope, SKClipOperation.Intersect, true);
        using var fb = Fill(b);
        c.DrawRect(SKRect.Create(x - 12, y - 70, 24, 110), fb);
        c.Restore();
    }

    private static void Planet(SKCanvas c, float x, float y, float r, SKColor color, bool ring)
    {
        using var ringPaint = Stroke(Lighter(color, 0.4f).WithAlpha(200), r * 0.12f);
        var ringRect = SKRect.Create(x - r * 1.7f, y - r * 0.4f, r * 3.4f, r * 0.8f);
        // The ring is split to go round the planet: its upper half is drawn before the disc and is
        // hidden where the disc covers it, and the lower half is drawn at the end, in front. For r
        // = 80 the ring is 272 wide and 64 high.
        if (ring) c.DrawArc(ringRect, 180, 180, false, ringPaint);
        using var f = Fill(color);
        c.DrawCircle(x, y, r, f);
        using var band = Fill(Darker(color, 0.15f));
        c.Save();
        using var clip = Circle(x, y, r);
        // Keeps the band inside the disc; its square ends would otherwise stick out at the sides.
        // The clip has to be gone before the front half of the ring is drawn, as that reaches past
        // the disc.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        c.DrawRect(SKRect.Create(x - r, y - r * 0.15f, r * 2, r * 0.3f), band);
        using var light = Fill(Lighter(color, 0.2f));
        c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.35f, light);
        c.Restore();
        if (ring) c.DrawArc(ringRect, 0, 180, false, ringPaint);
    }

    /// <summary>
    /// Spires stand 92 apart on average and taper from 52 wide at the bottom to a point, 120 to 260
    /// above y = 900. The flat ground from 900 down has the same colour and joins their feet into
    /// one shape.
    /// </summary>
    private static void AlienSpires(SKCanvas c, ref Scatter rng, SKColor color, SKColor glow)
    {
        using var f = Fill(color);
        using var bulb = Fill(glow);
        for (var i = 0; i < 6; i++)
        {
            var x = 40 + i * 92 + rng.Range(-20, 20);
            var h = rng.Range(120, 260);
            using var s = new SKPath();
            s.MoveTo(x - 26, H);
            s.QuadTo(x - 6, 900 - h * 0.5f, x, 900 - h);
            s.QuadTo(x + 6, 900 - h * 0.5f, x + 26, H);
            s.Close();
            c.DrawPath(s, f);
            Glow(c, x, 900 - h, 26, glow.WithAlpha(140));
            c.DrawCircle(x, 900 - h, 9, bulb);
        }

        using var ground = Fill(color);
        c.DrawRect(SKRect.Create(0, 900, W, 60), ground);
    }

    /// <summary>
    /// Spans y = 230 to 380 in fixed coordinates, well clear of the top and bottom, so the copies
    /// that PaintMid adds cannot run into each other. The truss overhangs both sides by 10 and
    /// reads as going on beyond the view.
    /// </summary>
    private static void Station(SKCanvas c, SKColor color, SKColor light)
    {
        using var f = Fill(color);
        using var dark = Fill(Darker(color, 0.3f));
        using var lit = Fill(light);
        // A long truss with modules and solar panels crossing the upper part of the view.
        c.DrawRect(SKRect.Create(-10, 300, W + 20, 18), f);
        c.DrawRoundRect(SKRect.Create(180, 250, 180, 120), 40, 40, f);
        c.DrawRoundRect(SKRect.Create(210, 230, 120, 40), 16, 16, dark);
        for (var i = 0; i < 4; i++) c.DrawCircle(215 + i * 36, 310, 9, lit);
        for (var side = 0; side < 2; side++)
        {
            // The panels cover x = 10 to 150 and 390 to 530, mirror images about the middle at
            // 270.
            var x = side == 0 ? 10f : 390f;
            using var panel = Fill(Hex(0x2A4A8C));
            c.DrawRect(SKRect.Create(x, 240, 140, 50), panel);
            c.DrawRect(SKRect.Create(x, 330, 140, 50), panel);
            using var grid = Stroke(Hex(0x6A8ACC), 2);
            // Starts one cell in and stops before the far edge, which gives 4 lines and 5 cells of
            // 28 on a panel 140 wide.
            for (var gx = x + 28; gx < x + 140; gx += 28)
            {
                c.DrawLine(gx, 240, gx, 290, grid);
                c.DrawLine(gx, 330, gx, 380, grid);
            }
        }

        Glow(c, 270, 250, 30, light.WithAlpha(160));
    }

    /// <summary>
    /// A castle of dark stone with courses of lighter mortar, battlements, towers with pointed roofs and lit gothic
    /// windows: tall pointed arches with a cross of leading, a round rose window over the gate.
    /// </summary>
    private static void Castle(SKCanvas c, SKColor color, SKColor window)
    {
        using var f = Fill(color);
        using var mortar = Stroke(Lighter(color, 0.18f), 2);
        c.DrawRect(SKRect.Create(90, 560, 360, 400), f);
        // Left edges of the towers, 60 wide each. This array and heights are read with the same
        // index and must stay equally long.
        float[] towers = [70, 200, 330, 430];
        // These are the y of the tower tops and not sizes, so a smaller number means a taller
        // tower: 320 is the tallest, and it stands 640 above the bottom.
        float[] heights = [420, 320, 360, 460];
        for (var i = 0; i < towers.Length; i++)
        {
            var x = towers[i];
            var top = heights[i];
            c.DrawRect(SKRect.Create(x, top, 60, H - top), f);
            using var roof = new SKPath();
            roof.MoveTo(x - 10, top + 2);
            roof.LineTo(x + 30, top - 90);
            roof.LineTo(x + 70, top + 2);
            roof.Close();
            using var roofFill = Fill(Darker(color, 0.25f));
            c.DrawPath(roof, roofFill);
            using var flag = Fill(Hex(0x8A2A4A));
            c.DrawLine(x + 30, top - 90, x + 30, top - 118, mortar);
            c.DrawRect(SKRect.Create(x + 31, top - 118, 18, 10), flag);
        }

        // Courses of stone: faint lines, so the walls are not flat slabs.
        c.Save();
        // The clip is the union of the hall and the towers, so the courses can be drawn right
        // across the view and still appear on stone alone. The roofs are not in it and stay plain.
        using var walls = new SKPath();
        walls.AddRect(SKRect.Create(90, 560, 360, 400));
        for (var i = 0; i < towers.Length; i++) walls.AddRect(SKRect.Create(towers[i], heights[i], 60, H - heights[i]));
        c.ClipPath(walls, SKClipOperation.Intersect, true);
        // The first course is at 330, 10 below the top of the tallest tower. A wall that starts
        // higher would need an earlier start here.
        for (var y = 330f; y < H; y += 26)
        {
            c.DrawLine(0, y, W, y, mortar);
            // Shifts the upright joints by half a block on alternate courses. y = 330 gives 12,
            // even, shift 0; y = 356 gives 13, odd, shift 20. The step equals the divisor, so the
            // whole number goes up by exactly one per course.
            var shift = (int)(y / 26) % 2 * 20;
            for (var x = 20f + shift; x < W; x += 40) c.DrawLine(x, y, x, y + 26, mortar);
        }

        c.Restore();
        // Twelve battlements, 18 wide with gaps of 12, reaching 2 into the wall at y = 560 so no
        // seam shows. They lie above the clipped hall, so they can be drawn only once the clip is
        // lifted.
        for (var x = 90f; x < 450; x += 30) c.DrawRect(SKRect.Create(x, 540, 18, 22), f);
        for (var i = 0; i < towers.Length; i++)
        {
            // The + 30 is half a tower's width and centres the window. Windows follow the courses
            // of stone so that no mortar line crosses the glass.
            GothicWindow(c, towers[i] + 30, heights[i] + 46, 22, 40, window);
            GothicWindow(c, towers[i] + 30, heights[i] + 150, 18, 34, window);
        }

        GothicWindow(c, 150, 640, 22, 44, window);
        GothicWindow(c, 390, 640, 22, 44, window);
        // A tall pair over the gate (round windows read as coins from a distance).
        GothicWindow(c, 254, 700, 16, 52, window);
        GothicWindow(c, 286, 700, 16, 52, window);
        using var door = Fill(Darker(color, 0.45f));
        using var gate = new SKPath();
        gate.MoveTo(236, 910);
        gate.LineTo(236, 830);
        gate.QuadTo(270, 780, 304, 830);
        gate.LineTo(304, 910);
        gate.Close();
        c.DrawPath(gate, door);
    }

    /// <summary>A tall window with a pointed top, warm light and a cross of dark leading.</summary>
    private static void GothicWindow(SKCanvas c, float cx, float top, float width, float height, SKColor light)
    {
        // cx is the window's centre and top is roughly where the arch begins; the point rises 0.35
        // of the width above top. For a width of 22 that is 7.7 higher, which matters when placing
        // a window under an edge.
        Glow(c, cx, top + height * 0.5f, width * 1.4f, light.WithAlpha(70));
        using var pane = new SKPath();
        pane.MoveTo(cx - width / 2, top + height);
        pane.LineTo(cx - width / 2, top + width * 0.5f);
        pane.QuadTo(cx - width / 2, top, cx, top - width * 0.35f);
        pane.QuadTo(cx + width / 2, top, cx + width / 2, top + width * 0.5f);
        pane.LineTo(cx + width / 2, top + height);
        pane.Close();
        using var f = Fill(light);
        c.DrawPath(pane, f);
        using var lead = Stroke(Hex(0x2A1A3A), 2.5f);
        c.DrawLine(cx, top - width * 0.3f, cx, top + height, lead);
        c.DrawLine(cx - width / 2, top + height * 0.45f, cx + width / 2, top + height * 0.45f, lead);
        using var sill = Fill(Hex(0x2A1A3A));
        c.DrawRect(SKRect.Create(cx - width / 2 - 3, top + height, width + 6, 4), sill);
    }

    /// <summary>Tombstones (round and cross-topped) in a paler stone, so they stand out from the hill.</summary>
    private static void Graves(SKCanvas c, ref Scatter rng, SKColor color)
    {
        // The stone colour is mixed from the ground's, so graves stay in the theme's tone, while
        // outline and carving are darker shades of the ground itself.
        using var f = Fill(Mix(color, Hex(0x9A94B4), 0.55f));
        using var edge = Stroke(Darker(color, 0.3f), 3);
        using var carve = Stroke(Darker(color, 0.1f), 3);
        for (var i = 0; i < 4; i++)
        {
            // Graves stand 110 apart with up to 10 either way, so two stones, at most 44 wide,
            // cannot touch.
            var x = 30 + i * 110 + rng.Range(-10, 10);
            var y = 852 + rng.Range(-6, 8);
            using var stone = new SKPath();
            if (i % 2 == 0)
            {
                stone.AddRoundRect(SKRect.Create(x, y, 44, 62), 20, 20);
                c.DrawPath(stone, f);
                c.DrawPath(stone, edge);
                c.DrawLine(x + 12, y + 24, x + 32, y + 24, carve);
                c.DrawLine(x + 12, y + 36, x + 32, y + 36, carve);
            }
            else
            {
                // The upright and the arm share the centre x + 22, so the cross is symmetric. The
                // upright starts 6 above y and is longer than the round stones, to keep it in the
                // ground.
                stone.AddRect(SKRect.Create(x + 16, y - 6, 12, 70));
                stone.AddRect(SKRect.Create(x + 2, y + 10, 40, 12));
                c.DrawPath(stone, f);
                c.DrawPath(stone, edge);
            }
        }
    }

    /// <summary>
    /// The trunk is painted at 14 and the boughs at 6 in the same colour. The boughs begin on the
    /// trunk's curve, so the thick stroke hides their starting points.
    /// </summary>
    private static void DeadTree(SKCanvas c, float x, float baseY, SKColor color)
    {
        using var s = Stroke(Darker(color, 0.1f), 14);
        using var twig = Stroke(Darker(color, 0.1f), 6);
        using var t = new SKPath();
        t.MoveTo(x, baseY + 40);
        t.QuadTo(x - 10, baseY - 80, x + 10, baseY - 170);
        c.DrawPath(t, s);
        using var b = new SKPath();
        b.MoveTo(x - 2, baseY - 90);
        b.QuadTo(x - 40, baseY - 120, x - 70, baseY - 180);
        b.MoveTo(x + 6, baseY - 130);
        b.QuadTo(x + 40, baseY - 150, x + 56, baseY - 200);
        // This twig begins about 0.6 of the way along the first bough's curve, near (x - 45, baseY
        // - 137). If that bough is bent differently the twig would float free.
        b.MoveTo(x - 45, baseY - 140);
        b.LineTo(x - 30, baseY - 190);
        c.DrawPath(b, twig);
    }

    /// <summary>
    /// The outline goes round once: left wing, scalloped lower edge, right wing, back to the
    /// middle. The offsets left and right are the same with opposite sign, and s scales them, so a
    /// bat spans 42 to 72.
    /// </summary>
    private static void Bats(SKCanvas c, ref Scatter rng, int count, SKColor color, float minY, float maxY)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(40, W - 40);
            var y = rng.Range(minY, maxY);
            var s = rng.Range(0.7f, 1.2f);
            using var bat = new SKPath();
            bat.MoveTo(x, y);
            bat.QuadTo(x - 12 * s, y - 14 * s, x - 30 * s, y - 6 * s);
            bat.QuadTo(x - 22 * s, y + 2 * s, x - 20 * s, y + 8 * s);
            bat.QuadTo(x - 10 * s, y + 2 * s, x, y + 8 * s);
            bat.QuadTo(x + 10 * s, y + 2 * s, x + 20 * s, y + 8 * s);
            bat.QuadTo(x + 22 * s, y + 2 * s, x + 30 * s, y - 6 * s);
            bat.QuadTo(x + 12 * s, y - 14 * s, x, y);
            c.DrawPath(bat, f);
        }
    }

    /// <summary>Rock at the top with stalactites and at the bottom with stalagmites, mirrored so the cave reads both ways up.</summary>
    private static void CaveRock(SKCanvas c, ref Scatter rng, SKColor color, float depth, float teeth, int count)
    {
        // Draws the ceiling, then the floor as the same band on a flipped canvas. The passes share
        // rng and use flip as the phase as well, so the two edges are alike in size but differ in
        // their teeth and waves.
        using var f = Fill(color);
        for (var flip = 0; flip < 2; flip++)
        {
            c.Save();
            if (flip == 1)
            {
                // Translate followed by Scale maps y to H - y, so rock drawn 150 deep from the top
                // ends up at y = 810. In the other order the band would land outside the view.
                c.Translate(0, H);
                c.Scale(1, -1);
            }

            RockEdge(c, ref rng, f, depth, teeth, count, flip);
            c.Restore();
        }
    }

    /// <summary>A band of rock along the top edge, wavy at <paramref name="depth"/>, with hanging teeth.</summary>
    private static void RockEdge(SKCanvas c, ref Scatter rng, SKPaint f, float depth, float teeth, int count, float phase)
    {
        // Works with y = 0 at the rock's own edge of the view and y growing into the open cave;
        // for a floor the caller flips the canvas first. A tooth takes three draws. The paint f
        // stays the caller's and is not disposed here.
        using var rock = new SKPath();
        rock.MoveTo(-10, -10);
        rock.LineTo(-10, depth + 60);
        for (var x = -10f; x <= W + 10; x += 30) rock.LineTo(x, depth + 30 * MathF.Sin(x * 0.02f + phase));
        rock.LineTo(W + 10, -10);
        rock.Close();
        c.DrawPath(rock, f);
        for (var i = 0; i < count; i++)
        {
            var x = W * (i + 0.5f) / count + rng.Range(-15, 15);
            // teeth is a nominal length: 150 gives teeth from 75 to 180 beyond depth.
            var len = teeth * rng.Range(0.5f, 1.2f);
            var half = rng.Range(16, 30);
            using var t = new SKPath();
            t.MoveTo(x - half, depth - 10);
            t.QuadTo(x - half * 0.3f, depth + len * 0.6f, x, depth + len);
            t.QuadTo(x + half * 0.3f, depth + len * 0.6f, x + half, depth - 10);
            t.Close();
            c.DrawPath(t, f);
        }
    }

    private static void Crystals(SKCanvas c, ref Scatter rng, SKColor a, SKColor b)
    {
        for (var i = 0; i < 9; i++)
        {
            // Odd crystals hang from the top and even ones stand on the floor, 4 and 5 of them.
            // Neighbours on the same side are about 120 apart and never closer than 100, while a
            // crystal is at most 68 wide, so they do not collide.
            var top = i % 2 == 1;
            var x = 30 + i * 60 + rng.Range(-10, 10);
            var h = rng.Range(80, 170);
            var w = rng.Range(22, 34);
            var color = i % 3 == 0 ? b : a;
            var baseY = top ? 0f : H;
            // dir points from the root into the view, so one set of formulas serves both. For h =
            // 100 a floor crystal has its shoulders at 960 - 70 = 890 and its tip at 860; a
            // hanging one has them at 70 and 100.
            var dir = top ? 1 : -1;
            Glow(c, x, baseY + dir * h * 0.7f, h * 0.7f, color.WithAlpha(70));
            using var crystal = new SKPath();
            crystal.MoveTo(x - w, baseY);
            crystal.LineTo(x - w, baseY + dir * h * 0.7f);
            crystal.LineTo(x, baseY + dir * h);
            crystal.LineTo(x + w, baseY + dir * h * 0.7f);
            crystal.LineTo(x + w, baseY);
            crystal.Close();
            Outlined(c, crystal, color.WithAlpha(230), 4, highlight: false, outlineColor: Lighter(color, 0.6f));
            using var facet = Fill(Lighter(color, 0.4f).WithAlpha(160));
            using var fp = new SKPath();
            // The facet reuses the crystal's left shoulder and tip, so it has to change with the
            // outline. It is a lighter, translucent face over the left side.
            fp.MoveTo(x - w, baseY + dir * h * 0.7f);
            fp.LineTo(x, baseY + dir * h);
            fp.LineTo(x - w * 0.2f, baseY + dir * h * 0.2f);
            fp.LineTo(x - w, baseY + dir * h * 0.2f);
            fp.Close();
            c.DrawPath(fp, facet);
        }
    }

    /// <summary>
    /// The signs keep to the sides, leaving x = 180 to 360 free, and the two colours alternate
    /// between left and right. pink and cyan are whatever the caller passes; the first is the
    /// theme's accent.
    /// </summary>
    private static void NeonSigns(SKCanvas c, SKColor pink, SKColor cyan)
    {
        NeonTube(c, pink, SKRect.Create(40, 420, 140, 60), round: true);
        NeonTube(c, cyan, SKRect.Create(360, 340, 130, 90), round: false);
        NeonTube(c, cyan, SKRect.Create(60, 620, 90, 40), round: false);
        NeonTube(c, pink, SKRect.Create(390, 640, 100, 50), round: true);
    }

    private static void NeonTube(SKCanvas c, SKColor color, SKRect r, bool round)
    {
        // Kept a little dim: the signs set the mood but must not outshine the flashing platforms.
        using var glow = Stroke(color.WithAlpha(80), 16);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        // The blur turns the 16 wide stroke into a soft halo. The thin tube has no filter and
        // follows over the same outline, so it stays sharp.
        glow.MaskFilter = blur;
        using var tube = Stroke(Lighter(color, 0.3f).WithAlpha(190), 5);
        // Half the height gives a capsule: a sign 60 high gets a radius of 30. The others get
        // corners of 8.
        var radius = round ? r.Height / 2 : 8;
        c.DrawRoundRect(r, radius, radius, glow);
        c.DrawRoundRect(r, radius, radius, tube);
        // The bar is inset by 20 at both ends, so a sign has to be wider than 40 or the line would
        // turn back on itself.
        c.DrawLine(r.Left + 20, r.MidY, r.Right - 20, r.MidY, glow);
        c.DrawLine(r.Left + 20, r.MidY, r.Right - 20, r.MidY, tube);
    }

    /// <summary>
    /// Streaks share one slant, 6 to the left over 28 down, so the rain falls in one direction.
    /// Those that cross the bottom edge are completed at the top by PaintMid's repeat.
    /// </summary>
    private static void Rain(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var s = Stroke(color, 3);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            c.DrawLine(x, y, x - 6, y + 28, s);
        }
    }

    /// <summary>Tall bamboo at both edges of the view, from top to bottom, with nodes, a highlight and sprays of leaves.</summary>
    private static void SideBamboo(SKCanvas c, ref Scatter rng, SKColor color)
    {
        using var stalk = Fill(color);
        using var shine = Fill(Lighter(color, 0.3f));
        using var node = Stroke(Darker(color, 0.4f), 4);
        using var leaf = Fill(Darker(color, 0.05f));
        // Left edges of the stalks. At 26 wide they cover -6 to 20, 34 to 60, 478 to 504 and 514
        // to 540, which leaves the middle to the platforms.
        float[] xs = [-6, 34, 478, 514];
        foreach (var x in xs)
        {
            var width = 26f;
            c.DrawRect(SKRect.Create(x, -10, width, H + 20), stalk);
            c.DrawRect(SKRect.Create(x + 5, -10, 5, H + 20), shine);
            // Nodes a fixed step apart, so the stalk repeats exactly a view's height down.
            for (var y = rng.Range(0, 120); y < H; y += 120)
            {
                c.DrawLine(x, y, x + width, y, node);
                // The draw is taken at each node, with or without leaves, and a spray itself takes
                // none. With a step of 120 a stalk has 8 nodes in a view height.
                if (rng.Next() >= 0.55f) continue;
                // Sprays point inwards: stalks in the left half grow leaves to the right and the
                // others to the left. They reach 86 from the stalk, so from x = 60 to 146.
                var dir = x < W / 2 ? 1 : -1;
                var lx = dir > 0 ? x + width : x;
                for (var k = 0; k < 3; k++)
                {
                    using var l = new SKPath();
                    // Spreads the three leaves of a spray: their tips lie 18 above, 4 above and 10
                    // below the node.
                    var lift = -18 + k * 14;
                    l.MoveTo(lx, y);
                    l.QuadTo(lx + dir * 40, y + lift - 16, lx + dir * 86, y + lift);
                    l.QuadTo(lx + dir * 40, y + lift + 6, lx, y);
                    c.DrawPath(l, leaf);
                }
            }
        }
    }

    /// <summary>
    /// Shoots rise 110 to 230 above y = 900 and go on to the bottom at 960. Nodes are counted down
    /// from the top, 30 below it and then 50 apart, so they follow the height of the shoot.
    /// </summary>
    private static void BambooShoots(SKCanvas c, ref Scatter rng, SKColor color)
    {
        using var f = Fill(color);
        using var node = Stroke(Darker(color, 0.35f), 3);
        for (var i = 0; i < 6; i++)
        {
            var x = 20 + i * 92 + rng.Range(-12, 12);
            var h = rng.Range(110, 230);
            c.DrawRect(SKRect.Create(x, 900 - h, 16, h + 60), f);
            for (var y = 900 - h + 30; y < 900; y += 50) c.DrawLine(x, y, x + 16, y, node);
        }
    }

    private static void StoneLantern(SKCanvas c, float x, float baseY, SKColor stone, SKColor light)
    {
        using var f = Fill(stone);
        using var edge = Stroke(Darker(stone, 0.4f), 3);
        // Foot, post and shelf, from the ground up. They are drawn in this order, with outlines,
        // so a later part covers the outline of the one before it where they overlap.
        SKRect[] parts = [SKRect.Create(x - 26, baseY - 12, 52, 16), SKRect.Create(x - 9, baseY - 70, 18, 60), SKRect.Create(x - 22, baseY - 86, 44, 16)];
        foreach (var r in parts)
        {
            c.DrawRect(r, f);
            c.DrawRect(r, edge);
        }

        // The halo goes behind the lamp box and spreads past its sides. The window is painted on
        // the box, and the outline and the cap come last to cover the joints.
        Glow(c, x, baseY - 104, 34, light.WithAlpha(120));
        var box = SKRect.Create(x - 18, baseY - 120, 36, 34);
        c.DrawRect(box, f);
        using var glow = Fill(light);
        c.DrawRect(SKRect.Create(x - 9, baseY - 114, 18, 22), glow);
        c.DrawRect(box, edge);
        using var cap = new SKPath();
        cap.MoveTo(x - 36, baseY - 118);
        cap.LineTo(x, baseY - 146);
        cap.LineTo(x + 36, baseY - 118);
        cap.Close();
        c.DrawPath(cap, f);
        c.DrawPath(cap, edge);
    }

    /// <summary>
    /// Fronds stand 64 apart, from x = 0 to 512 before the scatter. The canvas is turned about the
    /// root at baseY by up to 40 degrees, so they fan out while the roots stay in line.
    /// </summary>
    private static void Ferns(SKCanvas c, ref Scatter rng, float baseY, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < 9; i++)
        {
            c.Save();
            c.Translate(i * 64 + rng.Range(-10, 10), baseY);
            c.RotateDegrees(rng.Range(-40, 40));
            using var leaf = new SKPath();
            leaf.MoveTo(0, 0);
            leaf.QuadTo(-26, -50, 0, -100);
            leaf.QuadTo(26, -50, 0, 0);
            c.DrawPath(leaf, f);
            c.Restore();
        }
    }

    private static void Fish(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var f = Fill(color);
        using var eye = Fill(Hex(0x1A2A3A));
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(60, W - 60);
            var y = rng.Range(0, H);
            // dir is the way the fish faces: the eye is on that side and the tail on the other.
            // The tail's tip starts 18 from the centre, inside the body's 22, so the two are
            // joined.
            var dir = rng.Next() < 0.5f ? -1f : 1f;
            c.DrawOval(x, y, 22, 12, f);
            using var tail = new SKPath();
            tail.MoveTo(x - dir * 18, y);
            tail.LineTo(x - dir * 34, y - 12);
            tail.LineTo(x - dir * 34, y + 12);
            tail.Close();
            c.DrawPath(tail, f);
            c.DrawCircle(x + dir * 11, y - 3, 3, eye);
        }
    }

    /// <summary>Lianas down both edges, waving twice a view's height so they repeat exactly, with leaves along them.</summary>
    private static void SideVines(SKCanvas c, ref Scatter rng, SKColor color)
    {
        using var s = Stroke(color, 8);
        using var leaf = Fill(Lighter(color, 0.1f));
        float[] xs = [30, 80, 470, 514];
        foreach (var x0 in xs)
        {
            // One phase per vine, used for the stem and again for its leaves; with two different
            // values the leaves would hang beside the stem.
            var phase = rng.Range(0, MathF.Tau);
            using var v = new SKPath();
            v.MoveTo(x0 + 14 * MathF.Sin(phase), 0);
            // y / H * 2 * Tau passes through two whole waves, so x at y = 960 equals x at y = 0.
            // The loop includes H itself: ending one step earlier would leave a gap of 10 at the
            // seam.
            for (var y = 10f; y <= H; y += 10) v.LineTo(x0 + 14 * MathF.Sin(y / H * 2 * MathF.Tau + phase), y);
            c.DrawPath(v, s);
            // Leaves sit at 30, 90 up to 930, and one step further is 990 = 960 + 30, so the
            // spacing carries over the seam. There are 16 of them, an even number, so left and
            // right keep alternating across it as well.
            for (var y = 30f; y < H; y += 60)
            {
                var side = (int)(y / 60) % 2 == 0 ? -1 : 1;
                var x = x0 + 14 * MathF.Sin(y / H * 2 * MathF.Tau + phase);
                c.DrawOval(x + side * 16, y, 16, 8, leaf);
            }
        }
    }

    /// <summary>
    /// Two larger ovals for the upper wings and two smaller ones below, mirrored about x, with the
    /// body drawn over the place where they meet. Colours go round by index, so the array must not
    /// be empty.
    /// </summary>
    private static void Butterflies(SKCanvas c, ref Scatter rng, int count, SKColor[] colors)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(120, W - 120);
            var y = rng.Range(0, H);
            using var f = Fill(colors[i % colors.Length]);
            c.DrawOval(x - 9, y - 4, 9, 7, f);
            c.DrawOval(x + 9, y - 4, 9, 7, f);
            c.DrawOval(x - 7, y + 6, 6, 5, f);
            c.DrawOval(x + 7, y + 6, 6, 5, f);
            using var body = Stroke(Hex(0x2A1A10), 3);
            c.DrawLine(x, y - 8, x, y + 10, body);
        }
    }

    /// <summary>Glowing specks (embers, spores, crystal dust): a soft halo round a bright core.</summary>
    private static void Embers(SKCanvas c, ref Scatter rng, int count, SKColor color, bool calm = false)
    {
        using var core = Fill(Lighter(color, 0.4f));
        using var faint = Fill(Lighter(color, 0.1f).WithAlpha(90));
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            var r = rng.Range(2f, 4.5f);
            // Behind the play area an ember is a faint speck, not a glowing dot that reads like a pickup.
            var quiet = calm && InCalm(x);
            // Alpha drops from 110 to 30 in the calm column, and the core below shrinks to 0.6 of
            // its radius. Position and size are drawn before this choice, so turning calm on dims
            // embers without moving them.
            Glow(c, x, y, r * 4f, color.WithAlpha(quiet ? (byte)30 : (byte)110));
            c.DrawCircle(x, y, quiet ? r * 0.6f : r, quiet ? faint : core);
        }
    }

    /// <summary>
    /// A puff is three discs of one translucent colour, and their overlaps come out darker. It can
    /// reach 1.5 r to the right of x, up to 90, and the parts beyond the side edges are simply
    /// lost.
    /// </summary>
    private static void Ash(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            var r = rng.Range(30, 60);
            c.DrawCircle(x, y, r, f);
            c.DrawCircle(x + r * 0.8f, y + r * 0.2f, r * 0.7f, f);
            c.DrawCircle(x - r * 0.7f, y + r * 0.3f, r * 0.6f, f);
        }
    }

    /// <summary>Long thin clouds, faint: night skies and mist.</summary>
    private static void Wisps(SKCanvas c, ref Scatter rng, int count, SKColor color)
    {
        using var f = Fill(color);
        for (var i = 0; i < count; i++)
        {
            var w = rng.Range(180, 300);
            var x = rng.Range(-60, W - w + 60);
            // Wisps are spread over H in slots, as Clouds does: with 5 of them wisp 3 lies from y
            // = 576, moved by at most 0.6 of a slot's 192. They may overhang the sides by up to
            // 60.
            var y = H * (i + rng.Next() * 0.6f) / count;
            using var cloud = Cloud(SKRect.Create(x, y, w, w * 0.22f));
            c.DrawPath(cloud, f);
        }
    }

    /// <summary>A grey moon surface with craters, a landing pad and a little dome base with lit windows.</summary>
    private static void MoonBase(SKCanvas c, ref Scatter rng, SKColor ground, SKColor light)
    {
        // The ground line lies between y = 810 and 860, and the craters are scattered from 890
        // down, so they stay on the surface. Base, pad and mast have fixed places and are drawn
        // over the craters.
        Hills(c, 860, 50, 2, ground, ref rng);
        using var crater = Fill(Darker(ground, 0.2f));
        using var rim = Stroke(Lighter(ground, 0.25f), 3);
        for (var i = 0; i < 5; i++)
        {
            var x = rng.Range(20, W - 20);
            var y = rng.Range(890, 950);
            var r = rng.Range(12, 26);
            c.DrawOval(x, y, r, r * 0.35f, crater);
            c.DrawArc(SKRect.Create(x - r, y - r * 0.35f, r * 2, r * 0.7f), 180, 180, false, rim);
        }

        using var dome = Fill(Hex(0xC9D3E6));
        using var edge = Stroke(Hex(0x6A7494), 4);
        // The 180 degree sweep through the centre closes the shape along y = 850, so the dome gets
        // a flat floor and, with the second call, an outline along it.
        c.DrawArc(SKRect.Create(330, 790, 140, 120), 180, 180, true, dome);
        c.DrawArc(SKRect.Create(330, 790, 140, 120), 180, 180, true, edge);
        using var lit = Fill(light);
        for (var k = 0; k < 3; k++) c.DrawCircle(366 + k * 34, 826, 7, lit);
        using var pad = Fill(Hex(0x3A4262));
        c.DrawRect(SKRect.Create(60, 846, 150, 12), pad);
        using var mast = Stroke(Hex(0x9AA6C6), 4);
        c.DrawLine(250, 850, 250, 760, mast);
        Glow(c, 250, 756, 16, Hex(0xFF5A5A).WithAlpha(160));
        using var beacon = Fill(Hex(0xFF5A5A));
        c.DrawCircle(250, 756, 5, beacon);
    }

    /// <summary>The cave's near floor: rock along the bottom with stalagmites rising from it.</summary>
    private static void CaveFloor(SKCanvas c, ref Scatter rng, SKColor color, float depth, float teeth, int count)
    {
        // The same flip as in CaveRock: RockEdge builds a ceiling and y becomes H - y. A depth of
        // 80 puts the mean floor line at y = 880. It works on top of the shift PaintNear has
        // already applied, which Restore leaves in place.
        c.Save();
        c.Translate(0, H);
        c.Scale(1, -1);
        using var f = Fill(color);
        // Phase 1 is the value CaveRock's floor uses, so the near floor's waves run in step with
        // the rock behind it.
        RockEdge(c, ref rng, f, depth, teeth, count, 1);
        c.Restore();
    }

    private static void Windmill(SKCanvas c, float x, float baseY, SKColor color)
    {
        using var f = Fill(color);
        using var tower = new SKPath();
        tower.MoveTo(x - 16, baseY + 10);
        tower.LineTo(x - 8, baseY - 90);
        tower.LineTo(x + 8, baseY - 90);
        tower.LineTo(x + 16, baseY + 10);
        tower.Close();
        c.DrawPath(tower, f);
        using var sail = Stroke(color, 6);
        for (var k = 0; k < 4; k++)
        {
            // Starting at 45 degrees sets the sails in a diagonal cross. The hub is at baseY - 92,
            // used for the lines and the disc alike, 2 above the tower's flat top.
            var a = MathF.PI / 4 + k * MathF.PI / 2;
            c.DrawLine(x, baseY - 92, x + MathF.Cos(a) * 52, baseY - 92 + MathF.Sin(a) * 52, sail);
        }

        c.DrawCircle(x, baseY - 92, 7, f);
    }

    /// <summary>Rows of a ploughed field, curving with the land, down to the bottom.</summary>
    private static void Furrows(SKCanvas c, float top, SKColor color)
    {
        using var s = Stroke(color.WithAlpha(170), 4);
        // The gap grows with the distance from top, so rows look closer the further away they are:
        // from 700 they follow at 722, 746.6 and 774.2. The step is at least 22, so the loop ends
        // for a finite top.
        for (var y = top; y < H; y += 22 + (y - top) * 0.12f)
        {
            using var row = new SKPath();
            row.MoveTo(-10, y + 10);
            row.QuadTo(W / 2, y - 12, W + 10, y + 10);
            c.DrawPath(row, s);
        }
    }

    private static void Pagoda(SKCanvas c, float x, float baseY, SKColor color)
    {
        using var f = Fill(color);
        for (var tier = 0; tier < 4; tier++)
        {
            var y = baseY - tier * 42;
            // Half widths go 54, 45, 36, 27 from the ground up. Storeys are 42 apart while a wall
            // is 36 high and its roof rises to 50 above y, so the next wall starts behind the roof
            // and no sky shows between them.
            var half = 54 - tier * 9;
            c.DrawRect(SKRect.Create(x - half * 0.55f, y - 34, half * 1.1f, 36), f);
            using var roof = new SKPath();
            roof.MoveTo(x - half - 12, y - 30);
            roof.QuadTo(x - half * 0.5f, y - 38, x - half * 0.45f, y - 50);
            roof.LineTo(x + half * 0.45f, y - 50);
            roof.QuadTo(x + half * 0.5f, y - 38, x + half + 12, y - 30);
            roof.Close();
            c.DrawPath(roof, f);
        }

        // The spire's foot at baseY - 166 lies inside the top roof, which ends at baseY - 176. A
        // change to the number of storeys or their spacing has to be carried over here.
        c.DrawRect(SKRect.Create(x - 3, baseY - 210, 6, 44), f);
    }
}
