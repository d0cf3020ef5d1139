using System.Numerics;
using Raylib_cs;
using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Draws one frame into the current target (the window, or a screenshot's texture): the picture straight into
/// its letterbox through a viewport and a scissor, so every pixel is drawn once, then whatever goes over it.
/// </summary>
internal sealed class FrameDrawer
{
    private readonly QuadBatch _batch;
    private readonly SceneRenderer _scene;
    private readonly OverlayPainter _overlay;
    private readonly TextRenderer _text;
    private readonly List<(string Text, float Alpha)> _notices = [];

    public FrameDrawer(QuadBatch batch, SceneRenderer scene, OverlayPainter overlay, TextRenderer text)
    {
        _batch = batch;
        _scene = scene;
        _overlay = overlay;
        _text = text;
    }

    /// <summary>
    /// Draws the runtime's picture into <paramref name="box"/> of a target <paramref name="targetWidth"/> x
    /// <paramref name="targetHeight"/> pixels (y down), with the notices over it, then <paramref name="over"/> in
    /// target pixels. Call between the target's begin and end.
    /// </summary>
    public void Draw(Runtime runtime, Letterbox box, int targetWidth, int targetHeight, NoticeBoard? notices, Action<int, int>? over = null, Runtime? panel = null, ReplayBar? bar = null, GhostPicture? ghost = null)
    {
        _batch.NoteFlush();
        var pw = (int)box.Width;
        var ph = (int)box.Height;
        var x = (int)box.X;
        var y = (int)box.Y;
        // The bars; a picture that fills the target leaves none to clear.
        if (x > 0 || y > 0 || x + pw < targetWidth || y + ph < targetHeight)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawBars(runtime, x, y, pw, ph, targetWidth, targetHeight);
        }

        // GL counts rows from the bottom of the target.
        Rlgl.Viewport(x, targetHeight - (y + ph), pw, ph);
        Project(pw, ph);
        _batch.Bounds = (pw, ph);
        // The scissor keeps the clear and anything that reaches past the picture off the bars.
        var sx = Math.Max(x, 0);
        var sy = Math.Max(y, 0);
        var sw = Math.Min(x + pw, targetWidth) - sx;
        var sh = Math.Min(y + ph, targetHeight) - sy;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, targetHeight - (sy + Math.Max(sh, 0)), Math.Max(sw, 0), Math.Max(sh, 0));
        try
        {
            var bg = SceneRenderer.Background(runtime);
            Raylib.ClearBackground(Rgba.Premultiplied(bg with { A = 1f }).ToRaylib());
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _batch.NoteFlush();
            try
            {
                _scene.DrawPicture(runtime, pw, ph, new PictureTarget(targetWidth, targetHeight, x, targetHeight - (y + ph), sx, targetHeight - (sy + Math.Max(sh, 0)), Math.Max(sw, 0), Math.Max(sh, 0)), ghost);
                // A paused run's panel: a world of its own, drawn over the standing picture.
                if (panel is not null) _scene.DrawUi(panel, pw, ph);
                if (bar is { } b) DrawReplayBar(b, new Letterbox(0, 0, pw, ph), Skyhop.Game.Texts.GameTexts.Of(runtime));
                DrawNotices(notices, new Letterbox(0, 0, pw, ph), panel ?? runtime);
            }
            finally
            {
                Raylib.EndBlendMode();
                _batch.NoteFlush();
            }
        }
        finally
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, targetWidth, targetHeight);
            Project(targetWidth, targetHeight);
        }

        if (over is null) return;
        _batch.Bounds = (targetWidth, targetHeight);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _batch.NoteFlush();
        over(targetWidth, targetHeight);
        Raylib.EndBlendMode();
        _batch.NoteFlush();
    }

    /// <summary>How bright the bars are against the background they show: dark enough that the picture leads.</summary>
    public const float BarShade = 0.42f;

    /// <summary>The blur's reach as a fraction of the background picture, each way.</summary>
    private const float BarBlur = 0.035f;

    /// <summary>
    /// The bars show the world's background scaled to cover the whole target, blurred and darkened, so a wide window
    /// is not two thirds black. The blur is the average of a few offset copies, read with linear filtering; the
    /// copies are drawn on the bars only, never under the picture.
    /// </summary>
    private void DrawBars(Runtime runtime, int x, int y, int pw, int ph, int targetWidth, int targetHeight)
    {
        var (region, sw, sh) = _scene.Backdrop(runtime);
        if (!region.IsValid) return;
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Project(targetWidth, targetHeight);
        _batch.Bounds = (targetWidth, targetHeight);
        // The part of the picture that covers the target, pulled in by the blur's reach so no copy reads past its edge.
        var cover = MathF.Max(targetWidth / (float)sw, targetHeight / (float)sh);
        var fw = targetWidth / (sw * cover) * (1f - 2f * BarBlur);
        var fh = targetHeight / (sh * cover) * (1f - 2f * BarBlur);
        var span = region.UvMax - region.UvMin;
        Span<(float X, float Y, float W, float H)> bars =
        [
            (0, 0, targetWidth, y),
            (0, y + ph, targetWidth, targetHeight - (y + ph)),
            (0, y, x, ph),
            (x + pw, y, targetWidth - (x + pw), ph),
        ];
        Span<Vector2> taps =
        [
            new(0, 0), new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
            new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f),
        ];
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _batch.NoteFlush();
        for (var t = 0; t < taps.Length; t++)
        {
            // Each copy at 1/(t+1) over the ones before it leaves their plain average.
            var a = 1f / (t + 1);
            var c = Rgba.Premultiplied(new PColor(BarShade, BarShade, BarShade, a));
            var offset = taps[t] * BarBlur;
            foreach (var (bx, by, bw, bh) in bars)
            {
                if (bw <= 0 || bh <= 0) continue;
                var f0 = new Vector2(0.5f + (bx / targetWidth - 0.5f) * fw, 0.5f + (by / targetHeight - 0.5f) * fh) + offset;
                var f1 = new Vector2(0.5f + ((bx + bw) / targetWidth - 0.5f) * fw, 0.5f + ((by + bh) / targetHeight - 0.5f) * fh) + offset;
                _batch.Rect(region.Texture, bx, by, bw, bh, region.UvMin + f0 * span, region.UvMin + f1 * span, c);
            }
        }

        Raylib.EndBlendMode();
        _batch.NoteFlush();
    }

    /// <summary>Pixels of a target <paramref name="width"/> x <paramref name="height"/>, y down, as the library's 2D drawing expects.</summary>
    private static void Project(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void DrawReplayBar(ReplayBar bar, Letterbox lb, Skyhop.Game.Texts.GameTexts texts)
    {
        var scale = lb.Scale;
        if (bar.Preparing is not null)
        {
            _overlay.Rect(lb.X, lb.Y, lb.Width, lb.Height, Rgba.Premultiplied(new PColor(0.08f, 0.1f, 0.2f, 1f)));
            _overlay.Text(bar.PreparingText(texts), ReplayBar.PreparingTextSize * scale, TextAlign.Center, PColor.White, ReplayBar.PreparingLine(lb));
        }

        var tag = bar.Tag(lb);
        _overlay.RoundedRect(tag.X, tag.Y, tag.Width, tag.Height, tag.Height * 0.5f, Rgba.Premultiplied(new PColor(0.08f, 0.09f, 0.13f, 0.78f)));
        var dot = 22f * scale;
        _overlay.RoundedRect(tag.X + 26f * scale, tag.Y + (tag.Height - dot) * 0.5f, dot, dot, dot * 0.5f, Rgba.Premultiplied(PColor.FromHex(0xF25C54)));
        _overlay.Text(texts[bar.TagKey], ReplayBar.TagTextSize * scale, TextAlign.Center, PColor.White, bar.TagText(lb));

        if (bar.IsDemo) return;
        var back = ReplayBar.Back(lb);
        _overlay.RoundedRect(back.X, back.Y + 8f * scale, back.Width, back.Height, 40f * scale, Rgba.Premultiplied(PColor.FromHex(0x8A4B0F)));
        _overlay.RoundedRect(back.X, back.Y, back.Width, back.Height, 40f * scale, Rgba.Premultiplied(PColor.FromHex(0xF28C28)));
        _overlay.Text(texts["replay.back"], ReplayBar.BackTextSize * scale, TextAlign.Center, PColor.White, ReplayBar.BackText(lb));
    }

    private void DrawNotices(NoticeBoard? board, Letterbox lb, Runtime runtime)
    {
        if (board is null) return;
        board.Visible(_notices);
        if (_notices.Count == 0) return;
        var scale = lb.Scale;
        var size = NoticeLayout.Size * scale;
        var laid = NoticeLayout.Lay(_text, _notices, UiLayout.Shown(runtime), lb);
        for (var i = 0; i < _notices.Count; i++)
        {
            var alpha = _notices[i].Alpha;
            var (box, text, inner) = laid[i];
            _overlay.RoundedRect(box.X, box.Y, box.Width, box.Height, 22f * scale, Rgba.Premultiplied(new PColor(0.08f, 0.09f, 0.13f, 0.86f), alpha));
            _overlay.Text(text, size, TextAlign.Center, PColor.White.WithAlpha(alpha), inner);
        }
    }
}
