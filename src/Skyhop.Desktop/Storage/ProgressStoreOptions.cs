namespace Skyhop.Desktop.Storage;

/// <summary>Tuning of the progress store; the defaults are what the game ships with.</summary>
public sealed record ProgressStoreOptions
{
    /// <summary>The clock for backup timing and the names of files moved aside.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// The least time between two backups taken during play. A backup is only taken after a
    /// commit that saved something, so an idle game writes none; a clean quit always takes one.
    /// </summary>
    public TimeSpan BackupInterval { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long a statement waits for a lock held by someone else before it gives up.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Called on the writing thread just before each transaction's commit, each backup and a first start's new file: a stand-in for a slow
    /// disk (a delay, a gate) in tests and benchmarks. Null in the game.
    /// </summary>
    public Action<DiskWrite>? OnDiskWrite { get; init; }

    /// <summary>
    /// False: the store starts no writer thread, and each pass the thread would make is made by a call to
    /// <see cref="SqliteSettingsStore.WriterStep"/> (tests drive the writing side one pass at a time on their own
    /// thread). True in the game.
    /// </summary>
    public bool WriterThread { get; init; } = true;
}

/// <summary>What the store is about to write (see <see cref="ProgressStoreOptions.OnDiskWrite"/>).</summary>
public enum DiskWrite
{
    /// <summary>A transaction with changes, about to commit (and sync).</summary>
    Commit,

    /// <summary>A backup copy, about to be written.</summary>
    Backup,

    /// <summary>A first start's new progress file, about to be made.</summary>
    Create,
}
