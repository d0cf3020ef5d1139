/*
 * Checks which control a click reaches and whether its handler runs, given overlap, sibling order,
 * canvas order, visibility and scale. Each test builds controls with the New helpers, then queues
 * clicks on the runtime's input and steps the host, since routing happens during a step. Button
 * handlers append their names to _fired, which records what ran and in what order, while
 * LastClicks tells what each click of the latest step hit.
 */
using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Platform.Tests;

public class UiTests
{
    private readonly GameHost _host = Kit.EmptyHost();
    private readonly List<string> _fired = [];

    private Runtime Rt => _host.Runtime;

    private Transform NewCanvas(string name, int sortOrder = 0)
    {
        var go = Rt.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go.Transform;
    }

    /// <summary>
    /// The rectangle is centred on the object's position: the default size at (0, 0) covers x from
    /// -100 to 100 and y from -50 to 50. The click points in the tests rely on this.
    /// </summary>
    private Button NewButton(string name, Transform parent, Vector2 at, Vector2? size = null)
    {
        var go = Rt.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<RectTransform>().Size = size ?? new Vector2(200, 100);
        var b = go.AddComponent<Button>();
        b.OnClick = () => _fired.Add(name);
        return b;
    }

    /// <summary>
    /// Sized to the canvas reference area so that it lies over the buttons; to cover its siblings
    /// it must be created after them.
    /// </summary>
    private Image NewBlocker(string name, Transform parent, bool blocks = true)
    {
        var go = Rt.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Size = Canvas.ReferenceSize;
        var img = go.AddComponent<Image>();
        img.BlocksClicks = blocks;
        return img;
    }

    /// <summary>
    /// Assert.Single holds because a click that hits nothing still leaves an entry,
    /// ClickResult.Nothing. Clicks queued earlier and not yet stepped would make it fail.
    /// </summary>
    private ClickResult ClickAt(Vector2 point)
    {
        Rt.Input.QueueClick(point);
        _host.Step(Kit.Fps60);
        return Assert.Single(Rt.LastClicks);
    }

    [Fact]
    public void Click_fires_the_button_under_the_pointer_during_the_next_frame()
    {
        var canvas = NewCanvas("Canvas");
        var play = NewButton("Play", canvas, new Vector2(0, -300));

        // The button spans y from -350 to -250, so the point is inside, yet queueing alone must
        // not run the handler.
        Rt.Input.QueueClick(new Vector2(50, -320));
        Assert.Empty(_fired);
        _host.Step(Kit.Fps60);

        Assert.Equal(["Play"], _fired);
        Assert.Equal(new ClickResult(play.GameObject, play, true), Rt.LastClicks[0]);
        Assert.Equal(ClickResult.Nothing, ClickAt(new Vector2(500, 500)));
    }

    [Fact]
    public void Covered_button_does_nothing()
    {
        var canvas = NewCanvas("Canvas");
        NewButton("Under", canvas, Vector2.Zero);
        // Over spans x from -50 to 150, so (60, 0) lies in both buttons while (-90, 0), used
        // below, lies in Under alone.
        var over = NewButton("Over", canvas, new Vector2(50, 0));

        // Later siblings are on top.
        Assert.Same(over.GameObject, ClickAt(new Vector2(60, 0)).Hit);
        Assert.Equal(["Over"], _fired);

        // A blocker above both stops the click altogether.
        var overlay = NewBlocker("Overlay", canvas);
        var r = ClickAt(Vector2.Zero);
        Assert.Same(overlay.GameObject, r.Hit);
        Assert.False(r.Fired);
        Assert.Equal(["Over"], _fired);

        // An image that does not block, or a blocker switched off or hidden, lets it through.
        overlay.BlocksClicks = false;
        ClickAt(new Vector2(-90, 0));
        // Each switch is put back before the next is tried, so each let-through has a single
        // cause.
        overlay.BlocksClicks = true;
        overlay.Enabled = false;
        ClickAt(new Vector2(-90, 0));
        overlay.Enabled = true;
        overlay.GameObject.SetActive(false);
        ClickAt(new Vector2(-90, 0));
        Assert.Equal(["Over", "Under", "Under", "Under"], _fired);
    }

    [Fact]
    public void Non_interactable_button_takes_the_click_and_nothing_happens()
    {
        var canvas = NewCanvas("Canvas");
        NewButton("Under", canvas, Vector2.Zero);
        var locked = NewButton("Locked", canvas, Vector2.Zero);
        locked.Interactable = false;

        var r = ClickAt(Vector2.Zero);

        // The locked button is still the hit and counts the press, but its handler does not run,
        // and the click does not fall through to Under.
        Assert.Equal(new ClickResult(locked.GameObject, locked, false), r);
        Assert.Equal(1, locked.PressCount);
        Assert.Empty(_fired);
    }

