using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Flow;

/// <summary>
/// Says on the results at which game speed the run was played, when it was not the normal one (the slowest it was
/// set to during the run: a run is as slow as its slowest part).
/// </summary>
public sealed class RunSpeedNote : Behaviour
{
    public Label? Text;

    private int _slowest = PlayerSettings.NormalSpeed;

    /// <summary>The run's speed as the note shows it, e.g. "Played at 75% speed"; empty at the normal speed.</summary>
    public string Describe(int speed) =>
        speed == PlayerSettings.NormalSpeed ? "" : Texts.GameTexts.Of(Runtime).Format("results.speed", "percent", speed.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The slowest speed of the run so far.</summary>
    public int Slowest => _slowest;

    protected override void Update()
    {
        _slowest = Math.Min(_slowest, Runtime.Services.Settings.GameSpeed);
        var text = Describe(_slowest);
        if (Text is not null && Text.Text != text) Text.Text = text;
    }
}
