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
    private readonly FileStream? _fileHold;
    private readonly ILog _log;
    private readonly ProgressStoreOptions _options;
    private readonly string _backupPath;
    private readonly string _backupTempPath;
    private readonly string _olderBackupPath;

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
    private readonly SqliteCommand _seal;
    private readonly SqliteParameter _sealRows;
    private readonly SqliteParameter _sealDigest;

    private string? _notice;
    private int _failedAttempts;
    private bool _changedSinceBackup;
    private long _lastBackupTimestamp;
    private bool _disposed;
    private bool _failingFast;
    private int _lastFailureCode;
    // The first backup of a session keeps the previous one as the older generation; later ones only replace the newest.
    private bool _rotatedThisSession;

    internal SqliteSettingsStore(SqliteConnection db, Dictionary<string, int> values, FileStream lockFile, FileStream? fileHold,
        string dataDir, ProgressStoreOptions options, ILog log)
    {
        _db = db;
        _values = values;
        _lock = lockFile;
        _fileHold = fileHold;
        _options = options;
        _log = log;
        Path = System.IO.Path.Combine(dataDir, ProgressFile.FileName);
        _backupPath = System.IO.Path.Combine(dataDir, ProgressFile.BackupName);
        _backupTempPath = _backupPath + ".tmp";
        _olderBackupPath = System.IO.Path.Combine(dataDir, ProgressFile.OlderBackupName);
        _lastBackupTimestamp = options.Time.GetTimestamp();

        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _upsert = Prepare("INSERT INTO progress (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _delete = Prepare("DELETE FROM progress WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = Prepare("DELETE FROM progress");
        _seal = Prepare(ProgressFile.WriteSealSql);
        _sealRows = _seal.Parameters.Add("$rows", SqliteType.Integer);
        _sealDigest = _seal.Parameters.Add("$digest", SqliteType.Integer);
    }

    /// <summary>The progress file.</summary>
    public string Path { get; }

    /// <summary>Changes made since the last commit that reached the disk (a delete-all counts as one).</summary>
    public int PendingChanges => _pending.Count + (_clearPending ? 1 : 0);

    /// <summary>True when everything the game has written is on disk.</summary>
    public bool IsSaved => PendingChanges == 0;

    /// <summary>
    /// While a commit has failed and its changes wait in memory: what to keep on screen until they are saved
    /// (null once everything is on disk).
    /// </summary>
    public string? UnsavedNotice => _failedAttempts == 0 || IsSaved ? null : _lastFailureCode switch
    {
        ProgressFile.SqliteFull => "Progress not saved yet: the disk is full. Free some space; it is saved as soon as it fits.",
        ProgressFile.SqliteBusy or ProgressFile.SqliteLocked => "Progress not saved yet: the file is busy. Retrying.",
        _ => "Progress not saved yet: disk error. Retrying.",
    };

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

        var failure = TryWrite();
        // The log's own blocks may be what the disk lacks: fold it into the file and cut it to nothing, then try
        // once more (at the first failure and about once a second after).
        if (failure is not null && _failedAttempts % 60 == 0 && IsDiskFull(failure) && TruncateLog()) failure = TryWrite();
        if (failure is not null)
        {
            OnCommitFailed(failure);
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

    /// <summary>Writes the queue in one transaction; the failure, with everything rolled back, or null.</summary>
    private SqliteException? TryWrite()
    {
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
            // Memory now equals what this transaction leaves on disk: seal exactly that.
            _sealRows.Value = _values.Count;
            _sealDigest.Value = Seal.Digest(_values);
            _seal.ExecuteNonQuery();
            _commit.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException ex)
        {
            // The queue stays as it was. Replaying it is harmless even if SQLite wrote part of it
            // (a failed fsync after the commit record): every step sets a final state.
            RollBack();
            return ex;
        }
    }

    /// <summary>Folds the whole log into the file and truncates it; false when it could not.</summary>
    private bool TruncateLog() => raw.sqlite3_exec(_db.Handle, "PRAGMA wal_checkpoint(TRUNCATE)") == raw.SQLITE_OK;

    /// <summary>A notice for the player raised since the last call (each one is returned once), or null.</summary>
    public string? TakeNotice()
    {
        var notice = _notice;
        _notice = null;
        return notice;
    }

    /// <summary>
    /// Writes a consistent copy of the committed progress to progress.db.bak: first to a temporary name, checked,
    /// then renamed over the old backup, so a crash leaves the old backup or the new one. The first backup of a
    /// session keeps the one before it as progress.db.bak.1.
    /// </summary>
    /// <returns>False when it could not (logged; the progress file itself is unaffected).</returns>
    public bool WriteBackup()
    {
        if (_disposed) return false;
        _lastBackupTimestamp = _options.Time.GetTimestamp();
        try
        {
            ProgressFile.ClearTemporary(_backupTempPath, _options.Time.GetUtcNow());
            using (var vacuum = _db.CreateCommand())
            {
                vacuum.CommandText = "VACUUM INTO $target";
                vacuum.Parameters.AddWithValue("$target", _backupTempPath);
                vacuum.ExecuteNonQuery();
            }
            ProgressFile.FlushToDisk(_backupTempPath);
            // A copy that fails its checks (the file was damaged under us) must never replace a good backup.
            var check = ProgressFile.Inspect(_backupTempPath, _options, _log, forUse: false);
            if (check.Verdict != Verdict.Sound)
            {
                _log.Warn($"progress: the new backup fails its checks ({check.Reason}); the old backups are kept");
                _notice = "Progress could not be backed up: the progress file fails its checks. The last backup is kept.";
                ProgressFile.DeleteWithCompanions(_backupTempPath);
                return false;
            }
            if (!_rotatedThisSession)
            {
                KeepOlderGeneration();
                _rotatedThisSession = true;
            }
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

    /// <summary>The newest backup becomes the older one, if it checks out; a bad one is moved aside instead.</summary>
    private void KeepOlderGeneration()
    {
        var kind = FileKinds.Of(_backupPath, followLinks: false);
        if (kind == EntryKind.None) return;
        var check = kind == EntryKind.File ? ProgressFile.Inspect(_backupPath, _options, _log, forUse: false) : default;
        if (kind == EntryKind.File && check.Verdict == Verdict.Sound)
        {
            ProgressFile.ReplaceAtomically(_backupPath, _olderBackupPath);
            return;
        }
        var kept = ProgressFile.MoveAside(_backupPath, "corrupt", _options.Time.GetUtcNow());
        var why = kind == EntryKind.File ? check.Reason : FileKinds.Describe(kind);
        _log.Warn($"progress: the backup {_backupPath} cannot be kept ({why}); moved it aside as {kept}");
    }

    /// <summary>Commits, writes the backup if anything changed, closes the file and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // At quit a full disk gets one more chance, with the log cut back first.
        if (!Commit() && !(TruncateLog() && Commit())) _log.Warn($"progress: {PendingChanges} change(s) could not be saved at quit");
        if (_changedSinceBackup || !File.Exists(_backupPath)) WriteBackup();
        _disposed = true;

        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _seal.Dispose();
        // The last connection to close folds the WAL back into the main file.
        _db.Dispose();
        // Closing any handle on the file drops SQLite's own locks on it, so the hold goes only after SQLite is done.
        _fileHold?.Dispose();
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

    /// <summary>
    /// SQLite says "disk is full" for its own writes but only "disk I/O error" when the shared-memory file or the
    /// log's first page cannot grow: then the free space tells.
    /// </summary>
    private bool IsDiskFull(SqliteException ex)
    {
        if (ex.SqliteErrorCode == ProgressFile.SqliteFull) return true;
        if (ex.SqliteErrorCode != ProgressFile.SqliteIoError) return false;
        try
        {
            return new DriveInfo(System.IO.Path.GetDirectoryName(Path)!).AvailableFreeSpace < ProgressFile.NearlyFullBytes;
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private void OnCommitFailed(SqliteException ex)
    {
        _failedAttempts++;
        _lastFailureCode = IsDiskFull(ex) ? ProgressFile.SqliteFull : ex.SqliteErrorCode;
        if (_failedAttempts > 1) return;
        // Once per run of failures: a full disk would otherwise log sixty lines a second.
        _log.Warn($"progress: commit failed, {PendingChanges} change(s) kept in memory and retried each frame: {ex.Message}");
        _notice = _lastFailureCode switch
        {
            ProgressFile.SqliteFull => "Could not save progress: the disk is full. Retrying.",
            ProgressFile.SqliteBusy or ProgressFile.SqliteLocked => "Could not save progress: the file is busy. Retrying.",
            _ => "Could not save progress: disk error. Retrying.",
        };
    }

    private readonly record struct PendingWrite(bool Delete, int Value);
}
