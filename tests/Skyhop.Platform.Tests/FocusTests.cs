/*
 * Drives the keyboard focus through a real host: each test builds windows and buttons, sends keys
 * one frame at a time, then reads the focus state or the list of what fired. Scopes hold the
 * controls that the keys can reach, and the interface picks one active scope among those shown.
 * Most tests start from the same menu of four controls, of which only A and D can be pressed.
 */
using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Platform.Tests;

/// <summary>The keyboard focus of the interface: order, skipping what cannot be pressed, Enter, Escape, covers.</summary>
public class FocusTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host and the list below start
    /// empty every time.
    /// </summary>
    private readonly GameHost _host = Kit.EmptyHost();
    /// <summary>
    /// Names of the pressed buttons, and "back" for Escape, in the order they fired; the tests
    /// compare the whole list, so an extra press fails as well.
    /// </summary>
    private readonly List<string> _fired = [];

    private Runtime Rt => _host.Runtime;

    /// <summary>
    /// The sort order decides which window lies on top, and with it which scope gets the keys.
    /// </summary>
    private GameObject Window(string name, int sortOrder = 0)
    {
        var go = Rt.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    private Button Control(GameObject parent, string name, float y)
    {
        var go = Rt.CreateObject(name, parent.Transform);
        // Y grows upwards: A at 300 is the top of the column and D at -300 the bottom.
        go.Transform.LocalPosition = new Vector2(0, y);
        go.AddComponent<RectTransform>().Size = new Vector2(300, 100);
        var b = go.AddComponent<Button>();
        b.OnClick = () => _fired.Add(name);
        return b;
    }

    private void Press(Key key)
    {
        // The key is only queued here; the frame that follows acts on it. One frame per key keeps
        // a sequence of presses in order.
        Rt.Input.PressKey(key);
        _host.Step(Kit.Fps60);
    }

    /// <summary>
    /// The control holding the focus, whether or not its ring is drawn; RingedControl is the one
    /// that is null while no ring shows.
    /// </summary>
    private string? Focused => Rt.Ui.FocusedControl?.Name;

    /// <summary>Four controls, the second not interactable and the third hidden: the focus only rests on A and D.</summary>
    private FocusScope FourControls()
    {
        var w = Window("Menu");
        var a = Control(w, "A", 300);
        var b = Control(w, "B", 100);
        var c = Control(w, "C", -100);
        var d = Control(w, "D", -300);
        // B and C stay in the scope's list, so the focus has to pass over them each time it moves.
        b.Interactable = false;
        c.GameObject.SetActive(false);
        var scope = w.AddComponent<FocusScope>().Add(a, b, c, d);
        scope.Back = () => _fired.Add("back");
        return scope;
    }

    private Button Control(GameObject parent, string name, float x, float y)
    {
        // The other overload puts the button at x = 0, so its position is then replaced as a
        // whole.
        var b = Control(parent, name, y);
        b.Transform.LocalPosition = new Vector2(x, y);
        return b;
    }

    /// <summary>
    /// The four of <see cref="FourControls"/> in a column, with E beside D and F beside A, listed in an order that
    /// is not the screen's: the arrows follow the screen.
    /// </summary>
    private void TwoColumns()
    {
        var scope = FourControls();
        var w = scope.GameObject;
        var f = Control(w, "F", 400, 300);
        var e = Control(w, "E", 400, -300);
        // Two inserts at the front leave the list as F, E, A, B, C, D. Index 2 is therefore A,
        // named as the initial control because the list now begins with F.
        scope.Controls.Insert(0, e);
        scope.Controls.Insert(0, f);
        scope.Initial = scope.Controls[2];
    }

    /// <summary>
    /// The corners are A top left, F top right, D bottom left and E bottom right. Down, Right, Down
    /// brings up A, moves to F, then drops to E; Left from A finds nothing further left and wraps
    /// round to F.
    /// </summary>
    public static TheoryData<Key[], string> Moves => new()
    {
        // The first key only brings the focus up on the initial control (A); the rest move it.
        { [Key.Down], "A" },
        { [Key.Down, Key.Down], "D" },
        { [Key.Down, Key.Down, Key.Down], "A" },
        { [Key.Up, Key.Up], "D" },
        { [Key.Right, Key.Right], "F" },
        { [Key.Down, Key.Right, Key.Down], "E" },
        { [Key.Down, Key.Down, Key.Right], "E" },
        { [Key.Down, Key.Down, Key.Right, Key.Up], "F" },
        { [Key.Down, Key.Right, Key.Left], "A" },
        { [Key.Down, Key.Right, Key.Right], "A" },
        { [Key.Left, Key.Left], "F" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_arrows_move_to_the_nearest_control_that_way_wrapping_and_skip_what_cannot_be_pressed(Key[] keys, string expected)
    {
        TwoColumns();
        foreach (var k in keys) Press(k);
        Assert.Equal(expected, Focused);
        Assert.True(Rt.Ui.FocusVisible);
    }

    [Fact]
    public void A_panel_that_opens_focuses_its_first_control_and_shows_the_ring_at_once()
    {
        FourControls();
        var panel = Window("Pause", 20);
        var resume = Control(panel, "Resume", 100);
        var quit = Control(panel, "Quit", -100);
        panel.AddComponent<FocusScope>().Add(resume, quit).ShowsFocusAtOnce = true;
        // Hidden before the first frame, so that frame sees only the menu, which does not ask for
        // its ring at once.
        panel.SetActive(false);
        _host.Step(Kit.Fps60);
        Assert.False(Rt.Ui.FocusVisible);

        panel.SetActive(true);
        _host.Step(Kit.Fps60);
        Assert.Equal("Resume", Rt.Ui.RingedControl?.Name);
        // The first arrow already moves, so Enter presses what the ring showed.
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(["Quit"], _fired);
    }

    [Fact]
    public void The_ring_is_hidden_while_a_cover_lies_over_the_focused_control()
    {
        FourControls();
        Press(Key.Down);
        Assert.Equal("A", Rt.Ui.RingedControl?.Name);
        // The cover has no scope, so the menu keeps the keys and its focus; only the ring goes,
        // because the blocker fills the screen above it.
        var cover = Window("Cover", 100);
        var blocker = Rt.CreateObject("Blocker", cover.Transform);
        blocker.AddComponent<RectTransform>().Size = Canvas.ReferenceSize;
        blocker.AddComponent<Image>().BlocksClicks = true;
        _host.Step(Kit.Fps60);
        Assert.Null(Rt.Ui.RingedControl);
        cover.SetActive(false);
        // No frame is stepped in between: the ring answers to the cover's state at the moment it
        // is read.
        Assert.Equal("A", Rt.Ui.RingedControl?.Name);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_and_Escape_goes_back()
    {
        FourControls();
        // Enter works before any arrow and presses the initial control, A. It also brings the
        // focus up, so the Down after it moves on to D instead of only showing A.
        Press(Key.Enter);
        Press(Key.Down);
        Press(Key.Space);
        Press(Key.Escape);
        Assert.Equal(["A", "D", "back"], _fired);
    }

    [Fact]
    public void The_focus_starts_on_the_initial_control_and_leaves_one_that_stops_being_pressable()
    {
        var scope = FourControls();
        // Index 3 is D, the last in the list, so a focus that simply began with the first control
        // would fire A.
        scope.Initial = scope.Controls[3];
        Press(Key.Enter);
        Assert.Equal(["D"], _fired);
        scope.Controls[3].Interactable = false;
        // The focus leaves D during a frame, not when the flag is set. A is the only control left
        // that can be pressed.
        _host.Step(Kit.Fps60);
        Assert.Equal("A", Focused);
    }

    [Fact]
    public void A_covered_control_takes_no_key_press_and_the_topmost_window_takes_the_keys()
    {
        var scope = FourControls();
        var cover = Window("Cover", 10);
        var blocker = Rt.CreateObject("Blocker", cover.Transform);
        blocker.AddComponent<RectTransform>().Size = Canvas.ReferenceSize;
        blocker.AddComponent<Image>().BlocksClicks = true;
        // The menu's scope is still the active one, but A lies under the blocker, so Enter must
        // not press what the player cannot click.
        Press(Key.Enter);
        Assert.Empty(_fired);

        // A window with a scope of its own over it: the keys are its own, and closing it gives them back.
        var dialog = Window("Dialog", 20);
        var ok = Control(dialog, "Ok", 0);
        dialog.AddComponent<FocusScope>().Add(ok);
        Press(Key.Enter);
        Assert.Equal(["Ok"], _fired);
        dialog.SetActive(false);
        // Both layers have to go: with the cover still up, A would stay blocked as before.
        cover.SetActive(false);
        Press(Key.Enter);
        Assert.Equal(["Ok", "A"], _fired);
        Assert.Same(scope, Rt.Ui.ActiveScope);
    }

    [Fact]
    public void A_sideways_scope_gives_left_and_right_to_its_action_and_a_click_hides_the_ring()
    {
        var scope = FourControls();
        var steps = new List<int>();
        // With this set, Left and Right arrive as -1 and 1 and no longer move the focus. The first
        // Left already counts as a step, though no ring was showing yet.
        scope.Sideways = steps.Add;
        Press(Key.Left);
        Press(Key.Right);
        Assert.Equal([-1, 1], steps);
        Assert.Equal("A", Focused);
        Assert.True(Rt.Ui.FocusVisible);
        // The centre of A, given in the same coordinates as the control's position.
        Rt.Input.QueueClick(new Vector2(0, 300));
        _host.Step(Kit.Fps60);
        Assert.False(Rt.Ui.FocusVisible);
    }

    [Fact]
    public void Without_a_scope_the_keys_reach_only_the_game()
    {
        var w = Window("Run");
        // A button alone is not enough: without a FocusScope, Enter finds nothing to press and
        // Escape nothing to go back from.
        Control(w, "Left", 0);
        Press(Key.Enter);
        Press(Key.Escape);
        Assert.Empty(_fired);
        Assert.Null(Rt.Ui.ActiveScope);
        Assert.False(Rt.Ui.FocusVisible);
    }

    /// <summary>
    /// Each case names the state of a second scope made after the menu's, then the scope that
    /// should get the keys; an empty name means none.
    /// </summary>
    public static TheoryData<string, string> Rivals => new()
    {
        { "hidden", "Menu" },
        { "no canvas", "Menu" },
        { "destroyed this frame", "Menu" },
        { "parent hidden", "Menu" },
        { "lower order made later", "Menu" },
        { "higher order made later", "Rival" },
        { "same order made later", "Rival" },
        { "nested in the menu, drawn after it", "Rival" },
        { "no canvas, menu hidden", "" },
        { "destroyed this frame, menu hidden", "" },
    };

    [Theory]
    [MemberData(nameof(Rivals))]
    public void The_keys_go_to_the_topmost_shown_scope(string rival, string expected)
    {
        var menu = Window("Menu", 5);
        menu.AddComponent<FocusScope>().Add(Control(menu, "MenuOk", 0));
        if (rival.EndsWith(", menu hidden", StringComparison.Ordinal)) menu.SetActive(false);
        // The default is a window of the menu's own order, made later, which wins when shown. The
        // hidden and destroyed cases use it too, so Menu can only win there if the rival is really
        // skipped. The hidden parent has order 9 for the same reason.
        GameObject other = rival switch
        {
            "no canvas" or "no canvas, menu hidden" => Rt.CreateObject("Rival"),
            "lower order made later" => Window("Rival", 4),
            "higher order made later" => Window("Rival", 6),
            "nested in the menu, drawn after it" => Rt.CreateObject("Rival", menu.Transform),
            "parent hidden" => Rt.CreateObject("Rival", Window("Holder", 9).Transform),
            _ => Window("Rival", 5),
        };
        // At y = 500 the button lies clear of MenuOk at 0, so neither covers the other and only
        // the choice of scope decides what Enter presses.
        other.AddComponent<FocusScope>().Add(Control(other, "RivalOk", 500));
        if (rival == "hidden") other.SetActive(false);
        // The rival itself stays active; it is hidden only through its parent.
        if (rival == "parent hidden") other.Transform.Parent!.GameObject.SetActive(false);
        // No frame runs before the next check, so the object is still waiting to be removed and
        // must already be passed over.
        if (rival.StartsWith("destroyed this frame", StringComparison.Ordinal)) Rt.Destroy(other);

        Assert.Equal(expected, Rt.Ui.ActiveScope?.Name ?? "");
        Press(Key.Enter);
        // The press confirms the choice: Menu must fire MenuOk alone, and with no scope nothing
        // fires.
        Assert.Equal(expected.Length == 0 ? [] : [expected + "Ok"], _fired);
    }
}
