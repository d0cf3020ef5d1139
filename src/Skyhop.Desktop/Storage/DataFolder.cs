using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Storage;

/// <summary>Where the game keeps its files on each desktop system.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given, else
    /// <c>$XDG_DATA_HOME/skyhop</c> (or <c>~/.local/share/skyhop</c>) on Linux,
    /// <c>%APPDATA%\Skyhop</c> on Windows and <c>~/Library/Application Support/Skyhop</c> on macOS.
    /// Null when none of those can be had (no usable home folder).
    /// </summary>
    /// <remarks>Only computes the path; nothing is created here (<see cref="ProgressStore.Open"/> does that).</remarks>
    public static string? Resolve(string? overrideDir) =>
        Resolve(overrideDir, CurrentSystem(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal enum HostSystem { Linux, Windows, MacOS }

    internal static string? Resolve(string? overrideDir, HostSystem system, Func<string, string?> env, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        // A home that is missing or relative is no home: falling back to the working folder would scatter
        // progress wherever the game happened to be started.
        var knownHome = Usable(home) ? home : null;
        switch (system)
        {
            case HostSystem.Windows:
                if (Usable(appData)) return Path.Combine(appData, "Skyhop");
                return knownHome is null ? null : Path.Combine(knownHome, "AppData", "Roaming", "Skyhop");
            case HostSystem.MacOS:
                return knownHome is null ? null : Path.Combine(knownHome, "Library", "Application Support", "Skyhop");
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                if (Usable(xdg)) return Path.Combine(xdg!, "skyhop");
                return knownHome is null ? null : Path.Combine(knownHome, ".local", "share", "skyhop");
        }
    }

    private static bool Usable(string? dir) => !string.IsNullOrWhiteSpace(dir) && Path.IsPathFullyQualified(dir);
    /// <summary>
    /// The cache folder, for files the game can always make again (the painted art): <c>$XDG_CACHE_HOME/skyhop</c>
    /// (or <c>~/.cache/skyhop</c>) on Linux, <c>%LOCALAPPDATA%\Skyhop\Cache</c> on Windows and
    /// <c>~/Library/Caches/Skyhop</c> on macOS; null without a usable home (nothing is written under the working folder).
    /// </summary>
    public static string? ResolveCache() =>
        ResolveCache(CurrentSystem(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string? ResolveCache(HostSystem system, Func<string, string?> env, string home, string localAppData)
    {
        var knownHome = Usable(home) ? home : null;
        switch (system)
        {
            case HostSystem.Windows:
                if (Usable(localAppData)) return Path.Combine(localAppData, "Skyhop", "Cache");
                return knownHome is null ? null : Path.Combine(knownHome, "AppData", "Local", "Skyhop", "Cache");
            case HostSystem.MacOS:
                return knownHome is null ? null : Path.Combine(knownHome, "Library", "Caches", "Skyhop");
            default:
                var xdg = env("XDG_CACHE_HOME");
                if (Usable(xdg)) return Path.Combine(xdg!, "skyhop");
                return knownHome is null ? null : Path.Combine(knownHome, ".cache", "skyhop");
        }
    }

    private static HostSystem CurrentSystem() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostSystem.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostSystem.MacOS
        : HostSystem.Linux;
}
