/*
 * Paints the sixteen character pictures and adds them to a sprite catalog as drawing callbacks.
 * Register pairs each sprite index with the recipe at the same place in Recipes, and when a
 * callback runs it wraps the canvas it is given in a new CharacterPainter and hands that to the
 * recipe. A recipe paints from back to front, so the order of its calls decides what hides what:
 * shadow, parts behind the body, the body, then the face. Coordinates are pixels in a Size by Size
 * square with y growing downwards. Recipes keep nothing between calls; what they share is the
 * constants and the small helpers Feet, FootY, Ear, InnerEar and Sparkle.
 */
using System.Collections.Immutable;
using SkiaSharp;
using static Skyhop.Game.Art.CharacterPainter;

namespace Skyhop.Game.Art;

/// <summary>
/// The sixteen playable characters. Each is a round creature facing left in a three-quarter view, standing on a
/// soft shadow with its feet 10 px above the picture's bottom edge; the game mirrors it for hops to the right.
/// </summary>
/// <remarks>
/// Locked characters are shown as a dark tint of the same picture, so every creature carries a silhouette of its
/// own (tuft, ears, fins, horns, tentacles) that reads without any inner detail.
/// </remarks>
public static class CharacterArt
{
    /// <summary>Width and height of every character picture, in pixels.</summary>
    public const int Size = 192;

    /// <summary>1.6 world units across: a little wider than a 1.4-unit platform, so ears and tails can overhang.</summary>
    public const float PixelsPerUnit = 120f;

    /// <summary>The bat, which plays with the view turned over and is painted hanging upside down.</summary>
    public const int Bat = 14;

    /// <summary>
    /// A recipe's place here is its character's index, so reordering the list changes which name
    /// each picture is registered under. Counting from 0, HangingBat stands at 14 and must stay in
    /// step with the constant Bat.
    /// </summary>
    private static readonly ImmutableArray<Action<CharacterPainter>> Recipes =
    [
        Chick, Frog, Pig, Panda, Fox, Penguin, Cat, Bunny,
        Monkey, Robot, Alien, Octopus, Ghost, Dinosaur, HangingBat, Dragon,
    ];

    /// <summary>
    /// Runs over SpriteNames.CharacterCount, not over the length of Recipes: a count above 16 would
    /// throw on the missing recipe, and a smaller one would leave the last recipes unregistered.
    /// Adding a character therefore means changing both.
    /// </summary>
    public static void Register(SpriteCatalog catalog)
    {
        for (var i = 0; i < SpriteNames.CharacterCount; i++)
        {
            // Taken into a local inside the loop body because the callback below captures it. The
            // loop variable is one variable shared by all rounds, so a callback that read
            // Recipes[i] after the loop had ended would index with the final count.
            var recipe = Recipes[i];
            catalog.Add(ArtFamily.Characters, SpriteNames.Character(i), Size, Size, PixelsPerUnit, canvas =>
            {
                // The painter lives for one drawing of one picture and is disposed when the
                // callback ends, so no painter is carried from one character to the next.
                using var painter = new CharacterPainter(canvas);
                recipe(painter);
            });
        }
    }

    // Most bodies are a ball centred a little below the middle, the face turned left of centre.
    private const float Cx = 96f;

    /// <summary>The centre line of a foot oval of half-height <paramref name="ry"/> whose outline touches the ground.</summary>
    private static float FootY(float ry) => Ground - Outline / 2f - ry;

    /// <summary>
    /// The far foot goes down first, so the near one lies on top where they meet. Recipes usually
    /// call this before the body, which then hides the tops of the feet; the penguin is the
    /// exception. Feet takes the smaller x first, while Eyes and Cheeks are given the larger x
    /// first in these recipes.
    /// </summary>
    private static void Feet(CharacterPainter p, SKColor colour, float farX, float nearX, float rx = 14f, float ry = 6.5f)
    {
        // The centre height comes from ry, so a thicker foot grows upwards and still rests on the
        // ground. A foot of half-height 10 has its centre 3.5 px higher than one of 6.5.
        p.Oval(farX, FootY(ry), rx, ry, colour);
        p.Oval(nearX, FootY(ry), rx, ry, colour);
    }

    /// <summary>
    /// The plainest recipe and a good model for the others: tuft and feet behind, the round body
    /// over them, then wing, cheeks, eyes and beak in front.
    /// </summary>
    private static void Chick(CharacterPainter p)
    {
        var yellow = new SKColor(0xFF, 0xD4, 0x3B);
        var orange = new SKColor(0xFF, 0x98, 0x2E);
        p.Shadow(Cx, 50f);

        // The tuft: three feathers fanned on the crown, the chick's mark even as a silhouette.
        using (var tuft = new SKPath())
        {
            // The base points at y 58 and 60 lie inside the body, whose top is at y 52, so the
            // body painted later covers the base and the feathers seem to grow out of the head.
            tuft.MoveTo(80, 58);
            tuft.QuadTo(62, 32, 70, 18);
            tuft.QuadTo(84, 28, 90, 46);
            tuft.QuadTo(88, 20, 102, 10);
            tuft.QuadTo(110, 28, 104, 48);
            tuft.QuadTo(118, 24, 134, 22);
            tuft.QuadTo(130, 44, 116, 60);
            tuft.Close();
            p.Part(tuft, yellow);
        }

        Feet(p, orange, 76, 114);
        using (var body = OvalPath(Cx, 114, 64, 62)) p.Body(body, yellow);

        using (var wing = OvalPath(150, 124, 18, 28, -28)) p.Part(wing, new SKColor(0xFF, 0xC2, 0x2A));
        p.Cheeks(116, 58, 128);
        p.Eyes(104, 66, 102, 16, Darker(yellow, 0.55f));

        // A beak poking past the round head, pointing the way it faces.
        using (var beak = Polygon(26, 122, 54, 108, 64, 122, 54, 134)) p.Part(beak, orange);
        using (var seam = new SKPath())
        {
            // The seam starts 6 px in from the beak's tip and is stroked after the beak, which
            // would otherwise cover it.
            seam.MoveTo(32, 122);
            seam.LineTo(60, 122);
            p.Stroke(seam, Darker(orange), 4f);
        }
    }

