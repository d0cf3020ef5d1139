using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Content;

/// <summary>Gives a screen its keyboard focus: which controls, in what order, which first, and what Escape does.</summary>
public static class Focus
{
    /// <summary>
    /// Puts a focus scope on <paramref name="root"/> over its controls named <paramref name="order"/> (found among
    /// its descendants, shown or not), with <paramref name="initial"/> focused first and Escape pressing
    /// <paramref name="back"/> as a click would (a covered or inactive control takes nothing).
    /// </summary>
    public static FocusScope Scope(GameObject root, string? initial, string? back, params string[] order)
    {
        var scope = root.AddComponent<FocusScope>();
        foreach (var name in order)
            if (FindButton(root.Transform, name) is { } b) scope.Controls.Add(b);
        scope.Initial = initial is null ? null : FindButton(root.Transform, initial);
        if (back is not null && FindButton(root.Transform, back) is { } backButton)
            scope.Back = () => root.Runtime.Ui.Press(backButton);
        return scope;
    }

    /// <summary>A scope as <see cref="Scope"/> on a panel that opens: its first control is focused and ringed at once.</summary>
    public static FocusScope Panel(GameObject root, string? initial, string? back, params string[] order)
    {
        var scope = Scope(root, initial, back, order);
        scope.ShowsFocusAtOnce = true;
        return scope;
    }

    public static Button? FindButton(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.GetComponent<Button>() is { } here) return here;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindButton(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
