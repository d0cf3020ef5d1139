using Skyhop.Platform.Services;

namespace Skyhop.Game.Menu;

/// <summary>What the Controls page says, in the player's language: each action's name and each line of the page.</summary>
public static class ControlsWords
{
    /// <summary>The key of an action's name: <c>controls.action.hop-left</c>.</summary>
    public static string TitleKey(GameAction action) => "controls.action." + action switch
    {
        GameAction.HopLeft => "hop-left",
        GameAction.HopRight => "hop-right",
        GameAction.Confirm => "confirm",
        GameAction.Back => "back",
        GameAction.Pause => "pause",
        GameAction.Fullscreen => "fullscreen",
        _ => "counters",
    };

    /// <summary>The key of the line that says what putting a key in a slot did.</summary>
    public static string NoteKey(BindingOutcome outcome) => outcome switch
    {
        BindingOutcome.EscapeSlot => "controls.escape-fixed",
        BindingOutcome.EscapeKey => "controls.note.escape-key",
        BindingOutcome.FocusKey => "controls.note.focus-key",
        BindingOutcome.KeyColumn => "controls.note.key-column",
        BindingOutcome.ButtonColumn => "controls.note.button-column",
        BindingOutcome.Already => "controls.note.already",
        BindingOutcome.OnlyKey => "controls.note.only-key",
        BindingOutcome.OnlyButton => "controls.note.only-button",
        BindingOutcome.Bound => "controls.note.bound",
        BindingOutcome.Moved => "controls.note.moved",
        _ => "controls.note.swapped",
    };

    public static string Title(Texts.GameTexts texts, GameAction action) => texts[TitleKey(action)];

    /// <summary>The line for <paramref name="note"/>: its key's text with {key}, {action}, {other} and {old} filled in.</summary>
    public static string Say(Texts.GameTexts texts, BindingNote note) =>
        texts[NoteKey(note.Outcome)]
            .Replace("{key}", KeyNames.Name(note.Key), StringComparison.Ordinal)
            .Replace("{action}", Title(texts, note.Action), StringComparison.Ordinal)
            .Replace("{other}", Title(texts, note.Other), StringComparison.Ordinal)
            .Replace("{old}", KeyNames.Name(note.Old), StringComparison.Ordinal);

    /// <summary>"Press a key for {action}" (or a pad button, for the pad's columns).</summary>
    public static string Waiting(Texts.GameTexts texts, GameAction action, int slot) =>
        texts[slot >= 2 ? "controls.press-button" : "controls.press-key"].Replace("{action}", Title(texts, action), StringComparison.Ordinal);
}
