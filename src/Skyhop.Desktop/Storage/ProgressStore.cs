using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Storage;

/// <summary>Opens the game's progress, dealing with every fault it can meet on the way.</summary>
public static class ProgressStore
{
    public const string NoticeRestored = "Progress file was damaged; restored from backup.";
    public const string NoticeRestoredOlder = "Progress file and its latest backup were damaged; restored from the older backup.";
    public const string NoticeMissingRestored = "Progress file was missing; restored from backup.";
    public const string NoticeNotSaved = "Cannot write to the data folder; progress will not be saved.";
    public const string NoticeSecondCopy = "Skyhop is already running; progress in this window will not be saved.";
    public const string NoticeNewer = "Progress was saved by a newer Skyhop; progress will not be saved.";
    public const string NoticeReadOnlyFile = "The progress file is read-only; progress will not be saved.";
    public const string NoticeNoHome = "No home folder to keep progress in; progress will not be saved.";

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
            lockFile = TakeLockWithinAMoment(Path.Combine(dataDir, ProgressFile.LockName), log, options);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            log.Warn($"progress: {dataDir} is in use by another copy of Skyhop; this one shows its progress without saving");
            return InMemory(NoticeSecondCopy, Stored(dataDir, options, log));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"progress: cannot write in {dataDir}: {ex.Message}; running without saving");
            return InMemory(NoticeNotSaved, Stored(dataDir, options, log));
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

    /// <summary>The store when there is no data folder at all (no home folder): memory only, and the player is told.</summary>
    public static StoreOpening WithoutFolder(ILog log)
    {
        log.Warn("progress: no usable home folder and no --data-dir; running without saving (nothing is written to the working folder)");
        return InMemory(NoticeNoHome, null);
    }

    private static StoreOpening OpenLocked(string dataDir, string dbPath, FileStream lockFile, ILog log, ProgressStoreOptions options)
    {
        var backupPath = Path.Combine(dataDir, ProgressFile.BackupName);
        var olderPath = Path.Combine(dataDir, ProgressFile.OlderBackupName);
        var newPath = dbPath + ".new";
        var now = options.Time.GetUtcNow();
        var sideNotices = new List<string>();
        try
        {
            // Our lock file can be deleted under a running copy; the progress file it holds cannot, without the progress.
            if (HeldByAnotherCopy(dbPath))
            {
                log.Warn($"progress: {dbPath} is held by another copy of Skyhop (its lock file was removed); this one shows its progress without saving");
                return InMemory(NoticeSecondCopy, Stored(dataDir, options, log));
            }

            // Our own temporaries, left by a crash half-way through writing them; anything else of those names is kept aside.
            foreach (var temporary in (string[])[newPath, backupPath + ".tmp"])
            {
                if (ProgressFile.ClearTemporary(temporary, now) is { } moved) NoteMovedAside(temporary, moved, sideNotices, log);
            }
            // SQLite would open a journal of the progress file blindly (and hang on a pipe): only files may stand there.
            foreach (var suffix in ProgressFile.Companions)
            {
                var companion = dbPath + suffix;
                if (FileKinds.Of(companion, followLinks: false) is EntryKind.None or EntryKind.File) continue;
                NoteMovedAside(companion, ProgressFile.MoveAside(companion, "stray", now), sideNotices, log);
            }

            string? notice = null;
            var kind = FileKinds.Of(dbPath, followLinks: false);
            // A link to a real file (progress kept elsewhere on purpose) is used as that file.
            if (kind == EntryKind.Link && FileKinds.Of(dbPath, followLinks: true) == EntryKind.File) kind = EntryKind.File;
            if (kind is not (EntryKind.None or EntryKind.File))
            {
                var what = FileKinds.Name(kind);
                var kept = ProgressFile.MoveAside(dbPath, "odd", now);
                log.Warn($"progress: {dbPath} was {what}; moved it aside as {kept}");
                notice = Restore(backupPath, olderPath, newPath, dbPath, log, options) switch
                {
                    Restored.Newest or Restored.Older => $"Progress file was {what}; moved it aside and restored from backup.",
                    _ => $"Progress file was {what}; started fresh; it was kept as {Path.GetFileName(kept)}.",
                };
            }
            else if (kind == EntryKind.None && IsFirstStart(dbPath, backupPath, olderPath))
            {
                // Nothing to restore or check: the file is made by the store's writer while the first frames show.
                log.Info($"progress: {dbPath} is made on the writer (a first start)");
                var fresh = new SqliteSettingsStore(new FreshFile(newPath, dbPath), lockFile, dataDir, options, log);
                return new StoreOpening(fresh, fresh, sideNotices);
            }
            else if (kind == EntryKind.None)
            {
                if (ProgressFile.HasCompanions(dbPath))
                {
                    // A WAL without its database would be replayed into the next file of that name.
                    var kept = ProgressFile.MoveAside(dbPath, "orphan", now);
                    log.Warn($"progress: {dbPath} is missing but its journal files are there; moved them aside as {kept}-*");
                }
                if (Restore(backupPath, olderPath, newPath, dbPath, log, options) != Restored.Fresh)
                {
                    log.Warn($"progress: {dbPath} was missing; restored it from a backup");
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
                        var kept = ProgressFile.MoveAside(dbPath, "corrupt", now);
                        var keptName = Path.GetFileName(kept);
                        log.Warn($"progress: {dbPath} is unusable ({inspection.Reason}); moved it aside as {kept}");
                        notice = Restore(backupPath, olderPath, newPath, dbPath, log, options) switch
                        {
                            Restored.Newest => NoticeRestored,
                            Restored.Older => NoticeRestoredOlder,
                            _ => $"Progress file was damaged; started fresh; the damaged file was kept as {keptName}.",
                        };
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
                case Verdict.ReadOnly:
                    log.Warn($"progress: {dbPath}: {inspection.Reason}; left untouched, running without saving");
                    return InMemory(NoticeReadOnlyFile, ProgressFile.ReadWithoutWriting(dbPath, options, log));
                default:
                    log.Warn($"progress: cannot use {dbPath}: {inspection.Reason}; running without saving");
                    return InMemory(NoticeNotSaved, Stored(dataDir, options, log));
            }

            var hold = HoldFile(dbPath, log);
            var store = new SqliteSettingsStore(inspection.Connection!, inspection.Values!, lockFile, hold, dataDir, options, log);
            log.Info($"progress: opened {dbPath} ({inspection.Values!.Count} keys)");
            if (notice is not null) sideNotices.Insert(0, notice);
            return new StoreOpening(store, store, sideNotices);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // The file moves and fresh writes above fail only when the disk or folder does (a full disk, say):
            // like a read-only folder, the game shows what is stored and saves nothing.
            log.Warn($"progress: cannot prepare {dbPath}: {ex.Message}; running without saving");
            return InMemory(NoticeNotSaved, Stored(dataDir, options, log));
        }
    }

    /// <summary>No progress file, nothing of one left beside it, and no backup: the player's first start here.</summary>
    private static bool IsFirstStart(string dbPath, string backupPath, string olderPath) =>
        !ProgressFile.HasCompanions(dbPath)
        && FileKinds.Of(backupPath, followLinks: false) == EntryKind.None
        && FileKinds.Of(olderPath, followLinks: false) == EntryKind.None;

    private static void NoteMovedAside(string path, string movedTo, List<string> notices, ILog log)
    {
        log.Warn($"progress: {path} was not a file of ours; moved it aside as {movedTo}");
        notices.Add($"Found something odd named {Path.GetFileName(path)} in the data folder; moved it aside as {Path.GetFileName(movedTo)}.");
    }

    private enum Restored { Fresh, Newest, Older }

    /// <summary>Puts the newest usable backup in place of the progress file, else a fresh file.</summary>
    private static Restored Restore(string backupPath, string olderPath, string newPath, string dbPath, ILog log, ProgressStoreOptions options)
    {
        if (TryRestore(backupPath, newPath, dbPath, log, options)) return Restored.Newest;
        if (TryRestore(olderPath, newPath, dbPath, log, options)) return Restored.Older;
        ProgressFile.CreateFresh(newPath, options);
        ProgressFile.ReplaceAtomically(newPath, dbPath);
        return Restored.Fresh;
    }

    /// <summary>Puts a copy of the backup in place of the progress file if the backup is there, sound and ours.</summary>
    private static bool TryRestore(string backupPath, string newPath, string dbPath, ILog log, ProgressStoreOptions options)
    {
        var kind = FileKinds.Of(backupPath, followLinks: true);
        if (kind == EntryKind.None && FileKinds.Of(backupPath, followLinks: false) == EntryKind.None) return false;
        var reason = FileKinds.Describe(kind);
        if (kind == EntryKind.File)
        {
            ProgressFile.CopyDurably(backupPath, newPath);
            var check = ProgressFile.Inspect(newPath, options, log, forUse: false);
            if (check.Verdict == Verdict.Sound)
            {
                ProgressFile.ReplaceAtomically(newPath, dbPath);
                log.Warn($"progress: restored {dbPath} from {backupPath}");
                return true;
            }
            ProgressFile.DeleteWithCompanions(newPath);
            reason = check.Reason;
        }
        // Keep the bad backup for whoever wants to dig; the next backup would overwrite it.
        var kept = ProgressFile.MoveAside(backupPath, "corrupt", options.Time.GetUtcNow());
        log.Warn($"progress: the backup {backupPath} cannot be used ({reason}); moved it aside as {kept}");
        return false;
    }

    /// <summary>What is stored, read without writing: the progress file, or the newest backup when there is none.</summary>
    private static Dictionary<string, int> Stored(string dataDir, ProgressStoreOptions options, ILog log)
    {
        foreach (var name in (string[])[ProgressFile.FileName, ProgressFile.BackupName, ProgressFile.OlderBackupName])
        {
            var path = Path.Combine(dataDir, name);
            if (FileKinds.Of(path, followLinks: true) == EntryKind.File) return ProgressFile.ReadWithoutWriting(path, options, log);
        }
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The lock, asked for a few times over a fifth of a second: a copy that has just quit may still be shared for an
    /// instant by a process started from the same program (a child between its fork and its exec holds every
    /// descriptor); a copy that is running holds it for good.
    /// </summary>
    private static FileStream TakeLockWithinAMoment(string path, ILog log, ProgressStoreOptions options)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return TakeLock(path, log, options);
            }
            catch (IOException ex) when (attempt < 5 && IsSharingViolation(ex))
            {
                Thread.Sleep(50);
            }
        }
    }

    private static FileStream TakeLock(string path, ILog log, ProgressStoreOptions options)
    {
        // A pipe, a folder or a link there (a link could create the lock anywhere) is moved aside; only a plain file of
        // ours is the lock. FileShare.None takes an OS lock on the file (flock on Unix); the kernel drops it when the
        // process ends, however it ends, so a crashed copy never leaves the folder locked. No buffer: a write that
        // fails (a full disk) fails here, not again when the lock is let go.
        var stream = SafeFile.OpenOwnWrite(path, FileMode.OpenOrCreate, log, FileAccess.ReadWrite, FileShare.None, bufferSize: 0,
            label: "stray", now: options.Time.GetUtcNow());
        try
        {
            // Who holds it, for whoever looks at the file.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
        }
        catch (IOException)
        {
            // The lock is what matters; the note inside it is a courtesy.
        }
        return stream;
    }

    /// <summary>True when another copy holds the progress file (see <see cref="HoldFile"/>).</summary>
    private static bool HeldByAnotherCopy(string dbPath)
    {
        if (FileKinds.Of(dbPath, followLinks: true) != EntryKind.File) return false;
        try
        {
            // Asks for the file alone: refused while any copy holds it. Nothing of ours has it open yet, so closing
            // this handle drops no lock SQLite holds. Asked a few times, as the lock is (see TakeLockWithinAMoment).
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    using var probe = SafeFile.OpenRead(dbPath, bufferSize: 0, share: FileShare.None);
                    return false;
                }
                catch (IOException ex) when (attempt < 5 && IsSharingViolation(ex))
                {
                    Thread.Sleep(50);
                }
            }
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable: the checks that follow say what it is.
            return false;
        }
    }

    /// <summary>
    /// A shared hold on the progress file for as long as the store is open: readers (a second copy showing the
    /// progress) still get in, a second writer's <see cref="HeldByAnotherCopy"/> does not. Null when it cannot be had.
    /// </summary>
    internal static FileStream? HoldFile(string dbPath, ILog log)
    {
        try
        {
            return SafeFile.OpenRead(dbPath, bufferSize: 0, share: FileShare.ReadWrite | FileShare.Delete, hold: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"progress: cannot hold {dbPath} against a second copy ({ex.Message}); the lock file alone guards it");
            return null;
        }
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
        return new StoreOpening(memory, null, [notice]);
    }
}
