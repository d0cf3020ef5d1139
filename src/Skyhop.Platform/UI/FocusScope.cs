using Skyhop.Platform.Core;

namespace Skyhop.Platform.UI;

/// <summary>
/// A screen or window whose controls the keyboard (or a pad, through the same keys) can reach: the arrows move a
/// visible focus through <see cref="Controls"/> in order, Enter or Space presses the focused one, Escape goes
/// <see cref="Back"/>. The topmost shown scope takes the keys; the focus skips controls that cannot be pressed.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The controls in focus order (top to bottom, left to right as the screen reads).</summary>
    public List<Button> Controls { get; } = [];

    /// <summary>Focused whenever the scope comes up (else its first pressable control).</summary>
    public Button? Initial { get; set; }

    /// <summary>What Escape does here; null: nothing.</summary>
    public Action? Back { get; set; }

    /// <summary>
    /// When set, Left and Right call it (-1 or +1) instead of moving the focus: a screen that moves something
    /// sideways (a carousel) keeps Up and Down for the focus.
    /// </summary>
    public Action<int>? Sideways { get; set; }

    /// <summary>The control the focus is on, or null before the scope was first shown.</summary>
    public Button? Focused { get; internal set; }

    internal override void OnAttached() => Runtime.Ui.AddScope(this);

    internal override void OnRemoved() => Runtime.Ui.RemoveScope(this);

    /// <summary>Adds controls in focus order; returns the scope for chaining.</summary>
    public FocusScope Add(params Button?[] controls)
    {
        foreach (var c in controls)
            if (c is not null) Controls.Add(c);
        return this;
    }
}
