using System.Numerics;
using Skyhop.Platform.Core;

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

    internal UiSystem(Runtime runtime) => _runtime = runtime;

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