    /// <summary>
    /// Has no ears or tuft; the two bumps merged into the body make the silhouette.
    /// </summary>
    private static void Frog(CharacterPainter p)
    {
        var green = new SKColor(0x6C, 0xCB, 0x4A);
        p.Shadow(Cx, 62f);
        Feet(p, new SKColor(0x5A, 0xB8, 0x3C), 60, 126, 20, 7);

        // A wide, squat body with the eyes bulging on top, all under one outline.
        using (var squat = OvalPath(Cx, 130, 74, 46))
        using (var farBump = OvalPath(62, 84, 25, 25))
        using (var nearBump = OvalPath(118, 80, 28, 28))
        using (var body = Union(squat, farBump, nearBump))
        {
            // The three ovals are merged before painting, so the outline follows the joint shape.
            // Painted one by one, each would leave its own outline across the others.
            p.Body(body, green);
        }

        p.Patch(100, 150, 46, 20, new SKColor(0xD6, 0xF5, 0x9A));
        p.Patch(150, 118, 8, 7, Darker(green, 0.2f));
        p.Patch(160, 136, 6, 5, Darker(green, 0.2f));
        // The eyes share their centres with the bumps, (62, 84) and (118, 80), and leave a rim of
        // green about 10 px wide: 25 - 15 on the far side and 28 - 18 on the near one. Move a bump
        // and its eye together.
        p.Eye(62, 84, 15, 16, Darker(green, 0.55f));
        p.Eye(118, 80, 18, 19, Darker(green, 0.55f));
        p.Cheeks(128, 50, 118);
        p.Smile(74, 120, 30, Darker(green, 0.6f), 0.35f, 6f);
    }

    /// <summary>
    /// Tail, ears and feet come before the body, so their inner ends disappear behind it; the snout
    /// comes after the eyes because it is nearest to the viewer.
    /// </summary>
    private static void Pig(CharacterPainter p)
    {
        var pink = new SKColor(0xFF, 0xA6, 0xC1);
        p.Shadow(Cx, 52f);

        using (var tail = new SKPath())
        {
            // Starts inside the body, which is painted later, so only the curl shows. The second
            // curve turns back on itself to make the loop.
            tail.MoveTo(152, 128);
            tail.CubicTo(178, 122, 184, 98, 168, 94);
            tail.CubicTo(154, 92, 158, 112, 172, 110);
            p.Limb(tail, pink, 7f);
        }

        // Floppy ears folded forward and a snout that sticks well out: a plump pig, not a cat.
        using (var farEar = new SKPath())
        {
            farEar.MoveTo(52, 76);
            farEar.QuadTo(30, 52, 40, 34);
            farEar.QuadTo(64, 40, 82, 58);
            farEar.Close();
            p.Part(farEar, pink);
        }

        using (var nearEar = new SKPath())
        {
            nearEar.MoveTo(108, 54);
            nearEar.QuadTo(130, 24, 154, 30);
            nearEar.QuadTo(160, 58, 148, 76);
            nearEar.Close();
            p.Part(nearEar, pink);
        }

        Feet(p, new SKColor(0xE0, 0x74, 0x98), 76, 116);
        using (var body = OvalPath(Cx + 2, 116, 68, 60)) p.Body(body, pink);

        p.Cheeks(124, 70, 136);
        p.Eyes(110, 76, 98, 15, Darker(pink, 0.55f));
        // The snout's left end is near x 12 and the body's at 98 - 68 = 30, so about 18 px stick
        // out. The two nostrils below have fixed coordinates and must be moved with it.
        using (var snout = OvalPath(34, 124, 22, 18, -8)) p.Part(snout, new SKColor(0xFF, 0xC4, 0xD6), Darker(pink));
        p.Patch(28, 125, 4.5f, 6.5f, Darker(pink, 0.55f));
        p.Patch(42, 123, 4.5f, 6.5f, Darker(pink, 0.55f));
        p.Smile(54, 152, 10, Darker(pink, 0.6f));
    }

    /// <summary>
    /// The far arm is painted before the body and the near arm after it, which gives the
    /// three-quarter view its depth. The ears go behind the body, so only their outer parts show.
    /// </summary>
    private static void Panda(CharacterPainter p)
    {
        var white = new SKColor(0xF7, 0xF7, 0xF3);
        var black = new SKColor(0x2E, 0x30, 0x3C);
        p.Shadow(Cx, 56f);

        // Big round ears and arms held out wide: the panda's outline is a ball with four knobs.
        p.Oval(46, 54, 24, 24, black);
        p.Oval(144, 50, 26, 26, black);
        Feet(p, black, 72, 120, 20, 10);
        using (var farArm = OvalPath(30, 136, 15, 26, 52)) p.Part(farArm, black);
        using (var body = OvalPath(Cx, 114, 64, 62)) p.Body(body, white);
        using (var nearArm = OvalPath(160, 136, 17, 27, -50)) p.Part(nearArm, black);

        // The eye patches tilt outwards and carry the eyes: the face is the panda.
        using (var farPatch = OvalPath(64, 104, 19, 25, 28)) p.Part(farPatch, black, InnerOutline);
        using (var nearPatch = OvalPath(108, 102, 22, 27, -24)) p.Part(nearPatch, black, InnerOutline);
        // Both eyes sit 2 px above the centres of their patches, (64, 104) and (108, 102), and
        // must be painted after them.
        p.Eye(64, 102, 11, 12, black);
        p.Eye(108, 100, 13, 14, black);
        p.Oval(84, 128, 9, 6, black, 0f);
        p.Smile(84, 138, 9, black, 0.5f, 5f);
        p.Cheeks(128, 46, 130, 8f, 90);
    }

