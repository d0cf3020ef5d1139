using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Storage;

/// <summary>What stands at a path in the data folder.</summary>
internal enum EntryKind { None, File, Directory, Link, Pipe, Special }

/// <summary>
/// Tells the kinds of entries apart without opening them: opening a named pipe waits for a writer for ever, and
/// .NET's own file calls see a pipe, a socket or a device as a plain file.
/// </summary>
internal static partial class FileKinds
{
    /// <summary>
    /// The kind of entry at <paramref name="path"/>. With <paramref name="followLinks"/> a link counts as what it
    /// points at (a link to nothing as <see cref="EntryKind.None"/>); without it, a link is a <see cref="EntryKind.Link"/>.
    /// </summary>
    public static EntryKind Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux() && TryStatx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, out var kind)) return kind;
        return Managed(path, followLinks);
    }

    /// <summary>The kind of what an open descriptor refers to (Linux only; elsewhere taken for a file).</summary>
    public static EntryKind OfHandle(int fd) =>
        OperatingSystem.IsLinux() && TryStatx(fd, "", AtEmptyPath, out var kind) ? kind : EntryKind.File;

    /// <summary>How a notice names a kind of entry: "a folder".</summary>
    public static string Name(EntryKind kind) => kind switch
    {
        EntryKind.None => "nothing",
        EntryKind.File => "a file",
        EntryKind.Directory => "a folder",
        EntryKind.Link => "a link to nothing usable",
        EntryKind.Pipe => "a named pipe",
        _ => "a device or socket",
    };

    /// <summary>Why an entry that is not a plain file cannot be read: "it is a folder".</summary>
    public static string Describe(EntryKind kind) => kind == EntryKind.None ? "it is missing" : "it is " + Name(kind);

    private static EntryKind Managed(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks) return EntryKind.Link;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) return EntryKind.None;
            return target is DirectoryInfo ? EntryKind.Directory : EntryKind.File;
        }
        if (Directory.Exists(path)) return EntryKind.Directory;
        return info.Exists ? EntryKind.File : EntryKind.None;
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;

    private static unsafe bool TryStatx(int dirFd, string path, int flags, out EntryKind kind)
    {
        kind = EntryKind.None;
        const uint StatxType = 0x1;
        // struct statx is the same on every Linux architecture: stx_mode is the u16 at byte 28.
        var buffer = stackalloc byte[256];
        int rc;
        try
        {
            rc = Statx(dirFd, path, flags, StatxType, buffer);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (rc != 0)
        {
            // ENOENT, ENOTDIR: nothing there. Anything else (no permission to look): let .NET have its say.
            var errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20;
        }
        var mode = *(ushort*)(buffer + 28) & 0xF000;
        kind = mode switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.Link,
            0x1000 => EntryKind.Pipe,
            _ => EntryKind.Special,
        };
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
