using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Menu;

/// <summary>
/// The settings window: shows the player's settings as they are (a key such as F11 may change one meanwhile) and
/// changes them at once; "How to play" opens over it. Closing it shows what was under it again.
/// </summary>
public sealed class SettingsView : Behaviour
{
    public Slider? MusicBar;
    public Slider? EffectsBar;
    public Label? MusicValue;
    public Label? EffectsValue;
    public Image? MuteCheck;
    public Image? FullscreenCheck;
    public Image? ReducedMotionCheck;
    public Image? CountersCheck;
    public Image? ReadAloudCheck;
    public Image? HighContrastCheck;

    /// <summary>Shown under "Read menus aloud" when the machine has no speech service (the switch is greyed then).</summary>
    public Label? NoSpeechNote;
    public Sprite? On;
    public Sprite? Off;

    /// <summary>The "How to play" page, shown over the settings.</summary>
    public GameObject? HowToPlay;

    /// <summary>What is shown again when the window closes (the pause panel), or null.</summary>
    public GameObject? Under;

    private PlayerSettings Settings => Runtime.Services.Settings;

    private bool _helpOnly;

    /// <summary>A first-time player's "How to play": shown over the menu, and closing it closes the settings too.</summary>
    public void OpenAsFirstRunHelp()
    {
        Open();
        OpenHowToPlay();
        _helpOnly = true;
    }

    public void Open()
    {
        Under?.SetActive(false);
        GameObject.SetActive(true);
        HowToPlay?.SetActive(false);
        Show();
    }

    public void Close()
    {
        GameObject.SetActive(false);
        Under?.SetActive(true);
    }

    public void OpenHowToPlay()
    {
        HowToPlay?.SetActive(true);
        Settings.HowToPlaySeen = true;
    }

    public void CloseHowToPlay()
    {
        HowToPlay?.SetActive(false);
        if (!_helpOnly) return;
        _helpOnly = false;
        Close();
    }

    public void Music(int step) => Settings.MusicVolume += step * PlayerSettings.VolumeStep;

    public void Effects(int step) => Settings.EffectsVolume += step * PlayerSettings.VolumeStep;

    public void ToggleMute() => Settings.Mute = !Settings.Mute;

    public void ToggleFullscreen() => Settings.Fullscreen = !Settings.Fullscreen;

    public void ToggleReducedMotion() => Settings.ReducedMotion = !Settings.ReducedMotion;

    public void ToggleCounters() => Settings.ShowCounters = !Settings.ShowCounters;

    public void ToggleReadAloud() => Settings.ReadAloud = !Settings.ReadAloud;

    public void ToggleHighContrast() => Settings.HighContrastHazards = !Settings.HighContrastHazards;

    protected override void Update() => Show();

    private void Show()
    {
        var s = Settings;
        if (MusicBar is not null) MusicBar.Value = s.MusicVolume;
        if (EffectsBar is not null) EffectsBar.Value = s.EffectsVolume;
        Percent(MusicValue, s.MusicVolume);
        Percent(EffectsValue, s.EffectsVolume);
        Check(MuteCheck, s.Mute);
        Check(FullscreenCheck, s.Fullscreen);
        Check(ReducedMotionCheck, s.ReducedMotion);
        Check(CountersCheck, s.ShowCounters);
        Check(ReadAloudCheck, s.ReadAloud);
        Check(HighContrastCheck, s.HighContrastHazards);
        Speakable(Runtime.Services.Speech.IsAvailable);
    }

    private static readonly Color Greyed = new(0.55f, 0.55f, 0.6f, 0.5f);

    /// <summary>Without a speech service "Read menus aloud" is greyed (the focus passes it by) and the note says why.</summary>
    private void Speakable(bool available)
    {
        if (ReadAloudCheck is { } check && check.GameObject.GetComponent<Button>() is { } button && button.Interactable != available)
        {
            button.Interactable = available;
            check.Color = available ? Color.White : Greyed;
        }

        if (NoSpeechNote is { } note) note.Enabled = !available;
    }

    private void Check(Image? image, bool on)
    {
        if (image is not null) image.Sprite = on ? On : Off;
    }

    private static void Percent(Label? label, float volume)
    {
        if (label is null) return;
        var text = ((int)MathF.Round(volume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (label.Text != text) label.Text = text;
    }
}