    /// <summary>
    /// Tail, ears and body each get coloured areas clipped to their own shape, a pattern in four
    /// steps: paint the part, clip to its path, paint the patch, restore and stroke the outline
    /// again.
    /// </summary>
    private static void Fox(CharacterPainter p)
    {
        var orange = new SKColor(0xFF, 0x8A, 0x2B);
        var cream = new SKColor(0xFF, 0xF6, 0xEA);
        var dark = new SKColor(0x5A, 0x2E, 0x1E);
        p.Shadow(Cx, 56f);

        // A big bushy tail raised behind, white at the tip.
        using (var tail = new SKPath())
        {
            tail.MoveTo(128, 170);
            tail.CubicTo(186, 172, 196, 96, 170, 50);
            tail.CubicTo(150, 80, 140, 120, 128, 140);
            tail.Close();
            p.Part(tail, orange);
            // Save and Restore bracket the clip. Without the Restore, everything painted
            // afterwards would be cut to the tail's shape.
            p.Canvas.Save();
            p.Canvas.ClipPath(tail, antialias: true);
            // The oval is centred on the tail's tip at (170, 50) and reaches well past it; the
            // clip leaves only the piece inside the tail.
            p.Patch(170, 50, 22, 26, cream);
            p.Canvas.Restore();
            // The outline is centred on the path, so its inner half lies within the clip and the
            // cream has just covered part of it. Stroking it again brings back the full width.
            p.Stroke(tail, Darker(orange), Outline);
        }

        using (var farEar = Polygon(44, 76, 38, 14, 84, 52)) Ear(p, farEar, orange, dark, 38, 14);
        using (var nearEar = Polygon(104, 52, 142, 8, 152, 74)) Ear(p, nearEar, orange, dark, 142, 8);
        Feet(p, dark, 78, 116);

        // A pointed snout juts out to the left under one outline with the head; the lower face is white.
        using (var ball = OvalPath(Cx, 116, 62, 60))
        using (var snout = OvalPath(44, 126, 30, 15, -12))
        using (var body = Union(ball, snout))
        {
            p.Body(body, orange);
            p.Canvas.Save();
            p.Canvas.ClipPath(body, antialias: true);
            p.Patch(58, 142, 46, 20, cream);
            p.Patch(108, 156, 34, 22, cream);
            p.Canvas.Restore();
            p.Stroke(body, Darker(orange), Outline);
        }

        p.Oval(18, 120, 8, 7, dark, 0f);
        p.Eyes(108, 74, 96, 15, Darker(orange, 0.6f));
        p.Smile(48, 138, 9, Darker(orange, 0.6f), 0.4f, 4.5f);
    }

    /// <summary>
    /// Paints an ear with a coloured tip, using the same clip and second stroke as the fox's tail.
    /// The tip's position is passed in separately and must match the middle point of the polygon.
    /// The path stays the caller's to dispose.
    /// </summary>
    private static void Ear(CharacterPainter p, SKPath ear, SKColor fill, SKColor tip, float tipX, float tipY)
    {
        p.Part(ear, fill);
        p.Canvas.Save();
        p.Canvas.ClipPath(ear, antialias: true);
        p.Patch(tipX, tipY, 18, 20, tip);
        p.Canvas.Restore();
        p.Stroke(ear, Darker(fill), Outline);
    }

    /// <summary>
    /// Taller than it is wide, 140 by 112 px, unlike the ball-shaped characters. The flippers go
    /// behind the body, so only their outer edges show.
    /// </summary>
    private static void Penguin(CharacterPainter p)
    {
        var navy = new SKColor(0x34, 0x42, 0x6A);
        var white = new SKColor(0xFA, 0xFA, 0xF6);
        var orange = new SKColor(0xFF, 0x9A, 0x2E);
        p.Shadow(Cx, 50f);

        using (var farFlipper = OvalPath(40, 124, 13, 32, 34)) p.Part(farFlipper, navy);
        using (var nearFlipper = OvalPath(154, 124, 14, 34, -34)) p.Part(nearFlipper, navy);
        using (var body = OvalPath(Cx, 106, 56, 70)) p.Body(body, navy);

        // White face and belly in one heart-shaped patch.
        using (var face = OvalPath(86, 96, 40, 32))
        using (var belly = OvalPath(94, 140, 42, 34))
        using (var front = Union(face, belly))
        {
            // Filled without an outline, as one merged shape, so the white meets the navy directly
            // and no line crosses between face and belly.
            p.Fill(front, white);
        }

        // Called after the body and the belly, unlike in the other recipes: the feet lie in front
        // here, and painting them earlier would let the body cover their tops.
        Feet(p, orange, 76, 118, 17, 6.5f);
        p.Cheeks(116, 66, 114);
        p.Eyes(104, 70, 94, 15, navy);
        using (var beak = new SKPath())
        {
            beak.MoveTo(60, 102);
            beak.QuadTo(40, 104, 30, 114);
            beak.QuadTo(44, 122, 62, 122);
            beak.Close();
            p.Part(beak, orange);
        }
    }

