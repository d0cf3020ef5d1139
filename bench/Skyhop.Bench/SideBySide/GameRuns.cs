using System.Diagnostics;
using System.Globalization;

namespace Skyhop.Bench.SideBySide;

/// <summary>A build of the game to measure: a build's output folder (Skyhop.dll, run by dotnet) or a release's (the Skyhop executable).</summary>
internal sealed record Target(string Name, string Program, string Folder, string Cache)
{
    public static Target? In(string name, string folder, string cache)
    {
        var dll = Path.Combine(folder, "Skyhop.dll");
        var exe = Path.Combine(folder, "Skyhop");
        var program = File.Exists(dll) ? dll : File.Exists(exe) ? exe : null;
        return program is null ? null : new Target(name, program, folder, cache);
    }

    /// <summary>The same build run from another folder (a fresh copy of its files).</summary>
    public Target From(string folder) => this with { Folder = folder, Program = Path.Combine(folder, Path.GetFileName(Program)) };
}

/// <summary>Whole processes of the game or the anchor, run one at a time, each read for its probe line.</summary>
internal static class GameRuns
{
    /// <summary>One run; a run that dies without its figures (the virtual display refusing a client, say) is tried once more, and said so.</summary>
    public static ProbeLog Measure(string program, IReadOnlyList<string> args, string? cache, TimeSpan? timeout = null)
    {
        try
        {
            return MeasureOnce(program, args, cache, timeout ?? TimeSpan.FromMinutes(5));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("side-by-side: a run failed and is tried once more: " + e.Message);
            return MeasureOnce(program, args, cache, timeout ?? TimeSpan.FromMinutes(5));
        }
    }

    private static ProbeLog MeasureOnce(string program, IReadOnlyList<string> args, string? cache, TimeSpan timeout)
    {
        var (exit, text, wallMs) = Run(program, args, cache, timeout);
        var probe = ProbeLog.Parse(text);
        if (exit != 0 || probe is null)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited {exit} without its probe line:\n{Tail(text)}");
        return probe with { WallMs = wallMs };
    }

    /// <summary>Runs a program to its end: its exit code, what it wrote (both streams) and how long it ran.</summary>
    public static (int Exit, string Text, double WallMs) Run(string program, IReadOnlyList<string> args, string? cache, TimeSpan timeout)
    {
        // A library is run by dotnet; a release build's executable on its own.
        var library = program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(library ? "dotnet" : program) { RedirectStandardError = true, RedirectStandardOutput = true };
        if (library) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Each build keeps its painted art apart: one build's art would replace the other's in a shared cache.
        if (cache is not null) start.Environment["XDG_CACHE_HOME"] = cache;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} did not finish in {timeout.TotalMinutes:0} minutes");
        }

        p.WaitForExit();
        var wall = watch.Elapsed.TotalMilliseconds;
        return (p.ExitCode, output.Result + err.Result, wall);
    }

    /// <summary>Whether the program knows --probe (older builds have only --stats, which also draws the counters overlay).</summary>
    public static bool KnowsProbe(string program) =>
        Run(program, ["--help"], null, TimeSpan.FromMinutes(1)).Text.Contains("--probe", StringComparison.Ordinal);

    /// <summary>
    /// Empties the system's file cache (every file is read from the disk again, the runtime's too); false where it
    /// cannot be done (not root, or a container's read-only /proc/sys).
    /// </summary>
    public static bool DropPageCache()
    {
        try
        {
            using (var sync = Process.Start(new ProcessStartInfo("sync") { UseShellExecute = false })) sync?.WaitForExit();
            File.WriteAllText("/proc/sys/vm/drop_caches", "3");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// A copy of a program's folder (this machine's native libraries only), as the nearest to files not yet read
    /// when the file cache cannot be emptied: the copy's pages are new, though written pages may stay cached.
    /// </summary>
    public static string FreshCopy(string folder, string into, Func<string, bool>? keep = null)
    {
        var rid = $"runtimes{Path.DirectorySeparatorChar}";
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file);
            if (rel.StartsWith(rid, StringComparison.Ordinal) && !rel.StartsWith(Path.Combine("runtimes", "linux-x64"), StringComparison.Ordinal)) continue;
            if (keep is not null && !keep(rel)) continue;
            var to = Path.Combine(into, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, File.GetUnixFileMode(file));
        }

        return into;
    }

    /// <summary>
    /// The release as packaging/build-release.sh makes its folder: published with the linux-x64 profile (compiled
    /// ahead of time, one self-contained file), here into <paramref name="into"/>. Null, said why, when it fails.
    /// </summary>
    public static string? PublishRelease(string into)
    {
        var root = RepositoryRoot();
        if (root is null)
        {
            Console.Error.WriteLine("side-by-side: the repository (Skyhop.slnx) is not above the bench; give the release's folder with --release DIR");
            return null;
        }

        var project = Path.Combine(root, "src", "Skyhop.Desktop");
        Console.WriteLine($"publishing the release (linux-x64 profile) from {project} ...");
        var (exit, text, wall) = Run("dotnet", ["publish", project, "-p:PublishProfile=linux-x64", $"-p:PublishDir={into}{Path.DirectorySeparatorChar}", "-nologo", "-v", "quiet"], null,
            TimeSpan.FromMinutes(15));
        if (exit != 0 || !File.Exists(Path.Combine(into, "Skyhop")))
        {
            Console.Error.WriteLine($"side-by-side: publishing the release failed ({exit}):\n{Tail(text)}");
            return null;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"published in {wall / 1000:0} s"));
        return into;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skyhop.slnx"))) return dir.FullName;
        return null;
    }

    private static string Tail(string text) => text.Length <= 3000 ? text : "..." + text[^3000..];
}
