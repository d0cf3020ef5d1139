using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Storage;

/// <summary>Something other than a plain file stands where a file was to be opened (see <see cref="SafeFile"/>).</summary>
internal sealed class OddEntryException(string path, EntryKind kind, string? keptAs)
    : IOException($"{path}: {FileKinds.Describe(kind)}" + (keptAs is null ? "" : $"; moved it aside as {keptAs}"))
{
    public EntryKind Kind { get; } = kind;

    /// <summary>Where the odd entry was moved, or null when it was left where it is.</summary>
    public string? KeptAs { get; } = keptAs;
}

/// <summary>
/// The one way the game opens a file. Opening a named pipe waits for a writer for ever, a socket or a device is no
/// file, and writing through a link writes wherever it points: so an entry is looked at first, opened without
/// blocking (O_NONBLOCK) and, for writing, without following a link (O_NOFOLLOW), and the opened handle is looked at
/// again (it may have been swapped in between). An odd entry among the game's own files is moved aside, logged, and
/// the caller goes on as if nothing were there; a file the player named is refused, never moved.
/// </summary>
/// <remarks>
/// Every failure is an <see cref="IOException"/> (an odd entry an <see cref="OddEntryException"/>), which the
/// callers already answer. On Linux the open is the system's own; elsewhere the kind is checked and .NET opens it
/// (Windows has no such entries in its folders).
/// </remarks>
internal static partial class SafeFile
{
    /// <summary>
    /// Opens an existing plain file to read, following a link; refuses anything else with an
    /// <see cref="OddEntryException"/> (a file the player named: a script, a font, a replay to watch).
    /// </summary>
    /// <remarks>
    /// <paramref name="share"/> <see cref="FileShare.None"/> takes the file for this opener alone (flock's exclusive
    /// lock on Unix); <paramref name="hold"/> takes the shared lock, which keeps such an opener out while the stream
    /// is open. Other opens take no lock: a lock is shared by every process started from ours until it has begun.
    /// </remarks>
    public static FileStream OpenRead(string path, int bufferSize = 4096, FileShare share = FileShare.Read, bool hold = false)
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind == EntryKind.None) throw new FileNotFoundException("no such file", path);
        if (kind != EntryKind.File) throw new OddEntryException(path, kind, null);
        return Open(path, FileMode.Open, FileAccess.Read, share, bufferSize, followLinks: true, hold);
    }

    /// <summary>
    /// Opens one of the game's own files to read when it is there: null when it is not (or when something odd stood
    /// there, which is moved aside and logged).
    /// </summary>
    public static FileStream? OpenOwnRead(string path, ILog log, int bufferSize = 4096, FileShare share = FileShare.Read, string label = "odd", DateTimeOffset? now = null)
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind == EntryKind.None && FileKinds.Of(path, followLinks: false) == EntryKind.None) return null;
        try
        {
            if (kind != EntryKind.File) throw new OddEntryException(path, kind == EntryKind.None ? EntryKind.Link : kind, null);
            return Open(path, FileMode.Open, FileAccess.Read, share, bufferSize, followLinks: true);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (OddEntryException odd)
        {
            SetAsideAndLog(path, odd.Kind, log, label, now);
            return null;
        }
    }

    /// <summary>Opens a file to write, never through a link; refuses anything but a plain file (or nothing) there.</summary>
    public static FileStream OpenWrite(string path, FileMode mode, FileAccess access = FileAccess.Write, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is not (EntryKind.None or EntryKind.File)) throw new OddEntryException(path, kind, null);
        return Open(path, mode, access, share, bufferSize, followLinks: false);
    }

    /// <summary>
    /// Opens one of the game's own files to write (<see cref="FileMode.OpenOrCreate"/>, <see cref="FileMode.Append"/>
    /// or <see cref="FileMode.Create"/>), never through a link: whatever else stands there is moved aside (and
    /// logged) first, then the file is made afresh.
    /// </summary>
    /// <remarks><paramref name="share"/> <see cref="FileShare.None"/> holds the file against every other opener (flock on Unix).</remarks>
    public static FileStream OpenOwnWrite(string path, FileMode mode, ILog log, FileAccess access = FileAccess.Write, FileShare share = FileShare.Read,
        int bufferSize = 4096, string label = "odd", DateTimeOffset? now = null)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is not (EntryKind.None or EntryKind.File)) SetAsideAndLog(path, kind, log, label, now);
        try
        {
            return Open(path, mode, access, share, bufferSize, followLinks: false);
        }
        catch (OddEntryException odd)
        {
            // Swapped in since the look: once more, over what is there now.
            SetAsideAndLog(path, odd.Kind, log, label, now);
            return Open(path, mode, access, share, bufferSize, followLinks: false);
        }
    }

    /// <summary>
    /// A new file beside <paramref name="final"/> to write before it is moved into place (<see cref="Replace"/>): its
    /// name is this process's own and random (<c>final.PID-RANDOM.suffix</c>), and it is made new, never opened over
    /// anything, so two writers (two copies of the game) never share one.
    /// </summary>
    public static (FileStream Stream, string Path) CreateTemporary(string final, string suffix = "tmp", int bufferSize = 4096)
    {
        for (var attempt = 0; ; attempt++)
        {
            var temp = $"{final}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4)).ToLowerInvariant()}.{suffix}";
            try
            {
                // A name of its own needs no lock.
                return (Open(temp, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, bufferSize, followLinks: false), temp);
            }
            catch (IOException) when (attempt < 3 && FileKinds.Of(temp, followLinks: false) != EntryKind.None)
            {
                // Taken (by the rarest of chances): another name.
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> whole to <paramref name="final"/>: a temporary file, synced, moved into place.</summary>
    public static void WriteWhole(string final, ReadOnlySpan<byte> bytes, ILog? log, bool durable = false)
    {
        var (stream, temp) = CreateTemporary(final);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }
            Replace(temp, final, log);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a finished temporary file over <paramref name="final"/> in one step. A folder standing there (which a
    /// rename cannot replace) is moved aside and logged first (refused without a <paramref name="log"/>: a path the
    /// player named); a pipe, socket or link is replaced by the rename itself.
    /// </summary>
    public static void Replace(string temp, string final, ILog? log, string label = "odd", DateTimeOffset? now = null)
    {
        var kind = FileKinds.Of(final, followLinks: false);
        if (kind == EntryKind.Directory || (kind == EntryKind.Link && FileKinds.Of(final, followLinks: true) == EntryKind.Directory))
        {
            if (log is null) throw new OddEntryException(final, EntryKind.Directory, null);
            SetAsideAndLog(final, kind, log, label, now);
        }
        File.Move(temp, final, overwrite: true);
    }

    /// <summary>
    /// Gives a finished temporary file the name <paramref name="final"/> unless something stands there already: then
    /// false, and both are left as they are. One step of the file system, so two writers taking one name (two copies
    /// of the game) never replace each other's file. (.NET's <c>File.Move</c> without overwriting looks at the name
    /// first and renames after, so a file landing in between is replaced.)
    /// </summary>
    public static bool MoveNew(string temp, string final)
    {
        if (OperatingSystem.IsLinux())
        {
            // A hard link is made only where nothing is: the name is taken whole (the file is complete) or not at all.
            if (Native.Link(temp, final) == 0)
            {
                DeleteQuietly(temp);
                return true;
            }
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 17 /* EEXIST */) return false;
            // EPERM, EMLINK, EOPNOTSUPP, ENOSYS: a file system without hard links (FAT on a stick); the runtime's move.
            if (errno is not (1 or 31 or 95 or 38)) throw new IOException($"{final}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        try
        {
            // On Windows a move that does not replace is one step of its own.
            File.Move(temp, final, overwrite: false);
            return true;
        }
        catch (IOException) when (FileKinds.Of(final, followLinks: false) != EntryKind.None)
        {
            return false;
        }
    }

    /// <summary>Removes a file of ours if it is there; a failure leaves it for later.</summary>
    public static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless.
        }
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside as <c>path.label-STAMP</c> (numbered if taken), whatever it is (a folder, a
    /// pipe, a link: renamed, never opened). Returns the new name.
    /// </summary>
    public static string SetAside(string path, string label, DateTimeOffset? now = null)
    {
        var stem = path + "." + label + "-" + (now ?? TimeProvider.System.GetUtcNow()).UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; FileKinds.Of(target, followLinks: false) != EntryKind.None; n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        MoveEntry(path, target);
        return target;
    }

    /// <summary>Renames an entry of any kind, the link itself and not what it points at.</summary>
    public static void MoveEntry(string source, string target)
    {
        switch (FileKinds.Of(source, followLinks: false))
        {
            case EntryKind.None: return;
            case EntryKind.Directory: Directory.Move(source, target); return;
            // .NET moves a link to a folder only as a folder; either way the link itself is renamed, not its target.
            case EntryKind.Link when FileKinds.Of(source, followLinks: true) == EntryKind.Directory: Directory.Move(source, target); return;
            default: File.Move(source, target); return;
        }
    }

    private static void SetAsideAndLog(string path, EntryKind kind, ILog log, string label, DateTimeOffset? now)
    {
        try
        {
            var kept = SetAside(path, label, now);
            log.Warn($"{Shown.Plain(path)} was {FileKinds.Name(kind)}, not a file of ours; moved it aside as {Shown.Plain(Path.GetFileName(kept))}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path} is {FileKinds.Name(kind)} and cannot be moved aside ({e.Message})", e);
        }
    }

    private static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool followLinks, bool hold = false)
    {
        if (!OperatingSystem.IsLinux() || Flags.NoFollow == 0)
        {
            var kind = FileKinds.Of(path, followLinks);
            if (kind is not (EntryKind.None or EntryKind.File) || (!followLinks && kind == EntryKind.None && FileKinds.Of(path, false) != EntryKind.None))
                throw new OddEntryException(path, kind, null);
            return new FileStream(path, mode, access, share, bufferSize);
        }

        var flags = Flags.CloseOnExec | Flags.NonBlock | (access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => 1,
            _ => 2,
        });
        if (!followLinks) flags |= Flags.NoFollow;
        flags |= mode switch
        {
            FileMode.Open => 0,
            FileMode.OpenOrCreate => Flags.Create,
            FileMode.Create => Flags.Create | Flags.Truncate,
            FileMode.CreateNew => Flags.Create | Flags.Exclusive,
            FileMode.Truncate => Flags.Truncate,
            FileMode.Append => Flags.Create | Flags.Append,
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };

        var fd = Native.Open(path, flags, 0x1B6 /* 0666, less the umask */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                // ELOOP: a link where none may be followed; ENXIO: a pipe with no reader, a socket; EISDIR: a folder.
                40 or 6 or 21 => new OddEntryException(path, KindAfterFailure(path, errno), null),
                2 or 20 => new FileNotFoundException("no such file", path),
                13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno),
            };
        }

        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            var opened = FileKinds.OfHandle(fd);
            if (opened != EntryKind.File) throw new OddEntryException(path, opened, null);
            if ((share == FileShare.None || hold) && Native.Flock(fd, (share == FileShare.None ? 2 : 1) | 4 /* LOCK_NB */) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // EWOULDBLOCK: held by another opener, told apart as .NET tells it (HResult is the errno).
                if (errno == 11) throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.", 11);
            }
            if (mode == FileMode.Append && access == FileAccess.Write)
            {
                var stream = new FileStream(handle, access, bufferSize);
                stream.Seek(0, SeekOrigin.End);
                return stream;
            }
            return new FileStream(handle, access, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static EntryKind KindAfterFailure(string path, int errno)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is EntryKind.None or EntryKind.File) return errno == 21 ? EntryKind.Directory : errno == 40 ? EntryKind.Link : EntryKind.Special;
        return kind;
    }

    /// <summary>open(2)'s flags, which differ between the architectures for O_NOFOLLOW (0 where not known: .NET opens instead).</summary>
    private static class Flags
    {
        public const int Create = 0x40;
        public const int Exclusive = 0x80;
        public const int Truncate = 0x200;
        public const int Append = 0x400;
        public const int NonBlock = 0x800;
        public const int CloseOnExec = 0x80000;

        public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => 0,
        };
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int Link(string existing, string newName);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static partial int Flock(int fd, int operation);
    }
}