    /// <summary>
    /// Both ears come from InnerEar and, like the tail, are painted before the body so that it
    /// hides where they join.
    /// </summary>
    private static void Cat(CharacterPainter p)
    {
        var grey = new SKColor(0xA6, 0xAD, 0xBB);
        var stripe = new SKColor(0x6A, 0x71, 0x84);
        var pink = new SKColor(0xFF, 0xA8, 0xBC);
        p.Shadow(Cx, 54f);

        // A tail curled low at its side, where the fox carries its brush high.
        using (var tail = new SKPath())
        {
            tail.MoveTo(130, 164);
            tail.CubicTo(170, 170, 178, 150, 174, 132);
            tail.CubicTo(170, 116, 156, 118, 158, 130);
            p.Limb(tail, grey, 14f);
        }

        InnerEar(p, grey, pink, 44, 82, 46, 24, 84, 60);
        InnerEar(p, grey, pink, 106, 58, 140, 18, 150, 78);
        Feet(p, Lighter(grey, 0.4f), 76, 116);
        using (var body = OvalPath(Cx, 114, 64, 62)) p.Body(body, grey);

        using (var stripes = new SKPath())
        {
            // Six separate strokes in one path: each MoveTo lifts the pen. The first three mark
            // the crown, the last three the flank on the right.
            stripes.MoveTo(84, 56);
            stripes.LineTo(86, 70);
            stripes.MoveTo(98, 54);
            stripes.LineTo(98, 70);
            stripes.MoveTo(112, 56);
            stripes.LineTo(110, 70);
            stripes.MoveTo(156, 110);
            stripes.LineTo(140, 116);
            stripes.MoveTo(158, 128);
            stripes.LineTo(142, 132);
            stripes.MoveTo(154, 146);
            stripes.LineTo(140, 148);
            p.Stroke(stripes, stripe, 6f);
        }

        p.Patch(72, 130, 26, 16, Lighter(grey, 0.6f));
        p.Eyes(106, 70, 98, 16, Darker(grey, 0.5f));
        using (var nose = Polygon(62, 122, 76, 122, 69, 130)) p.Part(nose, pink, 4f);
        using (var mouth = new SKPath())
        {
            // Two shallow curves meeting at (69, 134), just under the nose, make the mouth; the
            // two lines after them are whiskers. Those end at x 20, about 12 px beyond the body's
            // left edge at 32.
            mouth.MoveTo(58, 134);
            mouth.QuadTo(63, 141, 69, 134);
            mouth.QuadTo(75, 141, 80, 134);
            mouth.MoveTo(44, 124);
            mouth.LineTo(20, 118);
            mouth.MoveTo(44, 132);
            mouth.LineTo(20, 136);
            p.Stroke(mouth, Darker(grey, 0.55f), 4f);
        }
    }

    /// <summary>A pointed ear (base, tip, base as x, y pairs) with a smaller pink triangle inside.</summary>
    private static void InnerEar(CharacterPainter p, SKColor fill, SKColor inner, params float[] tri)
    {
        // Expects six numbers. The sums below read the first six, so fewer would throw, and
        // further points would change the outer ear but not the inner one.
        using (var ear = Polygon(tri)) p.Part(ear, fill);
        // The mean of the three corners is the triangle's centre, the point the inner triangle is
        // shrunk towards.
        var cx = (tri[0] + tri[2] + tri[4]) / 3f;
        var cy = (tri[1] + tri[3] + tri[5]) / 3f;
        var i = new float[6];
        for (var k = 0; k < 6; k += 2)
        {
            // Halves each corner's distance from the centre, then moves it 4 px down towards the
            // base. For the cat's ear (44, 82), (46, 24), (84, 60) the centre is (58, 55.3), and
            // the tip at (46, 24) becomes (52, 43.7).
            i[k] = cx + (tri[k] - cx) * 0.5f;
            i[k + 1] = cy + (tri[k + 1] - cy) * 0.5f + 4f;
        }

        using var inside = Polygon(i);
        p.Fill(inside, inner);
    }

    /// <summary>
    /// The body is set low, with its top at 122 - 56 = 66, to leave room for ears that reach up to
    /// about y 11.
    /// </summary>
    private static void Bunny(CharacterPainter p)
    {
        var white = new SKColor(0xF8, 0xF5, 0xF1);
        var pink = new SKColor(0xFF, 0xAE, 0xC4);
        p.Shadow(Cx, 52f);

        // The long ears stand far above the head: the bunny's silhouette.
        using (var farEar = OvalPath(70, 50, 15, 38, -14)) p.Part(farEar, white);
        p.Canvas.Save();
        // Turns the canvas by the ear's own angle about the ear's own centre, so that the upright
        // pink oval lies along the ear. The angle and centre repeat those of the OvalPath above
        // and must change with them; the near ear below works the same way.
        p.Canvas.RotateDegrees(-14, 70, 50);
        p.Patch(70, 52, 7, 26, pink);
        p.Canvas.Restore();
        using (var nearEar = OvalPath(118, 50, 17, 40, 12)) p.Part(nearEar, white);
        p.Canvas.Save();
        p.Canvas.RotateDegrees(12, 118, 50);
        p.Patch(118, 52, 8, 28, pink);
        p.Canvas.Restore();

        // Painted before the body, which covers its left part; about 25 px of the round tail
        // remain visible on the right.
        p.Oval(156, 152, 16, 15, white);
        Feet(p, white, 74, 118, 19, 7);
        using (var body = OvalPath(Cx, 122, 60, 56)) p.Body(body, white);

        p.Cheeks(118, 66, 136);
        p.Eyes(106, 72, 112, 15, Darker(pink, 0.55f));
        using (var nose = Polygon(70, 128, 84, 128, 77, 136)) p.Part(nose, pink, 4f);
        using (var teeth = new SKPath())
        {
            teeth.AddRoundRect(new SKRect(70, 142, 84, 154), 3, 3);
            p.Part(teeth, SKColors.White, Darker(white, 0.4f), 4f);
        }

        using (var mouth = new SKPath())
        {
            mouth.MoveTo(66, 138);
            // The control point at y 146 only pulls the curve: its lowest point is (138 + 2 * 146
            // + 138) / 4 = 142, exactly the top edge of the teeth. It is drawn after them so that
            // the lip lies over their upper edge.
            mouth.QuadTo(77, 146, 88, 138);
            p.Stroke(mouth, Darker(pink, 0.5f), 4f);
        }
    }

