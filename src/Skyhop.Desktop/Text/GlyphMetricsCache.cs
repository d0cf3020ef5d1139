using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Text;

/// <summary>
/// A font's glyph metrics (where each glyph sits and how far it advances), kept beside the art cache: when the
/// painted atlas pages are read back, the glyphs' pixels are there already, so a start knows the metrics without
/// drawing the font (and without loading the painting library at all). Keyed by the font file as it is on disk and
/// how it is drawn; a file that is damaged or of other glyphs is not used.
/// </summary>
internal sealed class GlyphMetricsCache(string folder, ILog log)
{
    private const int Format = 1;
    private const int MaxBytes = 16 << 20;
    private static ReadOnlySpan<byte> Magic => "SKYGLYPH"u8;

    /// <summary>Metrics of a glyph: codepoint, offsets, advance and size, in pixels at the drawn size.</summary>
    public readonly record struct Metrics(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height);

    public static byte[] Key(string identity) => XxHash128.Hash(Encoding.UTF8.GetBytes($"glyph metrics {Format}\n{identity}"));

    private string PathOf(byte[] key) => Path.Combine(folder, "glyphs-" + Convert.ToHexString(key, 0, 8).ToLowerInvariant() + ".bin");

    /// <summary>The metrics kept for <paramref name="key"/>, or null (none kept, or not whole).</summary>
    public Metrics[]? TryRead(byte[] key)
    {
        var path = PathOf(key);
        try
        {
            byte[] bytes;
            using (var stream = Storage.SafeFile.OpenOwnRead(path, log))
            {
                if (stream is null) return null;
                // Metrics of every glyph of a font are a few hundred kB; a far bigger file is not ours.
                if (stream.Length > MaxBytes) return null;
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            var header = Magic.Length + key.Length + 4;
            if (bytes.Length < header + 8 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic) || !bytes.AsSpan(Magic.Length, key.Length).SequenceEqual(key))
                return null;
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length + key.Length));
            if (count < 0 || bytes.Length != header + count * 24 + 8) return null;
            var body = bytes.AsSpan(0, bytes.Length - 8);
            if (XxHash3.HashToUInt64(body) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8))) return null;
            var metrics = new Metrics[count];
            for (var i = 0; i < count; i++)
            {
                var at = header + i * 24;
                metrics[i] = new Metrics(Int(bytes, at), Int(bytes, at + 4), Int(bytes, at + 8), Int(bytes, at + 12), Int(bytes, at + 16), Int(bytes, at + 20));
            }

            return metrics;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"glyph metrics {path} not read ({e.Message}); the font is drawn");
            return null;
        }
    }

    private static int Int(byte[] bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));

    /// <summary>Keeps the metrics for the next start (written whole, through a temporary file); a failure costs only that.</summary>
    public void Write(byte[] key, IReadOnlyList<Metrics> metrics)
    {
        var path = PathOf(key);
        var bytes = new byte[Magic.Length + key.Length + 4 + metrics.Count * 24 + 8];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        key.CopyTo(span[Magic.Length..]);
        var at = Magic.Length + key.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], metrics.Count);
        at += 4;
        foreach (var m in metrics)
        {
            foreach (var v in new[] { m.Codepoint, m.OffsetX, m.OffsetY, m.Advance, m.Width, m.Height })
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], v);
                at += 4;
            }
        }

        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], XxHash3.HashToUInt64(span[..at]));
        try
        {
            Directory.CreateDirectory(folder);
            Storage.SafeFile.WriteWhole(path, bytes, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Info($"glyph metrics not kept in {folder} ({e.Message}); the font is drawn at every start");
        }
    }
}
