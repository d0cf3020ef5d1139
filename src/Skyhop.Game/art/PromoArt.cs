using SkiaSharp;
using static Skyhop.Game.Art.WorldPainter;

namespace Skyhop.Game.Art;

/// <summary>Names of the promotion row's own pictures.</summary>
public static class PromoSpriteNames
{
    public const int PlaceholderCount = 3;

    /// <summary>What icon i shows until its picture has been downloaded (and for good when the download fails).</summary>
    public static string Placeholder(int i) => $"promo_placeholder_{i % PlaceholderCount}";

    /// <summary>The rounded frame drawn behind each icon.</summary>
    public const string Frame = "promo_frame";
}

/// <summary>
/// The promotion row's pictures: a bright tile per icon with a simple motif, so the row looks finished even
/// with no network at all.
/// </summary>
public static class PromoArt
{
    private static readonly (uint Top, uint Bottom)[] Tiles = [(0xFF8FB1, 0xE8436E), (0x8FD8FF, 0x3E8EE8), (0xB6F08A, 0x3FB34A)];

    public static void Register(SpriteCatalog catalog)
    {
        for (var i = 0; i < PromoSpriteNames.PlaceholderCount; i++)
        {
            var index = i;
            catalog.Add(ArtFamily.Ui, PromoSpriteNames.Placeholder(i), 100, 100, 100, c => Placeholder(c, index));
        }

        catalog.Add(ArtFamily.Ui, PromoSpriteNames.Frame, 120, 120, 100, Frame);
    }

    private static void Placeholder(SKCanvas c, int index)
    {
        var (top, bottom) = Tiles[index];
        var tile = SKRect.Create(6, 6, 88, 88);
        using var body = RoundRect(tile, 22);
        c.Save();
        c.ClipPath(body, antialias: true);
        VerticalGradient(c, tile, Hex(top), Hex(bottom));
        c.Restore();
        Highlight(c, body, 80);

        var ink = SKColors.White;
        switch (index)
        {
            case 0:
                using (var star = Star(50, 52, 28, 13))
                    Outlined(c, star, ink, 5, highlight: false, outlineColor: Darker(Hex(bottom), 0.45f));
                break;
            case 1:
                using (var cloud = Cloud(SKRect.Create(20, 30, 60, 40)))
                    Outlined(c, cloud, ink, 5, highlight: false, outlineColor: Darker(Hex(bottom), 0.45f));
                break;
            default:
                using (var gem = new SKPath())
                {
                    gem.MoveTo(50, 22);
                    gem.LineTo(76, 46);
                    gem.LineTo(50, 80);
                    gem.LineTo(24, 46);
                    gem.Close();
                    Outlined(c, gem, ink, 5, highlight: false, outlineColor: Darker(Hex(bottom), 0.45f));
                }

                break;
        }

        using var rim = Stroke(Darker(Hex(bottom), 0.45f), 5);
        c.DrawPath(body, rim);
    }

    private static void Frame(SKCanvas c)
    {
        SoftShadow(c, SKRect.Create(10, 14, 100, 100), 26, 5, 110);
        using var body = RoundRect(SKRect.Create(6, 6, 108, 108), 28);
        using var f = Fill(SKColors.White);
        c.DrawPath(body, f);
        using var rim = Stroke(Hex(0x6A86B8), 6);
        c.DrawPath(body, rim);
    }
}
