using BenchmarkDotNet.Attributes;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// What the progress store costs the frame: nothing when nothing changed, one durable SQLite
/// transaction when something did. Runs on the temp folder's disk (SKYHOP_BENCH_DIR picks another).
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private static readonly string[] SixKeys = ["Coin", "BestRecord", "MissionJump", "MissionCoin", "MissionFood", "CountPlay"];

    private string _dir = "";
    private StoreOpening _opening = null!;
    private ISettingsStore _store = null!;
    private FileStream _fsyncProbe = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        var root = Environment.GetEnvironmentVariable("SKYHOP_BENCH_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        _dir = Path.Combine(root, "skyhop-bench-" + Guid.NewGuid().ToString("N")[..8]);
        // Backups are measured on their own below, not folded into the commits.
        _opening = ProgressStore.Open(_dir, new MemoryLog(), new ProgressStoreOptions { BackupInterval = TimeSpan.MaxValue });
        if (!_opening.Persistent) throw new InvalidOperationException("benchmark store is not persistent: " + _opening.Notice);
        _store = _opening.Store;
        // About as many keys as the game keeps.
        for (var i = 1; i <= 15; i++) _store.SetInt("OpenedPlayer" + i, 1);
        for (var i = 0; i < 20; i++) _store.SetInt("Mission" + i, i);
        _opening.Commit();
        _fsyncProbe = new FileStream(Path.Combine(_dir, "fsync-probe"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fsyncProbe.Dispose();
        _opening.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "frame with no change")]
    public bool CommitNoChange() => _opening.Commit();

    [Benchmark(Description = "frame with 1 key changed")]
    public bool CommitOneKey()
    {
        _store.SetInt("Coin", ++_value);
        return _opening.Commit();
    }

    [Benchmark(Description = "frame with 6 keys changed")]
    public bool CommitSixKeys()
    {
        _value++;
        for (var i = 0; i < SixKeys.Length; i++) _store.SetInt(SixKeys[i], _value);
        return _opening.Commit();
    }

    [Benchmark(Description = "backup (VACUUM INTO + rename)")]
    public bool Backup() => _opening.Saved!.WriteBackup();

    /// <summary>The disk's own price for durability, for comparison with a commit.</summary>
    [Benchmark(Description = "bare write + fsync of one byte")]
    public void Fsync()
    {
        _fsyncProbe.WriteByte(1);
        _fsyncProbe.Flush(flushToDisk: true);
    }
}
