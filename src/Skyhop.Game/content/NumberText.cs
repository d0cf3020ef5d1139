using System.Globalization;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Content;

/// <summary>Shows a prefix and a number on a label, rebuilding the text only when the number changes (no garbage per frame).</summary>
public sealed class NumberText(string prefix = "")
{
    private int _shown;
    private Label? _label;

    public void Show(Label? label, int value)
    {
        if (label is null) return;
        if (ReferenceEquals(label, _label) && value == _shown) return;
        _label = label;
        _shown = value;
        label.Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
