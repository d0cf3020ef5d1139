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
    public Slider? SpeedBar;
    public Label? SpeedValue;
    public Slider? TextSizeBar;
    public Label? TextSizeValue;
    public Image? MuteCheck;
    public Image? FullscreenCheck;
    public Image? ReducedMotionCheck;
    public Image? CountersCheck;
    public Image? GhostsCheck;

    /// <summary>The language's name, in itself: the chosen one, or the one shown while none is chosen.</summary>
    public Label? LanguageValue;

    /// <summary>Says, while the language chosen is not the one shown, that it is shown from the next start (<see cref="NextStartText"/>).</summary>
    public Label? LanguageNote;

    public string NextStartText = "";
    public Image? ReadAloudCheck;
    public Image? HighContrastCheck;

    /// <summary>"Read menus aloud"'s label: it says so instead when the machine has no speech service (the switch is greyed then).</summary>
    public Label? ReadAloudLabel;

    /// <summary>The label's two texts: the switch's name, and what it says without a speech service.</summary>
    public string ReadAloudText = "", NoSpeechText = "";
    public Sprite? On;
    public Sprite? Off;

    /// <summary>The "How to play" page, shown over the settings.</summary>
    public GameObject? HowToPlay;

    /// <summary>The Controls page, shown over the settings.</summary>
    public ControlsView? Controls;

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
        Controls?.Close();
        Show();
    }

    public void OpenControls() => Controls?.Open();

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

    /// <summary>One step slower (-1) or faster (+1) among the speeds offered.</summary>
    public void Speed(int step)
    {
        var speeds = PlayerSettings.Speeds;
        var at = speeds.IndexOf(Settings.GameSpeed);
        Settings.GameSpeed = speeds[Math.Clamp(at - step, 0, speeds.Length - 1)];
    }

    /// <summary>One step smaller (-1) or larger (+1) among the text sizes offered.</summary>
    public void TextSize(int step)
    {
        var sizes = PlayerSettings.TextSizes;
        var at = sizes.IndexOf(Settings.TextSize);
        Settings.TextSize = sizes[Math.Clamp(at + step, 0, sizes.Length - 1)];
    }

    public void ToggleMute() => Settings.Mute = !Settings.Mute;

    public void ToggleFullscreen() => Settings.Fullscreen = !Settings.Fullscreen;

    public void ToggleReducedMotion() => Settings.ReducedMotion = !Settings.ReducedMotion;

    public void ToggleGhosts() => Settings.Ghosts = !Settings.Ghosts;

    public void ToggleCounters() => Settings.ShowCounters = !Settings.ShowCounters;

    /// <summary>
    /// Chooses the next of the game's languages, kept with the settings at once; the texts follow from the next
    /// start, and the row says so. (The window's glyph sheet holds the characters of the language shown only, so
    /// texts changed before it is drawn again would show unknown characters.)
    /// </summary>
    public void NextLanguage()
    {
        var all = Texts.Languages.All;
        var current = Texts.Languages.Find(Settings.Language) ?? Texts.GameTexts.Of(Runtime).Language;
        Settings.Language = all[(all.IndexOf(current) + 1) % all.Length].Code;
    }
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
        if (SpeedBar is not null) SpeedBar.Value = s.GameSpeed / 100f;
        Percent(SpeedValue, s.GameSpeed / 100f);
        // The bar goes from the smallest size to the largest.
        if (TextSizeBar is not null) TextSizeBar.Value = (s.TextSize - 100) / 50f;
        Percent(TextSizeValue, s.TextSize / 100f);
        Check(MuteCheck, s.Mute);
        Check(FullscreenCheck, s.Fullscreen);
        Check(ReducedMotionCheck, s.ReducedMotion);
        Check(CountersCheck, s.ShowCounters);
        Check(GhostsCheck, s.Ghosts);
        Check(ReadAloudCheck, s.ReadAloud);
        Check(HighContrastCheck, s.HighContrastHazards);
        Speakable(Runtime.Services.Speech.IsAvailable);
        if (LanguageValue is not null)
        {
            var shown = Texts.GameTexts.Of(Runtime).Language;
            var chosen = Texts.Languages.Find(s.Language) ?? shown;
            if (!ReferenceEquals(LanguageValue.Text, chosen.NativeName)) LanguageValue.Text = chosen.NativeName;
            var note = chosen == shown ? "" : NextStartText;
            if (LanguageNote is not null && !ReferenceEquals(LanguageNote.Text, note)) LanguageNote.Text = note;
        }
    }

    private static readonly Color Greyed = new(0.55f, 0.55f, 0.6f, 0.5f);

    /// <summary>Without a speech service "Read menus aloud" is greyed (the focus passes it by) and its label says why.</summary>
    private void Speakable(bool available)
    {
        if (ReadAloudCheck is { } check && check.GameObject.GetComponent<Button>() is { } button && button.Interactable != available)
        {
            button.Interactable = available;
            check.Color = available ? Color.White : Greyed;
        }

        if (ReadAloudLabel is { } label)
        {
            var text = available ? ReadAloudText : NoSpeechText;
            if (!ReferenceEquals(label.Text, text)) label.Text = text;
        }
    }

    private void Check(Image? image, bool on)
    {
        if (image is not null) image.Sprite = on ? On : Off;
    }

    private Texts.TextTemplate? _percent;

    private void Percent(Label? label, float volume)
    {
        if (label is null) return;
        _percent ??= Texts.GameTexts.Of(Runtime).Template("settings.volume", "percent");
        var text = _percent.Value.Fill(((int)MathF.Round(volume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (label.Text != text) label.Text = text;
    }
}
