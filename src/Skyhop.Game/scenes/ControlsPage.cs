using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Menu;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The Controls page, over the settings: a row for each action (its name, two keys, two pad buttons), a line that
/// says what the last choice did, "Reset to defaults" and the way back. Built hidden.
/// </summary>
public static class ControlsPage
{
    private const float FirstRow = 400f;
    private const float RowStep = 118f;
    private static readonly Vector2 SlotSize = new(160, 96);

    /// <summary>Where the four slots of a row sit across the panel: two keys, then two pad buttons.</summary>
    private static float SlotX(int slot) => -150f + slot * 165f + (slot >= 2 ? 25f : 0f);

    /// <summary>The name of a slot's control: the action's, then 1 or 2 for a key, Pad1 or Pad2 for a pad button.</summary>
    public static string SlotName(GameAction action, int slot) => action + (slot >= 2 ? "Pad" + (slot - 1) : (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static ControlsView Build(Runtime rt, GameContent content, GameObject parent)
    {
        var root = Ui.Blocker(rt, "ControlsWindow", parent, Color.Clear).GameObject;
        var view = root.AddComponent<ControlsView>();
        var panel = Ui.Image(rt, "ControlsPanel", root, new Vector2(0, 40), new Vector2(940, 1520), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Label(rt, "ControlsTitle", panel, new Vector2(0, 620), new Vector2(800, 110), Ui.Text(rt, "controls.title"), 84, Color.FromHex(0x3E8EE8), TextAlign.Center, Color.FromHex(0x1B3F73));
        Ui.Label(rt, "ControlsKeysHeader", panel, new Vector2((SlotX(0) + SlotX(1)) / 2, 505), new Vector2(330, 60), Ui.Text(rt, "controls.keys"), 44, SettingsPanel.Ink);
        Ui.Label(rt, "ControlsPadHeader", panel, new Vector2((SlotX(2) + SlotX(3)) / 2, 505), new Vector2(330, 60), Ui.Text(rt, "controls.pad"), 44, SettingsPanel.Ink);

        var count = KeyNames.Actions.Length * KeyBindings.Slots;
        view.SlotTexts = new Label?[count];
        view.SlotImages = new Image?[count];
        var order = new List<string>();
        var y = FirstRow;
        foreach (var action in KeyNames.Actions)
        {
            Ui.Label(rt, action + "Label", panel, new Vector2(-345, y), new Vector2(210, 80), ControlsWords.Title(Texts.GameTexts.Of(rt), action), 44, SettingsPanel.Ink, TextAlign.Left);
            for (var s = 0; s < KeyBindings.Slots; s++)
            {
                var (a, slot) = (action, s);
                var name = SlotName(action, s);
                var button = Ui.Button(rt, name, panel, new Vector2(SlotX(s), y), SlotSize, content.Sprite(DeskSprites.ButtonBlue), () => view.Choose(a, slot));
                var i = (int)action * KeyBindings.Slots + s;
                view.SlotImages[i] = button.GameObject.GetComponent<Image>();
                view.SlotTexts[i] = Ui.Label(rt, name + "Text", button.GameObject, new Vector2(0, 4), new Vector2(140, 70), "", 38, Color.White, TextAlign.Center, Color.FromHex(0x1B3F73));
                order.Add(name);
            }

            y -= RowStep;
        }

        view.Line0 = Ui.Label(rt, "ControlsLine0", panel, new Vector2(0, -445), new Vector2(860, 56), "", 40, SettingsPanel.Ink);
        view.Line1 = Ui.Label(rt, "ControlsLine1", panel, new Vector2(0, -500), new Vector2(860, 56), "", 40, SettingsPanel.Ink);

        var reset = Ui.Button(rt, "ResetControls", panel, new Vector2(-215, -610), new Vector2(420, 130), content.Sprite(DeskSprites.ButtonBlue), view.ResetToDefaults);
        Ui.Label(rt, "ResetControlsText", reset.GameObject, new Vector2(0, 6), new Vector2(380, 90), Ui.Text(rt, "controls.reset"), 48, Color.White, TextAlign.Center, Color.FromHex(0x1B3F73));
        var back = Ui.Button(rt, "CloseControls", panel, new Vector2(215, -610), new Vector2(420, 130), content.Sprite(SpriteNames.Button), view.Close);
        Ui.Label(rt, "CloseControlsText", back.GameObject, new Vector2(0, 6), new Vector2(380, 90), Ui.Text(rt, "controls.back"), 60, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        order.Add("ResetControls");
        order.Add("CloseControls");
        // A page of rows read in order: the arrows walk the slots as listed.
        Focus.Scope(root, SlotName(GameAction.HopLeft, 0), "CloseControls", [.. order]).InOrder = true;
        root.SetActive(false);
        return view;
    }
}
