using Microsoft.Data.Sqlite;
using Skyhop.Platform.Services;
using SQLitePCL;

namespace Skyhop.Desktop.Storage;

/// <summary>
/// The game's progress in progress.db: every value lives in memory, where the game reads its own writes at once;
/// the changes go to disk in durable transactions on a writer thread of the store's own.
/// </summary>
/// <remarks>
/// Made by <see cref="ProgressStore.Open"/>, which has already checked the file. Read and written from the game's
/// thread only. <see cref="EndFrame"/> hands the frame's changes to the writer and returns at once: the frame never
/// waits on the disk. The writer merges whatever several frames handed it into one transaction while the disk is
/// slow. A frame's changes are <em>acknowledged</em> once the writer's transaction holding them has committed
/// (WAL, synchronous=FULL): from then on they survive a kill or a power cut. A frame with no change runs no SQL
/// and allocates nothing. A commit that fails keeps its changes queued and is tried again at the next frame.
/// <see cref="Commit"/> and <see cref="Dispose"/> write on the caller's thread and wait for the disk (quit, tools).
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    // Null until a first start's new file is made (on the writer; see FreshFile).
    private SqliteConnection? _db;
    private readonly FileStream _lock;
    private FileStream? _fileHold;
    private readonly FreshFile? _fresh;
    private readonly ILog _log;
    private readonly ProgressStoreOptions _options;
    private readonly string _backupPath;
    private readonly string _backupTempPath;
    private readonly string _olderBackupPath;

    // ---- the game's thread only ----
    private readonly Dictionary<string, int> _values;
    // Changes of this frame not yet handed to the writer, by key: the latest value, or a delete.
    private readonly Dictionary<string, PendingWrite> _pending = new(64, StringComparer.Ordinal);
    private bool _clearPending;
    private bool _disposed;

    // ---- shared, under _gate (held only for in-memory moves, never across a disk write) ----
    // A plain object: the writer waits on it with Monitor.Wait.
    private readonly object _gate = new();
    // Handed over by the game, not yet taken by a write.
    private readonly Dictionary<string, PendingWrite> _inbox = new(64, StringComparer.Ordinal);
    private bool _inboxClear;
    // Taken by a write, not yet committed (kept, and merged with what follows, while commits fail). Only the
    // writing side changes it, and only under _gate, so the game may count it under _gate.
    private readonly Dictionary<string, PendingWrite> _queue = new(64, StringComparer.Ordinal);
    private bool _queueClear;
    // Hand-offs so far; the writing side reads it under _gate when it takes the inbox.
    private long _handed;
    private bool _work;
    private bool _stopping;
    private readonly List<(bool Warn, string Line)> _deferredLog = [];
    private int _deferredCount;

    // ---- published by the writing side, read by the game without a lock ----
    private long _acknowledged;
    private int _failedAttempts;
    private int _lastFailureCode;
    private string? _notice;

    // ---- the connection and its bookkeeping, under _dbLock (held across disk writes) ----
    private readonly Lock _dbLock = new();
    // What the disk holds once _queue is committed: the rows the seal covers.
    private readonly Dictionary<string, int> _target;
    private SqliteCommand _commit = null!;
    private SqliteCommand _rollback = null!;
    private SqliteCommand _upsert = null!;
    private SqliteParameter _upsertKey = null!;
    private SqliteParameter _upsertValue = null!;
    private SqliteCommand _delete = null!;
    private SqliteParameter _deleteKey = null!;
    private SqliteCommand _deleteAll = null!;
    private SqliteCommand _seal = null!;
    private SqliteParameter _sealRows = null!;
    private SqliteParameter _sealDigest = null!;
    private bool _changedSinceBackup;
    private long _lastBackupTimestamp;
    private bool _failingFast;
    private bool _closed;
    // The first backup of a session keeps the previous one as the older generation; later ones only replace the newest.
    private bool _rotatedThisSession;

    // Null when the options ask for none (see WriterStep).
    private readonly Thread? _writer;
    private readonly ILog _writerLog;

    internal SqliteSettingsStore(SqliteConnection db, Dictionary<string, int> values, FileStream lockFile, FileStream? fileHold,
        string dataDir, ProgressStoreOptions options, ILog log)
        : this(db, null, values, lockFile, fileHold, dataDir, options, log)
    {
    }

    /// <summary>
    /// A first start's store: nothing is on disk yet and the new file is made by the writer, so the first frames never
    /// wait for its syncs. Changes made meanwhile wait in memory and are committed into it as soon as it is there.
    /// </summary>
    internal SqliteSettingsStore(FreshFile fresh, FileStream lockFile, string dataDir, ProgressStoreOptions options, ILog log)
        : this(null, fresh, new Dictionary<string, int>(StringComparer.Ordinal), lockFile, null, dataDir, options, log)
    {
    }

    private SqliteSettingsStore(SqliteConnection? db, FreshFile? fresh, Dictionary<string, int> values, FileStream lockFile, FileStream? fileHold,
        string dataDir, ProgressStoreOptions options, ILog log)
    {
        _db = db;
        _fresh = fresh;
        _values = values;
        _target = new Dictionary<string, int>(values, StringComparer.Ordinal);
        _lock = lockFile;
        _fileHold = fileHold;
        _options = options;
        _log = log;
        Path = System.IO.Path.Combine(dataDir, ProgressFile.FileName);
        _backupPath = System.IO.Path.Combine(dataDir, ProgressFile.BackupName);
        _backupTempPath = _backupPath + ".tmp";
        _olderBackupPath = System.IO.Path.Combine(dataDir, ProgressFile.OlderBackupName);
        _lastBackupTimestamp = options.Time.GetTimestamp();
        _writerLog = new DeferredLog(this);

        if (db is not null) PrepareStatements();

        // A first start's file is made at once, whether or not the game has changed anything yet.
        _work = fresh is not null;
        if (!options.WriterThread) return;
        // A background thread: a process that ends without closing the store loses only what was not acknowledged.
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "progress writer" };
        _writer.Start();
    }

    private void PrepareStatements()
    {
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

    /// <summary>
    /// Makes a first start's file if it is not there yet (holds <see cref="_dbLock"/>): written under a temporary name,
    /// synced and renamed into place, so a kill at any moment leaves no file (the next start begins afresh, as this one
    /// did) or an empty sound one. The failure, or null once the file is open.
    /// </summary>
    private SqliteException? EnsureFile()
    {
        if (_db is not null || _fresh is null) return null;
        try
        {
            _options.OnDiskWrite?.Invoke(DiskWrite.Create);
            var inspection = _fresh.Create(_options, _writerLog);
            if (inspection.Verdict != Verdict.Sound)
                return new SqliteException($"the new progress file cannot be used ({inspection.Reason})", ProgressFile.SqliteIoError);
            _db = inspection.Connection!;
            PrepareStatements();
            _fileHold = ProgressStore.HoldFile(Path, _writerLog);
            Log(false, $"progress: created {Path}");
            return null;
        }
        catch (SqliteException ex)
        {
            return ex;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new SqliteException(ex.Message, ex is IOException { HResult: 28 } ? ProgressFile.SqliteFull : ProgressFile.SqliteIoError);
        }
    }

    /// <summary>The progress file.</summary>
    public string Path { get; }

    /// <summary>Changes made and not yet committed to disk (a delete-all counts as one).</summary>
    public int PendingChanges
    {
        get
        {
            var keys = new HashSet<string>(_pending.Keys, StringComparer.Ordinal);
            bool clear;
            lock (_gate)
            {
                keys.UnionWith(_inbox.Keys);
                keys.UnionWith(_queue.Keys);
                clear = _clearPending || _inboxClear || _queueClear;
            }
            return keys.Count + (clear ? 1 : 0);
        }
    }

    /// <summary>True when everything the game has written is on disk.</summary>
    public bool IsSaved => _pending.Count == 0 && !_clearPending && Acknowledged == _handed;

    /// <summary>
    /// The latest hand-off (see <see cref="EndFrame"/>) whose changes are on disk: every change handed over up to
    /// it survives a kill.
    /// </summary>
    public long Acknowledged => Interlocked.Read(ref _acknowledged);

    /// <summary>
    /// While a commit has failed and its changes wait in memory: what to keep on screen until they are saved
    /// (null once everything is on disk).
    /// </summary>
    public string? UnsavedNotice => Volatile.Read(ref _failedAttempts) == 0 || IsSaved ? null : Volatile.Read(ref _lastFailureCode) switch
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
        // Memory always equals the disk plus the queues, so an unchanged value needs no write.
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
    /// The end of a frame: hands the frame's changes to the writer and returns at once, never waiting on the disk.
    /// While a commit has failed, asks the writer to try again. Returns the hand-off the frame's changes belong to:
    /// they are on disk once <see cref="Acknowledged"/> reaches it.
    /// </summary>
    /// <remarks>Called by the host at the end of every frame.</remarks>
    public long EndFrame()
    {
        if (!_disposed)
        {
            if (_pending.Count > 0 || _clearPending) HandOff(wake: true);
            else if (Volatile.Read(ref _failedAttempts) > 0) Wake();
        }
        FlushLog();
        return _handed;
    }

    /// <summary>
    /// Writes every change made so far, on the caller's thread, and waits for the disk; when it returns true they
    /// survive a crash or a power cut. False: they are still queued (and still readable), a notice was raised, and
    /// the next frame tries again.
    /// </summary>
    /// <remarks>For the quit, tools and tests: a frame ends with <see cref="EndFrame"/>.</remarks>
    public bool Commit()
    {
        if (_disposed) return IsSaved;
        HandOff(wake: false);
        bool saved;
        lock (_dbLock) saved = WriteQueued();
        FlushLog();
        return saved;
    }

    /// <summary>Moves the frame's changes into the writer's inbox; the game's memory already holds them.</summary>
    private void HandOff(bool wake)
    {
        if (_pending.Count == 0 && !_clearPending) return;
        lock (_gate)
        {
            if (_clearPending)
            {
                _inbox.Clear();
                _inboxClear = true;
            }
            foreach (var (key, write) in _pending) _inbox[key] = write;
            _handed++;
            if (wake)
            {
                _work = true;
                Monitor.Pulse(_gate);
            }
        }
        _pending.Clear();
        _clearPending = false;
    }

    private void Wake()
    {
        lock (_gate)
        {
            _work = true;
            Monitor.Pulse(_gate);
        }
    }

    private void WriterLoop()
    {
        while (WaitForWork()) WriterStep();
    }

    /// <summary>Waits until a frame hands something over or asks for a retry; false once the store is closing.</summary>
    private bool WaitForWork()
    {
        lock (_gate)
        {
            while (!_work && !_stopping) Monitor.Wait(_gate);
            if (_stopping) return false;
            _work = false;
            return true;
        }
    }

    /// <summary>
    /// One pass of the writing side, as the writer thread makes each time it is woken: takes what the frames handed
    /// over, merged with whatever a failed pass left, and commits it in one transaction (a first start's file is
    /// made first). True when everything taken is on disk.
    /// </summary>
    /// <remarks>The thread's own; called directly only on a store opened without one (<see cref="ProgressStoreOptions.WriterThread"/>).</remarks>
    internal bool WriterStep()
    {
        lock (_dbLock) return !_closed && WriteQueued();
    }

    /// <summary>
    /// Takes what was handed over, merged with whatever an earlier failed write left, and commits it in one
    /// transaction. Holds <see cref="_dbLock"/>.
    /// </summary>
    private bool WriteQueued()
    {
        long upTo;
        lock (_gate)
        {
            if (_inboxClear)
            {
                _queue.Clear();
                _queueClear = true;
                _target.Clear();
                _inboxClear = false;
            }
            foreach (var (key, write) in _inbox)
            {
                _queue[key] = write;
                if (write.Delete) _target.Remove(key);
                else _target[key] = write.Value;
            }
            _inbox.Clear();
            upTo = _handed;
        }
        if (_closed) return false;
        if (EnsureFile() is { } notMade)
        {
            OnCommitFailed(notMade);
            return false;
        }
        if (_queue.Count == 0 && !_queueClear)
        {
            Interlocked.Exchange(ref _acknowledged, upTo);
            if (_failedAttempts > 0) Recovered();
            return true;
        }

        var failure = TryWrite();
        // The log's own blocks may be what the disk lacks: fold it into the file and cut it to nothing, then try
        // once more (at the first failure and about once a second after).
        if (failure is not null && _failedAttempts % 60 == 0 && IsDiskFull(failure) && TruncateLog()) failure = TryWrite();
        if (failure is not null)
        {
            OnCommitFailed(failure);
            return false;
        }

        lock (_gate)
        {
            _queue.Clear();
            _queueClear = false;
        }
        Interlocked.Exchange(ref _acknowledged, upTo);
        _changedSinceBackup = true;
        if (_failedAttempts > 0) Recovered();

        if (_options.Time.GetElapsedTime(_lastBackupTimestamp) >= _options.BackupInterval) WriteBackupLocked();
        return true;
    }

    /// <summary>Committed again after failures: the retries stop and the player is told.</summary>
    private void Recovered()
    {
        if (_failingFast)
        {
            raw.sqlite3_busy_timeout(_db!.Handle, (int)_options.BusyTimeout.TotalMilliseconds);
            _failingFast = false;
        }
        Log(false, $"progress: saved again after {_failedAttempts} failed attempt(s)");
        Volatile.Write(ref _failedAttempts, 0);
        Volatile.Write(ref _notice, "Progress saved again.");
    }

    /// <summary>Writes the queue in one transaction; the failure, with everything rolled back, or null.</summary>
    private SqliteException? TryWrite()
    {
        try
        {
            BeginImmediate();
            if (_queueClear) _deleteAll.ExecuteNonQuery();
            foreach (var (key, write) in _queue)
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
            // Seal exactly what this transaction leaves on disk.
            _sealRows.Value = _target.Count;
            _sealDigest.Value = Seal.Digest(_target);
            _seal.ExecuteNonQuery();
            _options.OnDiskWrite?.Invoke(DiskWrite.Commit);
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
    private bool TruncateLog() => _db is not null && raw.sqlite3_exec(_db.Handle, "PRAGMA wal_checkpoint(TRUNCATE)") == raw.SQLITE_OK;

    /// <summary>A notice for the player raised since the last call (each one is returned once), or null.</summary>
    public string? TakeNotice() => Interlocked.Exchange(ref _notice, null);

    /// <summary>
    /// Writes a consistent copy of the committed progress to progress.db.bak: first to a temporary name, checked,
    /// then renamed over the old backup, so a crash leaves the old backup or the new one. The first backup of a
    /// session keeps the one before it as progress.db.bak.1.
    /// </summary>
    /// <returns>False when it could not (logged; the progress file itself is unaffected).</returns>
    public bool WriteBackup()
    {
        if (_disposed) return false;
        bool written;
        lock (_dbLock) written = WriteBackupLocked();
        FlushLog();
        return written;
    }

    /// <summary>The backup itself; holds <see cref="_dbLock"/> (on the writer during play, on the caller else).</summary>
    private bool WriteBackupLocked()
    {
        _lastBackupTimestamp = _options.Time.GetTimestamp();
        if (_db is null) return false;
        try
        {
            ProgressFile.ClearTemporary(_backupTempPath, _options.Time.GetUtcNow());
            _options.OnDiskWrite?.Invoke(DiskWrite.Backup);
            using (var vacuum = _db.CreateCommand())
            {
                vacuum.CommandText = "VACUUM INTO $target";
                vacuum.Parameters.AddWithValue("$target", _backupTempPath);
                vacuum.ExecuteNonQuery();
            }
            ProgressFile.FlushToDisk(_backupTempPath);
            // A copy that fails its checks (the file was damaged under us) must never replace a good backup.
            var check = ProgressFile.Inspect(_backupTempPath, _options, _writerLog, forUse: false);
            if (check.Verdict != Verdict.Sound)
            {
                Log(true, $"progress: the new backup fails its checks ({check.Reason}); the old backups are kept");
                Volatile.Write(ref _notice, "Progress could not be backed up: the progress file fails its checks. The last backup is kept.");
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
            Log(true, "progress: could not write the backup " + _backupPath + ": " + ex.Message);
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
        var check = kind == EntryKind.File ? ProgressFile.Inspect(_backupPath, _options, _writerLog, forUse: false) : default;
        if (kind == EntryKind.File && check.Verdict == Verdict.Sound)
        {
            ProgressFile.ReplaceAtomically(_backupPath, _olderBackupPath);
            return;
        }
        var kept = ProgressFile.MoveAside(_backupPath, "corrupt", _options.Time.GetUtcNow());
        var why = kind == EntryKind.File ? check.Reason : FileKinds.Describe(kind);
        Log(true, $"progress: the backup {_backupPath} cannot be kept ({why}); moved it aside as {kept}");
    }

    /// <summary>Commits, writes the backup if anything changed, closes the file and releases the lock.</summary>
    /// <remarks>
    /// The quit, and the only moment the game waits on the disk: the writer finishes the transaction it is in,
    /// then everything it was not handed yet is written here.
    /// </remarks>
    public void Dispose()
    {
        if (_disposed) return;
        HandOff(wake: false);
        lock (_gate)
        {
            _stopping = true;
            Monitor.Pulse(_gate);
        }
        _writer?.Join();
        _disposed = true;
        lock (_dbLock)
        {
            // At quit a full disk gets one more chance, with the log cut back first.
            if (!WriteQueued() && !(TruncateLog() && WriteQueued())) Log(true, $"progress: {QueuedChanges} change(s) could not be saved at quit");
            if (_changedSinceBackup || !File.Exists(_backupPath)) WriteBackupLocked();
            _closed = true;
            Close();
        }
        FlushLog();
    }

    private void Close()
    {
        if (_db is null)
        {
            _lock.Dispose();
            return;
        }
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
        var command = _db!.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Takes the write lock. Run straight on SQLite rather than through a command: Microsoft.Data.Sqlite
    /// waits at least a second on a busy file by itself, and a retry must not stall every frame.
    /// </summary>
    private void BeginImmediate()
    {
        var rc = raw.sqlite3_exec(_db!.Handle, "BEGIN IMMEDIATE");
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
        // The code first: the game reads the count, then the code, without a lock.
        Volatile.Write(ref _lastFailureCode, IsDiskFull(ex) ? ProgressFile.SqliteFull : ex.SqliteErrorCode);
        Volatile.Write(ref _failedAttempts, _failedAttempts + 1);
        if (_failedAttempts > 1) return;
        // Once per run of failures: a full disk would otherwise log sixty lines a second.
        Log(true, $"progress: commit failed, {QueuedChanges} change(s) kept in memory and retried each frame: {ex.Message}");
        Volatile.Write(ref _notice, _lastFailureCode switch
        {
            ProgressFile.SqliteFull => "Could not save progress: the disk is full. Retrying.",
            ProgressFile.SqliteBusy or ProgressFile.SqliteLocked => "Could not save progress: the file is busy. Retrying.",
            _ => "Could not save progress: disk error. Retrying.",
        });
    }

    /// <summary>What the writing side holds and has not committed (under <see cref="_dbLock"/>).</summary>
    private int QueuedChanges => _queue.Count + (_queueClear ? 1 : 0);

    /// <summary>
    /// A line for the log from either side. The writer's lines wait until the game's thread passes by (the end of
    /// its frame, a commit, the quit), so the log is only ever written from one thread.
    /// </summary>
    private void Log(bool warn, string line)
    {
        lock (_gate)
        {
            _deferredLog.Add((warn, line));
            _deferredCount = _deferredLog.Count;
        }
    }

    private void FlushLog()
    {
        if (Volatile.Read(ref _deferredCount) == 0) return;
        (bool Warn, string Line)[] lines;
        lock (_gate)
        {
            lines = [.. _deferredLog];
            _deferredLog.Clear();
            _deferredCount = 0;
        }
        foreach (var (warn, line) in lines)
        {
            if (warn) _log.Warn(line);
            else _log.Info(line);
        }
    }

    /// <summary>The log as the checks made on the writing side see it: deferred like the store's own lines.</summary>
    private sealed class DeferredLog(SqliteSettingsStore store) : ILog
    {
        public void Info(string line) => store.Log(false, line);

        public void Warn(string line) => store.Log(true, line);
    }

    private readonly record struct PendingWrite(bool Delete, int Value);
}
