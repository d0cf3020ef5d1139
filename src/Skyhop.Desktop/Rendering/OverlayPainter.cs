using System.Numerics;
using Skyhop.Desktop.Text;
using Skyhop.Platform.UI;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Rendering;

/// <summary>Flat shapes and text over the picture (the F3 overlay, notices), drawn from the atlas's white texel.</summary>
internal sealed class OverlayPainter(QuadBatch batch, SpriteAtlas atlas, SceneRenderer scene)
{
    private const int CornerSteps = 6;

    public void Rect(float x, float y, float w, float h, Rgba c)
    {
        var white = atlas.White;
        batch.Rect(white.Texture, x, y, w, h, white.WhiteUv, white.WhiteUv, c);
    }

    /// <summary>A rectangle with round corners of radius <paramref name="r"/>, from quads so it batches with everything else.</summary>
    public void RoundedRect(float x, float y, float w, float h, float r, Rgba c)
    {
        r = MathF.Max(0f, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        Rect(x + r, y, w - 2 * r, h, c);
        Rect(x, y + r, r, h - 2 * r, c);
        Rect(x + w - r, y + r, r, h - 2 * r, c);
        Corner(new Vector2(x + r, y + r), r, MathF.PI, c);
        Corner(new Vector2(x + w - r, y + r), r, 1.5f * MathF.PI, c);
        Corner(new Vector2(x + w - r, y + h - r), r, 0f, c);
        Corner(new Vector2(x + r, y + h - r), r, 0.5f * MathF.PI, c);
    }

    public void Text(string text, float size, TextAlign align, PColor color, PixelRect box) =>
        scene.DrawLabel(text, size, align, color, PColor.Clear, box);

    private void Corner(Vector2 centre, float r, float start, Rgba c)
    {
        if (r <= 0f) return;
        var uv = atlas.White.WhiteUv;
        var tex = atlas.White.Texture;
        // Each quad covers two steps of the quarter circle (its fourth corner is the centre).
        for (var i = 0; i < CornerSteps; i += 2)
        {
            var a0 = start + i * (MathF.PI * 0.5f / CornerSteps);
            var a1 = a0 + MathF.PI * 0.5f / CornerSteps;
            var a2 = a1 + MathF.PI * 0.5f / CornerSteps;
            batch.Quad(tex, centre, centre + Arc(a0, r), centre + Arc(a1, r), centre + Arc(a2, r), uv, uv, uv, uv, c, c, c, c);
        }
    }

    private static Vector2 Arc(float angle, float r) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
}