    /// <summary>
    /// Tail, ears and feet go behind the body; the tuft and the tan face go over it.
    /// </summary>
    private static void Monkey(CharacterPainter p)
    {
        var brown = new SKColor(0xA0, 0x66, 0x3C);
        var tan = new SKColor(0xF5, 0xCF, 0xA0);
        p.Shadow(Cx, 56f);

        using (var tail = new SKPath())
        {
            tail.MoveTo(140, 162);
            tail.CubicTo(180, 166, 184, 114, 170, 102);
            tail.CubicTo(156, 94, 152, 116, 164, 118);
            p.Limb(tail, brown, 10f);
        }

        // Round ears well out to the sides make the monkey's wide silhouette.
        p.Oval(28, 104, 20, 20, brown);
        p.Patch(28, 104, 11, 11, tan);
        p.Oval(164, 98, 22, 22, brown);
        p.Patch(164, 98, 12, 12, tan);
        Feet(p, Darker(brown, 0.2f), 76, 116, 15, 7);
        using (var body = OvalPath(Cx, 112, 62, 62)) p.Body(body, brown);

        using (var tuft = new SKPath())
        {
            tuft.MoveTo(84, 54);
            tuft.QuadTo(90, 34, 104, 32);
            tuft.QuadTo(98, 42, 104, 52);
            // The path is left open on purpose of its base: the fill closes it, but the outline
            // does not draw the edge from (104, 52) back to (84, 54), so the brown tuft runs into
            // the brown head without a line.
            p.Part(tuft, brown, InnerOutline);
        }

        using (var leftLobe = OvalPath(72, 104, 24, 24))
        using (var rightLobe = OvalPath(108, 102, 24, 24))
        using (var jaw = OvalPath(86, 134, 40, 26))
        using (var face = Union(leftLobe, rightLobe, jaw))
        {
            // Two lobes and a jaw merged into one heart-shaped face. The eyes below are placed on
            // the lobes, whose centres are at x 72 and 108 too.
            p.Part(face, tan, Darker(tan, 0.35f), InnerOutline);
        }

        p.Eyes(108, 72, 100, 14, Darker(brown, 0.4f));
        p.Patch(80, 128, 3.5f, 4.5f, Darker(brown, 0.4f));
        p.Patch(92, 128, 3.5f, 4.5f, Darker(brown, 0.4f));
        p.Smile(86, 140, 16, Darker(brown, 0.4f), 0.45f);
    }

    /// <summary>
    /// Built from rounded rectangles that overlap by a few pixels, so that a later part hides the
    /// joint of an earlier one: stalk, legs and bolts, then torso, then head.
    /// </summary>
    private static void Robot(CharacterPainter p)
    {
        var silver = new SKColor(0xC6, 0xCE, 0xDA);
        var steel = new SKColor(0x8E, 0x98, 0xAA);
        var red = new SKColor(0xFF, 0x52, 0x62);
        var screen = new SKColor(0x2C, 0x36, 0x4E);
        var cyan = new SKColor(0x5C, 0xE8, 0xF0);
        p.Shadow(Cx, 50f);

        using (var stalk = new SKPath())
        {
            stalk.MoveTo(96, 46);
            stalk.LineTo(96, 24);
            p.Limb(stalk, steel, 6f);
        }

        p.Oval(96, 20, 11, 11, red);
        using (var legs = new SKPath())
        {
            // FootY(0) is the height for an edge with no half-height of its own: the outline below
            // it then ends on the ground, as it does under an oval foot.
            legs.AddRoundRect(new SKRect(62, 156, 84, FootY(0)), 6, 6);
            legs.AddRoundRect(new SKRect(106, 156, 128, FootY(0)), 6, 6);
            p.Part(legs, steel);
        }

        using (var bolts = new SKPath())
        {
            bolts.AddRoundRect(new SKRect(18, 70, 34, 110), 6, 6);
            bolts.AddRoundRect(new SKRect(158, 70, 174, 110), 6, 6);
            p.Part(bolts, steel);
        }

        using (var torso = new SKPath())
        {
            torso.AddRoundRect(new SKRect(52, 126, 140, 166), 12, 12);
            p.Body(torso, silver);
        }

        p.Patch(80, 146, 6, 6, red);
        p.Patch(98, 146, 6, 6, cyan);
        p.Patch(116, 146, 6, 6, new SKColor(0xFF, 0xD4, 0x3B));

        // The square head is the robot's mark: no other character has corners.
        using (var head = new SKPath())
        {
            // Overlaps its neighbours: 6 px of the torso (126 to 132), 4 px of each bolt and the
            // last 4 px of the stalk. Make it smaller and gaps can open there.
            head.AddRoundRect(new SKRect(30, 42, 162, 132), 20, 20);
            p.Body(head, silver);
        }

        using (var face = new SKPath())
        {
            // The screen is 10 px from the head's left edge but 20 px from its right edge, which
            // turns the face to the left.
            face.AddRoundRect(new SKRect(40, 54, 142, 120), 14, 14);
            p.Part(face, screen, Darker(silver, 0.5f), InnerOutline);
        }

        p.Eyes(106, 70, 84, 16, Darker(silver, 0.5f));
        p.Smile(86, 106, 12, cyan, 0.4f, 5f);
    }

