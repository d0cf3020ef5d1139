using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Storage;

/// <summary>Opens the game's progress, dealing with every fault it can meet on the way.</summary>
public static class ProgressStore
{
    public const string NoticeRestored = "Progress file was damaged; restored from backup.";
    public const string NoticeMissingRestored = "Progress file was missing; restored from backup.";
    public const string NoticeNotSaved = "Cannot write to the data folder; progress will not be saved.";
    public const string NoticeSecondCopy = "Skyhop is already running; progress in this window will not be saved.";
    public const string NoticeNewer = "Progress was saved by a newer Skyhop; progress will not be saved.";

    /// <summary>
    /// Opens (or creates) progress.db in <paramref name="dataDir"/>. Never throws for a damaged file,
    /// an unwritable folder or a second copy of the game: it falls back as far as it must (backup,
    /// fresh store, memory) and says so in <see cref="StoreOpening.Notice"/> and in the log.
    /// </summary>
    public static StoreOpening Open(string dataDir, ILog log, ProgressStoreOptions? options = null)
    {
        options ??= new ProgressStoreOptions();
        dataDir = Path.GetFullPath(dataDir);
        var dbPath = Path.Combine(dataDir, ProgressFile.FileName);

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"progress: cannot create the data folder {dataDir}: {ex.Message}; running without saving");
            return InMemory(NoticeNotSaved, null);
        }

        FileStream lockFile;
        try
        {
            lockFile = TakeLock(Path.Combine(dataDir, ProgressFile.LockName));
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            log.Warn($"progress: {dataDir} is in use by another copy of Skyhop; this one runs without saving");
            return InMemory(NoticeSecondCopy, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"progress: cannot write in {dataDir}: {ex.Message}; running without saving");
            return InMemory(NoticeNotSaved, ProgressFile.ReadWithoutWriting(dbPath, options, log));
        }

        try
        {
            var opening = OpenLocked(dataDir, dbPath, lockFile, log, options);
            if (!opening.Persistent) lockFile.Dispose();
            return opening;
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }
    }

    private static StoreOpening OpenLocked(string dataDir, string dbPath, FileStream lockFile, ILog log, ProgressStoreOptions options)
    {
        var backupPath = Path.Combine(dataDir, ProgressFile.BackupName);
        var newPath = dbPath + ".new";
        try
        {
            // Our own temporaries, left by a crash half-way through writing them.
            ProgressFile.DeleteWithCompanions(newPath);
            ProgressFile.DeleteWithCompanions(backupPath + ".tmp");

            string? notice = null;
            if (!File.Exists(dbPath))
            {
                if (ProgressFile.HasCompanions(dbPath))
                {
                    // A WAL without its database would be replayed into the next file of that name.
                    var kept = ProgressFile.MoveAside(dbPath, "orphan", options.Time.GetUtcNow());
                    log.Warn($"progress: {dbPath} is missing but its journal files are there; moved them aside as {kept}-*");
                }
                if (RestoreOrStartFresh(backupPath, newPath, dbPath, log, options))
                {
                    log.Warn($"progress: {dbPath} was missing; restored it from {backupPath}");
                    notice = NoticeMissingRestored;
                }
                else
                {
                    log.Info($"progress: created {dbPath}");
                }
            }

            var inspection = ProgressFile.Inspect(dbPath, options, log, forUse: true);
            switch (inspection.Verdict)
            {
                case Verdict.Sound:
                    break;
                case Verdict.Damaged:
                    {
                        var kept = ProgressFile.MoveAside(dbPath, "corrupt", options.Time.GetUtcNow());
                        var keptName = Path.GetFileName(kept);
                        log.Warn($"progress: {dbPath} is unusable ({inspection.Reason}); moved it aside as {kept}");
                        if (RestoreOrStartFresh(backupPath, newPath, dbPath, log, options))
                        {
                            log.Warn($"progress: restored {dbPath} from {backupPath}");
                            notice = NoticeRestored;
                        }
                        else
                        {
                            log.Warn($"progress: started a fresh {dbPath}");
                            notice = $"Progress file was damaged; started fresh; the damaged file was kept as {keptName}.";
                        }
                        inspection = ProgressFile.Inspect(dbPath, options, log, forUse: true);
                        if (inspection.Verdict != Verdict.Sound)
                        {
                            log.Warn($"progress: the new {dbPath} cannot be used either ({inspection.Reason}); running without saving");
                            return InMemory(NoticeNotSaved, null);
                        }
                        break;
                    }
                case Verdict.Newer:
                    log.Warn($"progress: {dbPath}: {inspection.Reason}; left untouched, running without saving");
                    return InMemory(NoticeNewer, ProgressFile.ReadWithoutWriting(dbPath, options, log));
                default:
                    log.Warn($"progress: cannot use {dbPath}: {inspection.Reason}; running without saving");
                    return InMemory(NoticeNotSaved, ProgressFile.ReadWithoutWriting(dbPath, options, log));
            }

            var store = new SqliteSettingsStore(inspection.Connection!, inspection.Values!, lockFile, dataDir, options, log);
            log.Info($"progress: opened {dbPath} ({inspection.Values!.Count} keys)");
            return new StoreOpening(store, store, notice);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // The file moves and fresh writes above fail only when the disk or folder does.
            log.Warn($"progress: cannot prepare {dbPath}: {ex.Message}; running without saving");
            return InMemory(NoticeNotSaved, null);
        }
    }

    /// <summary>Puts the backup in place of the progress file when it can be used, else a fresh file; true when it was the backup.</summary>
    private static bool RestoreOrStartFresh(string backupPath, string newPath, string dbPath, ILog log, ProgressStoreOptions options)
    {
        if (File.Exists(backupPath) && TryRestore(backupPath, newPath, dbPath, log, options)) return true;
        ProgressFile.CreateFresh(newPath, options);
        ProgressFile.ReplaceAtomically(newPath, dbPath);
        return false;
    }

    /// <summary>Puts a copy of the backup in place of the progress file if the backup is sound and ours.</summary>
    private static bool TryRestore(string backupPath, string newPath, string dbPath, ILog log, ProgressStoreOptions options)
    {
        ProgressFile.CopyDurably(backupPath, newPath);
        var check = ProgressFile.Inspect(newPath, options, log, forUse: false);
        if (check.Verdict == Verdict.Sound)
        {
            ProgressFile.ReplaceAtomically(newPath, dbPath);
            return true;
        }
        ProgressFile.DeleteWithCompanions(newPath);
        // Keep the bad backup for whoever wants to dig; the next backup would overwrite it.
        var kept = ProgressFile.MoveAside(backupPath, "corrupt", options.Time.GetUtcNow());
        log.Warn($"progress: the backup cannot be used either ({check.Reason}); moved it aside as {kept}");
        return false;
    }

    private static FileStream TakeLock(string path)
    {
        // FileShare.None takes an OS lock on the file (flock on Unix); the kernel drops it when the
        // process ends, however it ends, so a crashed copy never leaves the folder locked.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        try
        {
            // Who holds it, for whoever looks at the file.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters; the note inside it is a courtesy.
        }
        return stream;
    }

    // Windows reports a sharing (32) or lock (33) violation; on Unix .NET passes on flock's errno,
    // EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs.
    private static bool IsSharingViolation(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33
        : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    private static StoreOpening InMemory(string notice, Dictionary<string, int>? seed)
    {
        var memory = new InMemorySettingsStore();
        if (seed is not null)
        {
            // Shown, not saved: the player still sees their progress on a read-only disk.
            foreach (var (key, value) in seed) memory.SetInt(key, value);
        }
        return new StoreOpening(memory, null, notice);
    }
}
