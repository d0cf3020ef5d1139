using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Painted, packed atlas pages kept in the user's cache folder, so a start with the same art reads them instead of
/// painting again. One file per art version (a key made from everything that decides the pixels); a file that is
/// missing, short, of another version or damaged is simply painted afresh and written again.
/// </summary>
/// <remarks>
/// File layout: magic, format, key (32 bytes), page count, each page's width and height; the pages' rows, page
/// after page; then each page's checksum and the end magic. Written to a temporary name and moved into place whole.
/// </remarks>
internal sealed class AtlasCache(string folder, ILog log)
{
    private const int Format = 3;
    private static ReadOnlySpan<byte> Magic => "SKYATLAS"u8;
    private static ReadOnlySpan<byte> EndMagic => "SKYATEND"u8;

    public string Folder => folder;

    private ILog Log => log;

    /// <summary>The key of an art version: every input that decides the pages' pixels.</summary>
    public static byte[] Key(string identity) => XxHash128.Hash(Encoding.UTF8.GetBytes($"format {Format}\n{identity}"));

    /// <summary>A file of cached pictures: its name, and the files it replaces (those named alike but for other art).</summary>
    public readonly record struct Entry(string FileName, string Family, string KeepPrefix);

    /// <summary>The packed pages: one file, replacing the pages of any other art.</summary>
    public static Entry Pages(byte[] key)
    {
        var name = "atlas-" + Hex(key) + ".bin";
        return new Entry(name, "atlas-*.bin", name);
    }

    /// <summary>A picture of its own kind (the window's icon): one file, which replaces the others of its kind.</summary>
    public static Entry Single(string kind, byte[] key)
    {
        var name = $"{kind}-{Hex(key)}.bin";
        return new Entry(name, kind + "-*.bin", name);
    }

    /// <summary>
    /// Checks a kept picture whole through a small buffer, and whether every pixel of it is opaque: null when there
    /// is none or it is damaged. Made ahead, on any thread, so its first draw reads it without summing.
    /// </summary>
    public bool? CheckPicture(Entry entry, byte[] key, int width, int height)
    {
        using var reader = TryOpen(entry, key, [(width, height)]);
        if (reader is null) return null;
        var chunk = new byte[1 << 18];
        var left = (long)width * height * 4;
        var opaque = true;
        while (left > 0)
        {
            var part = chunk.AsSpan(0, (int)Math.Min(left, chunk.Length));
            reader.Read(part);
            opaque = opaque && AtlasPixels.IsOpaque(part);
            left -= part.Length;
        }

        return reader.EndPage(0) ? opaque : null;
    }

    /// <summary>A whole picture read back, checked; null when there is none (or it is damaged).</summary>
    public byte[]? ReadPicture(Entry entry, byte[] key, int width, int height)
    {
        using var reader = TryOpenChecked(entry, key, [(width, height)]);
        if (reader is null) return null;
        var pixels = new byte[width * height * 4];
        reader.Read(pixels);
        return reader.EndPage(0) ? pixels : null;
    }

    /// <summary>Keeps a whole picture; a failure costs only the keeping.</summary>
    public void WritePicture(Entry entry, byte[] key, int width, int height, byte[] pixels)
    {
        using var writer = Create(entry, key, [(width, height)]);
        if (writer is null) return;
        writer.Write(pixels);
        writer.EndPage(0);
        writer.Commit();
    }

    /// <summary>A picture of its own (a background): one file per picture, replacing pictures of other art versions.</summary>
    public static Entry Picture(byte[] versionKey, byte[] key)
    {
        var keep = "picture-" + Hex(versionKey) + "-";
        return new Entry(keep + Hex(key) + ".bin", "picture-*.bin", keep);
    }

    private static string Hex(byte[] key) => Convert.ToHexString(key, 0, 8).ToLowerInvariant();

