using Skyhop.Platform.Core;

namespace Skyhop.Platform.UI;

/// <summary>
/// A clickable control. Controls are named after the command they send ("Left", "Restart"), so scripts read like play.
/// A click reaches it only when it is the topmost visible control or blocker under the pointer.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>What a click does.</summary>
    public Action? OnClick { get; set; }

    /// <summary>
    /// What a voice says for this control when it takes the focus; null: the texts of the labels on it, else its name.
    /// A switch keeps its state in it ("Mute: on").
    /// </summary>
    public string? Spoken { get; set; }

    /// <summary>What the control's value is now ("70%", "on"), said after its words; null for none.</summary>
    public Func<string>? SpokenValue { get; set; }

    /// <summary>Clicks received (accepted or not), for feedback animations.</summary>
    public int PressCount { get; internal set; }

    internal override void OnAttached() => Runtime.Buttons.Add(this);

    internal override void OnRemoved() => Runtime.Buttons.MarkRemoved();
}
