using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Desk;

/// <summary>A pad's readings turned into the game's keys, and where a remembered window may be put.</summary>
public sealed class PadAndPlaceTests
{
    private static readonly PadState Idle = new(true, PadButtons.None, 0f, 0f);

    /// <summary>A pad's buttons through the default bindings, as the window hands them on.</summary>
    private static (int Keys, bool Pause) Read(PadMapping pad, PadState state)
    {
        var world = new Skyhop.Platform.Core.GameHost(new Skyhop.Platform.Core.RuntimeServices()).Runtime;
        var host = new HostKeys();
        var router = new Skyhop.Desktop.Hosting.KeyRouter(new PlayerSettings(), host, developerKeys: false);
        pad.Update(state, key => router.Press(world, key));
        return (world.Input.PendingKeys(), host.Paused);
    }

    private sealed class HostKeys : Skyhop.Desktop.Hosting.IHostKeys
    {
        public bool Paused;

        public void AskPause() => Paused = true;

        public void ToggleFullscreen()
        {
        }

        public void ToggleCounters()
        {
        }
    }

    /// <summary>
    /// Sets bit number (int)key for each key. The shift binds tighter than the or, so this is m |
    /// (1 &lt;&lt; k); no keys give 0.
    /// </summary>
    private static int Bit(params Key[] keys) => keys.Aggregate(0, (m, k) => m | 1 << (int)k);

    /// <summary>
    /// The last row is the counterpart of the stick rows: 0.4 is too small a push to press
    /// anything, on either axis.
    /// </summary>
    public static TheoryData<PadButtons, float, float, int, bool> Presses => new()
    {
        { PadButtons.DpadLeft, 0f, 0f, Bit(Key.Left), false },
        { PadButtons.LeftShoulder, 0f, 0f, Bit(Key.Left), false },
        { PadButtons.None, -0.9f, 0f, Bit(Key.Left), false },
        { PadButtons.DpadRight, 0f, 0f, Bit(Key.Right), false },
        { PadButtons.RightShoulder, 0f, 0f, Bit(Key.Right), false },
        { PadButtons.None, 0.7f, 0f, Bit(Key.Right), false },
        { PadButtons.DpadUp, 0f, 0f, Bit(Key.Up), false },
        { PadButtons.None, 0f, 0.8f, Bit(Key.Down), false },
        { PadButtons.A, 0f, 0f, Bit(Key.Enter), false },
        { PadButtons.B, 0f, 0f, Bit(Key.Escape), false },
        { PadButtons.Start, 0f, 0f, 0, true },
        { PadButtons.None, 0.4f, -0.4f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_control_of_the_pad_goes_down_as_its_key_once_per_press(PadButtons buttons, float x, float y, int keys, bool pause)
    {
        var pad = new PadMapping();
        Read(pad, Idle);
        var state = new PadState(true, buttons, x, y);
        Assert.Equal((keys, pause), Read(pad, state));
        // Held: nothing more until it is let go and pressed again.
        Assert.Equal((0, false), Read(pad, state));
        Read(pad, Idle);
        Assert.Equal((keys, pause), Read(pad, state));
    }

    [Fact]
    public void The_stick_lets_go_only_below_its_release_and_a_pad_plugged_out_and_in_starts_afresh()
    {
        var pad = new PadMapping();
        Assert.Equal(Bit(Key.Right), Read(pad, Idle with { StickX = 0.6f }).Keys);
        // 0.4 would not start a press, yet it does not end one either, so the return to 0.6 brings
        // no second Right. The swing to -0.6 is a press of the other side.
        Assert.Equal(0, Read(pad, Idle with { StickX = 0.4f }).Keys);
        Assert.Equal(0, Read(pad, Idle with { StickX = 0.6f }).Keys);
        Assert.Equal(Bit(Key.Left), Read(pad, Idle with { StickX = -0.6f }).Keys);

        Assert.Equal(Bit(Key.Enter), Read(pad, Idle with { Buttons = PadButtons.A }).Keys);
        Assert.Equal(0, Read(pad, Idle with { Buttons = PadButtons.A }).Keys);
        // The default state has false where Idle has true, so the pad counts as gone, and with it
        // the memory that A was down.
        Read(pad, default);
        Assert.False(pad.Connected);
        // The same button held on a pad plugged in again is a new press.
        Assert.Equal(Bit(Key.Enter), Read(pad, Idle with { Buttons = PadButtons.A }).Keys);
        Assert.True(pad.Connected);
    }

    /// <summary>
    /// The monitors reach to x = 1920 + 1280 = 3200, so 3800 is off to the right. At y = 1060 just
    /// 20 pixels of the first monitor's 1080 are left below the window's top, too few to grab.
    /// </summary>
    public static TheoryData<int, int, bool> Places => new()
    {
        { 100, 100, true },
        { 1900, 50, true },
        { 1900 + 1900, 50, false },
        { -2000, 50, false },
        { 100, -30, false },
        { 100, 1060, false },
        { 2000, 200, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_place_is_used_only_when_the_window_s_top_can_still_be_grabbed_on_a_monitor(int x, int y, bool used)
    {
        // Two monitors side by side: 1920 x 1080 and 1280 x 1024 to its right.
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        Assert.Equal(used, WindowPlacing.OnAMonitor(x, y, monitors));
    }

    public static TheoryData<WindowPlace, WindowPlace> Fits => new()
    {
        // remembered, as it opens; on 1920 x 1080 with 1280 x 1024 to its right
        { new(100, 100, 540, 960), new(100, 100, 540, 960) },
        { new(2000, 10, 600, 1000), new(2000, 10, 600, 1000) },
        // Larger than its monitor: fitted to it, moved so that all of it is on it.
        { new(0, 0, 100000, 100000), new(0, 0, 1920, 1080) },
        { new(2500, 50, 540, 1500), new(2500, 0, 540, 1024) },
        { new(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue), new(1920, 0, 1280, 1024) },
        // Off every monitor: onto the nearest, whole.
        { new(-5000, 300, 540, 960), new(0, 120, 540, 960) },
        { new(9000, 9000, 540, 960), new(2660, 64, 540, 960) },
        { new(100, -400, 540, 960), new(100, 0, 540, 960) },
        { new(int.MinValue, int.MinValue, 540, 960), new(0, 0, 540, 960) },
        // Smaller than the smallest window the picture allows.
        { new(100, 100, 1, 1), new(100, 100, Letterbox.MinWidth, Letterbox.MinHeight) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_remembered_window_is_held_to_the_monitors_there_are_now(WindowPlace remembered, WindowPlace opens)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        Assert.Equal(opens, WindowPlacing.Fit(remembered, monitors));
    }
}
