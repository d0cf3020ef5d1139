namespace Skyhop.Platform.Services;

/// <summary>
/// The player's own choices: sound, picture and help. They are no part of the progress (a wipe leaves them), and
/// no rule reads them; the host keeps them in a file of their own and applies them at once.
/// </summary>
/// <remarks>Every world of one program shares one instance, so a choice made in the pause panel holds in the menu.</remarks>
public sealed class PlayerSettings
{
    private float _music = DefaultMusicVolume;
    private float _effects = DefaultEffectsVolume;
    private bool _mute;
    private bool _fullscreen;
    private bool _reducedMotion;
    private bool _showCounters;
    private bool _howToPlaySeen;
    private bool _ghosts = true;
    private KeyBindings _bindings = KeyBindings.Defaults;
    private int _gameSpeed = NormalSpeed;
    private int _textSize = NormalTextSize;
    private string _language = "";
    private bool _readAloud;
    private bool _highContrastHazards;

    public const float DefaultMusicVolume = 0.7f;
    public const float DefaultEffectsVolume = 1f;

    /// <summary>How much a volume button changes its volume.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Raised after any value changed (not when one is set to what it already was).</summary>
    public event Action? Changed;

    /// <summary>Music volume, 0..1 (kept in range, in steps of a hundredth).</summary>
    public float MusicVolume
    {
        get => _music;
        set => Set(ref _music, Volume(value));
    }

    /// <summary>Volume of every sound that is not music, 0..1.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => Set(ref _effects, Volume(value));
    }

    public bool Mute
    {
        get => _mute;
        set => Set(ref _mute, value);
    }

    public bool Fullscreen
    {
        get => _fullscreen;
        set => Set(ref _fullscreen, value);
    }

    /// <summary>No screen shake, no flash, no parallax: the effects read this and leave those out.</summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set => Set(ref _reducedMotion, value);
    }

    /// <summary>The counters overlay (frame rate, draw calls) over the picture.</summary>
    public bool ShowCounters
    {
        get => _showCounters;
        set => Set(ref _showCounters, value);
    }

    /// <summary>A daily climb shows the player's best attempt of the day (or the replay raced) as a ghost.</summary>
    public bool Ghosts
    {
        get => _ghosts;
        set => Set(ref _ghosts, value);
    }

    /// <summary>The player has opened "How to play" at least once.</summary>
    public bool HowToPlaySeen
    {
        get => _howToPlaySeen;
        set => Set(ref _howToPlaySeen, value);
    }

    /// <summary>Which keys and pad buttons do which action; the host applies them to every key before a world sees it.</summary>
    public KeyBindings Bindings
    {
        get => _bindings;
        set => Set(ref _bindings, value ?? KeyBindings.Defaults);
    }

    /// <summary>The game speeds a player can choose, in percent: the world's time step is scaled by it.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<int> Speeds = [100, 90, 75, 60];

    public const int NormalSpeed = 100;

    /// <summary>The game speed in percent, one of <see cref="Speeds"/> (anything else is the nearest of them).</summary>
    public int GameSpeed
    {
        get => _gameSpeed;
        set => Set(ref _gameSpeed, Speed(value));
    }

    /// <summary>The speed of the choices nearest to <paramref name="percent"/>.</summary>
    public static int Speed(int percent) => Nearest(Speeds, percent, NormalSpeed);

    /// <summary>The text sizes a player can choose, in percent of each text's own.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<int> TextSizes = [100, 125, 150];

    public const int NormalTextSize = 100;

    /// <summary>Every text's size in percent, one of <see cref="TextSizes"/>: a text grows within its box, never past it.</summary>
    public int TextSize
    {
        get => _textSize;
        set => Set(ref _textSize, Nearest(TextSizes, value, NormalTextSize));
    }

    private static int Nearest(System.Collections.Immutable.ImmutableArray<int> choices, int value, int normal)
    {
        var best = normal;
        foreach (var c in choices)
            if (Math.Abs(c - value) < Math.Abs(best - value)) best = c;
        return best;
    }

    /// <summary>
    /// The language the player chose (a code such as "de"), or "" to follow the system's. Texts only: no rule and no
    /// stored progress depends on it, so it is not among the settings a world is told of.
    /// </summary>
    public string Language
    {
        get => _language;
        set => Set(ref _language, value ?? "");
    }

    /// <summary>The focused control and each notice are said by the system's voice (when the machine has one).</summary>
    public bool ReadAloud
    {
        get => _readAloud;
        set => Set(ref _readAloud, value);
    }

    /// <summary>What can end a run or cost health (every platform kind but the plain, the trap, the obstacles) is framed.</summary>
    public bool HighContrastHazards
    {
        get => _highContrastHazards;
        set => Set(ref _highContrastHazards, value);
    }

    /// <summary>
    /// Whether a player who has never opened "How to play" is shown it when the menu first opens. Never kept: the host
    /// sets it for a player's own window only, never for scripts, replays or tests.
    /// </summary>
    public bool OfferHowToPlay { get; set; }

    /// <summary>A volume as kept: NaN is silence, everything else within 0..1 to the hundredth.</summary>
    public static float Volume(float value) => float.IsNaN(value) ? 0f : MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;

    /// <summary>Copies every value of <paramref name="other"/>, raising <see cref="Changed"/> once if any differs.</summary>
    public void CopyFrom(PlayerSettings other)
    {
        var changed = Changed;
        Changed = null;
        var before = Snapshot();
        try
        {
            MusicVolume = other.MusicVolume;
            EffectsVolume = other.EffectsVolume;
            Mute = other.Mute;
            Fullscreen = other.Fullscreen;
            ReducedMotion = other.ReducedMotion;
            ShowCounters = other.ShowCounters;
            HowToPlaySeen = other.HowToPlaySeen;
            Bindings = other.Bindings;
            GameSpeed = other.GameSpeed;
            TextSize = other.TextSize;
            ReadAloud = other.ReadAloud;
            HighContrastHazards = other.HighContrastHazards;
        }
        finally
        {
            Changed = changed;
        }

        if (Snapshot() != before) Changed?.Invoke();
    }

    private (float, float, bool, bool, bool, bool, bool, KeyBindings, int, int, bool, bool) Snapshot() =>
        (_music, _effects, _mute, _fullscreen, _reducedMotion, _showCounters, _howToPlaySeen, _bindings, _gameSpeed, _textSize, _readAloud, _highContrastHazards);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke();
    }
}
