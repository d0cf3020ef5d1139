namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Puts a run of quads in an order with fewer texture changes and the same picture: a quad moves earlier, past
/// quads it does not touch, to the end of an earlier group on its texture; never past one it may share a pixel
/// with, so every pixel sees its quads in their first order.
/// </summary>
/// <remarks>
/// The platforms (a theme's own sheet) and the pickups on them (the main atlas) come one after the other in drawing
/// order; drawn as given they change texture at every pair, a draw call each.
/// </remarks>
internal sealed class TextureRuns
{
    private readonly List<Group> _groups = [];
    private int[] _next = new int[256];
    private QuadOverlap.Box[] _boxes = new QuadOverlap.Box[256];
    private int[] _order = new int[256];

    private struct Group
    {
        public uint Texture;
        public int First;
        public int Last;
        public QuadOverlap.Box Box;
    }

    /// <summary>Reorders nothing, to compare pictures in tests.</summary>
    public bool Off { get; set; }

    /// <summary>The order to draw <paramref name="quads"/> in, as indices into them (valid until the next call).</summary>
    public ReadOnlySpan<int> Order(ReadOnlySpan<RecordedQuad> quads)
    {
        var n = quads.Length;
        if (_order.Length < n)
        {
            var size = _order.Length;
            while (size < n) size *= 2;
            _order = new int[size];
            _next = new int[size];
            _boxes = new QuadOverlap.Box[size];
        }

        _groups.Clear();
        for (var j = 0; j < n; j++)
        {
            _next[j] = -1;
            _boxes[j] = QuadOverlap.BoxOf(quads[j]);
            var join = Off ? -1 : GroupFor(quads, j);
            if (join < 0)
            {
                _groups.Add(new Group { Texture = quads[j].Texture, First = j, Last = j, Box = _boxes[j] });
                continue;
            }

            var g = _groups[join];
            _next[g.Last] = j;
            g.Last = j;
            g.Box = g.Box.Union(_boxes[j]);
            _groups[join] = g;
        }

        var k = 0;
        foreach (var g in _groups)
        {
            for (var i = g.First; i >= 0; i = _next[i]) _order[k++] = i;
        }

        return _order.AsSpan(0, n);
    }

    /// <summary>The earliest group on quad <paramref name="j"/>'s texture after the last group it touches, or -1.</summary>
    private int GroupFor(ReadOnlySpan<RecordedQuad> quads, int j)
    {
        var texture = quads[j].Texture;
        var last = _groups.Count - 1;
        if (last < 0) return -1;
        // Joining the last group keeps the given order.
        if (_groups[last].Texture == texture) return last;
        var found = -1;
        for (var k = last; k >= 0; k--)
        {
            var g = _groups[k];
            if (g.Texture == texture) found = k;
            if (Touches(quads, g, j)) break;
        }

        return found;
    }

    private bool Touches(ReadOnlySpan<RecordedQuad> quads, in Group g, int j)
    {
        ref readonly var box = ref _boxes[j];
        if (!g.Box.Meets(box)) return false;
        for (var i = g.First; i >= 0; i = _next[i])
        {
            if (QuadOverlap.Meet(quads[i], _boxes[i], quads[j], box)) return true;
        }

        return false;
    }
}
