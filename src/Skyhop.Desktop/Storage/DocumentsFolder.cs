namespace Skyhop.Desktop.Storage;

/// <summary>
/// Where the player keeps documents, for replays written to be shared: on Linux the XDG documents folder (as
/// <c>xdg-user-dir DOCUMENTS</c> reads it from <c>user-dirs.dirs</c>), elsewhere the system's Documents folder;
/// the game's data folder when there is none.
/// </summary>
public static class DocumentsFolder
{
    /// <summary>The documents folder of this machine's user, or <paramref name="dataFolder"/>.</summary>
    public static string Resolve(string dataFolder)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var configDir = !string.IsNullOrEmpty(config) && Path.IsPathRooted(config) ? config : home is { Length: > 0 } ? Path.Combine(home, ".config") : null;
            var dirs = configDir is null ? null : ReadSmall(Path.Combine(configDir, "user-dirs.dirs"));
            return FromUserDirs(dirs, home, Directory.Exists) ?? dataFolder;
        }

        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return documents.Length > 0 && Directory.Exists(documents) ? documents : dataFolder;
    }

    /// <summary>
    /// The documents folder a <c>user-dirs.dirs</c> file names (<c>XDG_DOCUMENTS_DIR="$HOME/Documents"</c>), if it is
    /// an absolute path that <paramref name="exists"/>; null otherwise. The home folder itself is not a documents
    /// folder (xdg-user-dir answers it when none is set): the data folder is the better place then.
    /// </summary>
    public static string? FromUserDirs(string? dirs, string? home, Func<string, bool> exists)
    {
        if (dirs is null) return null;
        string? found = null;
        foreach (var raw in dirs.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_DOCUMENTS_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_DOCUMENTS_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                if (string.IsNullOrEmpty(home)) continue;
                value = home + value["$HOME".Length..];
            }

            found = value;
        }

        if (found is null || !Path.IsPathRooted(found) || found.Contains('\0')) return null;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(found));
        if (home is { Length: > 0 } && string.Equals(full, Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)), StringComparison.Ordinal)) return null;
        return exists(full) ? full : null;
    }

    private static string? ReadSmall(string path)
    {
        try
        {
            if (FileKinds.Of(path, followLinks: true) != EntryKind.File) return null;
            var info = new FileInfo(path);
            return info.Length > 64 * 1024 ? null : File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
