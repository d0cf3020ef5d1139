using System.Numerics;
using Raylib_cs;
using PColor = Skyhop.Platform.Mathematics.Color;

namespace Skyhop.Desktop.Rendering;

/// <summary>A colour as the blend expects it: bytes, premultiplied by alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba White = new(255, 255, 255, 255);

    /// <summary>A straight-alpha game colour, faded by <paramref name="fade"/>, premultiplied.</summary>
    public static Rgba Premultiplied(PColor c, float fade = 1f)
    {
        var a = Math.Clamp(c.A * fade, 0f, 1f);
        return new Rgba(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    public Raylib_cs.Color ToRaylib() => new(R, G, B, A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Counters of one frame's drawing.</summary>
public readonly record struct FrameCounters(int DrawCalls, int TextureSwitches, int Sprites, int Flushes);

/// <summary>Quads taken down instead of drawn, with whether each was to replace what is beneath (see <see cref="QuadBatch.Recording"/>).</summary>
internal sealed class QuadRecording
{
    public RecordedQuad[] Quads { get; private set; } = new RecordedQuad[256];

    public int Count { get; set; }

    /// <summary>Whether the quads taken now were to go down without blending.</summary>
    public bool Opaque { get; set; }

    public ReadOnlySpan<RecordedQuad> Span => Quads.AsSpan(0, Count);

    public void Add(in RecordedQuad quad)
    {
        if (Count == Quads.Length)
        {
            var more = Quads;
            Array.Resize(ref more, Quads.Length * 2);
            Quads = more;
        }

        Quads[Count++] = quad;
    }
}

/// <summary>
/// Every quad of a frame goes through here, so the counters are honest: a draw call is each run of quads on one
/// texture between flushes (the library batches runs but draws each as its own call), a texture switch each
/// change of texture, a flush each blend change, target change or end of frame.
/// </summary>
/// <remarks>Quads must wind counter-clockwise on screen (back faces are culled); <see cref="Quad"/> puts them right.</remarks>
internal sealed class QuadBatch
{
    // The library's batch holds this many quads and this many texture runs before it flushes on its own.
    private const int BatchQuads = 8192;
    private const int BatchRuns = 256;

    private uint _runTexture;
    private bool _runOpen;
    private uint _lastTexture;
    private int _quadsInBatch;
    private int _runsInBatch;
    private int _drawCalls;
    private int _switches;
    private int _sprites;
    private int _flushes;
    private bool _opaque;
    private readonly TextureRuns _runs = new();
    private readonly DimmedDrawing _dimmed = new();

    public FrameCounters Counters => new(_drawCalls, _switches, _sprites, _flushes);

    /// <summary>
    /// Pixels blended since the frame began: each blended quad's area inside <see cref="Bounds"/>, the work a
    /// fill-bound rasteriser does (each such pixel is read, filtered, mixed and written).
    /// </summary>
    public long BlendedPixels { get; private set; }

    /// <summary>The picture the quads are drawn into, in the pixels they are given in.</summary>
    public (int Width, int Height) Bounds { get; set; }

    /// <summary>
    /// While set, quads and the opaque runs around them are taken down here instead of drawn, for the caller to draw
    /// or keep.
    /// </summary>
    public QuadRecording? Recording { get; set; }

    public void BeginFrame()
    {
        _drawCalls = _switches = _sprites = _flushes = 0;
        BlendedPixels = 0;
        _runOpen = false;
        _lastTexture = 0;
        _quadsInBatch = _runsInBatch = 0;
    }

    /// <summary>
    /// Quads from here to <see cref="EndOpaque"/> replace what is beneath without blending: the same picture for
    /// pixels of full alpha, and the software rasteriser need not read the target first.
    /// </summary>
    public void BeginOpaque()
    {
        if (Recording is { } r)
        {
            r.Opaque = true;
            return;
        }

        if (_opaque) return;
        Flush();
        Rlgl.DisableColorBlend();
        _opaque = true;
    }

    /// <summary>Draws the opaque quads and turns blending back on.</summary>
    public void EndOpaque()
    {
        if (Recording is { } r)
        {
            r.Opaque = false;
            return;
        }

        if (!_opaque) return;
        Flush();
        Rlgl.EnableColorBlend();
        _opaque = false;
    }

    /// <summary>Draws what is queued now (needed before changing a texture's sampling, say).</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        NoteFlush();
    }

    /// <summary>Records a flush the library did on its own (blend mode, render target, end of frame).</summary>
    public void NoteFlush()
    {
        if (_quadsInBatch > 0) _flushes++;
        _runOpen = false;
        _quadsInBatch = _runsInBatch = 0;
    }

    /// <summary>Records quads the library drew for us (text) on <paramref name="texture"/>.</summary>
    public void NoteExternal(uint texture, int quads)
    {
        if (quads <= 0) return;
        Note(texture, quads);
    }

    /// <summary>Draws quads nothing reorders (to compare pictures in tests).</summary>
    public bool KeepOrder
    {
        get => _runs.Off;
        set => _runs.Off = value;
    }

    /// <summary>Whether quads can be drawn as under a dimmer (see <see cref="DimmedDrawing"/>); asked on the window's thread.</summary>
    public bool CanDim => _dimmed.Ready();

    /// <summary>
    /// Draws held quads, switching blending off and on as they were: each stretch of one blending (and one dimmer)
    /// reordered so quads on one texture go down together where that changes no pixel (<see cref="TextureRuns"/>).
    /// </summary>
    /// <param name="dimmers">For each quad, the dimmer it is drawn under (premultiplied), or zero; empty for none.</param>
    public void Submit(ReadOnlySpan<RecordedQuad> quads, ReadOnlySpan<Vector4> dimmers = default)
    {
        var start = 0;
        while (start < quads.Length)
        {
            var (end, dimmer) = Stretch(quads, dimmers, start);
            if (quads[start].Opaque) BeginOpaque();
            else EndOpaque();
            var dim = dimmer != Vector4.Zero && _dimmed.Ready();
            if (dim)
            {
                Flush();
                _dimmed.Begin(dimmer);
            }

            var stretch = quads[start..end];
            foreach (var i in _runs.Order(stretch))
            {
                ref readonly var q = ref stretch[i];
                var under = dim && dimmers[start + i] != Vector4.Zero ? new Vector2(DimmedDrawing.Under, 0f) : Vector2.Zero;
                Quad(q.Texture, q.P0, q.P1, q.P2, q.P3, q.T0 + under, q.T1 + under, q.T2 + under, q.T3 + under, q.C0, q.C1, q.C2, q.C3);
            }

            if (dim)
            {
                Flush();
                _dimmed.End();
            }

            start = end;
        }
    }

    /// <summary>
    /// The quads from <paramref name="start"/> drawn in one go: one blending, and under one dimmer or none (quads
    /// under none go with those under one).
    /// </summary>
    private static (int End, Vector4 Dimmer) Stretch(ReadOnlySpan<RecordedQuad> quads, ReadOnlySpan<Vector4> dimmers, int start)
    {
        var opaque = quads[start].Opaque;
        var dimmer = dimmers.IsEmpty ? Vector4.Zero : dimmers[start];
        var end = start + 1;
        for (; end < quads.Length && quads[end].Opaque == opaque; end++)
        {
            if (dimmers.IsEmpty || dimmers[end] == Vector4.Zero || dimmers[end] == dimmer) continue;
            if (dimmer != Vector4.Zero) break;
            dimmer = dimmers[end];
        }

        return (end, dimmer);
    }

    /// <summary>The draw calls <see cref="Submit"/> would make for <paramref name="quads"/> (the library's batch limits aside).</summary>
    public int CallsFor(ReadOnlySpan<RecordedQuad> quads, ReadOnlySpan<Vector4> dimmers = default)
    {
        var calls = 0;
        var start = 0;
        while (start < quads.Length)
        {
            var (end, _) = Stretch(quads, dimmers, start);
            var stretch = quads[start..end];
            var first = true;
            uint last = 0;
            foreach (var i in _runs.Order(stretch))
            {
                if (first || stretch[i].Texture != last) calls++;
                first = false;
                last = stretch[i].Texture;
            }

            start = end;
        }

        return calls;
    }

    /// <summary>Draw calls so far this frame.</summary>
    public int DrawCalls => _drawCalls;

    /// <summary>Frees what the batch made on the graphics card (before the window closes).</summary>
    public void Release() => _dimmed.Dispose();

    /// <summary>One textured quad; corners in target pixels (y down) with their texture coordinates and colours.</summary>
    public void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Rgba c0, Rgba c1, Rgba c2, Rgba c3)
    {
        if (Recording is { } r)
        {
            r.Add(new RecordedQuad(texture, p0, p1, p2, p3, t0, t1, t2, t3, c0, c1, c2, c3, r.Opaque));
            return;
        }

        Note(texture, 1);
        _sprites++;
        if (!_opaque) BlendedPixels += (long)AreaInside(p0, p1, p2, p3, Bounds.Width, Bounds.Height);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        // Counter-clockwise on screen with y down means a negative turn from the first edge to the second.
        var cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross <= 0f)
        {
            Vertex(p0, t0, c0);
            Vertex(p1, t1, c1);
            Vertex(p2, t2, c2);
            Vertex(p3, t3, c3);
        }
        else
        {
            Vertex(p0, t0, c0);
            Vertex(p3, t3, c3);
            Vertex(p2, t2, c2);
            Vertex(p1, t1, c1);
        }

        Rlgl.End();
    }

    /// <summary>An axis-aligned quad in one colour.</summary>
    public void Rect(uint texture, float x, float y, float w, float h, Vector2 uvMin, Vector2 uvMax, Rgba c)
    {
        Quad(texture, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), c, c, c, c);
    }

    /// <summary>A convex quad's area inside a <paramref name="width"/> x <paramref name="height"/> picture.</summary>
    internal static float AreaInside(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int width, int height)
    {
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        a[0] = p0;
        a[1] = p1;
        a[2] = p2;
        a[3] = p3;
        var n = 4;
        n = ClipSide(a, n, b, 0, 0f, false);
        n = ClipSide(b, n, a, 1, 0f, false);
        n = ClipSide(a, n, b, 0, width, true);
        n = ClipSide(b, n, a, 1, height, true);
        var twice = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = a[i];
            var v = a[(i + 1) % n];
            twice += u.X * v.Y - v.X * u.Y;
        }

        return MathF.Abs(twice) * 0.5f;
    }

    /// <summary>Keeps the part of a polygon on the picture's side of one edge (x or y at least, or at most, <paramref name="at"/>).</summary>
    private static int ClipSide(ReadOnlySpan<Vector2> from, int n, Span<Vector2> to, int axis, float at, bool atMost)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var u = from[i];
            var v = from[(i + 1) % n];
            var du = (axis == 0 ? u.X : u.Y) - at;
            var dv = (axis == 0 ? v.X : v.Y) - at;
            if (atMost)
            {
                du = -du;
                dv = -dv;
            }

            if (du >= 0f && m < to.Length) to[m++] = u;
            if (((du < 0f && dv > 0f) || (du > 0f && dv < 0f)) && m < to.Length) to[m++] = u + (v - u) * (du / (du - dv));
        }

        return m;
    }

    private static void Vertex(Vector2 p, Vector2 t, Rgba c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void Note(uint texture, int quads)
    {
        if (_quadsInBatch + quads > BatchQuads)
        {
            // The library flushes a full batch by itself.
            NoteFlush();
        }

        if (!_runOpen || texture != _runTexture)
        {
            if (_runsInBatch >= BatchRuns) NoteFlush();
            _drawCalls++;
            _runsInBatch++;
            if (_lastTexture != 0 && texture != _lastTexture) _switches++;
            _runOpen = true;
            _runTexture = texture;
            _lastTexture = texture;
        }

        _quadsInBatch += quads;
    }
}
