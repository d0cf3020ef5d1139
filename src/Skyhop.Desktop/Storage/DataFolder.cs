using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Storage;

/// <summary>Where the game keeps its files on each desktop system.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given, else
    /// <c>$XDG_DATA_HOME/skyhop</c> (or <c>~/.local/share/skyhop</c>) on Linux,
    /// <c>%APPDATA%\Skyhop</c> on Windows and <c>~/Library/Application Support/Skyhop</c> on macOS.
    /// </summary>
    /// <remarks>Only computes the path; nothing is created here (<see cref="ProgressStore.Open"/> does that).</remarks>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, CurrentSystem(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal enum HostSystem { Linux, Windows, MacOS }

    internal static string Resolve(string? overrideDir, HostSystem system, Func<string, string?> env, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        // With no known home there is nowhere sensible to go; a folder beside the working
        // directory at least keeps progress somewhere the player can find it.
        var homeOrHere = string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        switch (system)
        {
            case HostSystem.Windows:
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(homeOrHere, "AppData", "Roaming") : appData, "Skyhop");
            case HostSystem.MacOS:
                return Path.Combine(homeOrHere, "Library", "Application Support", "Skyhop");
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "skyhop");
                return Path.Combine(homeOrHere, ".local", "share", "skyhop");
        }
    }

    /// <summary>
    /// The cache folder, for files the game can always make again (the painted art): <c>$XDG_CACHE_HOME/skyhop</c>
    /// (or <c>~/.cache/skyhop</c>) on Linux, <c>%LOCALAPPDATA%\Skyhop\Cache</c> on Windows and
    /// <c>~/Library/Caches/Skyhop</c> on macOS.
    /// </summary>
    public static string ResolveCache() =>
        ResolveCache(CurrentSystem(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string ResolveCache(HostSystem system, Func<string, string?> env, string home, string localAppData)
    {
        var homeOrHere = string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        switch (system)
        {
            case HostSystem.Windows:
                return Path.Combine(string.IsNullOrEmpty(localAppData) ? Path.Combine(homeOrHere, "AppData", "Local") : localAppData, "Skyhop", "Cache");
            case HostSystem.MacOS:
                return Path.Combine(homeOrHere, "Library", "Caches", "Skyhop");
            default:
                var xdg = env("XDG_CACHE_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "skyhop");
                return Path.Combine(homeOrHere, ".cache", "skyhop");
        }
    }

    private static HostSystem CurrentSystem() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostSystem.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostSystem.MacOS
        : HostSystem.Linux;
}
