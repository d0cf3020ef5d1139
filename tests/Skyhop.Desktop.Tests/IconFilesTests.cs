/*
 * Reads the bytes of the generated PNG, ICO and ICNS icons field by field and decodes each
 * embedded picture with SkiaSharp, so a wrong offset, length or pixel size fails an assertion.
 * Both container tests walk the file with a running position that must land exactly on its end,
 * which rules out gaps and trailing bytes. The size limit is checked through the real executable
 * instead, since it concerns a command-line option.
 */
using System.Buffers.Binary;
using SkiaSharp;
using Skyhop.Desktop.Tests.EndToEnd;
using Skyhop.Desktop.Window;

namespace Skyhop.Desktop.Tests;

/// <summary>The icon files a release installs, read back the way each system reads them.</summary>
public sealed class IconFilesTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void A_png_of_any_size_is_the_whole_icon_filling_it(int size)
    {
        using var bitmap = Decode(IconFiles.Png(size));
        Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
        // The rounded tile fills the picture: the middle is opaque, the corners outside the rounding clear.
        Assert.Equal(255, bitmap.GetPixel(size / 2, size / 2).Alpha);
        // An icon drawn too small in the centre would pass the check of the middle but fail here,
        // close to the left edge: x is 2 of 16, 6 of 48 or 64 of 512.
        Assert.Equal(255, bitmap.GetPixel(size / 8, size / 2).Alpha);
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        Assert.Equal(0, bitmap.GetPixel(size - 1, size - 1).Alpha);
    }

    [Fact]
    public void An_ico_lists_each_size_once_with_its_png_where_the_directory_says()
    {
        var ico = IconFiles.Ico();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        // The first image belongs right after the 6-byte header and the 16-byte entries; with the
        // seven sizes expected below that is 6 + 112 = 118.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte holds at most 255, so the format writes a side of 256 as 0.
            var width = entry[0] == 0 ? 256 : entry[0];
            var height = entry[1] == 0 ? 256 : entry[1];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // Images follow the directory one after another, none overlapping, the last ending with the file.
            Assert.Equal(end, offset);
            end = offset + length;
            using var bitmap = Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
            sizes.Add(width);
        }

        Assert.Equal(ico.Length, end);
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    /// <summary>The PNG element types of an ICNS and the pixels of each (the @2x types are twice their points).</summary>
    private static readonly Dictionary<string, int> IcnsPixels = new()
    {
        ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
        ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
    };

    [Fact]
    public void An_icns_holds_every_type_a_bundle_needs_each_a_png_of_its_size()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // Skips the file header: the four-letter magic and the big-endian total length, both
        // checked above.
        var at = 8;
        while (at < icns.Length)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // An element's length counts its own 8-byte header, so 9 is the least that carries any
            // data. The lower bound also keeps the walk moving forward, and the upper one keeps
            // the slice inside the file.
            Assert.InRange(length, 9, icns.Length - at);
            using var bitmap = Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal((IcnsPixels[type], IcnsPixels[type]), (bitmap.Width, bitmap.Height));
            seen.Add(type);
            at += length;
        }

        Assert.Equal(icns.Length, at);
        // Sorted lists are compared rather than sets, so a type that appears twice fails as well
        // as a missing one. A type absent from the table has already thrown at the lookup in the
        // loop.
        Assert.Equal(IcnsPixels.Keys.Order(), seen.Order());
    }

    [Theory]
    [InlineData("skyhop.ico", "ico")]
    [InlineData("Skyhop.ICNS", "icns")]
    [InlineData("skyhop.png", "png")]
    [InlineData("skyhop", "png")]
    public void The_file_name_chooses_the_format(string name, string format)
    {
        var bytes = IconFiles.For(name, 32);
        // Told by leading bytes, not by name. ICO has no letters to look for, only a zero word and
        // then the type 1, little-endian; in a PNG the letters start at the second byte.
        var found = bytes.AsSpan(0, 4).SequenceEqual("icns"u8) ? "icns"
            : bytes.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 0, 1, 0 }) ? "ico"
            : bytes.AsSpan(1, 3).SequenceEqual("PNG"u8) ? "png"
            : "unknown";
        Assert.Equal(format, found);
    }

    [Fact]
    public void A_size_out_of_range_is_a_usage_error_and_writes_nothing()
    {
        // The name is new for each run, so a file found there afterwards can only come from this
        // start.
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-icon-{Guid.NewGuid():N}.png");
        var run = GameProcess.Run("--write-icon", path, "--icon-size", "8");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--icon-size: 8 is out of range (16 to 1024)", run.Errors);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// SkiaSharp returns null for bytes it cannot read; throwing here reports that as a test
    /// failure instead of a null reference later.
    /// </summary>
    private static SKBitmap Decode(byte[] png) =>
        SKBitmap.Decode(png) ?? throw new Xunit.Sdk.XunitException("not a picture SkiaSharp can read");
}
