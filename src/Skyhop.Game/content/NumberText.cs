using Skyhop.Game.Texts;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Content;

/// <summary>Shows a number in a text on a label, its text made only when the number changed and the text is read (no garbage in a frame).</summary>
public sealed class NumberText
{
    private TextTemplate _text = new("", "");

    /// <summary>The text the number is shown in (its placeholder <c>{score}</c>), from the texts once the behaviour wakes.</summary>
    public void Use(TextTemplate text)
    {
        _text = text;
        _label = null;
    }

    private int _shown;
    private Label? _label;

    public void Show(Label? label, int value)
    {
        if (label is null) return;
        if (ReferenceEquals(label, _label) && value == _shown) return;
        _label = label;
        _shown = value;
        label.ShowNumber(_text.Before, value, _text.After);
    }
}
