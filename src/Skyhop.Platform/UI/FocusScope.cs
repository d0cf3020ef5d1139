using Skyhop.Platform.Core;

namespace Skyhop.Platform.UI;

/// <summary>
/// A screen or window whose controls the keyboard (or a pad, through the same keys) can reach: the arrows move a
/// visible focus to the nearest of <see cref="Controls"/> in their direction, Enter or Space presses the focused one,
/// Escape goes <see cref="Back"/>. The topmost shown scope takes the keys; the focus skips controls that cannot be
/// pressed.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The controls the focus may rest on; the first pressable one is focused when there is no initial one.</summary>
    public List<Button> Controls { get; } = [];

    /// <summary>Focused whenever the scope comes up (else its first pressable control).</summary>
    public Button? Initial { get; set; }

    /// <summary>
    /// A panel that opens (pause, settings, results): the ring is shown on its first control the moment it comes
    /// up, so the first arrow already moves and Enter presses what the ring shows.
    /// </summary>
    public bool ShowsFocusAtOnce { get; set; }

    /// <summary>
    /// A list read in order (a page of rows): the arrows walk <see cref="Controls"/> in their order, wrapping, rather
    /// than to the nearest control that way.
    /// </summary>
    public bool InOrder { get; set; }

    /// <summary>What Escape does here; null: nothing.</summary>
    public Action? Back { get; set; }

    /// <summary>
    /// When set, Left and Right call it (-1 or +1) instead of moving the focus: a screen that moves something
    /// sideways (a carousel) keeps Up and Down for the focus.
    /// </summary>
    public Action<int>? Sideways { get; set; }

    /// <summary>
    /// When set, <see cref="Sideways"/> takes Left and Right only while the focus is on a control this accepts;
    /// elsewhere they move the focus as Up and Down do (a row of controls apart from the carousel).
    /// </summary>
    public Predicate<Button?>? SidewaysAt { get; set; }

    /// <summary>Whether Left and Right go to <see cref="Sideways"/> now rather than moving the focus.</summary>
    public bool GoesSideways => Sideways is not null && (SidewaysAt is null || SidewaysAt(Focused));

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