    /// <summary>
    /// Antenna and arms start inside the merged head and trunk, which are painted later and hide
    /// those ends.
    /// </summary>
    private static void Alien(CharacterPainter p)
    {
        var lime = new SKColor(0xA8, 0xE6, 0x3A);
        var glow = new SKColor(0xFF, 0x6E, 0xC8);
        p.Shadow(Cx, 44f);

        // One springy antenna with a glowing bulb.
        using (var stalk = new SKPath())
        {
            stalk.MoveTo(104, 44);
            stalk.CubicTo(108, 30, 88, 30, 80, 20);
            p.Limb(stalk, lime, 6f);
        }

        p.Oval(78, 18, 10, 10, glow);
        using (var arms = new SKPath())
        {
            arms.MoveTo(64, 140);
            arms.QuadTo(46, 146, 40, 160);
            arms.MoveTo(128, 140);
            arms.QuadTo(146, 146, 152, 160);
            p.Limb(arms, lime, 8f);
        }

        Feet(p, Darker(lime, 0.2f), 80, 112, 13, 6);

        // A big bulb of a head over a small body.
        using (var head = OvalPath(Cx, 86, 70, 46))
        using (var trunk = OvalPath(Cx, 146, 36, 30))
        using (var body = Union(head, trunk))
        {
            // Head (y 40 to 132) and trunk (y 116 to 176) overlap by 16 px, so the merged shape is
            // in one piece with a single outline.
            p.Body(body, lime);
        }

        p.Patch(150, 72, 7, 6, Lighter(lime, 0.45f));
        p.Patch(140, 104, 5, 4, Lighter(lime, 0.45f));
        p.Eye(64, 90, 17, 22, Darker(lime, 0.6f), 0.22f);
        p.Eye(108, 88, 21, 25, Darker(lime, 0.6f), 0.22f);
        p.Smile(84, 120, 9, Darker(lime, 0.6f), 0.5f);
    }

    private static void Octopus(CharacterPainter p)
    {
        var purple = new SKColor(0xA3, 0x6E, 0xE2);
        p.Shadow(Cx, 70f);

        // Five tentacles sprawled on the ground, the outer ones curling up at the tips.
        const float tentacle = 17f;
        // The same rule as FootY, for a limb whose path is its centre line: half the limb's width
        // plus half the outline lies below it. A thicker tentacle is thereby raised and still
        // rests on the ground.
        var tipY = Ground - (tentacle + Outline) / 2f;
        using (var arms = new SKPath())
        {
            arms.MoveTo(60, 132);
            // For the two outer arms tipY is only a control point: it pulls the curve down, but
            // the arm ends higher, at y 146, which makes the curl. The three inner arms really
            // reach the ground.
            arms.CubicTo(40, 166, 26, tipY, 18, 146);
            arms.MoveTo(132, 132);
            arms.CubicTo(152, 166, 166, tipY, 174, 146);
            arms.MoveTo(78, 146);
            arms.QuadTo(74, tipY, 52, tipY);
            arms.MoveTo(96, 150);
            arms.QuadTo(98, tipY, 112, tipY - 2);
            arms.MoveTo(114, 146);
            arms.QuadTo(122, tipY, 144, tipY);
            p.Limb(arms, purple, tentacle);
        }

        using (var head = OvalPath(Cx, 96, 58, 62)) p.Body(head, purple);
        var sucker = Lighter(purple, 0.55f);
        // The suckers have fixed positions along the tentacles and do not follow tipY or the arm
        // paths; change those and check these four spots.
        p.Patch(27, 161, 4, 4, sucker);
        p.Patch(165, 161, 4, 4, sucker);
        p.Patch(60, 170, 4, 4, sucker);
        p.Patch(134, 170, 4, 4, sucker);
        p.Patch(128, 52, 8, 7, Darker(purple, 0.15f));
        p.Patch(142, 72, 6, 5, Darker(purple, 0.15f));
        p.Cheeks(116, 62, 122);
        p.Eyes(106, 70, 102, 16, Darker(purple, 0.55f));
        p.OpenMouth(84, 132, 7, 6, Darker(purple, 0.55f));
    }

    /// <summary>
    /// Has no feet; the hem ends above the ground to make it float.
    /// </summary>
    private static void Ghost(CharacterPainter p)
    {
        var pale = new SKColor(0xEE, 0xF2, 0xFF);
        var rim = new SKColor(0x86, 0x90, 0xC8);

        // It floats: a smaller, fainter shadow well below the hem.
        p.Shadow(Cx, 40f, 45);
        using (var sheet = new SKPath())
        {
            sheet.MoveTo(30, 108);
            // The top half of an oval centred at y 106: from its left end over the top to its
            // right end. With false as the last argument the arc is joined to the current point,
            // here by a 2 px line from (30, 108) to (30, 106), so the outline stays one contour.
            sheet.ArcTo(new SKRect(30, 36, 162, 176), 180, 180, false);
            sheet.LineTo(164, 150);
            // From here the hem runs from right to left in shallow scallops and ends at the left
            // side, where Close joins it to the start.
            sheet.QuadTo(172, 170, 160, 172);
            sheet.QuadTo(146, 174, 138, 160);
            sheet.QuadTo(127, 176, 114, 166);
            sheet.QuadTo(104, 178, 92, 164);
            sheet.QuadTo(80, 178, 68, 164);
            sheet.QuadTo(54, 178, 44, 162);
            sheet.QuadTo(26, 174, 26, 150);
            sheet.Close();
            using var leftArm = OvalPath(26, 118, 16, 11, -35);
            using var rightArm = OvalPath(166, 114, 16, 11, 35);
            // The arms are merged into the sheet so that they grow out of it under one outline.
            using var ghost = Union(sheet, leftArm, rightArm);
            p.Body(ghost, pale, rim);
        }

        p.Cheeks(114, 62, 120);
        p.Eyes(104, 70, 98, 16, rim);
        p.OpenMouth(86, 130, 9, 11, rim);
    }

