using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Menu;

/// <summary>
/// The Controls page: every action with its two keys and two pad buttons. A slot chosen waits for the next key or
/// button as it is (the host hands it over instead of what it is bound to) and binds it; a key bound elsewhere
/// changes places, and a line says so. Escape while waiting changes nothing.
/// </summary>
public sealed class ControlsView : Behaviour
{
    /// <summary>The slots' texts, action by action, <see cref="KeyBindings.Slots"/> each.</summary>
    public Label?[] SlotTexts = [];

    /// <summary>The slots' buttons, in the same order (the one waiting for a key is tinted).</summary>
    public Image?[] SlotImages = [];

    /// <summary>The two lines that tell the player what happened.</summary>
    public Label? Line0;

    public Label? Line1;

    public static readonly Color Waiting = Color.FromHex(0xF2B233);

    private (GameAction Action, int Slot)? _waiting;

    private PlayerSettings Settings => Runtime.Services.Settings;

    public void Open()
    {
        GameObject.SetActive(true);
        Say(Words["controls.hint"]);
        Show();
    }

    public void Close()
    {
        StopWaiting();
        GameObject.SetActive(false);
    }

    private Texts.GameTexts Words => Texts.GameTexts.Of(Runtime);

    /// <summary>A slot chosen: the next key or button binds it (Escape's slot only says why it stays).</summary>
    public void Choose(GameAction action, int slot)
    {
        if (KeyBindings.IsFixedSlot(action, slot))
        {
            StopWaiting();
            Say(Words["controls.escape-fixed"]);
            Show();
            return;
        }

        _waiting = (action, slot);
        Runtime.Input.WantsRawKey = true;
        Say(ControlsWords.Waiting(Words, action, slot));
        Show();
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        Settings.Bindings = KeyBindings.Defaults;
        Say(Words["controls.reset-done"]);
        Show();
    }

    protected override void Update()
    {
        if (_waiting is { } w && Runtime.Input.RawKeyDown is var key && key != InputKey.None)
        {
            StopWaiting();
            if (key == InputKey.Escape)
            {
                Say(Words["controls.nothing"]);
            }
            else
            {
                var (bindings, note) = Settings.Bindings.Assign(w.Action, w.Slot, key);
                Settings.Bindings = bindings;
                Say(ControlsWords.Say(Words, note));
            }
        }

        Show();
    }

    protected override void OnDisable() => StopWaiting();

    private void StopWaiting()
    {
        _waiting = null;
        Runtime.Input.WantsRawKey = false;
    }

    /// <summary>A line of the page's, parted at its "; " onto the two lines.</summary>
    private void Say(string text)
    {
        var at = text.IndexOf("; ", StringComparison.Ordinal);
        SetText(Line0, at < 0 ? text : text[..at]);
        SetText(Line1, at < 0 ? "" : text[(at + 2)..]);
    }

    private void Show()
    {
        var b = Settings.Bindings;
        for (var a = 0; a < KeyNames.Actions.Length; a++)
        for (var s = 0; s < KeyBindings.Slots; s++)
        {
            var i = a * KeyBindings.Slots + s;
            var waiting = _waiting is { } w && (int)w.Action == a && w.Slot == s;
            var key = b[(GameAction)a, s];
            SetText(i < SlotTexts.Length ? SlotTexts[i] : null, waiting ? "?" : key == InputKey.None ? "-" : KeyNames.Name(key));
            if (i < SlotImages.Length && SlotImages[i] is { } image) image.Color = waiting ? Waiting : Color.White;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label.Text != text) label.Text = text;
    }
}
