using System.Numerics;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Which of a picture's quads the kept picture holds and which are drawn over it each frame. Kept are the quads that
/// stayed the same long enough, from the back up to the first that moves, and past it every still quad that touches
/// no moving quad before it; a moving quad and every later quad it touches are drawn over the kept picture in their
/// order. A dimmer over the whole view (one colour) is kept even over moving quads: they are drawn under it instead
/// (<see cref="DimmedDrawing"/>), so a still screen with turning pictures under its dimmer keeps the dimmer too.
/// </summary>
internal sealed class KeptPlan
{
    /// <summary>Frames a quad must stay the same before it is kept.</summary>
    public const int StillFrames = 4;

    private RecordedQuad[] _kept = new RecordedQuad[256];
    private RecordedQuad[] _drawn = new RecordedQuad[256];
    private Vector4[] _dimmers = new Vector4[256];
    private bool[] _moving = new bool[256];
    private QuadOverlap.Box[] _boxes = new QuadOverlap.Box[256];
    private int[] _movingAt = new int[256];
    private bool[] _held = new bool[256];
    private int _heldCount;

    /// <summary>The quads to keep, in their order.</summary>
    public ReadOnlySpan<RecordedQuad> Kept => _kept.AsSpan(0, KeptCount);

    /// <summary>The quads to draw over the kept picture, in their order.</summary>
    public ReadOnlySpan<RecordedQuad> Drawn => _drawn.AsSpan(0, DrawnCount);

    /// <summary>For each drawn quad, the dimmer it goes under (premultiplied), or zero.</summary>
    public ReadOnlySpan<Vector4> Dimmers => _dimmers.AsSpan(0, DrawnCount);

    public int KeptCount { get; private set; }

    /// <summary>The fewest frames any kept quad has stayed the same.</summary>
    public int KeptStillFor { get; private set; }

    public int DrawnCount { get; private set; }