    /// <summary>
    /// Spines and tail are painted before the body, which covers their inner edges and leaves only
    /// what stands out behind.
    /// </summary>
    private static void Dinosaur(CharacterPainter p)
    {
        var teal = new SKColor(0x2E, 0xC4, 0xB0);
        var spine = new SKColor(0xFF, 0xB3, 0x4A);
        p.Shadow(Cx, 60f);

        // Spines from the crown down the back to the tail.
        using (var spines = new SKPath())
        {
            spines.MoveTo(92, 52);
            spines.LineTo(100, 22);
            spines.LineTo(114, 50);
            spines.LineTo(128, 28);
            spines.LineTo(138, 62);
            spines.LineTo(156, 48);
            spines.LineTo(156, 84);
            spines.LineTo(178, 80);
            spines.LineTo(166, 110);
            spines.LineTo(180, 118);
            spines.LineTo(162, 136);
            // This point lies deep inside the body, so the edges running to it and back to the
            // start are hidden.
            spines.LineTo(130, 110);
            spines.Close();
            p.Part(spines, spine);
        }

        using (var tail = new SKPath())
        {
            tail.MoveTo(136, 128);
            // The tail's tip and its lower control point are tied to FootY(0), so the underside
            // stays above the ground line if that is moved.
            tail.QuadTo(172, 138, 182, FootY(0) - 2);
            tail.QuadTo(156, FootY(0), 126, 170);
            tail.Close();
            p.Part(tail, teal);
        }

        Feet(p, Darker(teal, 0.2f), 74, 116, 16, 7);
        using (var ball = OvalPath(Cx, 114, 62, 62))
        using (var snout = OvalPath(46, 116, 32, 26))
        using (var body = Union(ball, snout))
        {
            p.Body(body, teal);
        }

        p.Patch(104, 150, 38, 20, new SKColor(0xC8, 0xF5, 0xDC));
        using (var arm = OvalPath(74, 146, 8, 14, 40)) p.Part(arm, teal, InnerOutline);
        p.Patch(26, 108, 3.5f, 4.5f, Darker(teal, 0.5f));
        p.Patch(38, 106, 3.5f, 4.5f, Darker(teal, 0.5f));
        p.Eyes(112, 80, 92, 15, Darker(teal, 0.55f));
        p.Smile(44, 130, 18, Darker(teal, 0.55f), 0.3f);
        using (var tooth = Polygon(40, 133, 48, 133, 44, 140)) p.Part(tooth, SKColors.White, Darker(teal, 0.55f), 3f);
    }

    /// <summary>
    /// The bat hangs by its claws: painted standing, then turned over top to bottom, so that with the view
    /// turned over it stands upright (still facing the way the others do) and the world hangs above it.
    /// </summary>
    private static void HangingBat(CharacterPainter p)
    {
        p.Canvas.Save();
        // Mirrors about the middle height, so y becomes 192 - y and x is unchanged: an ear tip at
        // y 12 lands at 180. The shadow is painted inside the same transform and so turns over
        // too.
        p.Canvas.Scale(1f, -1f, 0f, Size / 2f);
        StandingBat(p);
        p.Canvas.Restore();
    }

    /// <summary>
    /// All coordinates here are those of the upright bat; HangingBat does the turning, so edit the
    /// picture as if it stood on the ground.
    /// </summary>
    private static void StandingBat(CharacterPainter p)
    {
        var fur = new SKColor(0x76, 0x62, 0xA8);
        var wing = new SKColor(0x52, 0x42, 0x80);
        var pink = new SKColor(0xFF, 0x9C, 0xC0);
        p.Shadow(Cx, 48f);

        InnerEar(p, fur, pink, 48, 82, 38, 16, 86, 56);
        InnerEar(p, fur, pink, 104, 56, 148, 12, 150, 82);

        using (var claws = new SKPath())
        {
            claws.MoveTo(76, 164);
            // Two claws in one path, ending at the ground line, which becomes the line they hang
            // from once the picture is turned over.
            claws.QuadTo(70, 178, 80, FootY(0));
            claws.MoveTo(112, 164);
            claws.QuadTo(106, 178, 116, FootY(0));
            p.Limb(claws, Darker(fur, 0.35f), 6f);
        }

        using (var body = OvalPath(Cx, 112, 58, 60)) p.Body(body, fur);
        p.Patch(Cx, 146, 30, 18, Lighter(fur, 0.3f));

        // Folded wings wrap the sides, their scalloped edges ending in points.
        using (var left = new SKPath())
        {
            // Unlike the dragon's wings, these are painted after the body, to fold over its sides,
            // and before the face, so that cheeks and eyes stay on top.
            left.MoveTo(48, 76);
            left.CubicTo(10, 92, 8, 140, 18, 170);
            left.QuadTo(28, 156, 36, 168);
            left.QuadTo(42, 152, 54, 160);
            left.QuadTo(44, 120, 56, 92);
            left.Close();
            p.Part(left, wing);
        }

        using (var right = new SKPath())
        {
            right.MoveTo(144, 76);
            right.CubicTo(182, 92, 186, 140, 176, 170);
            right.QuadTo(166, 156, 158, 168);
            right.QuadTo(150, 152, 140, 160);
            right.QuadTo(150, 120, 138, 92);
            right.Close();
            p.Part(right, wing);
        }

        p.Cheeks(114, 64, 118);
        p.Eyes(106, 72, 100, 15, Darker(fur, 0.5f));
        p.Smile(84, 122, 12, Darker(fur, 0.55f), 0.4f);
        using (var fangs = new SKPath())
        {
            fangs.AddPoly([new SKPoint(76, 126), new SKPoint(82, 126), new SKPoint(79, 135)]);
            fangs.AddPoly([new SKPoint(88, 126), new SKPoint(94, 126), new SKPoint(91, 135)]);
            p.Part(fangs, SKColors.White, Darker(fur, 0.55f), 3f);
        }
    }

