using System.Numerics;

namespace Skyhop.Platform.Services;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Space,
    Enter,
    Escape,
    D,
}

/// <summary>
/// Input of one runtime. The host says which keys went down before it steps a frame, and queues pointer clicks
/// (in canvas units: 1080 x 1920, origin at the centre, y up), which the runtime routes to controls during the frame.
/// </summary>
public sealed class GameInput
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _nextDown = new bool[Enum.GetValues<Key>().Length];
    private readonly Queue<Vector2> _clicks = new(8);
    private InputKey _raw;
    private InputKey _nextRaw;

    /// <summary>Where the raw key sits in <see cref="PendingKeys"/>'s mask: above every game key.</summary>
    public const int RawKeyShift = 8;

    /// <summary>True when <paramref name="key"/> went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>Marks <paramref name="key"/> as going down in the next frame stepped.</summary>
    public void PressKey(Key key) => _nextDown[(int)key] = true;

    /// <summary>
    /// The key or pad button itself that went down in this frame, handed over only while the world asks for one
    /// (<see cref="WantsRawKey"/>: a page waiting for the key to bind), and then instead of the game keys it is bound to.
    /// </summary>
    public InputKey RawKeyDown => _raw;

    /// <summary>Hands the next frame a key or pad button as it is (the host does so while <see cref="WantsRawKey"/>).</summary>
    public void PressRaw(InputKey key) => _nextRaw = key;

    /// <summary>Set by the world while it waits for a key as it is (the Controls page about to bind one); read by the host.</summary>
    public bool WantsRawKey { get; set; }

    /// <summary>Queues a pointer click at a canvas point for the next frame.</summary>
    public void QueueClick(Vector2 canvasPoint) => _clicks.Enqueue(canvasPoint);

    /// <summary>The last pointer position the host reported, in canvas units (for hover effects).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The input queued for the next frame: a mask of the keys (bit = <see cref="Key"/> value) and the clicks, in order.</summary>
    public int PendingKeys(List<Vector2>? clicks = null)
    {
        clicks?.AddRange(_clicks);
        var mask = 0;
        for (var i = 0; i < _nextDown.Length; i++)
            if (_nextDown[i]) mask |= 1 << i;
        return mask | (int)_nextRaw << RawKeyShift;
    }

    /// <summary>Presses what a mask of <see cref="PendingKeys"/> holds (a replay's frame).</summary>
    public void PressMask(int mask)
    {
        for (var i = 0; i < _nextDown.Length; i++)
            if ((mask & (1 << i)) != 0) _nextDown[i] = true;
        if (mask >> RawKeyShift is > 0 and var raw) _nextRaw = (InputKey)raw;
    }

    /// <summary>Drops the input queued for the next frame (a replay puts its own in its place).</summary>
    public void ClearPending()
    {
        _nextRaw = InputKey.None;
        Array.Clear(_nextDown);
        _clicks.Clear();
    }

    /// <summary>Every key mask bit that stands for a key, and the raw key above them.</summary>
    public static int AllKeysMask => (1 << Enum.GetValues<Key>().Length) - 1 | 0xFF << RawKeyShift;

    internal bool TryDequeueClick(out Vector2 point) => _clicks.TryDequeue(out point);

    internal void BeginFrame()
    {
        for (var i = 0; i < _down.Length; i++)
        {
            _down[i] = _nextDown[i];
            _nextDown[i] = false;
        }

        _raw = _nextRaw;
        _nextRaw = InputKey.None;
    }
}
