/*
 * Draws collectibles and hazards as layered vector shapes and hands the painters to a sprite
 * catalog. Register is the way in: it ties each painter to a sprite name and a canvas size, and
 * the painters use fixed pixel coordinates for that size, so neither can change alone. Within a
 * painter, shapes go from back to front, and later ones often hide the loose ends of earlier ones,
 * so the order of calls is part of the picture. Leaf, Feet and Eye are shared helpers. The class
 * keeps no mutable state, and code that moves, turns or clips the canvas restores it before going
 * on.
 */
using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>Things in the run: the coin, the twelve foods, the cloud pickup and the obstacles.</summary>
public static class PickupArt
{
    /// <summary>
    /// Outline width in pixels for the large shapes on the 128 px food canvas and for the cloud.
    /// The coin scales it with its radius and also uses half of it to inset the rim, while the 96
    /// px obstacles pass their own thinner widths of 3 to 5.
    /// </summary>
    private const float Outline = 6;

    /// <summary>
    /// Pairs painters with names by position, so both lists here must keep the order of their
    /// sprite names. Adding a food or an obstacle needs a matching name at the same index.
    /// </summary>
    public static void Register(SpriteCatalog catalog)
    {
        catalog.Add(ArtFamily.Pickups, SpriteNames.Coin, 80, 80, 100, PaintCoin);
        // Position decides the food's number: Food takes i + 1, so Apple is 1 and Donut is 12.
        // Reordering this list would put pictures under other foods' names.
        Action<SKCanvas>[] foods = [Apple, Cherry, Banana, Carrot, Cake, Watermelon, IceCream, Pineapple, Strawberry, Cookie, Burger, Donut];
        for (var i = 0; i < foods.Length; i++)
        {
            // A copy made inside the loop body, because the lambda would otherwise capture the
            // shared loop variable. Once the loop has ended i is 12, and foods[i] would then be
            // out of range.
            var paint = foods[i];
            catalog.Add(ArtFamily.Pickups, SpriteNames.Food(i + 1), 128, 128, 100, c =>
            {
                // The shadow is painted before the food so that it lies underneath. It spans x 30
                // to 98, centred on the 128 px canvas, so the food painters centre themselves near
                // x = 64 and draw no shadow of their own.
                SoftShadow(c, SKRect.Create(30, 108, 68, 14), 7, 4, 70);
                paint(c);
            });
        }

        catalog.Add(ArtFamily.Pickups, SpriteNames.CloudPickup, 180, 130, 100, PaintCloudPickup);
        // Same order as SpriteNames.Obstacles. These painters are passed on directly, without the
        // foods' wrapper, so the ones that need a shadow draw it themselves.
        Action<SKCanvas>[] obstacles = [Crow, Crab, Meteor, Pigeon, LavaBlob];
        for (var i = 0; i < obstacles.Length; i++) catalog.Add(ArtFamily.Pickups, SpriteNames.Obstacles[i], 96, 96, 100, obstacles[i]);
        catalog.Add(ArtFamily.Pickups, SpriteNames.ObstacleDefault, 96, 96, 100, GrumpyRock);
    }

    /// <summary>
    /// Centre 40 with radius 34 leaves a 6 px margin on each side of the 80 px canvas.
    /// </summary>
    internal static void PaintCoin(SKCanvas c) => Coin(c, 40, 40, 34);

