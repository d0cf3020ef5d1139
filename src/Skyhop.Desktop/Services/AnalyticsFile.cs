using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Services;

/// <summary>
/// The play statistics, kept on the player's own machine: one JSON object per report, appended to
/// <c>analytics.jsonl</c> in the data folder. Only what the game reports is written; nothing about the player.
/// </summary>
/// <remarks>
/// Called on the game thread only. Reports are held in memory and reach the disk at <see cref="Flush"/> (the host
/// calls it at quit) or every <see cref="FlushEvery"/> reports. Nothing here throws towards the game: a file that
/// cannot be written is reported once to the log, and its reports stay held (up to <see cref="MaxHeldReports"/>)
/// until a later flush succeeds.
/// </remarks>
public sealed class AnalyticsFile : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Reports written together once this many are waiting, so a long session does not wait for quit.</summary>
    public const int FlushEvery = 32;

    /// <summary>Reports held in memory while the file cannot be written; older ones are dropped beyond this.</summary>
    public const int MaxHeldReports = 1000;

    private static JsonWriterOptions JsonOptions => new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILog _log;
    private readonly Func<DateTimeOffset> _now;
    private readonly List<string> _held = [];
    private readonly MemoryStream _line = new();
    private bool _reportedTrouble;
    private bool _disposed;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="log">Where trouble with the file is reported.</param>
    /// <param name="now">The time stamped on each report (tests give a fixed one).</param>
    public AnalyticsFile(string folder, ILog log, Func<DateTimeOffset>? now = null)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string Path { get; }

    /// <summary>Reports waiting for the file to become writable.</summary>
    public int HeldReports => _held.Count;

    public void LogScreen(string name) => Append(w =>
    {
        w.WriteString("kind", "screen");
        w.WriteString("screen", name);
    });

    public void LogEvent(string category, string action, string label, long value) => Append(w =>
    {
        w.WriteString("kind", "event");
        w.WriteString("category", category);
        w.WriteString("action", action);
        w.WriteString("label", label);
        w.WriteNumber("value", value);
    });

    /// <summary>Writes every buffered report to the disk. Call at quit (and whenever the host likes).</summary>
    public void Flush()
    {
        if (_disposed || _held.Count == 0) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var text = new StringBuilder();
            for (var i = 0; i < _held.Count; i++) text.Append(_held[i]).Append('\n');
            using (var stream = Storage.SafeFile.OpenOwnWrite(Path, FileMode.Append, _log, share: FileShare.ReadWrite | FileShare.Delete))
            {
                var bytes = Encoding.UTF8.GetBytes(text.ToString());
                stream.Write(bytes);
            }

            // Only what surely reached the file leaves memory.
            _held.Clear();
            _reportedTrouble = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Trouble(e.Message);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        if (_held.Count > 0) _log.Warn($"analytics: {_held.Count} reports could not be written to {Path}");
        _line.Dispose();
        _disposed = true;
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        if (_disposed) return;
        _line.SetLength(0);
        using (var w = new Utf8JsonWriter(_line, JsonOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", _now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }

        if (_held.Count >= MaxHeldReports) _held.RemoveAt(0);
        _held.Add(Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length));
        if (_held.Count >= FlushEvery) Flush();
    }

    private void Trouble(string reason)
    {
        if (_reportedTrouble) return;
        _reportedTrouble = true;
        _log.Warn($"analytics: cannot write {Path} ({reason}); the reports are kept for a later try");
    }
}
