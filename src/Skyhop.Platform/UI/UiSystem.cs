using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Platform.UI;

/// <summary>What happened to a click.</summary>
public readonly record struct ClickResult(GameObject? Hit, Button? Button, bool Fired)
{
    public static readonly ClickResult Nothing = new(null, null, false);
}

/// <summary>Routes pointer clicks to the topmost visible control, and draws up the visible UI in order.</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<GameObject> _order = new(256);

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Narration = new Narration(runtime);
    }

    /// <summary>The focused control said aloud (when the player asked for it).</summary>
    public Narration Narration { get; }

    /// <summary>
    /// Every visible object under a canvas, bottom to top: canvases by sort order then creation, each in tree order.
    /// The list is reused; read it before the next call.
    /// </summary>
    public IReadOnlyList<GameObject> DrawOrder()
    {
        _order.Clear();
        var canvases = _runtime.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            _canvasScratch.Add(c);
        }

        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_canvasScratch).Sort(CanvasOrder);
        for (var i = 0; i < _canvasScratch.Count; i++) Collect(_canvasScratch[i].Transform);
        _canvasScratch.Clear();
        return _order;
    }

    private readonly List<Canvas> _canvasScratch = [];

    // A span sort with a kept delegate: sorting with a comparer object wraps its method in a new delegate every call.
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) => a.SortOrder != b.SortOrder
        ? a.SortOrder.CompareTo(b.SortOrder)
        : a.GameObject.CreationIndex.CompareTo(b.GameObject.CreationIndex);

    private void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        _order.Add(go);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>The topmost visible control or blocker at <paramref name="point"/> (canvas units), or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var order = DrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var go = order[i];
            if (!IsClickTarget(go)) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect is not null && rect.Contains(point)) return go;
        }

        return null;
    }

    /// <summary>Delivers a click: the topmost target under the point takes it; a button fires if it is interactable.</summary>
    public ClickResult Click(Vector2 point)
    {
        var hit = HitTest(point);
        if (hit is null) return ClickResult.Nothing;
        var button = hit.GetComponent<Button>();
        if (button is null) return new ClickResult(hit, null, false);
        button.PressCount++;
        if (!button.Interactable) return new ClickResult(hit, button, false);
        button.OnClick?.Invoke();
        return new ClickResult(hit, button, true);
    }

    // ---- the keyboard focus ----

    private FocusScope? _scope;

    /// <summary>The focus ring is shown once the keys were used, and hidden again by a pointer click.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The scope the keys go to now: the topmost one shown, or null.</summary>
    public FocusScope? ActiveScope
    {
        get
        {
            // Usually one scope at most is shown: then it is the topmost without building the draw order.
            FocusScope? shown = null;
            var count = 0;
            for (var i = 0; i < _scopes.Count && count < 2; i++)
            {
                var go = _scopes[i].GameObject;
                if (go.IsDestroyPending || go.IsDestroyed || !go.ActiveInHierarchy || !UnderCanvas(go)) continue;
                shown = _scopes[i];
                count++;
            }

            if (count < 2) return shown;
            var order = DrawOrder();
            for (var i = order.Count - 1; i >= 0; i--)
                if (order[i].GetComponent<FocusScope>() is { } scope && !order[i].IsDestroyPending) return scope;
            return null;
        }
    }

    /// <summary>The focused control of the active scope, when it can be pressed.</summary>
    public Button? FocusedControl => _scope is { Focused: { } f } s && ReferenceEquals(s, ActiveScope) && CanPress(f) ? f : null;

    /// <summary>
    /// The control the ring is drawn around: the focused one while the keys are in use and nothing covers it (a
    /// scene change's cover, a window coming in), else null.
    /// </summary>
    public Button? RingedControl =>
        FocusVisible && FocusedControl is { } f && f.GameObject.GetComponent<RectTransform>() is { } rect
        && ReferenceEquals(HitTest(rect.CanvasRect.Centre), f.GameObject) ? f : null;

    /// <summary>
    /// Gives this frame's keys to the topmost scope: arrows move the focus (or the scope's sideways action),
    /// Enter and Space press, Escape goes back. Runs after the clicks of the frame, before the updates.
    /// </summary>
    public void Navigate(GameInput input)
    {
        // Most frames of a run have no scope and no key: nothing to look up.
        if (_scopes.Count == 0) return;
        if (!FocusVisible && !AnyNavigationKey(input))
        {
            // A panel that opens shows its focus at once; any other scope waits for the keys.
            if (!_scopes.Exists(s => s.ShowsFocusAtOnce)) return;
            if (ActiveScope is not { ShowsFocusAtOnce: true } || ReferenceEquals(ActiveScope, _scope)) return;
            Sync();
            return;
        }

        var scope = Sync();
        if (scope is null) return;

        var used = false;
        // While the ring is hidden the first arrow only shows where the focus is; Enter acts at once.
        var hidden = !FocusVisible;
        if (input.GetKeyDown(Key.Up)) used = hidden || Move(scope, new Vector2(0, 1));
        if (input.GetKeyDown(Key.Down)) used = hidden || Move(scope, new Vector2(0, -1));
        if (input.GetKeyDown(Key.Left)) used = (hidden && !scope.GoesSideways) || Sideways(scope, -1);
        if (input.GetKeyDown(Key.Right)) used = (hidden && !scope.GoesSideways) || Sideways(scope, +1);
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && scope.Focused is { } pressed)
        {
            used = true;
            Press(pressed);
        }

        if (input.GetKeyDown(Key.Escape) && scope.Back is { } back)
        {
            used = true;
            back();
        }

        if (!used) return;
        FocusVisible = true;
        // A window the keys opened or closed takes or gives back the focus at once.
        Sync();
    }

    /// <summary>Follows the topmost scope: a scope that comes up focuses its initial control; a focus that cannot be pressed moves on.</summary>
    private FocusScope? Sync()
    {
        var scope = ActiveScope;
        if (!ReferenceEquals(scope, _scope))
        {
            _scope = scope;
            if (scope is not null) scope.Focused = scope.Initial is { } first && CanPress(first) ? first : Next(scope, null, +1);
            if (scope is { ShowsFocusAtOnce: true }) FocusVisible = true;
        }

        if (scope is not null && (scope.Focused is null || !CanPress(scope.Focused))) scope.Focused = Next(scope, scope.Focused, +1);
        return scope;
    }

    /// <summary>Presses a control from the keys: as a click at its centre would, so a covered control takes nothing.</summary>
    public ClickResult Press(Button button)
    {
        if (!CanPress(button) || button.GameObject.GetComponent<RectTransform>() is not { } rect) return ClickResult.Nothing;
        var centre = rect.CanvasRect.Centre;
        if (!ReferenceEquals(HitTest(centre), button.GameObject)) return ClickResult.Nothing;
        return Click(centre);
    }

    private readonly List<FocusScope> _scopes = [];

    /// <summary>Scopes alive in this world, in the order they were made.</summary>
    internal void AddScope(FocusScope scope) => _scopes.Add(scope);

    internal void RemoveScope(FocusScope scope) => _scopes.Remove(scope);

    private static bool AnyNavigationKey(GameInput input) =>
        input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)
        || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape);

    /// <summary>A pointer click hides the ring until the keys are used again.</summary>
    internal void PointerUsed() => FocusVisible = false;

    private static bool Move(FocusScope scope, Vector2 direction)
    {
        if (scope.InOrder) scope.Focused = Next(scope, scope.Focused, direction.Y > 0 || direction.X < 0 ? -1 : +1) ?? scope.Focused;
        else scope.Focused = Toward(scope, scope.Focused, direction) ?? scope.Focused;
        return true;
    }

    private static bool Sideways(FocusScope scope, int step)
    {
        if (scope.GoesSideways) scope.Sideways!(step);
        else Move(scope, new Vector2(step, 0));
        return true;
    }

    /// <summary>
    /// Where an arrow would take the focus from <paramref name="from"/> in <paramref name="scope"/>: the nearest
    /// pressable control that way, or null when the arrow goes sideways or nowhere else can be pressed.
    /// </summary>
    public static Button? ArrowTarget(FocusScope scope, Button from, Key arrow) => arrow switch
    {
        Key.Up => Toward(scope, from, new Vector2(0, 1)),
        Key.Down => Toward(scope, from, new Vector2(0, -1)),
        Key.Left when scope.Sideways is null || (scope.SidewaysAt is { } at && !at(from)) => Toward(scope, from, new Vector2(-1, 0)),
        Key.Right when scope.Sideways is null || (scope.SidewaysAt is { } at && !at(from)) => Toward(scope, from, new Vector2(1, 0)),
        _ => null,
    };

    /// <summary>
    /// The pressable control nearest <paramref name="from"/> in <paramref name="direction"/> (a unit axis): the one
    /// ahead with the least distance along it plus twice the distance across it. With none ahead the focus wraps
    /// to the farthest one behind, nearest in line; null when nothing else can be pressed.
    /// </summary>
    private static Button? Toward(FocusScope scope, Button? from, Vector2 direction)
    {
        if (from is null || Centre(from) is not { } at) return Next(scope, from, +1);
        Button? ahead = null, wrap = null;
        var bestAhead = float.MaxValue;
        var bestWrap = float.MaxValue;
        foreach (var b in scope.Controls)
        {
            if (ReferenceEquals(b, from) || !CanPress(b) || Centre(b) is not { } c) continue;
            var v = c - at;
            var along = Vector2.Dot(v, direction);
            var across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            if (along > 1f)
            {
                var score = along + 2f * across;
                if (score < bestAhead) (bestAhead, ahead) = (score, b);
            }
            else if (along < -1f)
            {
                var score = 2f * across + along;
                if (score < bestWrap) (bestWrap, wrap) = (score, b);
            }
        }

        return ahead ?? wrap;
    }

    private static Vector2? Centre(Button b) => b.GameObject.GetComponent<RectTransform>() is { } rect ? rect.CanvasRect.Centre : null;

    /// <summary>The next pressable control after <paramref name="from"/> in <paramref name="step"/>'s direction, wrapping; null when none is.</summary>
    private static Button? Next(FocusScope scope, Button? from, int step)
    {
        var list = scope.Controls;
        var n = list.Count;
        if (n == 0) return null;
        var at = from is null ? -1 : list.IndexOf(from);
        if (at < 0) at = step > 0 ? -1 : n;
        for (var k = 1; k <= n; k++)
        {
            var i = ((at + step * k) % n + n) % n;
            if (CanPress(list[i])) return list[i];
        }

        return null;
    }

    /// <summary>Shown, alive and interactable: a control the focus may rest on.</summary>
    public static bool CanPress(Button button) =>
        button.Interactable && !button.GameObject.IsDestroyPending && button.GameObject.ActiveInHierarchy && UnderCanvas(button.GameObject);

    /// <summary>The live, visible control (button) with this object name, or null.</summary>
    public Button? FindControl(string name)
    {
        var buttons = _runtime.Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.GameObject.Name == name && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy && UnderCanvas(b.GameObject))
                return b;
        }

        return null;
    }

    /// <summary>A control with this name exists but is hidden.</summary>
    public bool HasHiddenControl(string name)
    {
        var buttons = _runtime.Buttons;
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i].GameObject.Name == name && !buttons[i].GameObject.IsDestroyed) return true;
        return false;
    }

    private static bool IsClickTarget(GameObject go)
    {
        if (go.GetComponent<Button>() is not null) return true;
        return go.GetComponent<Image>() is { BlocksClicks: true, Enabled: true };
    }

    private static bool UnderCanvas(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }
}
