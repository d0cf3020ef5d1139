using Skyhop.Platform.Core;

namespace Skyhop.Platform.UI;

/// <summary>
/// Says the focused control aloud when the player's "Read menus aloud" is on: once when the focus comes to it, and
/// again when a press changed what it says (a switch turned on). Only a focus the keys show is said: a pointer
/// player reads the screen.
/// </summary>
public sealed class Narration
{
    private readonly Runtime _runtime;
    private Button? _control;
    private int _presses;
    private string? _said;

    internal Narration(Runtime runtime) => _runtime = runtime;

    /// <summary>The language the game's texts are in, for the voice.</summary>
    public string Language { get; set; } = "en";

    /// <summary>Runs at the frame's end, after the updates showed what a press changed.</summary>
    internal void AfterFrame()
    {
        var services = _runtime.Services;
        if (!services.Settings.ReadAloud || !services.Speech.IsAvailable)
        {
            // Off: nothing is remembered, so turning it on says where the focus is.
            _control = null;
            _said = null;
            return;
        }

        var ui = _runtime.Ui;
        var focused = ui.FocusVisible ? ui.FocusedControl : null;
        if (focused is null)
        {
            _control = null;
            return;
        }

        // The same control again: said anew only when a press changed what it says.
        if (ReferenceEquals(focused, _control) && focused.PressCount == _presses) return;
        var same = ReferenceEquals(focused, _control);
        _control = focused;
        _presses = focused.PressCount;
        var text = SpokenText(focused);
        if (text.Length == 0 || (same && text == _said)) return;
        _said = text;
        services.Speech.Say(text, Language);
    }

    /// <summary>What is said for a control: its own words, else the labels on it in order, else its name.</summary>
    public static string SpokenText(Button control)
    {
        var words = Words(control);
        return control.SpokenValue?.Invoke() is { Length: > 0 } value ? words + ", " + value : words;
    }

    private static string Words(Button control)
    {
        if (control.Spoken is { Length: > 0 } own) return own;
        string? one = null;
        List<string>? more = null;
        Collect(control.Transform, ref one, ref more);
        if (more is not null) return string.Join(" ", more);
        return one ?? control.GameObject.Name;
    }

    private static void Collect(Transform t, ref string? one, ref List<string>? more)
    {
        if (t.GameObject.ActiveSelf && t.GameObject.GetComponent<Label>() is { Enabled: true, Text: { Length: > 0 } text })
        {
            if (one is null) one = text;
            else (more ??= [one]).Add(text);
        }

        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), ref one, ref more);
    }
}
