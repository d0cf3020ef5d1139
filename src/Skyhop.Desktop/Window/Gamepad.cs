using Raylib_cs;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Window;

/// <summary>The pad's controls the game answers to, as bits of <see cref="PadState.Buttons"/>.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    DpadLeft = 1,
    DpadRight = 2,
    DpadUp = 4,
    DpadDown = 8,
    A = 16,
    B = 32,
    Start = 64,
    LeftShoulder = 128,
    RightShoulder = 256,
    X = 512,
    Y = 1024,
    Select = 2048,
}

/// <summary>One reading of a pad: the buttons held and the left stick (-1..1, y down as the library gives it).</summary>
public readonly record struct PadState(bool Connected, PadButtons Buttons, float StickX, float StickY);

/// <summary>
/// Turns readings of a pad into the buttons that went down, by the names they are bound by: the d-pad, A, B, X, Y,
/// Start, Select and the shoulders; the left stick is the d-pad. A button goes down once per press; the stick counts
/// as pressed past <see cref="StickPress"/> and released below <see cref="StickRelease"/>, so a stick held at the
/// edge does not repeat. What each does is the bindings' business.
/// </summary>
public sealed class PadMapping
{
    public const float StickPress = 0.55f;
    public const float StickRelease = 0.3f;

    private PadButtons _held;
    private int _stickX;
    private int _stickY;

    /// <summary>Whether a pad was there at the last reading.</summary>
    public bool Connected { get; private set; }

    /// <summary>Reads one frame: hands <paramref name="press"/> each button that went down.</summary>
    public void Update(PadState state, Action<InputKey> press)
    {
        Connected = state.Connected;
        if (!state.Connected)
        {
            _held = PadButtons.None;
            _stickX = _stickY = 0;
            return;
        }

        var held = state.Buttons;
        var down = held & ~_held;
        _held = held;
        var x = Stick(state.StickX, ref _stickX);
        var y = Stick(state.StickY, ref _stickY);
        foreach (var (button, key) in Buttons)
            if ((down & button) != 0) press(key);
        if (x < 0) press(InputKey.PadLeft);
        if (x > 0) press(InputKey.PadRight);
        if (y < 0) press(InputKey.PadUp);
        if (y > 0) press(InputKey.PadDown);
    }

    private static readonly System.Collections.Immutable.ImmutableArray<(PadButtons Button, InputKey Key)> Buttons =
    [
        (PadButtons.DpadLeft, InputKey.PadLeft),
        (PadButtons.DpadRight, InputKey.PadRight),
        (PadButtons.DpadUp, InputKey.PadUp),
        (PadButtons.DpadDown, InputKey.PadDown),
        (PadButtons.A, InputKey.PadA),
        (PadButtons.B, InputKey.PadB),
        (PadButtons.X, InputKey.PadX),
        (PadButtons.Y, InputKey.PadY),
        (PadButtons.Start, InputKey.PadStart),
        (PadButtons.Select, InputKey.PadSelect),
        (PadButtons.LeftShoulder, InputKey.PadLB),
        (PadButtons.RightShoulder, InputKey.PadRB),
    ];

    /// <summary>-1 or +1 in the frame the stick crosses into a side, else 0.</summary>
    private static int Stick(float value, ref int side)
    {
        if (float.IsNaN(value)) value = 0f;
        var was = side;
        if (MathF.Abs(value) >= StickPress && Math.Sign(value) != side) side = Math.Sign(value);
        else if (side != 0 && (MathF.Abs(value) < StickRelease || Math.Sign(value) != side)) side = 0;
        return side != was && side != 0 ? side : 0;
    }
}

/// <summary>Reads the first pad the library sees, each frame, so one plugged in or out while playing is picked up.</summary>
public sealed class GamepadReader
{
    private const int MaxPads = 4;
    private int _pad = -1;

    /// <summary>The pad's state now; not connected when there is none.</summary>
    public PadState Read()
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (var i = 0; i < MaxPads && _pad < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) _pad = i;
            if (_pad < 0) return default;
        }

        var p = _pad;
        var b = PadButtons.None;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceLeft)) b |= PadButtons.DpadLeft;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceRight)) b |= PadButtons.DpadRight;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceUp)) b |= PadButtons.DpadUp;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceDown)) b |= PadButtons.DpadDown;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceDown)) b |= PadButtons.A;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceRight)) b |= PadButtons.B;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.MiddleRight)) b |= PadButtons.Start;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.MiddleLeft)) b |= PadButtons.Select;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceLeft)) b |= PadButtons.X;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceUp)) b |= PadButtons.Y;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.LeftTrigger1)) b |= PadButtons.LeftShoulder;
        if (Raylib.IsGamepadButtonDown(p, GamepadButton.RightTrigger1)) b |= PadButtons.RightShoulder;
        return new PadState(true, b, Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY));
    }
}
