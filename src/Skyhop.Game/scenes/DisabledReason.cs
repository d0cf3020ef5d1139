using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// A short line on a control saying why it cannot be pressed: shown while the control is greyed, gone once it can
/// be pressed, so a greyed control never leaves the player guessing.
/// </summary>
public sealed class DisabledReason : Behaviour
{
    public Button? Control;

    public Label? Reason;

    /// <summary>The reason now, when it can change while the control stays greyed; null: the text it was made with.</summary>
    public Func<string>? Why;

    /// <summary>Puts <paramref name="text"/> along the lower edge of <paramref name="control"/>, in its own colour.</summary>
    public static DisabledReason On(Runtime rt, Button control, string text, float fontSize = 34f)
    {
        var size = control.GameObject.GetComponent<RectTransform>()!.Size;
        // Low on the control, under the icons that sit about its middle.
        var label = Ui.Label(rt, control.GameObject.Name + "Reason", control.GameObject, new Vector2(0, -size.Y / 2f + fontSize * 0.75f),
            new Vector2(size.X - 30f, fontSize * 1.3f), text, fontSize, Color.FromHex(0xFFE27A), TextAlign.Center, Color.FromHex(0x2B3A55));
        label.NeverGreyed = true;
        label.GameObject.SetActive(false);
        var reason = control.GameObject.AddComponent<DisabledReason>();
        reason.Control = control;
        reason.Reason = label;
        return reason;
    }

    protected override void Update() => Show();

    protected override void OnEnable() => Show();

    private void Show()
    {
        if (Control is null || Reason is null) return;
        var greyed = !Control.Interactable;
        if (Reason.GameObject.ActiveSelf != greyed) Reason.GameObject.SetActive(greyed);
        if (greyed && Why?.Invoke() is { } why && Reason.Text != why) Reason.Text = why;
    }
}
