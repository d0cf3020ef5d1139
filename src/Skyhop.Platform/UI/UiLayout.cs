using System.Numerics;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.UI;

/// <summary>A control or a line of text as the screen shows it: its object and its rectangle in canvas units.</summary>
public readonly record struct Placed(GameObject Owner, Vector2 Centre, Vector2 Size, Label? Text)
{
    public bool IsControl => Text is null;

    public float Left => Centre.X - Size.X * 0.5f;

    public float Right => Centre.X + Size.X * 0.5f;

    public float Top => Centre.Y + Size.Y * 0.5f;

    public float Bottom => Centre.Y - Size.Y * 0.5f;
}

/// <summary>
/// What the player can see of the interface: the drawn controls and the lines of text above the topmost cover
/// (a screen-wide backdrop that hides what lies beneath). Read by the layout checks and by whatever must find room
/// beside the screen's own parts (the host's notices).
/// </summary>
public static class UiLayout
{
    /// <summary>The controls and texts shown now, bottom to top.</summary>
    public static List<Placed> Shown(Runtime rt)
    {
        var order = rt.Ui.DrawOrder();
        var from = 0;
        for (var i = order.Count - 1; i >= 0 && from == 0; i--)
            if (Covers(order[i])) from = i + 1;

        var shown = new List<Placed>();
        for (var i = from; i < order.Count; i++)
        {
            var go = order[i];
            if (go.IsDestroyPending || go.GetComponent<RectTransform>() is not { } rect) continue;
            var (centre, size) = rect.CanvasRect;
            Placed? part = null;
            if (go.GetComponent<Label>() is { Enabled: true } label && label.Text.Length > 0 && label.Color.A > 0f) part = new Placed(go, centre, size, label);
            else if (IsDrawnControl(go) && !ScreenWide(size)) part = new Placed(go, centre, size, null);
            if (part is { } p && !HiddenLater(order, i, p)) shown.Add(p);
        }

        return shown;
    }

    /// <summary>Whether <paramref name="inner"/> is <paramref name="outer"/> or lies inside it (its caption, its icon).</summary>
    public static bool Within(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform; t is not null; t = t.Parent)
            if (t.GameObject == outer) return true;
        return false;
    }

    /// <summary>Whether an opaque picture drawn after it (a window's panel) lies over the whole of it.</summary>
    private static bool HiddenLater(IReadOnlyList<GameObject> order, int index, Placed p)
    {
        for (var k = index + 1; k < order.Count; k++)
        {
            var go = order[k];
            if (go.GetComponent<Image>() is not { Enabled: true, Sprite: not null } image || image.Color.A < 0.99f) continue;
            if (Within(p.Owner, go) || go.GetComponent<RectTransform>() is not { } rect) continue;
            var (c, size) = rect.CanvasRect;
            if (c.X - size.X / 2f <= p.Left && c.X + size.X / 2f >= p.Right && c.Y - size.Y / 2f <= p.Bottom && c.Y + size.Y / 2f >= p.Top) return true;
        }

        return false;
    }

    /// <summary>A control drawn on the screen (an invisible touch area is not one).</summary>
    private static bool IsDrawnControl(GameObject go) =>
        go.GetComponent<Button>() is not null && go.GetComponent<Image>() is { Enabled: true } image && image.Color.A > 0f
        && (image.Sprite is not null || image.Color.A > 0f);

    /// <summary>
    /// A screen-wide backdrop that is drawn and holds the clicks: what lies beneath it is not in play. One fading away
    /// (a transition's cover past half-way out) no longer hides the screen, which is then seen and laid out as it is.
    /// </summary>
    private static bool Covers(GameObject go)
    {
        if (go.GetComponent<Image>() is not { Enabled: true } image || image.Color.A < SeenThrough) return false;
        if (!image.BlocksClicks && go.GetComponent<Button>() is null) return false;
        return go.GetComponent<RectTransform>() is { } rect && ScreenWide(rect.CanvasRect.Size);
    }

    /// <summary>A backdrop more see-through than this shows what lies beneath it.</summary>
    public const float SeenThrough = 0.5f;

    private static bool ScreenWide(Vector2 size) => size.X >= Canvas.ReferenceWidth - 1f && size.Y >= Canvas.ReferenceHeight - 1f;
}
