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
            SafeFile.WriteWhole(_path, bytes, _log);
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
                using var stream = SafeFile.OpenRead(_path);
                if (stream.Length > MaxBytes) problem = "it is too large";
                else stored = StoredReader.Read(ReadAll(stream)) ?? throw new JsonException("it is empty");
            }
            catch (OddEntryException e)
            {
                problem = FileKinds.Describe(e.Kind);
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

    private static byte[] ReadAll(FileStream stream)
    {
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private string MoveAside()
    {
        try
        {
            var aside = _path + ".damaged";
            if (FileKinds.Of(aside, followLinks: false) == EntryKind.Directory) aside += "-" + DateTime.UtcNow.Ticks;
            // A folder is renamed as a folder; a file of that name left by an earlier damage is replaced.
            if (FileKinds.Of(_path!, followLinks: false) == EntryKind.Directory) SafeFile.MoveEntry(_path!, aside);
            else File.Move(_path!, aside, overwrite: true);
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
        // Values out of their range (a hand edit, another version) are held to it for the session and said once;
        // the file keeps them until a save writes what is in use.
        var held = new List<string>();
        if (s.MusicVolume is { } music) d.MusicVolume = HeldVolume("musicVolume", music, held);
        if (s.EffectsVolume is { } effects) d.EffectsVolume = HeldVolume("effectsVolume", effects, held);
        d.Mute = s.Mute ?? false;
        d.Fullscreen = s.Fullscreen ?? false;
        d.ReducedMotion = s.ReducedMotion ?? false;
        d.ShowCounters = s.Counters ?? false;
        d.HowToPlaySeen = s.HowToPlaySeen ?? false;
        d.Ghosts = s.Ghosts ?? true;
        if (s.GameSpeed is { } speed)
        {
            d.GameSpeed = speed;
            if (d.GameSpeed != speed) _log.Warn($"{_path}: a game speed of {speed} % is not offered; {d.GameSpeed} % is used");
        }

        if (s.TextSize is { } text) d.TextSize = text;

        if (s.Bindings is { } bindings)
        {
            var problems = new List<string>();
            d.Bindings = KeyBindings.FromNames(bindings.ToDictionary(p => p.Key, p => (IReadOnlyList<string>)p.Value), problems);
            if (problems.Count > 0)
            {
                // What can be kept is: the rest of the bindings hold, and the player is told what was left out.
                Notice = "Some key bindings could not be kept: " + Shown.Plain(string.Join("; ", problems), 200);
                _log.Warn($"{_path}: bindings: {Shown.Plain(string.Join("; ", problems), 400)}");
            }
        }

        if (s.Language is { Length: > 0 } code)
        {
            if (Skyhop.Game.Texts.Languages.Find(code) is { } language) d.Language = language.Code;
            else held.Add($"language \"{Shown.Plain(code, 20)}\" (not one of {Skyhop.Game.Texts.Languages.Codes}; the system's is used)");
        }
        d.ReadAloud = s.ReadAloud ?? false;
        d.HighContrastHazards = s.HighContrastHazards ?? false;
        if (s.Window is { Width: > 0, Height: > 0 } w) Window = new WindowPlace(w.X, w.Y, w.Width, w.Height);
        else if (s.Window is { } empty) held.Add($"window {empty.Width}x{empty.Height} (not used)");
        if (held.Count > 0) _log.Warn($"{_path}: out of range: {string.Join(", ", held)}");
    }

    /// <summary>A stored volume (0 to 1) as used, noting in <paramref name="held"/> one that was out of range.</summary>
    private static float HeldVolume(string name, float stored, List<string> held)
    {
        var used = PlayerSettings.Volume(stored);
        if (stored is < 0f or > 1f) held.Add(FormattableString.Invariant($"{name} {stored} (0 to 1; {used} is used)"));
        return used;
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
            Ghosts = d.Ghosts,
            GameSpeed = d.GameSpeed,
            TextSize = d.TextSize,
            Bindings = d.Bindings.ToNames().ToDictionary(p => p.Key, p => p.Value.ToList()),
            Language = d.Language.Length == 0 ? null : d.Language,
            ReadAloud = d.ReadAloud,
            HighContrastHazards = d.HighContrastHazards,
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
        public bool? Ghosts { get; set; }
        public int? GameSpeed { get; set; }
        public int? TextSize { get; set; }
        public Dictionary<string, List<string>>? Bindings { get; set; }
        public string? Language { get; set; }
        public bool? ReadAloud { get; set; }
        public bool? HighContrastHazards { get; set; }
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

/// <summary>The settings file's writer, made at build time: no reflection over its shape at run time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(SettingsFile.Stored))]
internal sealed partial class SettingsJson : JsonSerializerContext;

/// <summary>
/// Reads the settings file's shape with the plain JSON reader: the serializer's first use costs about 20 ms, and
/// this file is read before the window can open. Names and types as the serializer writes them (a missing or null
/// field keeps its default); other names are skipped; anything else is a <see cref="JsonException"/>.
/// </summary>
internal static class StoredReader
{
    public static SettingsFile.Stored? Read(ReadOnlySpan<byte> json)
    {
        try
        {
            return ReadStored(json);
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8 inside a name.
            throw new JsonException(e.Message, e);
        }
    }

    private static SettingsFile.Stored? ReadStored(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read()) throw new JsonException("it is empty");
        SettingsFile.Stored? stored = null;
        if (reader.TokenType != JsonTokenType.Null)
        {
            stored = new SettingsFile.Stored();
            Expect(ref reader, JsonTokenType.StartObject);
            while (NextName(ref reader) is { } name)
            {
                switch (name)
                {
                    case "version": stored.Version = Int(ref reader); break;
                    case "musicVolume": stored.MusicVolume = Float(ref reader); break;
                    case "effectsVolume": stored.EffectsVolume = Float(ref reader); break;
                    case "mute": stored.Mute = Bool(ref reader); break;
                    case "fullscreen": stored.Fullscreen = Bool(ref reader); break;
                    case "reducedMotion": stored.ReducedMotion = Bool(ref reader); break;
                    case "counters": stored.Counters = Bool(ref reader); break;
                    case "howToPlaySeen": stored.HowToPlaySeen = Bool(ref reader); break;
                    case "ghosts": stored.Ghosts = Bool(ref reader); break;
                    case "gameSpeed": stored.GameSpeed = Int(ref reader); break;
                    case "textSize": stored.TextSize = Int(ref reader); break;
                    case "bindings": stored.Bindings = Bindings(ref reader); break;
                    case "language": stored.Language = Text(ref reader); break;
                    case "readAloud": stored.ReadAloud = Bool(ref reader); break;
                    case "highContrastHazards": stored.HighContrastHazards = Bool(ref reader); break;
                    case "window": stored.Window = Window(ref reader); break;
                    default: reader.Skip(); break;
                }
            }
        }

        if (reader.Read()) throw new JsonException($"more follows the settings at byte {reader.TokenStartIndex}");
        return stored;
    }

    /// <summary>Each action's list of key names; only the shape is checked here (names are the bindings' business).</summary>
    private static Dictionary<string, List<string>>? Bindings(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartObject);
        var bindings = new Dictionary<string, List<string>>();
        while (NextName(ref reader) is { } action)
        {
            var keys = new List<string>();
            if (reader.TokenType != JsonTokenType.Null)
            {
                Expect(ref reader, JsonTokenType.StartArray);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.String) throw Wrong(ref reader, "a key name");
                    if (keys.Count < 16) keys.Add(reader.GetString()!);
                }

                if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("the settings end too early");
            }

            bindings[action] = keys;
        }

        return bindings;
    }

    private static SettingsFile.StoredWindow? Window(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartObject);
        var window = new SettingsFile.StoredWindow();
        while (NextName(ref reader) is { } name)
        {
            switch (name)
            {
                case "x": window.X = Int(ref reader) ?? throw Wrong(ref reader, "a whole number"); break;
                case "y": window.Y = Int(ref reader) ?? throw Wrong(ref reader, "a whole number"); break;
                case "width": window.Width = Int(ref reader) ?? throw Wrong(ref reader, "a whole number"); break;
                case "height": window.Height = Int(ref reader) ?? throw Wrong(ref reader, "a whole number"); break;
                default: reader.Skip(); break;
            }
        }

        return window;
    }

    /// <summary>The next property's name, the reader on its value; null at the end of the object.</summary>
    private static string? NextName(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("the settings end too early");
        if (reader.TokenType == JsonTokenType.EndObject) return null;
        var name = reader.GetString()!;
        if (!reader.Read()) throw new JsonException("the settings end too early");
        return name;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token)
    {
        if (reader.TokenType != token) throw new JsonException($"expected {token} at byte {reader.TokenStartIndex}, found {reader.TokenType}");
    }

    private static int? Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? null : reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : throw Wrong(ref reader, "a whole number");

    private static float? Float(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? null : reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var v) && float.IsFinite(v) ? v : throw Wrong(ref reader, "a number");

    private static string? Text(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? null : reader.TokenType == JsonTokenType.String ? reader.GetString() : throw Wrong(ref reader, "a text");

    private static bool? Bool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Wrong(ref reader, "true or false"),
    };

    private static JsonException Wrong(ref Utf8JsonReader reader, string expected) =>
        new($"expected {expected} at byte {reader.TokenStartIndex}, found {reader.TokenType}");
}
