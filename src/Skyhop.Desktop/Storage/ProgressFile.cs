using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Skyhop.Platform.Services;
using SQLitePCL;

namespace Skyhop.Desktop.Storage;

/// <summary>The on-disk form of the progress file: names, schema, checks, and the file moves around it.</summary>
internal static partial class ProgressFile
{
    public const string FileName = "progress.db";
    public const string BackupName = "progress.db.bak";
    /// <summary>The backup before the newest, from an earlier session: a session that went wrong cannot reach it.</summary>
    public const string OlderBackupName = "progress.db.bak.1";
    public const string LockName = "progress.lock";

    /// <summary>"SkHp": tells our file apart from any other SQLite database.</summary>
    public const int ApplicationId = 0x536B4870;

    /// <summary>The layout this build writes; a file with a higher number came from a newer game.</summary>
    /// <remarks>1: the progress table alone. 2: plus the seal, a digest of every row written with them.</remarks>
    public const int SchemaVersion = 2;

    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS progress (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID";

    public const string CreateSeal =
        "CREATE TABLE IF NOT EXISTS seal (id INTEGER NOT NULL PRIMARY KEY CHECK (id = 1), rows INTEGER NOT NULL, digest INTEGER NOT NULL)";

    public const string WriteSealSql =
        "INSERT INTO seal (id, rows, digest) VALUES (1, $rows, $digest) ON CONFLICT (id) DO UPDATE SET rows = excluded.rows, digest = excluded.digest";

    /// <summary>
    /// Pages the WAL may hold before a commit folds it into the file. SQLite's default (1000 pages, 4 MB) would fill
    /// a nearly full disk with log before any checkpoint, and then every commit fails.
    /// </summary>
    public const int CheckpointPages = 8;

    /// <summary>What the WAL is cut back to after a checkpoint, in bytes (one big frame must not keep its space).</summary>
    public const int WalSizeLimit = 64 * 1024;

    /// <summary>Free space below which a failed write is taken for a full disk.</summary>
    public const long NearlyFullBytes = 256 * 1024;

    /// <summary>The largest file we read as a store: ours are a few pages; anything far bigger is not ours.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // SQLite's primary result codes that this code tells apart.
    public const int SqliteBusy = 5;
    public const int SqliteLocked = 6;
    public const int SqliteReadOnly = 8;
    public const int SqliteIoError = 10;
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
        // Never open what is not a plain file: a named pipe would wait for a writer for ever.
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind != EntryKind.File) return FileKinds.Describe(kind);
        using var stream = SafeFile.OpenRead(path, share: FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0) return "the file is empty";
        if (stream.Length > MaxFileBytes) return $"the file is {stream.Length} bytes long, far more than a progress file";
        Span<byte> head = stackalloc byte[100];
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < head.Length) return $"the file is only {read} bytes long";
        if (!head.ContainsAnyExcept((byte)0)) return "its header is all zeros";
        if (!head[..16].SequenceEqual("SQLite format 3\0"u8)) return "it is not an SQLite database";
        return null;
    }

    /// <summary>
    /// Checks the file at <paramref name="path"/>: that it is ours, whole, and that every row matches its seal. When
    /// <paramref name="forUse"/> is set and it is sound, returns it open in WAL mode with its values loaded (an older
    /// layout is brought up to date first).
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

            var read = ReadChecked(connection, version);
            if (read.Problem is { } damage) return Inspection.Damaged(damage);

            if (!forUse) return Inspection.Sound(null, read.Values);

            // SQLite quietly opens a file it may not write read-only; every commit would then fail.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1) return Inspection.ReadOnly("the file is read-only");

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                return Inspection.Unusable($"it cannot be switched to WAL mode (still {mode})");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "PRAGMA wal_autocheckpoint = " + CheckpointPages.ToString(CultureInfo.InvariantCulture));
            Execute(connection, "PRAGMA journal_size_limit = " + WalSizeLimit.ToString(CultureInfo.InvariantCulture));
            if (version < SchemaVersion) Upgrade(connection, read.Values!);

            var opened = Inspection.Sound(connection, read.Values);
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

    /// <summary>The rows, or why they cannot be trusted: a missing table, a value that is not a 32-bit integer, a broken seal.</summary>
    public static (Dictionary<string, int>? Values, string? Problem) ReadChecked(SqliteConnection connection, long version)
    {
        if (!HasTable(connection, "progress")) return (null, "its progress table is missing");
        var sealed_ = version >= 2;
        if (sealed_ && !HasTable(connection, "seal")) return (null, "its seal table is missing");

        Dictionary<string, int> values;
        try
        {
            var (loaded, problem) = LoadValues(connection);
            if (problem is not null) return (null, problem);
            values = loaded!;
            if (!sealed_) return (values, null);

            using var command = connection.CreateCommand();
            command.CommandText = "SELECT rows, digest, typeof(rows), typeof(digest) FROM seal WHERE id = 1";
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return (null, "its seal is missing");
            if (reader.GetString(2) != "integer" || reader.GetString(3) != "integer") return (null, "its seal is not a pair of numbers");
            var (rows, digest) = (reader.GetInt64(0), reader.GetInt64(1));
            if (rows != values.Count) return (null, $"it holds {values.Count} rows where its seal says {rows}");
            if (digest != Seal.Digest(values)) return (null, "its rows do not match their seal (a key or value was changed)");
            return (values, null);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
        {
            // A table reshaped by hand: our statements no longer fit it.
            return (null, "its tables have an unknown shape (" + ex.Message + ")");
        }
    }

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", name);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 1;
    }

    /// <summary>Every row as a 32-bit integer, or the first row that is not one.</summary>
    private static (Dictionary<string, int>? Values, string? Problem) LoadValues(SqliteConnection connection)
    {
        var values = new Dictionary<string, int>(64, StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM progress";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(2) != "text") return (null, "a row has no key");
            var key = reader.GetString(0);
            if (reader.GetString(3) == "integer")
            {
                var value = reader.GetInt64(1);
                if (value is >= int.MinValue and <= int.MaxValue)
                {
                    values[key] = (int)value;
                    continue;
                }
            }
            var shown = reader.IsDBNull(1) ? "NULL" : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture) ?? "";
            return (null, $"the stored value of {Shown.Quote(key, 40)} is {Shown.Quote(shown, 40)} ({reader.GetString(3)}), not a 32-bit integer");
        }
        return (values, null);
    }

    /// <summary>Brings a file of the first layout up to date: its rows are taken as they are and sealed.</summary>
    private static void Upgrade(SqliteConnection connection, Dictionary<string, int> values)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            Execute(connection, CreateSeal);
            WriteSeal(connection, values);
            Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            Execute(connection, "COMMIT");
        }
        catch
        {
            Execute(connection, "ROLLBACK");
            throw;
        }
    }

    private static void WriteSeal(SqliteConnection connection, Dictionary<string, int> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = WriteSealSql;
        command.Parameters.AddWithValue("$rows", values.Count);
        command.Parameters.AddWithValue("$digest", Seal.Digest(values));
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Values from a file we may only read (a read-only folder, another running copy), without touching it; empty
    /// when it cannot be read or cannot be trusted.
    /// </summary>
    public static Dictionary<string, int> ReadWithoutWriting(string path, ProgressStoreOptions options, ILog log)
    {
        var empty = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (FileKinds.Of(path, followLinks: true) == EntryKind.None) return empty;
            if (HeaderProblem(path) is { } problem)
            {
                log.Warn($"progress: not reading {path}: {problem}");
                return empty;
            }
            // A running (or crashed) copy keeps its newest commits in the WAL: read through it when SQLite can.
            if (FileKinds.Of(path + "-wal", followLinks: false) == EntryKind.File)
            {
                try
                {
                    using var live = Connect(path, SqliteOpenMode.ReadOnly, options.BusyTimeout);
                    return ReadTrusted(live, path, log) ?? empty;
                }
                catch (SqliteException)
                {
                    // No -shm to share (a read-only folder): the main file alone still holds every checkpointed commit.
                }
            }
            // immutable: SQLite then needs neither a -shm nor a lock, which a read-only folder cannot give.
            using var connection = Connect(FileUri(path) + "?immutable=1", SqliteOpenMode.ReadOnly, options.BusyTimeout);
            return ReadTrusted(connection, path, log) ?? empty;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warn("progress: could not read " + path + ": " + ex.Message);
            return empty;
        }
    }

    private static Dictionary<string, int>? ReadTrusted(SqliteConnection connection, string path, ILog log)
    {
        var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (appId != ApplicationId) return null;
        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        // A newer layout may have dropped the seal; its rows are shown all the same.
        if (version > SchemaVersion && !HasTable(connection, "seal")) version = 1;
        var (values, problem) = ReadChecked(connection, version);
        if (problem is not null) log.Warn($"progress: not showing {path}: {problem}");
        return values;
    }

    /// <summary>
    /// A file: URI for SQLite. Every byte outside the unreserved set is escaped, so a folder named with "%41",
    /// "?" or "#" means itself.
    /// </summary>
    public static string FileUri(string path)
    {
        var text = new System.Text.StringBuilder("file:");
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(path)))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '.' or '_' or '~') text.Append(c);
            else text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return text.ToString();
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
            Execute(connection, CreateSeal);
            WriteSeal(connection, []);
            Execute(connection, "COMMIT");
        }
        FlushToDisk(path);
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/> and makes the copy durable.</summary>
    public static void CopyDurably(string source, string target)
    {
        DeleteWithCompanions(target);
        using (var from = SafeFile.OpenRead(source, share: FileShare.ReadWrite))
        using (var to = SafeFile.OpenWrite(target, FileMode.CreateNew))
        {
            from.CopyTo(to);
            to.Flush(flushToDisk: true);
        }
    }

    /// <summary>Renames over <paramref name="target"/> in one step, so a reader sees the old file or the new one, never half.</summary>
    public static void ReplaceAtomically(string source, string target)
    {
        File.Move(source, target, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
    }

    /// <summary>
    /// Moves <paramref name="path"/> and its companions aside as <c>path.label-stamp</c> (numbered if taken), whatever
    /// they are (a folder, a pipe, a link: moved as they are, never opened). Returns the new name of the main entry
    /// (or of where it would be, when only companions were left).
    /// </summary>
    public static string MoveAside(string path, string label, DateTimeOffset now)
    {
        var stem = path + "." + label + "-" + now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; Taken(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);

        SafeFile.MoveEntry(path, target);
        foreach (var suffix in Companions) SafeFile.MoveEntry(path + suffix, target + suffix);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;

        static bool Taken(string name)
        {
            if (FileKinds.Of(name, followLinks: false) != EntryKind.None) return true;
            foreach (var suffix in Companions)
            {
                if (FileKinds.Of(name + suffix, followLinks: false) != EntryKind.None) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Clears one of our own temporary names: a file (and its companions) is deleted; anything else found there (a
    /// folder, a pipe, a link) is not ours to delete and is moved aside. Returns where it went, or null.
    /// </summary>
    public static string? ClearTemporary(string path, DateTimeOffset now)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is EntryKind.None or EntryKind.File)
        {
            var companionsPlain = true;
            foreach (var suffix in Companions)
                companionsPlain &= FileKinds.Of(path + suffix, followLinks: false) is EntryKind.None or EntryKind.File;
            if (companionsPlain)
            {
                DeleteWithCompanions(path);
                return null;
            }
        }
        return MoveAside(path, "stray", now);
    }

    public static bool HasCompanions(string path)
    {
        foreach (var suffix in Companions)
        {
            if (FileKinds.Of(path + suffix, followLinks: false) != EntryKind.None) return true;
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
        using var stream = SafeFile.OpenWrite(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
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

/// <summary>A first start's progress file, made when the store's writer first runs (see <see cref="SqliteSettingsStore"/>).</summary>
internal sealed class FreshFile(string newPath, string dbPath)
{
    /// <summary>Writes an empty store under the temporary name, moves it into place and opens it for use.</summary>
    public Inspection Create(ProgressStoreOptions options, ILog log)
    {
        ProgressFile.CreateFresh(newPath, options);
        ProgressFile.ReplaceAtomically(newPath, dbPath);
        return ProgressFile.Inspect(dbPath, options, log, forUse: true);
    }
}

internal enum Verdict { Sound, Damaged, Newer, ReadOnly, Unusable }

/// <summary>What <see cref="ProgressFile.Inspect"/> found.</summary>
internal readonly record struct Inspection(Verdict Verdict, string Reason, SqliteConnection? Connection, Dictionary<string, int>? Values)
{
    public static Inspection Sound(SqliteConnection? connection, Dictionary<string, int>? values) => new(Verdict.Sound, "", connection, values);
    public static Inspection Damaged(string reason) => new(Verdict.Damaged, reason, null, null);
    public static Inspection Newer(string reason) => new(Verdict.Newer, reason, null, null);
    public static Inspection ReadOnly(string reason) => new(Verdict.ReadOnly, reason, null, null);
    public static Inspection Unusable(string reason) => new(Verdict.Unusable, reason, null, null);
}
