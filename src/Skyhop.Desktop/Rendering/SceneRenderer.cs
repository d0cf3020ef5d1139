using System.Numerics;
using Skyhop.Desktop.Text;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;
using Canvas = Skyhop.Platform.UI.Canvas;
using Image = Skyhop.Platform.UI.Image;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Draws one runtime into the picture: the world through the main camera (sprites, trails and particle bursts
/// merged by sorting order, then creation), then every canvas. Reads the engine's data, never changes it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly QuadBatch _batch;
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    private WorldItem[] _items = new WorldItem[256];
    private WorldItem[] _sorting = new WorldItem[256];
    private Vector2[] _left = new Vector2[64];
    private Vector2[] _right = new Vector2[64];
    private float[] _fade = new float[64];

    private readonly PictureCache _cache;

    // "High-contrast hazards": what can end a run or cost health is framed (the setting is read each frame).
    private readonly HashSet<string> _hazards = [.. Skyhop.Game.Art.HazardSprites.Names()];
    private bool _outlineHazards;
    private static readonly Rgba HazardRing = new(0, 0, 0, 255);
    private static readonly Rgba HazardFrame = Rgba.Premultiplied(PColor.FromHex(0xFFE14D));

    public SceneRenderer(QuadBatch batch, SpriteAtlas atlas, TextRenderer text, ILog log)
    {
        _batch = batch;
        _atlas = atlas;
        _text = text;
        _cache = new PictureCache(batch, log);
    }

    /// <summary>Frees the kept picture's texture and the batch's shader (before the window closes).</summary>
    public void Dispose()
    {
        _cache.Dispose();
        _batch.Release();
    }

    private enum ItemKind : byte
    {
        Sprite,
        Trail,
        Particles,
        Ghost,
    }

    private readonly record struct WorldItem(int Order, long Creation, ItemKind Kind, int Index);

    /// <summary>Background colour of the main camera (black without one).</summary>
    public static PColor Background(Runtime runtime) => runtime.MainCamera?.BackgroundColor ?? PColor.Black;

    /// <summary>
    /// Draws the world and then its canvases into the picture, <paramref name="target"/> saying where the picture is in
    /// its target. All of it is recorded first; the run of it from the back that stayed the same over the last few
    /// frames (when it starts with a background over the whole view) comes from the kept picture: in play the world
    /// behind the first thing that moves, on a still screen the world, a dimmer and the panels over it too.
    /// </summary>
    /// <remarks>A <paramref name="ghost"/> from a world of its own goes just behind the player's character.</remarks>
    public void DrawPicture(Runtime runtime, int width, int height, PictureTarget target, GhostPicture? ghost = null)
    {
        var background = Rgba.Premultiplied(Background(runtime) with { A = 1f });
        _rec.Count = 0;
        _rec.Opaque = false;
        _batch.Recording = _rec;
        try
        {
            DrawWorld(runtime, width, height, target, background, ghost);
            DrawUi(runtime, width, height);
            DrawRecorded(width, height, background, target);
        }
        finally
        {
            _batch.Recording = null;
        }
    }

    private void DrawWorld(Runtime runtime, int width, int height, PictureTarget target, Rgba background, GhostPicture? ghost)
    {
        _outlineHazards = runtime.Services.Settings.HighContrastHazards;
        var camera = runtime.MainCamera;
        if (camera is null || !camera.GameObject.ActiveInHierarchy) return;

        var ct = camera.Transform;
        var view = WorldView.Create(ct.Position, ct.Rotation, camera.OrthographicSize, width, height);

        var n = Collect(runtime);
        if (ghost is { } g && Visible(g.Picture.GameObject) && (g.Look ?? g.Picture.Sprite) is not null)
            Add(ref n, new WorldItem(g.Picture.SortingOrder, -1, ItemKind.Ghost, 0));
        Sort(n);
        // The backmost pictures, while they are opaque (a background), go down without blending.
        var opaque = n > 0;
        if (opaque) _batch.BeginOpaque();
        for (var i = 0; i < n; i++)
        {
            var item = _items[i];
            if (opaque && !(item.Kind == ItemKind.Sprite && IsOpaque(runtime.SpriteRenderers[item.Index])))
            {
                _batch.EndOpaque();
                opaque = false;
            }

            switch (item.Kind)
            {
                case ItemKind.Sprite:
                    DrawSprite(runtime.SpriteRenderers[item.Index], view, width, height);
                    break;
                case ItemKind.Trail:
                    DrawTrail(runtime.Trails[item.Index], view);
                    break;
                case ItemKind.Ghost:
                    DrawSprite(ghost!.Value.Picture, view, width, height, GhostPicture.Alpha, ghost.Value.Look);
                    break;
                default:
                    DrawParticles(runtime.Particles[item.Index], view);
                    break;
            }
        }

        _batch.EndOpaque();
        if (ghost is { } shown) DrawGhostLabels(shown, view, width);
    }

    private static readonly PColor GhostInk = PColor.FromHex(0xFFFFFF, 0.85f);
    private static readonly PColor GhostEdge = PColor.FromHex(0x2B3A55, 0.7f);
    private static readonly PColor PassedInk = PColor.FromHex(0xFFE14D);

    /// <summary>The ghost's score beside it, and "Passed!" above it while it shows.</summary>
    private void DrawGhostLabels(GhostPicture ghost, Matrix3x2 view, int width)
    {
        if (!Visible(ghost.Picture.GameObject)) return;
        var s = width / Canvas.ReferenceWidth;
        var at = Vector2.Transform(ghost.Picture.Transform.Position, view);
        var score = ghost.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DrawLabel(score, 56f * s, TextAlign.Left, GhostInk, GhostEdge, new PixelRect(at.X + 70f * s, at.Y - 40f * s, 220f * s, 80f * s));
        if (ghost.Passed is { } passed)
            DrawLabel(passed, GhostPicture.PassedSize * s, TextAlign.Center, PassedInk, GhostEdge, new PixelRect(at.X + GhostPicture.PassedBox.X * s, at.Y + GhostPicture.PassedBox.Y * s, GhostPicture.PassedBox.Z * s, GhostPicture.PassedBox.W * s));
    }

    /// <summary>Keeps the still back of the world in a texture (off only to compare the two in tests).</summary>
    internal bool Keep { get; set; } = true;

    /// <summary>Quads of the world the last frame took from the kept picture.</summary>
    internal int KeptQuads { get; private set; }

    private readonly QuadRecording _rec = new();
    private readonly StillQuads _still = new();
    private readonly KeptPlan _plan = new();
    private (int Width, int Height, PictureTarget Target, Rgba Background, long Atlas) _lastKey;

    /// <summary>
    /// Draws what was recorded: the kept picture for what it holds (kept anew when what stays the same changed), and
    /// the rest over it (<see cref="KeptPlan"/>); all of it when nothing is worth keeping.
    /// </summary>
    private void DrawRecorded(int width, int height, Rgba background, PictureTarget target)
    {
        _batch.Recording = null;
        var quads = _rec.Span;
        var key = (width, height, target, background, _atlas.Version);
        _still.Update(quads, key == _lastKey);
        _lastKey = key;
        KeptQuads = 0;
        if (Keep && quads.Length > 0)
        {
            _plan.Plan(quads, _still, width, height, _atlas.White, _batch, _cache.Count > 0);
            var kept = _plan.Kept;
            if (kept.Length > 0 && CoversView(kept[0], width, height)
                && (_cache.Holds(kept, width, height, target, background, _atlas.Version)
                    || (WithinCalls(kept, quads) && _cache.Keep(kept, width, height, target, background, _atlas.Version))))
            {
                _cache.Draw();
                KeptQuads = kept.Length;
                _batch.Submit(_plan.Drawn, _plan.Dimmers);
                _batch.EndOpaque();
                return;
            }
        }

        _batch.Submit(quads);
        // Whatever follows starts blended: the backmost opaque run ended where the recording did.
        _batch.EndOpaque();
    }

    /// <summary>The most draw calls a frame should make.</summary>
    public const int MostDrawCalls = 8;

    /// <summary>Frames what a kept picture holds must have stayed the same before a frame may pass <see cref="MostDrawCalls"/> to keep it.</summary>
    public const int SettledFrames = 60;

    /// <summary>
    /// Whether to keep <paramref name="kept"/> anew this frame. The frame draws the kept quads into the kept picture,
    /// copies it and draws the rest, where drawing all of <paramref name="quads"/> joins more runs: when that passes
    /// <see cref="MostDrawCalls"/> and drawing them all would not, it keeps only what has stood still a second (a
    /// still screen, kept once for all the frames after it), never a climb standing still for a moment.
    /// </summary>
    private bool WithinCalls(ReadOnlySpan<RecordedQuad> kept, ReadOnlySpan<RecordedQuad> quads) =>
        _plan.KeptStillFor >= SettledFrames
        || _batch.DrawCalls + _batch.CallsFor(kept) + 1 + _batch.CallsFor(_plan.Drawn, _plan.Dimmers) <= MostDrawCalls
        || _batch.DrawCalls + _batch.CallsFor(quads) > MostDrawCalls;

    /// <summary>An opaque quad over the whole picture (a background): keeping it saves at least its filtering.</summary>
    private static bool CoversView(in RecordedQuad q, int width, int height)
    {
        if (!q.Opaque) return false;
        var minX = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
        var maxX = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        var minY = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
        var maxY = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        // An upright quad (corners on two columns and two rows) that reaches past every edge.
        var upright = (q.P0.X == q.P1.X && q.P2.X == q.P3.X && q.P0.Y == q.P3.Y && q.P1.Y == q.P2.Y)
            || (q.P0.Y == q.P1.Y && q.P2.Y == q.P3.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X);
        return upright && minX <= 0f && minY <= 0f && maxX >= width && maxY >= height;
    }

    /// <summary>A world sprite's quad (recorded by the batch while the leading sprites are).</summary>
    private void Put(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Rgba c) =>
        _batch.Quad(texture, p0, p1, p2, p3, t0, t1, t2, t3, c, c, c, c);

    /// <summary>Draws a picture with a shape over its coloured part only (off only to compare in tests).</summary>
    internal bool Shapes { get; set; } = true;

    /// <summary>
    /// A picture drawn as the quads of its shape: each corner placed and sampled where it is in the picture, whose
    /// texture's top-left, top-right and bottom-left corners go to <paramref name="topLeft"/>, <paramref name="topRight"/>
    /// and <paramref name="bottomLeft"/>. Every pixel inside the shape gets what the whole quad gives it; outside it, the
    /// whole quad blends nothing (fully transparent texels).
    /// </summary>
    private void PutShape(TexRegion region, ReadOnlySpan<Vector2> shape, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Rgba c)
    {
        var across = topRight - topLeft;
        var down = bottomLeft - topLeft;
        var uv = region.UvMin;
        var uvSize = region.UvMax - region.UvMin;
        for (var i = 0; i + 3 < shape.Length; i += 4)
        {
            var f0 = shape[i];
            var f1 = shape[i + 1];
            var f2 = shape[i + 2];
            var f3 = shape[i + 3];
            Put(region.Texture,
                topLeft + across * f0.X + down * f0.Y, topLeft + across * f1.X + down * f1.Y,
                topLeft + across * f2.X + down * f2.Y, topLeft + across * f3.X + down * f3.Y,
                uv + uvSize * f0, uv + uvSize * f1, uv + uvSize * f2, uv + uvSize * f3, c);
        }
    }

    private bool IsOpaque(SpriteRenderer r) => _atlas.Lookup(r.Sprite!).Opaque && Rgba.Premultiplied(r.Color).A == 255;

    public void DrawUi(Runtime runtime, int width, int height)
    {
        var order = runtime.Ui.DrawOrder();
        var s = width / Canvas.ReferenceWidth;
        var grow = runtime.Services.Settings.TextSize / 100f;
        for (var i = 0; i < order.Count; i++)
        {
            var go = order[i];
            if (go.IsDestroyPending) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var (centre, size) = rt.CanvasRect;
            var rotation = go.Transform.Rotation;
            if (go.GetComponent<Image>() is { Enabled: true } image) DrawImage(image, centre, size, rotation, width, height);
            if (go.GetComponent<Slider>() is { } slider) DrawSlider(slider, centre, size, rotation, width, height);
            if (go.GetComponent<Label>() is { Enabled: true } label)
            {
                var scale = MathF.Abs(go.Transform.LossyScale.Y);
                var box = new PixelRect(width * 0.5f + (centre.X - size.X * 0.5f) * s, height * 0.5f - (centre.Y + size.Y * 0.5f) * s, size.X * s, size.Y * s);
                var color = label.NeverGreyed ? label.Color : Shade(label.Color, go);
                var outline = label.NeverGreyed ? label.Outline : Shade(label.Outline, go);
                DrawLabel(label.Text, label.FontSize * scale * s, label.Align, color, outline, box, grow);
            }
        }

        DrawFocusRing(runtime, width, height);
    }

    private static readonly Rgba RingColor = Rgba.Premultiplied(PColor.FromHex(0xFFE14D));
    private static readonly Rgba RingEdge = Rgba.Premultiplied(PColor.FromHex(0x1B2440, 0.9f));

    /// <summary>The keyboard's focus: a bright frame around the focused control, once the keys were used.</summary>
    private void DrawFocusRing(Runtime runtime, int width, int height)
    {
        if (runtime.Ui.RingedControl?.GameObject.GetComponent<RectTransform>() is not { } rect) return;
        var (centre, size) = rect.CanvasRect;
        var s = width / Canvas.ReferenceWidth;
        var gap = 14f * s;
        var x = width * 0.5f + (centre.X - size.X * 0.5f) * s - gap;
        var y = height * 0.5f - (centre.Y + size.Y * 0.5f) * s - gap;
        var w = size.X * s + 2 * gap;
        var h = size.Y * s + 2 * gap;
        Frame(x, y, w, h, MathF.Max(2f, 14f * s), RingEdge);
        Frame(x + 3f * s, y + 3f * s, w - 6f * s, h - 6f * s, MathF.Max(1f, 8f * s), RingColor);
    }

    private void Frame(float x, float y, float w, float h, float t, Rgba c)
    {
        var white = _atlas.White;
        _batch.Rect(white.Texture, x, y, w, t, white.WhiteUv, white.WhiteUv, c);
        _batch.Rect(white.Texture, x, y + h - t, w, t, white.WhiteUv, white.WhiteUv, c);
        _batch.Rect(white.Texture, x, y + t, t, h - 2 * t, white.WhiteUv, white.WhiteUv, c);
        _batch.Rect(white.Texture, x + w - t, y + t, t, h - 2 * t, white.WhiteUv, white.WhiteUv, c);
    }

    /// <summary>A line of text in a box of target pixels, with an outline when its colour is not transparent.</summary>
    /// <remarks><paramref name="grow"/>: the player's text size; the text grows within its box, never past it.</remarks>
    public void DrawLabel(string text, float size, TextAlign align, PColor color, PColor outline, PixelRect box, float grow = 1f)
    {
        if (string.IsNullOrEmpty(text) || !(size >= 1f)) return;
        var (shown, place) = TextLayout.Fit(_text, text, box, TextLayout.Grown(size, grow, box), align);
        if (place.Size < 1f) return;
        var pos = new Vector2(MathF.Round(place.Position.X), MathF.Round(place.Position.Y));
        // The outline is baked beside each glyph: the whole label is one run of quads.
        _text.Draw(_batch, shown, pos, place.Size, place.Spacing, Rgba.Premultiplied(color), Rgba.Premultiplied(outline, color.A), outline.A > 0f);
    }

    /// <summary>
    /// The world's background picture (its sprite at the background's sorting order) with its size in pixels, for
    /// the window's bars; none when the world shows no background.
    /// </summary>
    public (TexRegion Region, int Width, int Height) Backdrop(Runtime runtime)
    {
        var sprites = runtime.SpriteRenderers;
        for (var i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.SortingOrder != Skyhop.Game.Content.Sorting.Background || !r.Enabled || r.Sprite is not { } s || !Visible(r.GameObject)) continue;
            var region = _atlas.Lookup(s);
            if (region.IsValid && s.Rect.Width > 0 && s.Rect.Height > 0) return (region, s.Rect.Width, s.Rect.Height);
        }

        return default;
    }

    private int Collect(Runtime runtime)
    {
        var count = 0;
        var sprites = runtime.SpriteRenderers;
        for (var i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (!r.Enabled || r.Sprite is null || !Visible(r.GameObject)) continue;
            Add(ref count, new WorldItem(r.SortingOrder, r.GameObject.CreationIndex, ItemKind.Sprite, i));
        }

        var trails = runtime.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.PointCount == 0 || !Visible(t.GameObject)) continue;
            Add(ref count, new WorldItem(t.SortingOrder, t.GameObject.CreationIndex, ItemKind.Trail, i));
        }

        var particles = runtime.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.AliveCount == 0 || !Visible(p.GameObject)) continue;
            Add(ref count, new WorldItem(p.SortingOrder, p.GameObject.CreationIndex, ItemKind.Particles, i));
        }

        return count;
    }

    private static bool Visible(GameObject go) => !go.IsDestroyed && !go.IsDestroyPending && go.ActiveInHierarchy;

    private void Add(ref int count, WorldItem item)
    {
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[count++] = item;
    }

    private void DrawSprite(SpriteRenderer r, Matrix3x2 view, int width, int height, float alpha = 1f, Sprite? look = null)
    {
        var sprite = look ?? r.Sprite!;
        var region = _atlas.Lookup(sprite);
        if (!region.IsValid) return;
        var m = r.Transform.LocalToWorld * view;
        var size = sprite.WorldSize;
        var x0 = -sprite.Pivot.X * size.X;
        var x1 = x0 + size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var y1 = y0 + size.Y;
        var u0 = region.UvMin.X;
        var u1 = region.UvMax.X;
        if (r.FlipX)
        {
            // Mirrored about the pivot: the footprint flips and the picture reads right to left.
            (x0, x1) = (-x1, -x0);
            (u0, u1) = (u1, u0);
        }

        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        var tr = Vector2.Transform(new Vector2(x1, y1), m);
        if (Outside(tl, bl, br, tr, width, height)) return;
        var c = Rgba.Premultiplied(alpha == 1f ? r.Color : r.Color with { A = r.Color.A * alpha });
        if (c.A == 0 && c.R == 0 && c.G == 0 && c.B == 0) return;
        if (_outlineHazards && c.A > 0 && _hazards.Contains(sprite.Name)) OutlineHazard(tl, bl, br, tr, width);
        if (Shapes && !sprite.Shape.IsEmpty)
        {
            // The texture's left column is on the right when mirrored.
            if (r.FlipX) PutShape(region, sprite.Shape.Span, tr, tl, br, c);
            else PutShape(region, sprite.Shape.Span, tl, tr, bl, c);
            return;
        }

        Put(region.Texture, tl, bl, br, tr,
            new Vector2(u0, region.UvMin.Y), new Vector2(u0, region.UvMax.Y), new Vector2(u1, region.UvMax.Y), new Vector2(u1, region.UvMin.Y), c);
    }

    /// <summary>
    /// Under a hazard: a frame round its box, bright inside a dark edge, so it shows on a light sky and a dark one
    /// alike (a ring of its own shape would darken the see-through glass).
    /// </summary>
    private void OutlineHazard(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, int width)
    {
        var s = width / Canvas.ReferenceWidth;
        var minX = MathF.Min(MathF.Min(tl.X, bl.X), MathF.Min(br.X, tr.X));
        var maxX = MathF.Max(MathF.Max(tl.X, bl.X), MathF.Max(br.X, tr.X));
        var minY = MathF.Min(MathF.Min(tl.Y, bl.Y), MathF.Min(br.Y, tr.Y));
        var maxY = MathF.Max(MathF.Max(tl.Y, bl.Y), MathF.Max(br.Y, tr.Y));
        var edge = MathF.Max(3f, 12f * s);
        var bright = MathF.Max(1f, 5f * s);
        var inset = (edge - bright) / 2;
        PutFrame(minX - edge, minY - edge, maxX - minX + 2 * edge, maxY - minY + 2 * edge, edge, HazardRing);
        PutFrame(minX - edge + inset, minY - edge + inset, maxX - minX + 2 * (edge - inset), maxY - minY + 2 * (edge - inset), bright, HazardFrame);
    }

    private void PutFrame(float x, float y, float w, float h, float t, Rgba c)
    {
        PutRect(x, y, w, t, c);
        PutRect(x, y + h - t, w, t, c);
        PutRect(x, y + t, t, h - 2 * t, c);
        PutRect(x + w - t, y + t, t, h - 2 * t, c);
    }

    private void PutRect(float x, float y, float w, float h, Rgba c)
    {
        var white = _atlas.White;
        var uv = white.WhiteUv;
        Put(white.Texture, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), uv, uv, uv, uv, c);
    }

    private static bool Outside(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int width, int height)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < 0 || maxY < 0 || minX > width || minY > height || !float.IsFinite(minX + maxX + minY + maxY);
    }

    private void DrawTrail(TrailRenderer trail, Matrix3x2 view)
    {
        var points = trail.Points;
        var n = points.Count;
        var head = trail.Transform.Position;
        // The ribbon reaches the object itself, not only the last point laid.
        var withHead = Vector2.DistanceSquared(points[n - 1].Position, head) > 1e-8f;
        var total = n + (withHead ? 1 : 0);
        if (total < 2) return;
        if (_left.Length < total)
        {
            _left = new Vector2[total * 2];
            _right = new Vector2[total * 2];
            _fade = new float[total * 2];
        }

        var newest = withHead ? trail.Runtime.Time.Time : points[n - 1].Time;
        var oldest = points[0].Time;
        var span = newest - oldest;
        var lastNormal = Vector2.UnitY;
        for (var i = 0; i < total; i++)
        {
            var p = PointAt(points, i, n, head);
            var prev = PointAt(points, Math.Max(i - 1, 0), n, head);
            var next = PointAt(points, Math.Min(i + 1, total - 1), n, head);
            var dir = next - prev;
            var len = dir.Length();
            var normal = len > 1e-6f ? new Vector2(-dir.Y / len, dir.X / len) : lastNormal;
            lastNormal = normal;
            var time = i < n ? points[i].Time : newest;
            // 0 at the newest point, 1 at the oldest: the ribbon narrows from the start width and fades out.
            var age = span > 1e-9 ? (float)((newest - time) / span) : 1f - (float)i / (total - 1);
            var halfWidth = 0.5f * (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age);
            _left[i] = Vector2.Transform(p + normal * halfWidth, view);
            _right[i] = Vector2.Transform(p - normal * halfWidth, view);
            _fade[i] = 1f - age;
        }

        var sprite = trail.Material?.MainTexture;
        var region = sprite is null ? _atlas.White : _atlas.Lookup(sprite);
        if (!region.IsValid) region = _atlas.White;
        var u0 = region.UvMin.X;
        var du = region.UvMax.X - u0;
        var vTop = region.UvMin.Y;
        var vBottom = region.UvMax.Y;
        for (var i = 0; i + 1 < total; i++)
        {
            // U runs along the ribbon from its head to its tail, V across it.
            var ua = u0 + du * (1f - _fade[i]);
            var ub = u0 + du * (1f - _fade[i + 1]);
            var ca = Rgba.Premultiplied(trail.Color, _fade[i]);
            var cb = Rgba.Premultiplied(trail.Color, _fade[i + 1]);
            _batch.Quad(region.Texture, _left[i], _right[i], _right[i + 1], _left[i + 1],
                new Vector2(ua, vTop), new Vector2(ua, vBottom), new Vector2(ub, vBottom), new Vector2(ub, vTop),
                ca, ca, cb, cb);
        }
    }

    private static Vector2 PointAt(IReadOnlyList<TrailRenderer.TrailPoint> points, int i, int n, Vector2 head) =>
        i < n ? points[i].Position : head;

    private void DrawParticles(ParticleBurst burst, Matrix3x2 view)
    {
        var region = burst.Sprite is null ? _atlas.White : _atlas.Lookup(burst.Sprite);
        if (!region.IsValid) return;
        var alive = burst.Alive;
        for (var i = 0; i < alive.Length; i++)
        {
            var p = alive[i];
            var fade = p.Life > 0f ? 1f - p.Age / p.Life : 0f;
            var c = Rgba.Premultiplied(burst.Color, fade);
            if (c.A == 0) continue;
            var half = p.Size * 0.5f;
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * view;
            _batch.Quad(region.Texture,
                Vector2.Transform(new Vector2(-half, half), m), Vector2.Transform(new Vector2(-half, -half), m),
                Vector2.Transform(new Vector2(half, -half), m), Vector2.Transform(new Vector2(half, half), m),
                region.UvMin, new Vector2(region.UvMin.X, region.UvMax.Y), region.UvMax, new Vector2(region.UvMax.X, region.UvMin.Y),
                c, c, c, c);
        }
    }

    private void DrawImage(Image image, Vector2 centre, Vector2 size, float rotation, int width, int height)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f || float.IsNaN(fill)) return;
        TexRegion region;
        if (image.Sprite is { } sprite)
        {
            // The plain white picture is the white texel's colour everywhere: drawn from that texel, a dimmer over
            // the view is known for one colour (see KeptPlan).
            region = sprite.Name == Skyhop.Game.Art.SpriteNames.White ? _atlas.White : _atlas.Lookup(sprite);
            if (!region.IsValid) return;
            if (image.PreserveAspect && sprite.Rect.Height > 0 && size.Y > 0)
            {
                var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
                size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            }
        }
        else
        {
            region = _atlas.White;
        }

        CanvasQuad(region, centre, size, rotation, fill, Rgba.Premultiplied(Shade(image.Color, image.GameObject)), width, height,
            image.Sprite is { Shape.IsEmpty: false } shaped && Shapes ? shaped.Shape.Span : default);
    }

    /// <summary>A control that cannot be pressed now looks it: it and what it carries are greyed.</summary>
    private static PColor Shade(PColor color, GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is not { } button) continue;
            if (button.Interactable) return color;
            return new PColor(color.R * DisabledShade, color.G * DisabledShade, color.B * DisabledShade, color.A * DisabledAlpha);
        }

        return color;
    }

    private const float DisabledShade = 0.55f;
    private const float DisabledAlpha = 0.85f;

    private void DrawSlider(Slider slider, Vector2 centre, Vector2 size, float rotation, int width, int height)
    {
        var bg = slider.Background is null ? _atlas.White : _atlas.Lookup(slider.Background);
        if (bg.IsValid) CanvasQuad(bg, centre, size, rotation, 1f, Rgba.Premultiplied(slider.BackgroundColor), width, height);
        var fraction = Math.Clamp(slider.Normalized, 0f, 1f);
        var inner = size - new Vector2(2f * slider.FillInset);
        if (fraction <= 0f || inner.X <= 0f || inner.Y <= 0f) return;
        var fillRegion = slider.Fill is null ? _atlas.White : _atlas.Lookup(slider.Fill);
        if (!fillRegion.IsValid) return;
        // The fill keeps its left edge and grows to the right (along the slider's own axis when turned).
        var fillSize = new Vector2(inner.X * fraction, inner.Y);
        var shift = Rotate(new Vector2(-(inner.X - fillSize.X) * 0.5f, 0f), rotation);
        CanvasQuad(fillRegion, centre + shift, fillSize, rotation, 1f, Rgba.Premultiplied(slider.FillColor), width, height);
    }

    /// <summary>A quad given in canvas units (centre, size, rotation), the leftmost <paramref name="fill"/> of it drawn.</summary>
    private void CanvasQuad(TexRegion region, Vector2 centre, Vector2 size, float rotation, float fill, Rgba color, int width, int height, ReadOnlySpan<Vector2> shape = default)
    {
        if (color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0) return;
        var s = width / Canvas.ReferenceWidth;
        var hx = size.X * 0.5f;
        var hy = size.Y * 0.5f;
        var right = -hx + size.X * fill;
        var u1 = region.UvMin.X + (region.UvMax.X - region.UvMin.X) * fill;
        var tl = ToTarget(centre + Rotate(new Vector2(-hx, hy), rotation), s, width, height);
        var bl = ToTarget(centre + Rotate(new Vector2(-hx, -hy), rotation), s, width, height);
        var br = ToTarget(centre + Rotate(new Vector2(right, -hy), rotation), s, width, height);
        var tr = ToTarget(centre + Rotate(new Vector2(right, hy), rotation), s, width, height);
        if (!shape.IsEmpty && fill >= 1f)
        {
            PutShape(region, shape, tl, tr, bl, color);
            return;
        }

        _batch.Quad(region.Texture, tl, bl, br, tr,
            region.UvMin, new Vector2(region.UvMin.X, region.UvMax.Y), new Vector2(u1, region.UvMax.Y), new Vector2(u1, region.UvMin.Y),
            color, color, color, color);
    }

    private static Vector2 ToTarget(Vector2 canvas, float s, int width, int height) =>
        new(width * 0.5f + canvas.X * s, height * 0.5f - canvas.Y * s);

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// Sorts the first <paramref name="n"/> items by order, then creation: a merge sort through a kept buffer, as the
    /// library's span sort with a comparison allocates now and then (48 bytes in a climb's frame).
    /// </summary>
    private void Sort(int n)
    {
        if (_sorting.Length < _items.Length) _sorting = new WorldItem[_items.Length];
        var from = _items;
        var to = _sorting;
        for (var width = 1; width < n; width *= 2)
        {
            for (var lo = 0; lo < n; lo += 2 * width)
            {
                var mid = Math.Min(lo + width, n);
                var hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) to[k++] = Before(from[b], from[a]) ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }

            (from, to) = (to, from);
        }

        if (!ReferenceEquals(from, _items)) Array.Copy(from, _items, n);
    }

    private static bool Before(in WorldItem a, in WorldItem b)
    {
        if (a.Order != b.Order) return a.Order < b.Order;
        if (a.Creation != b.Creation) return a.Creation < b.Creation;
        if (a.Kind != b.Kind) return a.Kind < b.Kind;
        return a.Index < b.Index;
    }
}
