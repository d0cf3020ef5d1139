using Microsoft.Data.Sqlite;
using Skyhop.Platform.Services;
using SQLitePCL;

namespace Skyhop.Desktop.Storage;

/// <summary>
/// The game's progress in progress.db: every value lives in memory, and the frame's changes go to
/// disk together in one durable transaction when the host calls <see cref="Commit"/>.
/// </summary>
/// <remarks>
/// Made by <see cref="ProgressStore.Open"/>, which has already checked the file. Used from the game's
/// thread only. A frame with no change runs no SQL and allocates nothing. A commit that fails keeps
/// its changes queued and is tried again at the next commit.
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    private readonly SqliteConnection _db;
    private readonly FileStream _lock;
    private readonly ILog _log;
    private readonly ProgressStoreOptions _options;
    private readonly string _backupPath;
    private readonly string _backupTempPath;

    private readonly Dictionary<string, int> _values;
    // Changes not yet on disk, by key: the latest value, or a delete.
    private readonly Dictionary<string, PendingWrite> _pending = new(64, StringComparer.Ordinal);
    private bool _clearPending;

    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    private string? _notice;
    private int _failedAttempts;
    private bool _changedSinceBackup;
    private long _lastBackupTimestamp;
    private bool _disposed;
    private bool _failingFast;

    internal SqliteSettingsStore(SqliteConnection db, Dictionary<string, int> values, FileStream lockFile,
        string dataDir, ProgressStoreOptions options, ILog log)
    {
        _db = db;
        _values = values;
        _lock = lockFile;
        _options = options;
        _log = log;
        Path = System.IO.Path.Combine(dataDir, ProgressFile.FileName);
        _backupPath = System.IO.Path.Combine(dataDir, ProgressFile.BackupName);
        _backupTempPath = _backupPath + ".tmp";
        _lastBackupTimestamp = options.Time.GetTimestamp();

        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _upsert = Prepare("INSERT INTO progress (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = Prepare("DELETE FROM progress WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Prepare("DELETE FROM progress");
    }

    /// <summary>The progress file.</summary>
    public string Path { get; }

    /// <summary>Changes made since the last commit that reached the disk (a delete-all counts as one).</summary>
    public int PendingChanges => _pending.Count + (_clearPending ? 1 : 0);

    /// <summary>True when everything the game has written is on disk.</summary>
    public bool IsSaved => PendingChanges == 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var value) ? value : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Memory always equals the disk plus the queue, so an unchanged value needs no write.
        if (_values.TryGetValue(key, out var current) && current == value) return;
        _values[key] = value;
        _pending[key] = new PendingWrite(false, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key)) return;
        _pending[key] = new PendingWrite(true, 0);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        // Always reaches the disk: rows the game cannot see (values that are not integers) go too.
        _clearPending = true;
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var list = new List<KeyValuePair<string, int>>(_values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// Writes the changes queued since the last successful commit in one transaction; when it returns
    /// true they survive a crash or a power cut. False: they are still queued (and still readable),
    /// a notice was raised, and the next call tries again.
    /// </summary>
    /// <remarks>Called by the host at the end of every frame and at quit.</remarks>
    public bool Commit()
    {
        if (!_clearPending && _pending.Count == 0) return true;
        if (_disposed) return false;

        try
        {
            BeginImmediate();
            if (_clearPending) _deleteAll.ExecuteNonQuery();
            foreach (var (key, write) in _pending)
            {
                if (write.Delete)
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
                else
                {
                    _upsertKey.Value = key;
                    _upsertValue.Value = write.Value;
                    _upsert.ExecuteNonQuery();
                }
            }
            _commit.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // The queue stays as it was. Replaying it is harmless even if SQLite wrote part of it
            // (a failed fsync after the commit record): every step sets a final state.
            RollBack();
            OnCommitFailed(ex);
            return false;
        }

        _pending.Clear();
        _clearPending = false;
        _changedSinceBackup = true;
        if (_failedAttempts > 0)
        {
            if (_failingFast)
            {
                raw.sqlite3_busy_timeout(_db.Handle, (int)_options.BusyTimeout.TotalMilliseconds);
                _failingFast = false;
            }
            _log.Info($"progress: saved again after {_failedAttempts} failed attempt(s)");
            _failedAttempts = 0;
            _notice = "Progress saved again.";
        }

        if (_options.Time.GetElapsedTime(_lastBackupTimestamp) >= _options.BackupInterval) WriteBackup();
        return true;
    }

    /// <summary>A notice for the player raised since the last call (each one is returned once), or null.</summary>
    public string? TakeNotice()
    {
        var notice = _notice;
        _notice = null;
        return notice;
    }

    /// <summary>
    /// Writes a consistent copy of the committed progress to progress.db.bak: first to a temporary
    /// name, then renamed over the old backup, so a crash leaves the old backup or the new one.
    /// </summary>
    /// <returns>False when it could not (logged; the progress file itself is unaffected).</returns>
    public bool WriteBackup()
    {
        if (_disposed) return false;
        _lastBackupTimestamp = _options.Time.GetTimestamp();
        try
        {
            ProgressFile.DeleteWithCompanions(_backupTempPath);
            using (var vacuum = _db.CreateCommand())
            {
                vacuum.CommandText = "VACUUM INTO $target";
                vacuum.Parameters.AddWithValue("$target", _backupTempPath);
                vacuum.ExecuteNonQuery();
            }
            ProgressFile.FlushToDisk(_backupTempPath);
            ProgressFile.ReplaceAtomically(_backupTempPath, _backupPath);
            _changedSinceBackup = false;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Warn("progress: could not write the backup " + _backupPath + ": " + ex.Message);
            try
            {
                ProgressFile.DeleteWithCompanions(_backupTempPath);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next start to clear away.
            }
            return false;
        }
    }

    /// <summary>Commits, writes the backup if anything changed, closes the file and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (!Commit()) _log.Warn($"progress: {PendingChanges} change(s) could not be saved at quit");
        if (_changedSinceBackup || !File.Exists(_backupPath)) WriteBackup();
        _disposed = true;

        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        // The last connection to close folds the WAL back into the main file.
        _db.Dispose();
        _lock.Dispose();
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _db.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Takes the write lock. Run straight on SQLite rather than through a command: Microsoft.Data.Sqlite
    /// waits at least a second on a busy file by itself, and a retry must not stall every frame.
    /// </summary>
    private void BeginImmediate()
    {
        var rc = raw.sqlite3_exec(_db.Handle, "BEGIN IMMEDIATE");
        if (rc == raw.SQLITE_OK) return;
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && !_failingFast)
        {
            // Someone else holds the file (a hand-run sqlite3, say): we waited once; from now on we only look.
            raw.sqlite3_busy_timeout(_db.Handle, 0);
            _failingFast = true;
        }
        SqliteException.ThrowExceptionForRC(rc, _db.Handle);
    }

    private void RollBack()
    {
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite already rolled back on its own (it does after some I/O errors).
        }
    }

    private void OnCommitFailed(SqliteException ex)
    {
        _failedAttempts++;
        if (_failedAttempts > 1) return;
        // Once per run of failures: a full disk would otherwise log sixty lines a second.
        _log.Warn($"progress: commit failed, {PendingChanges} change(s) kept in memory and retried each frame: {ex.Message}");
        _notice = ex.SqliteErrorCode switch
        {
            ProgressFile.SqliteFull => "Could not save progress: the disk is full. Retrying.",
            ProgressFile.SqliteBusy or ProgressFile.SqliteLocked => "Could not save progress: the file is busy. Retrying.",
            _ => "Could not save progress: disk error. Retrying.",
        };
    }

    private readonly record struct PendingWrite(bool Delete, int Value);
}