    /// <summary>
    /// The recipe with the most layers: the glow lies behind everything, even the shadow, then come
    /// wings, tail, horns and feet, the body, the face and finally the sparkles.
    /// </summary>
    private static void Dragon(CharacterPainter p)
    {
        var gold = new SKColor(0xFF, 0xC6, 0x38);
        var belly = new SKColor(0xFF, 0xEE, 0xB0);
        var horn = new SKColor(0xFF, 0xF4, 0xDA);
        var membrane = new SKColor(0xFF, 0x96, 0x3C);

        // The prize glows warmly and sparkles.
        p.Glow(Cx, 104, 96, new SKColor(0xFF, 0xD8, 0x6A, 120));
        p.Shadow(Cx, 56f);

        using (var nearWing = new SKPath())
        {
            nearWing.MoveTo(128, 92);
            nearWing.LineTo(176, 36);
            nearWing.QuadTo(184, 64, 182, 90);
            nearWing.QuadTo(174, 88, 170, 100);
            nearWing.QuadTo(158, 96, 152, 110);
            nearWing.QuadTo(142, 104, 134, 116);
            nearWing.Close();
            p.Part(nearWing, membrane);
        }

        using (var farWing = new SKPath())
        {
            farWing.MoveTo(56, 76);
            farWing.LineTo(26, 34);
            farWing.QuadTo(16, 56, 20, 76);
            farWing.QuadTo(32, 74, 36, 86);
            farWing.Close();
            p.Part(farWing, Darker(membrane, 0.12f));
        }

        using (var tail = new SKPath())
        {
            tail.MoveTo(146, 150);
            tail.CubicTo(172, 160, 180, 146, 175, 128);
            p.Limb(tail, gold, 11f);
        }

        // Painted after the tail so that it covers the tail's end at (175, 128), which lies inside
        // this triangle.
        using (var spade = Polygon(176, 112, 184, 134, 166, 130)) p.Part(spade, membrane, InnerOutline);

        // Horns swept back from the crown.
        using (var horns = new SKPath())
        {
            horns.MoveTo(66, 62);
            horns.QuadTo(60, 34, 76, 12);
            horns.QuadTo(78, 38, 84, 54);
            horns.Close();
            horns.MoveTo(104, 52);
            horns.QuadTo(110, 24, 132, 10);
            horns.QuadTo(126, 36, 124, 58);
            horns.Close();
            p.Part(horns, horn, Darker(gold, 0.45f));
        }

        Feet(p, Darker(gold, 0.15f), 76, 116, 16, 7);
        using (var ball = OvalPath(Cx, 114, 60, 60))
        using (var snout = OvalPath(48, 118, 30, 23))
        using (var body = Union(ball, snout))
        {
            // The sheen is opened and closed around the Body call alone, so the feet and tail keep
            // their flat colours. Its heights, 60 and 170, nearly span the ball, which runs from
            // 54 to 174.
            p.BeginSheen(60, 170, new SKColor(0xFF, 0xE8, 0x70), new SKColor(0xFF, 0xB0, 0x1E));
            p.Body(body, gold);
            p.EndSheen();
        }

        p.Patch(104, 150, 34, 20, belly);
        using (var scales = new SKPath())
        {
            scales.MoveTo(80, 146);
            scales.LineTo(128, 146);
            scales.MoveTo(84, 158);
            scales.LineTo(124, 158);
            p.Stroke(scales, Darker(belly, 0.2f), 3.5f);
        }

        p.Patch(28, 112, 3.5f, 4.5f, Darker(gold, 0.5f));
        p.Patch(40, 110, 3.5f, 4.5f, Darker(gold, 0.5f));
        p.Cheeks(124, 82, 118);
        p.Eyes(112, 80, 94, 15, Darker(gold, 0.5f));
        p.Smile(46, 132, 16, Darker(gold, 0.55f), 0.3f);
        using (var fang = Polygon(50, 134, 57, 134, 53, 141)) p.Part(fang, SKColors.White, Darker(gold, 0.55f), 3f);
        Sparkle(p, 22, 150, 9);
        Sparkle(p, 160, 22, 7);
        Sparkle(p, 184, 160, 6);
    }

    /// <summary>
    /// Draws a four-pointed star reaching r from its centre and fills it without an outline.
    /// </summary>
    private static void Sparkle(CharacterPainter p, float x, float y, float r)
    {
        using var star = new SKPath();
        star.MoveTo(x, y - r);
        // The control point is the star's centre, which bends each side inwards. Halfway along,
        // the curve is only r / 4 from the centre on each axis, 2.25 px for a sparkle of 9, hence
        // the narrow waist.
        star.QuadTo(x, y, x + r, y);
        star.QuadTo(x, y, x, y + r);
        star.QuadTo(x, y, x - r, y);
        star.QuadTo(x, y, x, y - r);
        star.Close();
        p.Fill(star, new SKColor(0xFF, 0xFB, 0xE6));
    }
}
