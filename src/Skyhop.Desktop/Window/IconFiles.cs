using System.Buffers.Binary;
using SkiaSharp;
using Skyhop.Game.Art;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The game's icon as the files each system installs: a PNG of one size (the Linux icon theme), an ICO (Windows,
/// built into the executable) and an ICNS (a macOS bundle). The icon is painted, so every size is painted afresh,
/// never scaled from another. ICO and ICNS both hold PNGs, which every system they are meant for reads.
/// </summary>
public static class IconFiles
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;

    /// <summary>The sizes in an ICO: what Windows asks for, from the title bar to large tiles.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The ICNS element types that hold PNGs, with their size in pixels (the @2x types are their own entries).</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>The file for <paramref name="path"/>'s extension: .ico, .icns, else a PNG of <paramref name="pngSize"/>.</summary>
    public static byte[] For(string path, int pngSize) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ico" => Ico(),
        ".icns" => Icns(),
        _ => Png(pngSize),
    };

    public static byte[] Png(int size)
    {
        if (size is < MinSize or > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), size, $"an icon is {MinSize} to {MaxSize} pixels");
        var pixels = SpriteCatalog.Paint(size, size, c =>
        {
            // The recipe paints the icon at its own size; the canvas is scaled so it fills this one.
            c.Scale(size / (float)DeskSprites.GameIconSize);
            DeskArt.GameIcon(c);
        });
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var image = SKImage.FromPixelCopy(info, pixels);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>An ICO: a 6-byte header, a 16-byte entry per image, then the images (PNGs) one after another.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // 1: icon (2 would be a cursor)
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        file.Write(header);
        var offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        for (var i = 0; i < images.Length; i++)
        {
            entry.Clear();
            // A width or height of 256 is written as 0.
            entry[0] = (byte)(IcoSizes[i] & 0xFF);
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += images[i].Length;
        }

        foreach (var image in images) file.Write(image);
        return file.ToArray();
    }

    /// <summary>An ICNS: "icns" and the file's length, then per image its four-letter type, its length with the 8-byte element header, and the PNG (big-endian).</summary>
    public static byte[] Icns()
    {
        var bySize = IcnsEntries.Select(e => e.Size).Distinct().ToDictionary(s => s, Png);
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        file.Write(head); // filled in below, once the length is known
        foreach (var (type, size) in IcnsEntries)
        {
            var png = bySize[size];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            file.Write(head);
            file.Write(png);
        }

        var bytes = file.ToArray();
        System.Text.Encoding.ASCII.GetBytes("icns", bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)bytes.Length);
        return bytes;
    }
}