    [Fact]
    public void Hidden_controls_are_not_hit()
    {
        var canvas = NewCanvas("Canvas");
        NewButton("Under", canvas, Vector2.Zero);
        var panel = Rt.CreateObject("Panel", canvas);
        // InPanel is hidden through its parent and Hidden by its own flag. Both come after Under,
        // so either would take the click if it were shown.
        NewButton("InPanel", panel.Transform, Vector2.Zero);
        var hidden = NewButton("Hidden", canvas, Vector2.Zero);
        hidden.GameObject.SetActive(false);
        panel.SetActive(false);

        ClickAt(Vector2.Zero);
        Assert.Equal(["Under"], _fired);
        // FindControl passes over hidden controls, while HasHiddenControl still reports them.
        Assert.Null(Rt.Ui.FindControl("Hidden"));
        Assert.True(Rt.Ui.HasHiddenControl("Hidden"));

        canvas.GameObject.SetActive(false);
        Assert.Equal(ClickResult.Nothing, ClickAt(Vector2.Zero));
    }

    /// <summary>
    /// With equal orders the canvas made later wins; otherwise the higher order wins, whichever was
    /// made first.
    /// </summary>
    [Theory]
    // sort orders of the canvas made first and the one made second, which button is on top
    [InlineData(0, 0, "Second")]
    [InlineData(5, 0, "First")]
    [InlineData(-1, 3, "Second")]
    [InlineData(10, 2, "First")]
    public void Canvas_sort_order_decides_which_is_on_top(int firstOrder, int secondOrder, string top)
    {
        var a = NewCanvas("A", firstOrder);
        var b = NewCanvas("B", secondOrder);
        NewButton("First", a, Vector2.Zero);
        NewButton("Second", b, Vector2.Zero);

        ClickAt(Vector2.Zero);

        Assert.Equal([top], _fired);
    }

    [Fact]
    public void Blocker_on_a_higher_canvas_covers_buttons_of_a_lower_one()
    {
        var world = NewCanvas("Hud", 0);
        NewButton("Left", world, new Vector2(-300, 0));
        var fade = NewCanvas("Fade", 10);
        NewBlocker("Curtain", fade);

        ClickAt(new Vector2(-300, 0));
        // The second click shows that blocking is not used up by the first.
        ClickAt(new Vector2(-300, 0));

        Assert.Empty(_fired);
    }

    [Fact]
    public void Button_rectangle_scales_with_its_object()
    {
        var canvas = NewCanvas("Canvas");
        var b = NewButton("Big", canvas, Vector2.Zero, new Vector2(100, 100));
        b.Transform.LocalScale = new Vector2(2, 2);

        // At scale 2 the 100 wide button reaches 100 from its centre, so (90, 90) hits. At scale
        // 0.5 it reaches 25, so (30, 0) misses and _fired keeps one entry.
        ClickAt(new Vector2(90, 90));
        b.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        ClickAt(new Vector2(30, 0));

        Assert.Equal(["Big"], _fired);
    }

    [Fact]
    public void Controls_outside_a_canvas_are_not_hit()
    {
        var loose = Rt.CreateObject("Loose");
        loose.AddComponent<RectTransform>();
        loose.AddComponent<Button>().OnClick = () => _fired.Add("Loose");

        // The click is at the button's own position, so the missing canvas above it is what rules
        // it out.
        Assert.Equal(ClickResult.Nothing, ClickAt(Vector2.Zero));
        Assert.Null(Rt.Ui.FindControl("Loose"));
        Assert.Empty(_fired);
    }

    [Fact]
    public void Several_clicks_in_one_frame_are_each_routed_in_order()
    {
        var canvas = NewCanvas("Canvas");
        NewButton("Left", canvas, new Vector2(-300, 0));
        NewButton("Right", canvas, new Vector2(300, 0));

        // Queued in the opposite order to the buttons' creation, so the result shows that queue
        // order decides.
        Rt.Input.QueueClick(new Vector2(300, 0));
        Rt.Input.QueueClick(new Vector2(-300, 0));
        _host.Step(Kit.Fps60);

        Assert.Equal(["Right", "Left"], _fired);
        Assert.Equal(2, Rt.LastClicks.Count);
        // A step without clicks empties LastClicks, so results must be read before the next step.
        _host.Step(Kit.Fps60);
        Assert.Empty(Rt.LastClicks);
    }
}
