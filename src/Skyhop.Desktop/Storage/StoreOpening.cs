using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Storage;

/// <summary>
/// The store the game gets at start-up, and what the host needs to drive it: the per-frame hand-off,
/// the notices for the player, and the clean shutdown.
/// </summary>
public sealed class StoreOpening : IDisposable
{
    internal StoreOpening(ISettingsStore store, SqliteSettingsStore? saved, IReadOnlyList<string> notices)
    {
        Store = store;
        Saved = saved;
        Notices = notices;
    }

    /// <summary>The store to give to the game.</summary>
    public ISettingsStore Store { get; }

    /// <summary>The file-backed store, or null when the game runs on memory only.</summary>
    public SqliteSettingsStore? Saved { get; }

    /// <summary>What to tell the player at start-up (the fault that was dealt with that matters most), or null.</summary>
    public string? Notice => Notices.Count > 0 ? Notices[0] : null;

    /// <summary>Everything to tell the player at start-up, most important first.</summary>
    public IReadOnlyList<string> Notices { get; }

    /// <summary>True when progress goes to disk; false for the in-memory fallback.</summary>
    public bool Persistent => Saved is not null;

    /// <summary>True when everything the game wrote is on disk (never for the in-memory fallback).</summary>
    public bool IsSaved => Saved?.IsSaved ?? false;

    /// <summary>
    /// The end of a frame: hands its changes to the store's writer without waiting on the disk (see
    /// <see cref="SqliteSettingsStore.EndFrame"/>). Does nothing in memory.
    /// </summary>
    public void EndFrame() => Saved?.EndFrame();

    /// <summary>Writes every change now and waits for the disk; true when they are on disk. Does nothing in memory.</summary>
    /// <remarks>For tools and tests; a frame ends with <see cref="EndFrame"/>.</remarks>
    public bool Commit() => Saved?.Commit() ?? false;

    /// <summary>What to keep on screen while changes wait unsaved after a failed commit, or null.</summary>
    public string? UnsavedNotice => Saved?.UnsavedNotice;

    /// <summary>A notice raised since the last call (each returned once), or null.</summary>
    public string? TakeNotice() => Saved?.TakeNotice();

    /// <summary>At quit: commits, writes the backup, releases the data folder.</summary>
    public void Dispose() => Saved?.Dispose();
}