    /// <summary>A gold coin with a star stamped on it (the missions call coins stars).</summary>
    internal static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        // A deep amber rim and a dark edge: the coin reads on warm skies too, and in every colour vision.
        var gold = Hex(0xFFC428);
        var edge = Darker(gold, 0.66f);
        // The inset is a fixed 3 px while the outline below scales with r, so r must stay well
        // above 3. At r = 34 the rim circle has radius 31 and its outline is 34 / 34 * 6 * 1.2 =
        // 7.2 px wide.
        using var rim = Circle(cx, cy, r - Outline / 2);
        Outlined(c, rim, Darker(gold, 0.34f), Outline * r / 34 * 1.2f, highlight: false, outlineColor: edge);
        using var face = Fill(gold);
        c.DrawCircle(cx, cy, r * 0.74f, face);
        using var star = Star(cx, cy + r * 0.03f, r * 0.52f, r * 0.24f);
        using var stamp = Fill(Darker(gold, 0.22f));
        c.Save();
        // The dark copy of the star is shifted down by 5% of the radius, 1.7 px at r = 34. The
        // light star is then drawn unshifted over it, so just a thin dark edge shows below and the
        // star looks raised.
        c.Translate(0, r * 0.05f);
        c.DrawPath(star, stamp);
        c.Restore();
        using var starLight = Fill(Lighter(gold, 0.45f));
        c.DrawPath(star, starLight);
        using var gleam = Fill(SKColors.White.WithAlpha(170));
        c.DrawOval(cx - r * 0.42f, cy - r * 0.45f, r * 0.16f, r * 0.1f, gleam);
    }

    // The foods: each a chunky, outlined shape in its own colours, sitting on a soft shadow.
    private static void Apple(SKCanvas c)
    {
        using var stem = Stroke(Hex(0x6B4226), 8);
        c.DrawLine(64, 34, 70, 16, stem);
        using var body = new SKPath();
        body.AddCircle(48, 72, 36);
        body.AddCircle(80, 72, 36);
        // Merges the two overlapping circles into one silhouette, so that no outline runs through
        // the middle of the apple. Simplify returns null when it fails; the copy then keeps a
        // drawable path that can be disposed separately from body.
        using var apple = body.Simplify() ?? new SKPath(body);
        Outlined(c, apple, Hex(0xF0383A), Outline);
        Leaf(c, 80, 26, 22, -20, Hex(0x5CC63A));
    }

    private static void Cherry(SKCanvas c)
    {
        using var stem = Stroke(Hex(0x4E8A2A), 6);
        // Both stems end at (76, 16), where the leaf sits. Their lower ends fall inside the two
        // cherries, which are painted afterwards and hide them.
        using var stems = new SKPath();
        stems.MoveTo(42, 78);
        stems.QuadTo(50, 40, 76, 16);
        stems.MoveTo(88, 86);
        stems.QuadTo(86, 50, 76, 16);
        c.DrawPath(stems, stem);
        Leaf(c, 82, 18, 20, 20, Hex(0x5CC63A));
        using var a = Circle(40, 86, 24);
        Outlined(c, a, Hex(0xE0203A), Outline);
        using var b = Circle(88, 92, 24);
        Outlined(c, b, Hex(0xD01A34), Outline);
    }

    private static void Banana(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(22, 40);
        // The first curve runs along the outer, lower side to the tip at (112, 78), and the second
        // comes back along the inner side to (36, 34). The brown pieces drawn last cap both ends.
        p.CubicTo(24, 96, 84, 118, 112, 78);
        p.CubicTo(96, 90, 50, 86, 36, 34);
        p.Close();
        Outlined(c, p, Hex(0xFFD83A), Outline);
        using var tip = Fill(Hex(0x6B4A26));
        c.DrawCircle(112, 78, 6, tip);
        c.DrawRoundRect(SKRect.Create(22, 26, 14, 16), 4, 4, tip);
    }

    private static void Carrot(SKCanvas c)
    {
        var green = Hex(0x4CB83A);
        // Leaves come first so that the top of the carrot covers their lower ends and they seem to
        // grow out of it.
        Leaf(c, 56, 30, 24, -30, green);
        Leaf(c, 72, 26, 26, 10, green);
        Leaf(c, 86, 34, 22, 45, green);
        using var p = new SKPath();
        p.MoveTo(42, 38);
        p.QuadTo(70, 26, 96, 44);
        p.QuadTo(82, 90, 38, 118);
        p.QuadTo(34, 70, 42, 38);
        p.Close();
        Outlined(c, p, Hex(0xFF8A1E), Outline);
        using var line = Stroke(Darker(Hex(0xFF8A1E), 0.35f), 5);
        c.DrawLine(50, 62, 64, 60, line);
        c.DrawLine(48, 84, 60, 82, line);
        c.DrawLine(70, 74, 80, 72, line);
    }

    private static void Cake(SKCanvas c)
    {
        using var sponge = RoundRect(SKRect.Create(18, 52, 92, 56), 12);
        Outlined(c, sponge, Hex(0xF6C98A), Outline);
        using var jam = Fill(Hex(0xE8465A));
        // Inset 3 px from each side of the sponge, which spans x 18 to 110, because it is painted
        // after the sponge and would otherwise cover its side edges.
        c.DrawRect(SKRect.Create(21, 78, 86, 8), jam);
        using var icing = new SKPath();
        icing.MoveTo(18, 64);
        icing.LineTo(18, 54);
        icing.QuadTo(18, 44, 30, 44);
        icing.LineTo(98, 44);
        icing.QuadTo(110, 44, 110, 54);
        icing.LineTo(110, 64);
        // Walks the lower edge from right to left in four waves of 23 px, with x at 110, 87, 64
        // and 41. Each wave hangs down, then lifts slightly. The last ends at (18, 64), the
        // starting point, so Close adds no stray line; a new width must remain a whole number of
        // waves.
        for (var x = 110f; x > 18; x -= 23)
        {
            icing.QuadTo(x - 6, 78, x - 11, 64);
            icing.QuadTo(x - 17, 58, x - 23, 64);
        }

        icing.Close();
        Outlined(c, icing, Hex(0xFF9EC8), Outline - 1);
        using var cherry = Circle(64, 32, 13);
        Outlined(c, cherry, Hex(0xE0203A), Outline - 1);
    }

    private static void Watermelon(SKCanvas c)
    {
        using var rind = new SKPath();
        // Angles run clockwise from the right because y points down, so 0 to 180 is the lower half
        // of the oval, and Close adds the flat top at mid-height, here y = 58. The three nested
        // halves reach down to 112, 102 and 94, which leaves 10 px of green and 8 px of pale rind
        // at the lowest point.
        rind.AddArc(SKRect.Create(10, 4, 108, 108), 0, 180);
        rind.Close();
        Outlined(c, rind, Hex(0x3AA63A), Outline, highlight: false);
        using var white = new SKPath();
        white.AddArc(SKRect.Create(20, 12, 88, 90), 0, 180);
        white.Close();
        using var w = Fill(Hex(0xEAF8D0));
        c.DrawPath(white, w);
        using var flesh = new SKPath();
        flesh.AddArc(SKRect.Create(26, 14, 76, 80), 0, 180);
        flesh.Close();
        using var red = Fill(Hex(0xFF4A5A));
        c.DrawPath(flesh, red);
        using var seed = Fill(Hex(0x3A1A1A));
        c.DrawOval(48, 72, 4, 6, seed);
        c.DrawOval(64, 82, 4, 6, seed);
        c.DrawOval(80, 72, 4, 6, seed);
        c.DrawOval(64, 64, 4, 6, seed);
        using var top = Fill(SKColors.White.WithAlpha(90));
        c.DrawRect(SKRect.Create(30, 58, 68, 5), top);
    }

    private static void IceCream(SKCanvas c)
    {
        using var cone = new SKPath();
        cone.MoveTo(36, 62);
        cone.LineTo(92, 62);
        cone.LineTo(66, 120);
        cone.LineTo(62, 120);
        cone.Close();
        Outlined(c, cone, Hex(0xE8A85A), Outline, highlight: false);
        using var grid = Stroke(Darker(Hex(0xE8A85A), 0.25f), 4);
        c.Save();
        // The hatching lines are longer than the cone is wide, and the clip trims them to its
        // shape. It must be undone before the scoops are drawn, or they would be cut to the cone
        // as well.
        c.ClipPath(cone, SKClipOperation.Intersect, true);
        for (var i = -2; i < 5; i++)
        {
            c.DrawLine(30 + i * 16, 62, 70 + i * 16, 122, grid);
            c.DrawLine(98 - i * 16, 62, 58 - i * 16, 122, grid);
        }

        c.Restore();
        using var scoops = new SKPath();
        scoops.AddCircle(48, 56, 22);
        scoops.AddCircle(80, 56, 22);
        // Joined into one shape for the same reason as the apple's two circles: the outline must
        // not cross the overlap.
        using var two = scoops.Simplify() ?? new SKPath(scoops);
        Outlined(c, two, Hex(0x9EEAC8), Outline);
        using var top = Circle(64, 36, 24);
        Outlined(c, top, Hex(0xFF9EC8), Outline);
        using var cherry = Circle(66, 12, 9);
        Outlined(c, cherry, Hex(0xE0203A), 4);
    }

    private static void Pineapple(SKCanvas c)
    {
        var green = Hex(0x3FAE44);
        Leaf(c, 50, 22, 26, -35, green);
        Leaf(c, 78, 22, 26, 35, green);
        Leaf(c, 64, 14, 30, 0, Lighter(green, 0.15f));
        using var body = Oval(SKRect.Create(30, 38, 68, 82));
        Outlined(c, body, Hex(0xFFC42E), Outline);
        using var grid = Stroke(Darker(Hex(0xFFC42E), 0.35f), 4);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Eight lines in each direction, 18 px apart, start beyond the sides of the fruit so that
        // the slanted pattern reaches every corner of the clip.
        for (var i = -3; i < 5; i++)
        {
            c.DrawLine(20 + i * 18, 38, 80 + i * 18, 122, grid);
            c.DrawLine(108 - i * 18, 38, 48 - i * 18, 122, grid);
        }

        c.Restore();
    }

    private static void Strawberry(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(64, 120);
        p.CubicTo(20, 96, 12, 48, 40, 38);
        p.QuadTo(64, 30, 88, 38);
        p.CubicTo(116, 48, 108, 96, 64, 120);
        p.Close();
        Outlined(c, p, Hex(0xF03040), Outline);
        using var seed = Fill(Hex(0xFFE27A));
        // Integer division shortens the rows as the fruit narrows: k runs -2 to 2, then -2 to 1,
        // then -1 to 1, giving 5, 4 and 3 seeds. The odd row is shifted by 8 px, half a step, so
        // it is centred on x = 64 too, from 40 to 88.
        for (var row = 0; row < 3; row++)
            for (var k = -2 + row / 2; k <= 2 - (row + 1) / 2; k++)
                c.DrawOval(64 + k * 16 + (row % 2) * 8, 58 + row * 18, 3, 4.5f, seed);
        var green = Hex(0x3FAE44);
        Leaf(c, 46, 34, 22, -60, green);
        Leaf(c, 82, 34, 22, 60, green);
        Leaf(c, 64, 28, 20, 0, green);
    }

    private static void Cookie(SKCanvas c)
    {
        using var p = new SKPath();
        // Radii alternate between 52 and 48 around 24 points, which makes twelve shallow bumps.
        // Step 24 lands on the starting point again with the same radius, since 24 is even; an odd
        // count would break the pattern at the seam.
        for (var i = 0; i <= 24; i++)
        {
            var a = i * MathF.PI * 2 / 24;
            var r = i % 2 == 0 ? 52f : 48f;
            var x = 64 + MathF.Cos(a) * r;
            var y = 66 + MathF.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y);
            else p.LineTo(x, y);
        }

        p.Close();
        Outlined(c, p, Hex(0xE0A660), Outline);
        using var chip = Fill(Hex(0x5A3420));
        (float X, float Y, float R)[] chips = [(46, 48, 7), (78, 44, 6), (60, 70, 8), (88, 74, 7), (42, 84, 6), (70, 96, 6)];
        foreach (var (x, y, r) in chips) c.DrawCircle(x, y, r, chip);
    }

    private static void Burger(SKCanvas c)
    {
        // Stacked from the bottom bun upwards, each layer overlapping the top of the one before
        // it.
        using var bottom = RoundRect(SKRect.Create(18, 92, 92, 22), 10);
        Outlined(c, bottom, Hex(0xE8A04A), Outline, highlight: false);
        using var patty = RoundRect(SKRect.Create(14, 74, 100, 22), 11);
        Outlined(c, patty, Hex(0x7A4226), Outline, highlight: false);
        using var cheese = new SKPath();
        cheese.MoveTo(16, 70);
        cheese.LineTo(112, 70);
        cheese.LineTo(100, 84);
        cheese.LineTo(88, 74);
        cheese.LineTo(58, 86);
        cheese.LineTo(40, 74);
        cheese.Close();
        Outlined(c, cheese, Hex(0xFFD23A), 4, highlight: false);
        using var lettuce = new SKPath();
        lettuce.MoveTo(12, 66);
        // Eight scallops of 13 px cover exactly the 104 px from 12 to 116, where the next straight
        // side begins. Another step width would have to divide 104 as well.
        for (var x = 12f; x < 116; x += 13) lettuce.QuadTo(x + 6.5f, 76, x + 13, 66);
        lettuce.LineTo(116, 60);
        lettuce.LineTo(12, 60);
        lettuce.Close();
        Outlined(c, lettuce, Hex(0x6CD040), 4, highlight: false);
        using var top = new SKPath();
        top.MoveTo(14, 62);
        top.CubicTo(14, 18, 114, 18, 114, 62);
        top.Close();
        Outlined(c, top, Hex(0xF0A84E), Outline);
        using var sesame = Fill(Hex(0xFFF4D8));
        (float X, float Y)[] seeds = [(44, 40), (64, 32), (84, 40), (54, 50), (76, 50)];
        foreach (var (x, y) in seeds) c.DrawOval(x, y, 5, 3, sesame);
    }

    private static void Donut(SKCanvas c)
    {
        // Even-odd filling turns the inner circle into a hole. With the default winding rule, two
        // circles added in the same direction would fill it in.
        using var dough = new SKPath { FillType = SKPathFillType.EvenOdd };
        dough.AddCircle(64, 66, 52);
        dough.AddCircle(64, 66, 17);
        Outlined(c, dough, Hex(0xE6A45E), Outline, highlight: false);
        using var icing = new SKPath { FillType = SKPathFillType.EvenOdd };
        for (var i = 0; i <= 20; i++)
        {
            var a = i * MathF.PI * 2 / 20;
            // The icing edge alternates between radius 46 and 41, inside the dough's 52, and its
            // hole of 23 is wider than the dough's 17, so dough shows on both sides.
            var r = 44 + (i % 2 == 0 ? 2 : -3);
            var x = 64 + MathF.Cos(a) * r;
            var y = 64 + MathF.Sin(a) * r;
            if (i == 0) icing.MoveTo(x, y);
            else icing.LineTo(x, y);
        }

        icing.Close();
        icing.AddCircle(64, 64, 23);
        Outlined(c, icing, Hex(0xFF7EB6), 4, outlineColor: Darker(Hex(0xFF7EB6), 0.3f));
        uint[] colors = [0xFFFFFF, 0x5AD0FF, 0xFFE04A, 0x7AE05A];
        var rng = new Scatter(12);
        for (var i = 0; i < 14; i++)
        {
            // Sprinkles are about 0.45 radians apart and shift by at most 0.1, so neighbours
            // cannot swap places. The radius of 28 to 40 keeps their centres between the icing's
            // hole at 23 and its innermost edge at 41.
            var a = i * MathF.PI * 2 / 14 + rng.Range(-0.1f, 0.1f);
            var r = rng.Range(28, 40);
            using var s = Stroke(Hex(colors[i % colors.Length]), 5);
            var x = 64 + MathF.Cos(a) * r;
            var y = 64 + MathF.Sin(a) * r;
            c.DrawLine(x - 4, y - 2, x + 4, y + 2, s);
        }
    }

    /// <summary>
    /// Takes the centre of the leaf, not its base. At angle 0 the leaf stands upright, and a
    /// positive angle leans its tip to the right. The width follows the length: the control points
    /// sit at 0.45 of it, so a leaf of length 20 is about 9 px wide.
    /// </summary>
    private static void Leaf(SKCanvas c, float x, float y, float length, float angleDegrees, SKColor color)
    {
        c.Save();
        // Moving before turning makes the leaf rotate about its own centre; the other order would
        // swing its position around the canvas origin.
        c.Translate(x, y);
        c.RotateDegrees(angleDegrees);
        using var leaf = new SKPath();
        leaf.MoveTo(0, length * 0.5f);
        leaf.QuadTo(-length * 0.45f, 0, 0, -length * 0.5f);
        leaf.QuadTo(length * 0.45f, 0, 0, length * 0.5f);
        leaf.Close();
        Outlined(c, leaf, color, 4, highlight: false);
        c.Restore();
    }

    /// <summary>A small white cloud tied with a ribbon and a bow: it brings a pinata ticket.</summary>
    private static void PaintCloudPickup(SKCanvas c)
    {
        var white = Hex(0xFFFFFF);
        SoftShadow(c, SKRect.Create(30, 100, 120, 18), 9, 5, 60);
        using var cloud = Cloud(SKRect.Create(14, 14, 152, 92));
        Outlined(c, cloud, white, Outline, outlineColor: Hex(0x8AA6CC));
        var ribbon = Hex(0xFF4E86);
        c.Save();
        // The two ribbon bands run the full size of the canvas and are trimmed to the cloud here.
        // The clip is lifted before the bow, whose tails hang below the cloud.
        c.ClipPath(cloud, SKClipOperation.Intersect, true);
        using var band = Fill(ribbon);
        c.DrawRect(SKRect.Create(84, 0, 18, 130), band);
        c.DrawRect(SKRect.Create(0, 72, 180, 16), band);
        c.Restore();
        // One path with four contours: two loops mirrored about x = 93, then two tails. Close ends
        // just the last one. The others fill as if closed, but their outlines stay open for a few
        // pixels, and the knot drawn last covers those gaps.
        using var loops = new SKPath();
        loops.MoveTo(93, 74);
        loops.CubicTo(60, 44, 56, 92, 93, 80);
        loops.MoveTo(93, 74);
        loops.CubicTo(126, 44, 130, 92, 93, 80);
        loops.MoveTo(90, 80);
        loops.LineTo(78, 112);
        loops.LineTo(88, 108);
        loops.LineTo(94, 82);
        loops.MoveTo(96, 80);
        loops.LineTo(110, 110);
        loops.LineTo(100, 108);
        loops.Close();
        Outlined(c, loops, ribbon, 4, highlight: false);
        using var knot = Circle(93, 78, 8);
        Outlined(c, knot, Lighter(ribbon, 0.2f), 4, highlight: false);
    }

    // Obstacles face right; the game mirrors them when they walk the other way.
    /// <summary>A big eye; an angry brow slopes down towards <paramref name="faceX"/>, the middle of the face.</summary>
    private static void Eye(SKCanvas c, float x, float y, float r, bool angry = false, float faceX = float.MaxValue)
    {
        using var white = Fill(SKColors.White);
        using var ring = Stroke(Hex(0x2A2030), 3);
        c.DrawCircle(x, y, r, white);
        c.DrawCircle(x, y, r, ring);
        using var pupil = Fill(Hex(0x1E1828));
        // The shift to the right makes the eye look the way the obstacle faces, whatever faceX is.
        // The pupil reaches at most about 0.82 r from the centre, so it stays within the white.
        c.DrawCircle(x + r * 0.25f, y + r * 0.1f, r * 0.55f, pupil);
        using var glint = Fill(SKColors.White);
        c.DrawCircle(x + r * 0.05f, y - r * 0.2f, r * 0.2f, glint);
        if (!angry) return;
        using var brow = Stroke(Hex(0x2A2030), 5);
        // Without faceX the brow slopes down to the right. For a pair, faceX must lie between the
        // eyes: with 48, the eye at x = 40 gets 1 and the eye at 60 gets -1, so both brows drop
        // towards the middle.
        var toward = faceX > x ? 1 : -1;
        c.DrawLine(x - toward * r * 1.1f, y - r * 1.3f, x + toward * r * 0.9f, y - r * 0.6f, brow);
    }

    /// <summary>
    /// The point (x, y) is the left heel on the ground. Legs rise 10 px, stand 16 px apart and have
    /// toes pointing right. Call it before painting the body, which then hides the tops of the
    /// legs.
    /// </summary>
    private static void Feet(SKCanvas c, float x, float y, SKColor color)
    {
        using var s = Stroke(color, 5);
        c.DrawLine(x, y - 10, x, y, s);
        c.DrawLine(x, y, x + 7, y, s);
        c.DrawLine(x + 16, y - 10, x + 16, y, s);
        c.DrawLine(x + 16, y, x + 23, y, s);
    }

    private static void Crow(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(22, 84, 52, 9), 5, 3, 70);
        Feet(c, 38, 86, Hex(0xF0A030));
        var body = Hex(0x3A3F5C);
        // Painted before the body so that the body covers the tail's root; beak, eye and wing
        // follow because they lie on top.
        using var tail = new SKPath();
        tail.MoveTo(26, 56);
        tail.LineTo(4, 44);
        tail.LineTo(8, 64);
        tail.Close();
        Outlined(c, tail, Darker(body, 0.1f), 4, highlight: false);
        using var b = Oval(SKRect.Create(16, 30, 64, 52));
        Outlined(c, b, body, 5, outlineColor: Hex(0x141624));
        using var beak = new SKPath();
        beak.MoveTo(72, 42);
        beak.LineTo(94, 50);
        beak.LineTo(72, 58);
        beak.Close();
        Outlined(c, beak, Hex(0xFFB02E), 4, highlight: false);
        Eye(c, 62, 44, 8, angry: true);
        using var wing = new SKPath();
        wing.MoveTo(30, 52);
        wing.QuadTo(46, 44, 58, 58);
        wing.QuadTo(42, 74, 30, 52);
        Outlined(c, wing, Lighter(body, 0.12f), 4, highlight: false, outlineColor: Hex(0x141624));
    }

    private static void Pigeon(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(22, 84, 52, 9), 5, 3, 70);
        Feet(c, 38, 86, Hex(0xFF7A9A));
        var body = Hex(0x9AA6C4);
        using var tail = new SKPath();
        tail.MoveTo(26, 56);
        tail.LineTo(6, 52);
        tail.LineTo(12, 68);
        tail.Close();
        Outlined(c, tail, Darker(body, 0.2f), 4, highlight: false);
        using var b = Oval(SKRect.Create(14, 38, 62, 46));
        Outlined(c, b, body, 5);
        // The head overlaps the body, and the green patch comes after both to cover the place
        // where they meet.
        using var head = Circle(66, 36, 17);
        Outlined(c, head, Hex(0x7F8CB0), 5);
        using var neck = Fill(Hex(0x6ACB9A).WithAlpha(200));
        c.DrawOval(62, 54, 10, 5, neck);
        using var beak = new SKPath();
        beak.MoveTo(80, 34);
        beak.LineTo(92, 40);
        beak.LineTo(80, 44);
        beak.Close();
        Outlined(c, beak, Hex(0xF6B04A), 3, highlight: false);
        Eye(c, 70, 32, 6);
        using var bar = Stroke(Darker(body, 0.35f), 4);
        c.DrawLine(32, 56, 48, 62, bar);
        c.DrawLine(30, 64, 46, 70, bar);
    }

    private static void Crab(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(16, 82, 64, 10), 5, 3, 70);
        var red = Hex(0xF0503A);
        using var legs = Stroke(Darker(red, 0.2f), 6);
        for (var i = 0; i < 3; i++)
        {
            // The inner ends lie inside the body oval painted later, even for the last pair at x =
            // 22 and 74. The stalks likewise start inside the body and end under the eyes.
            c.DrawLine(30 - i * 4, 70, 14 - i * 4, 86, legs);
            c.DrawLine(66 + i * 4, 70, 82 + i * 4, 86, legs);
        }

        using var stalks = Stroke(Darker(red, 0.3f), 5);
        c.DrawLine(38, 50, 36, 30, stalks);
        c.DrawLine(58, 50, 60, 30, stalks);
        using var b = Oval(SKRect.Create(16, 44, 64, 38));
        Outlined(c, b, red, 5);
        Eye(c, 36, 28, 8);
        Eye(c, 60, 28, 8);
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? 12f : 84f;
            using var claw = new SKPath();
            claw.AddCircle(x, 44, 12);
            using var cut = new SKPath();
            cut.MoveTo(x, 44);
            cut.LineTo(x + (side == 0 ? -14 : 14), 30);
            cut.LineTo(x, 28);
            cut.Close();
            // Cuts a wedge out of the disc, from straight up to 45 degrees outwards, to open the
            // claw. The triangle's far side lies beyond the 12 px radius, so the cut goes right
            // through the rim. If the path operation fails and returns null, an uncut disc is
            // drawn.
            using var pincer = claw.Op(cut, SKPathOp.Difference) ?? new SKPath(claw);
            Outlined(c, pincer, Lighter(red, 0.08f), 4, highlight: false);
        }

        using var mouth = Stroke(Darker(red, 0.6f), 4);
        c.DrawArc(SKRect.Create(40, 58, 16, 10), 20, 140, false, mouth);
    }

    private static void Meteor(SKCanvas c)
    {
        // It falls from above, so the flames trail upwards.
        using var flame = new SKPath();
        flame.MoveTo(22, 60);
        flame.QuadTo(10, 20, 30, 2);
        flame.QuadTo(38, 24, 48, 14);
        flame.QuadTo(56, 30, 68, 4);
        flame.QuadTo(86, 28, 74, 60);
        flame.Close();
        Glow(c, 48, 52, 46, Hex(0xFF8A2E).WithAlpha(130));
        Outlined(c, flame, Hex(0xFF9A2E), 4, highlight: false, outlineColor: Hex(0xE0501E));
        using var inner = new SKPath();
        inner.MoveTo(32, 60);
        inner.QuadTo(28, 34, 40, 22);
        inner.QuadTo(46, 38, 58, 24);
        inner.QuadTo(68, 40, 64, 60);
        inner.Close();
        using var hot = Fill(Hex(0xFFE45A));
        c.DrawPath(inner, hot);
        var rock = Hex(0x8A6A5A);
        using var body = new SKPath();
        // Nine corners, 40 degrees apart, with every third one pulled in to 28 for an uneven rock.
        // Unlike the cookie, the loop does not repeat the first point, so Close draws the last
        // side.
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.PI * 2 / 9;
            var r = i % 3 == 0 ? 28f : 32f;
            var x = 48 + MathF.Cos(a) * r;
            var y = 62 + MathF.Sin(a) * r * 0.92f;
            if (i == 0) body.MoveTo(x, y);
            else body.LineTo(x, y);
        }

        body.Close();
        using var round = new SKPath();
        using (var corner = SKPathEffect.CreateCorner(10))
        using (var rounder = new SKPaint { PathEffect = corner })
        {
            // Turns the corner effect into real geometry. Outlined receives a path and no paint,
            // so rounding it beforehand is what lets the fill and the outline share the same soft
            // corners.
            rounder.GetFillPath(body, round);
        }

        Outlined(c, round, rock, 5);
        using var crater = Fill(Darker(rock, 0.25f));
        c.DrawCircle(36, 70, 6, crater);
        c.DrawCircle(60, 74, 5, crater);
        Eye(c, 40, 56, 7, angry: true, faceX: 48);
        Eye(c, 60, 56, 7, angry: true, faceX: 48);
    }

    private static void LavaBlob(SKCanvas c)
    {
        Glow(c, 48, 60, 46, Hex(0xFF6A1E).WithAlpha(120));
        SoftShadow(c, SKRect.Create(16, 82, 64, 10), 5, 3, 70);
        var lava = Hex(0xFF6A24);
        using var blob = new SKPath();
        blob.MoveTo(12, 86);
        blob.QuadTo(6, 54, 30, 40);
        blob.QuadTo(36, 16, 48, 14);
        blob.QuadTo(60, 16, 66, 40);
        blob.QuadTo(90, 54, 84, 86);
        blob.Close();
        Outlined(c, blob, lava, 5, outlineColor: Hex(0xA8261A));
        using var hot = Fill(Hex(0xFFD04A));
        // The bright core is painted before the eyes, which overlap its upper part.
        c.DrawOval(48, 66, 22, 14, hot);
        using var drip = Fill(Darker(lava, 0.2f));
        c.DrawCircle(22, 58, 4, drip);
        c.DrawCircle(74, 64, 3, drip);
        Eye(c, 38, 50, 7, angry: true, faceX: 48);
        Eye(c, 58, 50, 7, angry: true, faceX: 48);
    }

    private static void GrumpyRock(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(14, 82, 68, 10), 5, 3, 80);
        var stone = Hex(0x9A94A0);
        using var rock = new SKPath();
        rock.MoveTo(10, 86);
        rock.QuadTo(6, 40, 34, 24);
        rock.QuadTo(56, 12, 74, 30);
        rock.QuadTo(92, 48, 86, 86);
        rock.Close();
        Outlined(c, rock, stone, 5);
        using var spot = Fill(Darker(stone, 0.15f));
        c.DrawCircle(28, 72, 6, spot);
        c.DrawCircle(72, 70, 5, spot);
        Eye(c, 38, 50, 8, angry: true, faceX: 48);
        Eye(c, 60, 50, 8, angry: true, faceX: 48);
        using var mouth = Stroke(Darker(stone, 0.6f), 4);
        // Starting at 200 degrees and sweeping 140 passes over the top of the oval, which gives a
        // frown. The crab's arc starts at 20 and passes through the bottom, so it smiles.
        c.DrawArc(SKRect.Create(38, 64, 22, 12), 200, 140, false, mouth);
    }
}
