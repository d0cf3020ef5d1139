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
}
