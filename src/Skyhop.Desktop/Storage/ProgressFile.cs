using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Storage;

/// <summary>The on-disk form of the progress file: names, schema, checks, and the file moves around it.</summary>
internal static partial class ProgressFile
{
    public const string FileName = "progress.db";
    public const string BackupName = "progress.db.bak";
    public const string LockName = "progress.lock";

    /// <summary>"SkHp": tells our file apart from any other SQLite database.</summary>
    public const int ApplicationId = 0x536B4870;

    /// <summary>The layout this build writes; a file with a higher number came from a newer game.</summary>
    public const int SchemaVersion = 1;

    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS progress (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID";

    // SQLite's primary result codes that this code tells apart.
    public const int SqliteBusy = 5;
    public const int SqliteLocked = 6;
    public const int SqliteCorrupt = 11;
    public const int SqliteFull = 13;
    public const int SqliteNotADatabase = 26;

    /// <summary>The files SQLite keeps beside a database; they travel with it when it is moved.</summary>
    public static ReadOnlySpan<string> Companions => new[] { "-wal", "-shm", "-journal" };

    public static SqliteConnection Connect(string path, SqliteOpenMode mode, TimeSpan busyTimeout)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            // Microsoft.Data.Sqlite retries a busy statement for this long; its default is 30 s.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = " + ((int)busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Why the first bytes of the file cannot be a database, or null when they can.</summary>
    public static string? HeaderProblem(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0) return "the file is empty";
        Span<byte> head = stackalloc byte[100];
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < head.Length) return $"the file is only {read} bytes long";
        if (!head.ContainsAnyExcept((byte)0)) return "its header is all zeros";
        if (!head[..16].SequenceEqual("SQLite format 3\0"u8)) return "it is not an SQLite database";
        return null;
    }

    /// <summary>
    /// Checks the file at <paramref name="path"/> and, when <paramref name="forUse"/> is set and it is sound,
    /// returns it open in WAL mode with its values loaded.
    /// </summary>
    public static Inspection Inspect(string path, ProgressStoreOptions options, ILog log, bool forUse)
    {
        SqliteConnection? connection = null;
        try
        {
            if (HeaderProblem(path) is { } problem) return Inspection.Damaged(problem);

            connection = Connect(path, SqliteOpenMode.ReadWrite, options.BusyTimeout);
            var check = QuickCheck(connection);
            if (check != "ok") return Inspection.Damaged("it fails the integrity check (" + check + ")");

            var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            if (appId != ApplicationId) return Inspection.Damaged($"it is not a Skyhop progress file (application_id {appId})");

            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion) return Inspection.Newer($"it was written by a newer Skyhop (layout {version})");
            if (version < 1) return Inspection.Damaged("it was never finished (no layout version)");

            if (!forUse) return Inspection.Sound(null, null);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                return Inspection.Unusable($"it cannot be switched to WAL mode (still {mode})");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, CreateTable);

            Dictionary<string, int> values;
            try
            {
                values = LoadValues(connection, log);
            }
            catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
            {
                // A table reshaped by hand: our statements no longer fit it.
                return Inspection.Damaged("its progress table has an unknown shape (" + ex.Message + ")");
            }

            var opened = Inspection.Sound(connection, values);
            connection = null;
            return opened;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return Inspection.Damaged(ex.Message);
        }
        catch (SqliteException ex)
        {
            return Inspection.Unusable(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Inspection.Unusable(ex.Message);
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private static string QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        // "ok" alone when sound; otherwise a few lines of findings are enough for the log.
        var findings = new List<string>();
        while (findings.Count < 3 && reader.Read()) findings.Add((reader.GetValue(0)?.ToString() ?? "").ReplaceLineEndings(" ").Trim());
        var text = findings.Count == 0 ? "no answer" : string.Join("; ", findings);
        return text.Length > 300 ? text[..300] + "..." : text;
    }

    /// <summary>Every row that holds a 32-bit integer; any other row is logged and left alone.</summary>
    public static Dictionary<string, int> LoadValues(SqliteConnection connection, ILog log)
    {
        var values = new Dictionary<string, int>(64, StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(value) FROM progress";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                log.Warn("progress: ignoring a row with no key");
                continue;
            }
            var key = reader.GetString(0);
            var type = reader.GetString(2);
            if (type == "integer")
            {
                var value = reader.GetInt64(1);
                if (value is >= int.MinValue and <= int.MaxValue)
                {
                    values[key] = (int)value;
                    continue;
                }
            }
            var shown = reader.IsDBNull(1) ? "NULL" : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture) ?? "";
            if (shown.Length > 40) shown = shown[..40] + "...";
            log.Warn($"progress: ignoring key '{key}': its stored value '{shown}' ({type}) is not a 32-bit integer");
        }
        return values;
    }

    /// <summary>Values from a file we may only read (a read-only folder), without touching it; empty when unreadable.</summary>
    public static Dictionary<string, int> ReadWithoutWriting(string path, ProgressStoreOptions options, ILog log)
    {
        try
        {
            if (!File.Exists(path) || HeaderProblem(path) is not null) return new Dictionary<string, int>(StringComparer.Ordinal);
            // immutable: SQLite then needs neither a -shm nor a lock, which a read-only folder cannot give.
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            using var connection = Connect(uri, SqliteOpenMode.ReadOnly, options.BusyTimeout);
            var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            if (appId != ApplicationId) return new Dictionary<string, int>(StringComparer.Ordinal);
            return LoadValues(connection, log);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warn("progress: could not read " + path + ": " + ex.Message);
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    /// <summary>Writes an empty store of ours at <paramref name="path"/> (a temporary name; the caller renames it into place).</summary>
    public static void CreateFresh(string path, ProgressStoreOptions options)
    {
        DeleteWithCompanions(path);
        using (var connection = Connect(path, SqliteOpenMode.ReadWriteCreate, options.BusyTimeout))
        {
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture));
            Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            Execute(connection, CreateTable);
            Execute(connection, "COMMIT");
        }
        FlushToDisk(path);
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/> and makes the copy durable.</summary>
    public static void CopyDurably(string source, string target)
    {
        DeleteWithCompanions(target);
        File.Copy(source, target, overwrite: true);
        FlushToDisk(target);
    }

    /// <summary>Renames over <paramref name="target"/> in one step, so a reader sees the old file or the new one, never half.</summary>
    public static void ReplaceAtomically(string source, string target)
    {
        File.Move(source, target, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
    }

    /// <summary>
    /// Moves <paramref name="path"/> and its companions aside as <c>path.label-stamp</c> (numbered if taken).
    /// Returns the new name of the main file (or of where it would be, when only companions were left).
    /// </summary>
    public static string MoveAside(string path, string label, DateTimeOffset now)
    {
        var stem = path + "." + label + "-" + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; Taken(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);

        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;

        static bool Taken(string name)
        {
            if (File.Exists(name)) return true;
            foreach (var suffix in Companions)
            {
                if (File.Exists(name + suffix)) return true;
            }
            return false;
        }
    }

    public static bool HasCompanions(string path)
    {
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix)) return true;
        }
        return false;
    }

    /// <summary>Removes one of our own temporary files and whatever SQLite left beside it.</summary>
    public static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (var suffix in Companions) File.Delete(path + suffix);
    }

    public static void FlushToDisk(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Makes a rename in <paramref name="directory"/> survive a power cut (POSIX keeps names in the directory,
    /// which has its own fsync). Best effort: Windows needs nothing, and a failure here loses no data, only
    /// the guarantee that the newest name is the one seen after a crash.
    /// </summary>
    public static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Posix.Open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            _ = Posix.Fsync(fd);
            _ = Posix.Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the data itself is already flushed.
        }
    }

    private static partial class Posix
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync")]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        public static partial int Close(int fd);
    }
}

internal enum Verdict { Sound, Damaged, Newer, Unusable }

/// <summary>What <see cref="ProgressFile.Inspect"/> found.</summary>
internal readonly record struct Inspection(Verdict Verdict, string Reason, SqliteConnection? Connection, Dictionary<string, int>? Values)
{
    public static Inspection Sound(SqliteConnection? connection, Dictionary<string, int>? values) => new(Verdict.Sound, "", connection, values);
    public static Inspection Damaged(string reason) => new(Verdict.Damaged, reason, null, null);
    public static Inspection Newer(string reason) => new(Verdict.Newer, reason, null, null);
    public static Inspection Unusable(string reason) => new(Verdict.Unusable, reason, null, null);
}