    /// <summary>Opens the pages saved under <paramref name="key"/> if they are all there, of these sizes, and whole; else null.</summary>
    public Reader? TryOpen(Entry entry, byte[] key, IReadOnlyList<(int Width, int Height)> pages)
    {
        var path = Path.Combine(folder, entry.FileName);
        FileStream? stream = null;
        try
        {
            stream = Storage.SafeFile.OpenOwnRead(path, log, 1 << 16);
            if (stream is null) return null;
            var headerLength = Magic.Length + 4 + key.Length + 4 + pages.Count * 8;
            long payload = 0;
            foreach (var (w, h) in pages) payload += (long)w * h * 4;
            var trailerLength = pages.Count * 8 + EndMagic.Length;
            if (stream.Length != headerLength + payload + trailerLength) return Reject(stream, path, "its size is wrong");

            var header = new byte[headerLength];
            stream.ReadExactly(header);
            var expected = Header(key, pages);
            if (!header.AsSpan().SequenceEqual(expected)) return Reject(stream, path, "it belongs to other art");

            var trailer = new byte[trailerLength];
            stream.Seek(-trailerLength, SeekOrigin.End);
            stream.ReadExactly(trailer);
            if (!trailer.AsSpan(pages.Count * 8).SequenceEqual(EndMagic)) return Reject(stream, path, "it was not finished");
            var sums = new ulong[pages.Count];
            for (var i = 0; i < sums.Length; i++) sums[i] = BinaryPrimitives.ReadUInt64LittleEndian(trailer.AsSpan(i * 8));
            stream.Seek(headerLength, SeekOrigin.Begin);
            return new Reader(stream, sums, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            log.Info($"art cache {path} not read ({e.Message}); painting the art");
            return null;
        }
    }

    /// <summary>
    /// As <see cref="TryOpen"/>, with every page checked against its sum before the first is read (see
    /// <see cref="Reader.CheckWhole"/>); a damaged file gives null.
    /// </summary>
    public Reader? TryOpenChecked(Entry entry, byte[] key, IReadOnlyList<(int Width, int Height)> pages)
    {
        var reader = TryOpen(entry, key, pages);
        if (reader is null) return null;
        try
        {
            if (reader.CheckWhole(pages)) return reader;
            log.Info($"art cache {reader.Name} is damaged; painting the art afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"art cache {reader.Name} not read ({e.Message}); painting the art");
        }

        reader.Dispose();
        return null;
    }

    private Reader? Reject(FileStream stream, string path, string why)
    {
        log.Info($"art cache {path} not used: {why}; painting the art afresh");
        stream.Dispose();
        return null;
    }

    /// <summary>Starts a new cache file for <paramref name="key"/>; null (with a note in the log) when the folder cannot be written.</summary>
    public Writer? Create(Entry entry, byte[] key, IReadOnlyList<(int Width, int Height)> pages)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var final = Path.Combine(folder, entry.FileName);
            var (stream, temp) = Storage.SafeFile.CreateTemporary(final, bufferSize: 1 << 16);
            stream.Write(Header(key, pages));
            return new Writer(this, entry, stream, temp, final, pages.Count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Info($"art cache not written in {folder} ({e.Message}); the art is painted at every start");
            return null;
        }
    }

    private static byte[] Header(byte[] key, IReadOnlyList<(int Width, int Height)> pages)
    {
        var header = new byte[Magic.Length + 4 + key.Length + 4 + pages.Count * 8];
        var span = header.AsSpan();
        Magic.CopyTo(span);
        var at = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], Format);
        at += 4;
        key.CopyTo(span[at..]);
        at += key.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], pages.Count);
        at += 4;
        foreach (var (w, h) in pages)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], w);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], h);
            at += 8;
        }

        return header;
    }

    /// <summary>
    /// Reads pages strip by strip, checking each page against its checksum as it goes (or once, whole, before the
    /// first read: <see cref="CheckWhole"/>).
    /// </summary>
    public sealed class Reader(FileStream stream, ulong[] sums, string path) : IDisposable
    {
        private Checksum _hash = Checksum.Start();
        private bool _broken;
        private bool _checked;

        public string Name => path;

        /// <summary>Reads without summing: the file was checked whole already (<see cref="CheckPicture"/>, on another handle).</summary>
        public void Trust() => _checked = true;

        /// <summary>Fills <paramref name="rows"/> with the next rows of the current page (a read that fails leaves the page damaged).</summary>
        public void Read(Span<byte> rows)
        {
            if (_broken) return;
            try
            {
                stream.ReadExactly(rows);
                if (!_checked) _hash.Append(rows);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _broken = true;
            }
        }

        /// <summary>Ends page <paramref name="page"/>: true when everything read for it was whole.</summary>
        public bool EndPage(int page)
        {
            var ok = !_broken && (_checked || _hash.Value == sums[page]);
            _hash = Checksum.Start();
            return ok;
        }

        /// <summary>
        /// Reads every page once through a small buffer and compares its sum, then starts over: the pages are then
        /// read without summing (on the window's thread, where the time counts). False: a page is damaged.
        /// </summary>
        public bool CheckWhole(IReadOnlyList<(int Width, int Height)> pages)
        {
            var start = stream.Position;
            var buffer = new byte[1 << 20];
            for (var page = 0; page < pages.Count; page++)
            {
                var left = (long)pages[page].Width * pages[page].Height * 4;
                var hash = Checksum.Start();
                while (left > 0)
                {
                    var chunk = buffer.AsSpan(0, (int)Math.Min(left, buffer.Length));
                    stream.ReadExactly(chunk);
                    hash.Append(chunk);
                    left -= chunk.Length;
                }

                if (hash.Value != sums[page]) return false;
            }

            stream.Position = start;
            _checked = true;
            return true;
        }

        public void Dispose() => stream.Dispose();
    }

    /// <summary>Writes pages strip by strip as they are painted; <see cref="Commit"/> puts the file in place.</summary>
    public sealed class Writer(AtlasCache owner, Entry entry, FileStream stream, string temp, string final, int pageCount) : IDisposable
    {
        private Checksum _hash = Checksum.Start();
        private readonly ulong[] _sums = new ulong[pageCount];
        private bool _failed;
        private bool _done;

        public void Write(ReadOnlySpan<byte> rows)
        {
            if (_failed) return;
            try
            {
                stream.Write(rows);
                _hash.Append(rows);
            }
            catch (IOException e)
            {
                Fail(e);
            }
        }

        public void EndPage(int page)
        {
            _sums[page] = _hash.Value;
            _hash = Checksum.Start();
        }

        /// <summary>Finishes the file and moves it into place, removing the files of other art it replaces.</summary>
        public void Commit()
        {
            if (_failed || _done) return;
            _done = true;
            try
            {
                Span<byte> sum = stackalloc byte[8];
                foreach (var s in _sums)
                {
                    BinaryPrimitives.WriteUInt64LittleEndian(sum, s);
                    stream.Write(sum);
                }

                stream.Write(EndMagic);
                stream.Flush();
                stream.Dispose();
                Storage.SafeFile.Replace(temp, final, owner.Log);
                foreach (var old in Directory.EnumerateFiles(owner.Folder, entry.Family))
                    if (!Path.GetFileName(old).StartsWith(entry.KeepPrefix, StringComparison.Ordinal)) File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }

        private void Fail(Exception e)
        {
            if (_failed) return;
            _failed = true;
            owner.NoteFailure(e);
        }

        public void Dispose()
        {
            stream.Dispose();
            if (_done && !_failed) return;
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stray temporary file in the cache folder is harmless.
            }
        }
    }

    /// <summary>A fast checksum that catches a damaged or half-written page (not a defence against anyone: the cache is the player's own).</summary>
    private readonly struct Checksum
    {
        private readonly XxHash3 _hash;

        private Checksum(XxHash3 hash) => _hash = hash;

        public static Checksum Start() => new(new XxHash3());

        public ulong Value => _hash.GetCurrentHashAsUInt64();

        public void Append(ReadOnlySpan<byte> data) => _hash.Append(data);
    }

    private void NoteFailure(Exception e) => log.Info($"art cache not written in {folder} ({e.Message}); the art is painted at every start");
}
