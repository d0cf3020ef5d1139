using System.Text.Json;
using System.Text.Json.Serialization;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Storage;

/// <summary>Where the window was and how large, in screen pixels, when the program last ended (a value: read every frame).</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// The player's settings and the window's place, as JSON in <c>settings.json</c> in the data folder: a file of its
/// own, apart from the progress, so the developer wipe never touches it. Written (whole, through a temporary
/// file) whenever a setting changes and at the end. A damaged file gives the defaults and a notice; it is moved
/// aside, never deleted, and the next save writes a good one.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly string? _path;
    private readonly ILog _log;
    private bool _warned;

    private SettingsFile(string? path, ILog log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The settings the game reads and changes; every change is saved.</summary>
    public PlayerSettings Settings { get; } = new();

    /// <summary>The window's last place, or null (the first start, or a damaged file).</summary>
    public WindowPlace? Window { get; set; }

    /// <summary>What the player should be told about the file (it was damaged), or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>The file in <paramref name="folder"/>; null keeps the settings in memory only (headless runs without a data folder).</summary>
    public static SettingsFile Open(string? folder, ILog log)
    {
        var file = new SettingsFile(folder is null ? null : Path.Combine(folder, FileName), log);
        file.Load();
        file.Settings.Changed += file.Save;
        return file;
    }

    /// <summary>Writes the file now; a failure is logged once and play goes on.</summary>
    public void Save()
    {
        if (_path is null) return;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(ToStored(), SettingsJson.Default.Stored);
            var temp = _path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _log.Warn($"the settings could not be saved ({e.Message}); they hold for this session");
        }
    }

    private void Load()
    {
        if (_path is null) return;
        var kind = FileKinds.Of(_path, followLinks: true);
        if (kind == EntryKind.None) return;
        string? problem = null;
        Stored? stored = null;
        if (kind != EntryKind.File)
        {
            problem = FileKinds.Describe(kind);
        }
        else
        {
            try
            {
                var length = new FileInfo(_path).Length;
                if (length > MaxBytes) problem = "it is too large";
                else stored = JsonSerializer.Deserialize(File.ReadAllBytes(_path), SettingsJson.Default.Stored) ?? throw new JsonException("it is empty");
            }
            catch (JsonException e)
            {
                problem = "it is not a settings file (" + Shown.Plain(e.Message, 120) + ")";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable now (a permission): keep it where it is, and play with the defaults.
                Notice = "Settings could not be read; the defaults hold for now";
                _log.Warn($"{_path}: cannot be read ({e.Message}); the defaults hold for this session");
                return;
            }
        }

        if (problem is not null)
        {
            Notice = "Settings were damaged; the defaults are back";
            _log.Warn($"{_path}: {problem}; the defaults are used{MoveAside()}");
            return;
        }

        Apply(stored!);
    }

    private string MoveAside()
    {
        try
        {
            var aside = _path + ".damaged";
            if (FileKinds.Of(aside, followLinks: false) == EntryKind.Directory) aside += "-" + DateTime.UtcNow.Ticks;
            File.Move(_path!, aside, overwrite: true);
            return "; the file was moved to " + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private void Apply(Stored s)
    {
        var d = Settings;
        if (s.MusicVolume is { } music) d.MusicVolume = music;
        if (s.EffectsVolume is { } effects) d.EffectsVolume = effects;
        d.Mute = s.Mute ?? false;
        d.Fullscreen = s.Fullscreen ?? false;
        d.ReducedMotion = s.ReducedMotion ?? false;
        d.ShowCounters = s.Counters ?? false;
        d.HowToPlaySeen = s.HowToPlaySeen ?? false;
        if (s.Window is { Width: > 0, Height: > 0 } w) Window = new WindowPlace(w.X, w.Y, w.Width, w.Height);
    }

    private Stored ToStored()
    {
        var d = Settings;
        return new Stored
        {
            Version = 1,
            MusicVolume = d.MusicVolume,
            EffectsVolume = d.EffectsVolume,
            Mute = d.Mute,
            Fullscreen = d.Fullscreen,
            ReducedMotion = d.ReducedMotion,
            Counters = d.ShowCounters,
            HowToPlaySeen = d.HowToPlaySeen,
            Window = Window is { } w ? new StoredWindow { X = w.X, Y = w.Y, Width = w.Width, Height = w.Height } : null,
        };
    }

    /// <summary>The file's shape. Every field may be missing (an older or hand-written file): the default holds.</summary>
    internal sealed class Stored
    {
        public int? Version { get; set; }
        public float? MusicVolume { get; set; }
        public float? EffectsVolume { get; set; }
        public bool? Mute { get; set; }
        public bool? Fullscreen { get; set; }
        public bool? ReducedMotion { get; set; }
        public bool? Counters { get; set; }
        public bool? HowToPlaySeen { get; set; }
        public StoredWindow? Window { get; set; }
    }

    internal sealed class StoredWindow
    {
        public int X { get; set; }
        public int Y { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
    }
}

/// <summary>
/// The settings file's serializer, made at build time: the reflection-based one spent about 40 ms of start-up,
/// before the window could open, on its first use.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(SettingsFile.Stored))]
internal sealed partial class SettingsJson : JsonSerializerContext;
