using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Storage;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyhop-store-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Db => File("progress.db");

    public string Backup => File("progress.db.bak");

    public IEnumerable<string> Names() =>
        Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A test that failed half-way may leave a mount or a locked file; the temp dir is cleaned eventually.
        }
    }
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public override long GetTimestamp() => _now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by) => _now += by;
}

internal static class Stores
{
    public static readonly DateTimeOffset Noon = new(2026, 12, 23, 2, 15, 0, TimeSpan.Zero);

    public static ProgressStoreOptions Options(TimeProvider? time = null) => new() { Time = time ?? new ManualTime(Noon) };

    public static StoreOpening Open(TempDir dir, MemoryLog? log = null, ProgressStoreOptions? options = null) =>
        ProgressStore.Open(dir.Path, log ?? new MemoryLog(), options ?? Options());

    /// <summary>Leaves a closed store (and its backup) holding <paramref name="values"/>.</summary>
    /// <summary>
    /// Opens the store and waits until its file is on disk: a first start's file is made by the store's writer, so a
    /// test that reaches the file behind the store's back (an intruder holding its lock) waits for it first.
    /// </summary>
    public static StoreOpening OpenMade(TempDir dir, MemoryLog? log = null, ProgressStoreOptions? options = null)
    {
        var opening = Open(dir, log, options);
        Assert.True(opening.Commit(), "the new file is made");
        return opening;
    }

    public static void Seed(TempDir dir, params (string Key, int Value)[] values)
    {
        using var opening = Open(dir);
        Assert.True(opening.Persistent, opening.Notice);
        foreach (var (key, value) in values) opening.Store.SetInt(key, value);
    }

    public static Dictionary<string, int> Contents(ISettingsStore store) => store.Snapshot().ToDictionary(p => p.Key, p => p.Value);

    /// <summary>A direct connection, for doing to the file what the game never would.</summary>
    public static SqliteConnection Raw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static object? Scalar(string path, string sql)
    {
        using var connection = Raw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(string path, string sql)
    {
        using var connection = Raw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>The torture child (tests/Skyhop.StoreTorture), run with the same dotnet as the tests.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    private readonly ConcurrentQueue<string> _errors = new();

    private Child(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _lines.CompleteAdding();
            else _lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) _errors.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Skyhop.StoreTorture.dll");

    public static string DotnetHost
    {
        get
        {
            if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
            // .../dotnet/shared/Microsoft.NETCore.App/<version>/ → .../dotnet/dotnet
            var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
            var candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
            return File.Exists(candidate) ? candidate : "dotnet";
        }
    }

    public int Id => _process.Id;

    /// <summary>Starts the child; <paramref name="asUser"/> runs it through setpriv as that uid/gid.</summary>
    public static Child Start(string[] args, int? asUser = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asUser is { } uid)
        {
            info.FileName = "setpriv";
            foreach (var a in (string[])[$"--reuid={uid}", $"--regid={uid}", "--clear-groups", "--", DotnetHost]) info.ArgumentList.Add(a);
            // The other user cannot write root's home; keep the host from trying.
            info.Environment["HOME"] = Path.GetTempPath();
            info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        else
        {
            info.FileName = DotnetHost;
        }
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        return new Child(Process.Start(info) ?? throw new InvalidOperationException("could not start the torture child"));
    }

    /// <summary>The next line the child printed, or null when it ended (or said nothing in time).</summary>
    public string? NextLine(TimeSpan timeout) => _lines.TryTake(out var line, timeout) ? line : null;

    /// <summary>Waits for the child to end and returns everything it printed that was not yet taken.</summary>
    public List<string> RemainingLines(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) throw new TimeoutException("the torture child did not end; stderr: " + Stderr);
        _process.WaitForExit(); // drains the redirected streams
        var rest = new List<string>();
        while (_lines.TryTake(out var line, TimeSpan.FromSeconds(5))) rest.Add(line);
        return rest;
    }

    public int ExitCode => _process.ExitCode;

    public string Stderr => string.Join('\n', _errors);

    /// <summary>SIGKILL on Unix: no finaliser, no flush, no Dispose.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
        _lines.Dispose();
    }
}

/// <summary>What this machine allows, for the tests that need more than a plain user has.</summary>
internal static class Machine
{
    public const int Nobody = 65534;

    private static readonly Lazy<string?> s_nobodyCannot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux (setpriv)";
        if (!Environment.IsPrivilegedProcess) return null;
        try
        {
            using var child = Child.Start(["ping"], Nobody);
            var line = child.NextLine(TimeSpan.FromSeconds(30));
            return line == "pong" ? null : "running the child as uid 65534 failed: " + child.Stderr;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "setpriv is not available: " + ex.Message;
        }
    });

    private static readonly Lazy<string?> s_cannotMount = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux (tmpfs)";
        if (!Environment.IsPrivilegedProcess) return "needs root to mount a small tmpfs";
        using var dir = new TempDir();
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir.Path);
        if (code != 0) return "mounting a tmpfs is not permitted here: " + output;
        Run("umount", dir.Path);
        return null;
    });

    /// <summary>Why a check cannot run as an unprivileged user here, or null when it can.</summary>
    public static string? WhyNoUnprivilegedUser => s_nobodyCannot.Value;

    public static string? WhyNoTmpfs => s_cannotMount.Value;

    public static (int Code, string Output) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output.Trim());
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}

/// <summary>A fact that is skipped, with the reason, when the machine cannot mount a tmpfs.</summary>
internal sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (Machine.WhyNoTmpfs is { } why) Skip = why;
    }
}

/// <summary>A fact that is skipped, with the reason, when no unprivileged user can be had (root without setpriv).</summary>
internal sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (Machine.WhyNoUnprivilegedUser is { } why) Skip = why;
    }
}
