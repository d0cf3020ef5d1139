using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>What the host did to a session besides handing its world the player's keys and clicks.</summary>
public enum HostAction : byte
{
    /// <summary>The run was paused (its world stands still from here).</summary>
    Paused = 1,

    /// <summary>The pause ended; the run goes on.</summary>
    Resumed = 2,

    /// <summary>"Quit to menu" on the pause panel: the run's world loads the menu.</summary>
    QuitToMenu = 3,

    /// <summary>The player's settings were changed outside the world (the pause panel, a window key).</summary>
    Settings = 4,

    /// <summary>A replay was handed to the player (dropped on the window, or given to race): the game offers it.</summary>
    Offered = 5,
}

/// <summary>One thing the host did to a session; for <see cref="HostAction.Settings"/>, the settings it left.</summary>
/// <remarks>For <see cref="HostAction.Offered"/>, what the game is shown of the replay handed over (the file stays the host's).</remarks>
public readonly record struct HostEvent(HostAction Action, SettingsValues Settings = default, Skyhop.Game.Services.OfferedReplay? Offer = null)
{
    public static HostEvent Offering(Skyhop.Game.Services.OfferedReplay offer) => new(HostAction.Offered, Offer: offer);

    public static readonly HostEvent Paused = new(HostAction.Paused);

    public static readonly HostEvent Resumed = new(HostAction.Resumed);

    public static readonly HostEvent QuitToMenu = new(HostAction.QuitToMenu);
}

/// <summary>Every player's setting a world can see (the settings window shows them, the menu offers "How to play" by them).</summary>
/// <remarks>
/// The speed scales the world's time step (the recorded frame times are the scaled ones, so a replay needs it only to
/// show it); the bindings only to show them on the Controls page, since the world sees only game keys.
/// </remarks>
public readonly record struct SettingsValues(int MusicPercent, int EffectsPercent, bool Mute, bool Fullscreen, bool ReducedMotion, bool ShowCounters, bool HowToPlaySeen, bool OfferHowToPlay,
    int SpeedPercent = PlayerSettings.NormalSpeed, KeyBindings? Bindings = null, int TextPercent = PlayerSettings.NormalTextSize, bool Ghosts = true,
    bool ReadAloud = false, bool HighContrastHazards = false)
{
    public static SettingsValues Of(PlayerSettings s) =>
        new(Percent(s.MusicVolume), Percent(s.EffectsVolume), s.Mute, s.Fullscreen, s.ReducedMotion, s.ShowCounters, s.HowToPlaySeen, s.OfferHowToPlay, s.GameSpeed, s.Bindings, s.TextSize, s.Ghosts,
            s.ReadAloud, s.HighContrastHazards);

    /// <summary>The bindings, the defaults when none were recorded.</summary>
    public KeyBindings BindingsOrDefaults => Bindings ?? KeyBindings.Defaults;

    /// <summary>Sets <paramref name="s"/> to these values.</summary>
    public void ApplyTo(PlayerSettings s)
    {
        s.MusicVolume = MusicPercent / 100f;
        s.EffectsVolume = EffectsPercent / 100f;
        s.Mute = Mute;
        s.Fullscreen = Fullscreen;
        s.ReducedMotion = ReducedMotion;
        s.ShowCounters = ShowCounters;
        s.HowToPlaySeen = HowToPlaySeen;
        s.OfferHowToPlay = OfferHowToPlay;
        s.GameSpeed = SpeedPercent;
        s.Bindings = BindingsOrDefaults;
        s.TextSize = TextPercent;
        s.Ghosts = Ghosts;
        s.ReadAloud = ReadAloud;
        s.HighContrastHazards = HighContrastHazards;
    }

    /// <summary>The switches as bits, for a replay file.</summary>
    public byte Flags => (byte)((Mute ? 1 : 0) | (Fullscreen ? 2 : 0) | (ReducedMotion ? 4 : 0) | (ShowCounters ? 8 : 0) | (HowToPlaySeen ? 16 : 0) | (OfferHowToPlay ? 32 : 0) | (Ghosts ? 0 : 64));

    /// <summary>Values read back from a file; anything no setting can hold is a <see cref="FormatException"/>.</summary>
    public static SettingsValues FromFile(int music, int effects, byte flags, int speed = PlayerSettings.NormalSpeed, KeyBindings? bindings = null, int text = PlayerSettings.NormalTextSize,
        byte access = 0) =>
        music is < 0 or > 100 || effects is < 0 or > 100 || flags > 127 || !PlayerSettings.Speeds.Contains(speed) || !PlayerSettings.TextSizes.Contains(text) || access > 3
            ? throw new FormatException($"settings out of range ({music}, {effects}, {flags}, {speed}, {text}, {access})")
            : new(music, effects, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, (flags & 8) != 0, (flags & 16) != 0, (flags & 32) != 0, speed, bindings ?? KeyBindings.Defaults, text, (flags & 64) == 0,
                (access & 1) != 0, (access & 2) != 0);

    /// <summary>The accessibility switches as bits, for a replay file (format 6).</summary>
    public byte Access => (byte)((ReadAloud ? 1 : 0) | (HighContrastHazards ? 2 : 0));

    /// <summary>Writes the values as a replay file keeps them (format 6).</summary>
    public void Write(BinaryWriter w)
    {
        w.Write((byte)MusicPercent);
        w.Write((byte)EffectsPercent);
        w.Write(Flags);
        w.Write((byte)SpeedPercent);
        w.Write((byte)TextPercent);
        foreach (var key in BindingsOrDefaults.AllSlots) w.Write((byte)key);
        w.Write(Access);
    }

    /// <summary>Reads what <see cref="Write"/> wrote; files before format 4 hold no speed and no bindings (the defaults).</summary>
    public static SettingsValues Read(BinaryReader r, int format)
    {
        var (music, effects, flags) = (r.ReadByte(), r.ReadByte(), r.ReadByte());
        if (format < 4) return FromFile(music, effects, flags);
        var speed = r.ReadByte();
        var text = r.ReadByte();
        var slots = r.ReadBytes(KeyNames.Actions.Length * KeyBindings.Slots);
        var access = format >= 6 ? r.ReadByte() : (byte)0;
        return FromFile(music, effects, flags, speed, KeyBindings.FromSlots(slots), text, access);
    }

    // Volumes are kept to the hundredth, so a percentage holds them exactly.
    private static int Percent(float volume) => (int)MathF.Round(volume * 100f);
}
