using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>
/// The pictures that answer the player's actions: the glyphs of the value pops ("+1", "+25", "-10"), the banners of
/// a new best and of every hundred, the drop marker, the dust puff, confetti, the hit flash and the counter backing.
/// </summary>
/// <remarks>Glyphs are white with a dark outline, so one set serves every colour the game tints them with.</remarks>
public static class FeedbackArt
{
    public const int GlyphWidth = 56;
    public const int GlyphHeight = 76;

    /// <summary>Glyph pixels per world unit: a pop is about 0.75 units tall, near a platform's height.</summary>
    public const float GlyphPixelsPerUnit = 100f;

    public static void Register(SpriteCatalog catalog)
    {
        EffectArt.AddRunSunShine(catalog);
        foreach (var ch in FeedbackSprites.GlyphChars)
        {
            var text = ch.ToString();
            catalog.Add(ArtFamily.Effects, FeedbackSprites.Glyph(ch), GlyphWidth, GlyphHeight, GlyphPixelsPerUnit, c => Glyph(c, text));
        }

        catalog.Add(ArtFamily.Effects, FeedbackSprites.BestBanner, 640, 180, 100, c => Banner(c, 640, 180, "NEW BEST!", Hex(0xFFB81E)));
        catalog.Add(ArtFamily.Effects, FeedbackSprites.HundredBanner, 640, 180, 100, c => Banner(c, 640, 180, "", Hex(0x3FA9F5)));
        catalog.Add(ArtFamily.Effects, FeedbackSprites.DropMarker, 112, 112, 100, DropMarker);
        catalog.Add(ArtFamily.Effects, FeedbackSprites.Dust, 48, 48, 100, Dust);
        catalog.Add(ArtFamily.Effects, FeedbackSprites.Confetti, 16, 26, 100, Confetti);
        catalog.Add(ArtFamily.Effects, FeedbackSprites.Flash, 64, 64, 100, Flash);
        catalog.Add(ArtFamily.Ui, FeedbackSprites.CounterBacking, 320, 110, 100, CounterBacking);
    }

    private static void Glyph(SKCanvas c, string text) =>
        OutlinedText(c, text, GlyphWidth / 2f, GlyphHeight / 2f, 64, GlyphWidth - 2, SKColors.White, Hex(0x2B2238), 10);

    private static void Banner(SKCanvas c, int w, int h, string text, SKColor color)
    {
        // A ribbon with folded tails; the hundreds banner is left blank in the middle for the number's glyphs.
        var dark = Darker(color, 0.45f);
        for (var side = 0; side < 2; side++)
        {
            using var tail = new SKPath();
            var x0 = side == 0 ? 8f : w - 8f;
            var x1 = side == 0 ? 110f : w - 110f;
            tail.MoveTo(x0, h * 0.3f);
            tail.LineTo(x1, h * 0.3f);
            tail.LineTo(x1, h * 0.86f);
            tail.LineTo(x0, h * 0.86f);
            tail.LineTo(x0 + (side == 0 ? 34 : -34), h * 0.58f);
            tail.Close();
            Outlined(c, tail, Darker(color, 0.2f), 8, highlight: false, outlineColor: dark);
        }

        var body = SKRect.Create(70, h * 0.12f, w - 140, h * 0.62f);
        SoftShadow(c, SKRect.Create(body.Left + 6, body.Top + 12, body.Width - 12, body.Height), 22, 8, 110);
        using var path = RoundRect(body, 22);
        Outlined(c, path, color, 9, outlineColor: dark);
        if (text.Length > 0)
            OutlinedText(c, text, w / 2f, body.MidY, body.Height * 0.72f, body.Width - 40, SKColors.White, dark, 12);
    }

    private static void DropMarker(SKCanvas c)
    {
        // A warning sign: red triangle, white border, a big "!".
        using var tri = new SKPath();
        tri.MoveTo(56, 8);
        tri.LineTo(106, 100);
        tri.LineTo(6, 100);
        tri.Close();
        SoftShadow(c, SKRect.Create(14, 60, 84, 44), 10, 5, 120);
        using var border = Stroke(SKColors.White, 16);
        c.DrawPath(tri, border);
        Outlined(c, tri, Hex(0xF23A3A), 5, outlineColor: Hex(0x7A1010));
        OutlinedText(c, "!", 56, 66, 62, 60, SKColors.White, Hex(0x7A1010), 8);
    }

    private static void Dust(SKCanvas c) => Glow(c, 24, 24, 24, SKColors.White.WithAlpha(230));

    private static void Confetti(SKCanvas c)
    {
        using var p = RoundRect(SKRect.Create(1, 1, 14, 24), 3);
        using var f = Fill(SKColors.White);
        c.DrawPath(p, f);
    }

    private static void Flash(SKCanvas c)
    {
        // Clear in the middle, strong at the edges: the hit is felt without hiding the character.
        SKColor[] ramp = [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(110), SKColors.White];
        using var shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 46, ramp, [0.35f, 0.7f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        c.DrawRect(SKRect.Create(0, 0, 64, 64), paint);
    }

    private static void CounterBacking(SKCanvas c)
    {
        var r = SKRect.Create(4, 4, 312, 102);
        using var path = RoundRect(r, 51);
        using var fill = Fill(Hex(0x1C2440).WithAlpha(170));
        c.DrawPath(path, fill);
        using var rim = Stroke(SKColors.White.WithAlpha(120), 4);
        c.DrawPath(path, rim);
    }
}

/// <summary>Names of the feedback pictures.</summary>
public static class FeedbackSprites
{
    public const string GlyphChars = "0123456789+-";

    public static string Glyph(char ch) => ch switch
    {
        '+' => "fx_glyph_plus",
        '-' => "fx_glyph_minus",
        _ => "fx_glyph_" + ch,
    };

    public const string BestBanner = "fx_banner_best";
    public const string HundredBanner = "fx_banner_hundred";
    public const string DropMarker = "fx_drop_marker";
    public const string Dust = "fx_dust";
    public const string Confetti = "fx_confetti";
    public const string Flash = "fx_flash";
    public const string CounterBacking = "ui_counter_backing";
}