    /// <summary>
    /// Plans a <paramref name="width"/> x <paramref name="height"/> picture of <paramref name="quads"/>;
    /// <paramref name="white"/> is the texture and texel a plain colour is drawn from; <paramref name="batch"/> is
    /// asked whether quads can be drawn as under a dimmer only when a plan needs it (its shader is made then, not in
    /// the first frames). What the last plan kept is kept again while it still may be and
    /// a new plan would not spare much more (<paramref name="heldKept"/>: the kept picture still holds it), so a
    /// picture that swells and shrinks over a still quad does not make the kept picture anew at every turn.
    /// </summary>
    public void Plan(ReadOnlySpan<RecordedQuad> quads, StillQuads still, int width, int height, TexRegion white, QuadBatch batch, bool heldKept)
    {
        var n = quads.Length;
        Grow(n);
        var first = 0;
        while (first < n && still[first] >= StillFrames) first++;
        // Keeping more than the run from the back must spare much blending: the kept picture is made anew each
        // time what it holds changes.
        var worth = width * (float)height / 8f;
        var prefix = 0f;
        for (var i = 0; i < first; i++) prefix += Blended(quads[i], width, height);
        var best = prefix;
        var lifted = false;
        if (first < n)
        {
            Lift(quads, still, first, width, height, white, held: false);
            var spared = Spared(quads, width, height);
            if (spared >= prefix + worth && (!Dims(quads, first, width, height, white) || batch.CanDim))
            {
                best = spared;
                lifted = true;
            }
        }

        var useHeld = false;
        if (heldKept && _heldCount == n && first < n)
        {
            useHeld = Lift(quads, still, first, width, height, white, held: true);
            var spared = useHeld ? Spared(quads, width, height) : 0f;
            useHeld &= spared + worth > best && (!Dims(quads, first, width, height, white) || batch.CanDim);
        }

        if (!useHeld)
        {
            if (lifted) Lift(quads, still, first, width, height, white, held: false);
            else
            {
                for (var j = 0; j < n; j++) _moving[j] = j >= first;
            }
        }

        Apply(quads, first, width, height, white);
        KeptStillFor = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            if (!_moving[i]) KeptStillFor = Math.Min(KeptStillFor, still[i]);
        }
    }

    /// <summary>Fills the kept and drawn quads from <see cref="_moving"/>, with the dimmers each drawn quad goes under.</summary>
    private void Apply(ReadOnlySpan<RecordedQuad> quads, int first, int width, int height, TexRegion white)
    {
        var n = quads.Length;
        KeptCount = 0;
        var drawn = 0;
        for (var i = 0; i < n; i++)
        {
            _held[i] = !_moving[i];
            if (_moving[i]) drawn++;
            else _kept[KeptCount++] = quads[i];
        }

        _heldCount = n;
        // Back to front: each drawn quad goes under every kept dimmer after it, the later ones over the earlier.
        var over = Vector4.Zero;
        DrawnCount = drawn;
        for (var j = n - 1; j >= first; j--)
        {
            if (_moving[j])
            {
                _drawn[--drawn] = quads[j];
                _dimmers[drawn] = over;
            }
            else if (IsDimmer(quads[j], width, height, white))
            {
                over += (1f - over.W) * Colour(quads[j].C0);
            }
        }
    }

    /// <summary>
    /// Marks what moves from <paramref name="first"/> on (and, with <paramref name="held"/>, what the last plan did not
    /// keep), and every later quad that touches one of them, a kept dimmer aside. False when a quad the last plan
    /// kept had to be marked.
    /// </summary>
    private bool Lift(ReadOnlySpan<RecordedQuad> quads, StillQuads still, int first, int width, int height, TexRegion white, bool held)
    {
        var n = quads.Length;
        var moving = 0;
        var kept = true;
        for (var j = 0; j < n; j++)
        {
            _moving[j] = false;
            if (j < first) continue;
            _boxes[j] = QuadOverlap.BoxOf(quads[j]);
            var lift = still[j] < StillFrames || (held && !_held[j]);
            if (!lift && !IsDimmer(quads[j], width, height, white))
            {
                for (var m = 0; m < moving && !lift; m++)
                {
                    var i = _movingAt[m];
                    lift = QuadOverlap.Meet(quads[i], _boxes[i], quads[j], _boxes[j]);
                }
            }

            if (!lift) continue;
            if (held && _held[j]) kept = false;
            _moving[j] = true;
            _movingAt[moving++] = j;
        }

        return kept;
    }

    /// <summary>Blending the kept quads spare a frame.</summary>
    private float Spared(ReadOnlySpan<RecordedQuad> quads, int width, int height)
    {
        var spared = 0f;
        for (var i = 0; i < quads.Length; i++)
        {
            if (!_moving[i]) spared += Blended(quads[i], width, height);
        }

        return spared;
    }

    /// <summary>Whether a moving quad goes under a kept dimmer.</summary>
    private bool Dims(ReadOnlySpan<RecordedQuad> quads, int first, int width, int height, TexRegion white)
    {
        var under = false;
        for (var j = first; j < quads.Length; j++)
        {
            if (_moving[j]) under = true;
            else if (under && IsDimmer(quads[j], width, height, white)) return true;
        }

        return false;
    }

    private static float Blended(in RecordedQuad q, int width, int height) =>
        q.Opaque ? 0f : QuadBatch.AreaInside(q.P0, q.P1, q.P2, q.P3, width, height);

    /// <summary>A blended quad of one colour from the white texel, over the whole view.</summary>
    public static bool IsDimmer(in RecordedQuad q, int width, int height, TexRegion white)
    {
        if (q.Opaque || q.Texture != white.Texture || q.C0.A == 0) return false;
        if (q.T0 != white.WhiteUv || q.T1 != q.T0 || q.T2 != q.T0 || q.T3 != q.T0) return false;
        if (q.C1 != q.C0 || q.C2 != q.C0 || q.C3 != q.C0) return false;
        var upright = (q.P0.X == q.P1.X && q.P2.X == q.P3.X && q.P0.Y == q.P3.Y && q.P1.Y == q.P2.Y)
            || (q.P0.Y == q.P1.Y && q.P2.Y == q.P3.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X);
        var box = QuadOverlap.BoxOf(q);
        return upright && box.MinX <= 0f && box.MinY <= 0f && box.MaxX >= width && box.MaxY >= height;
    }

    private static Vector4 Colour(Rgba c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    private void Grow(int n)
    {
        if (_kept.Length >= n) return;
        var size = _kept.Length;
        while (size < n) size *= 2;
        var held = new bool[size];
        _held.AsSpan(0, _heldCount).CopyTo(held);
        _held = held;
        _kept = new RecordedQuad[size];
        _drawn = new RecordedQuad[size];
        _dimmers = new Vector4[size];
        _moving = new bool[size];
        _boxes = new QuadOverlap.Box[size];
        _movingAt = new int[size];
    }
}
