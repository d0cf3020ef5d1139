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

    /// <summary>Clicks received (accepted or not), for feedback animations.</summary>
    public int PressCount { get; internal set; }

    internal override void OnAttached() => Runtime.Buttons.Add(this);

    internal override void OnRemoved() => Runtime.Buttons.MarkRemoved();
}
