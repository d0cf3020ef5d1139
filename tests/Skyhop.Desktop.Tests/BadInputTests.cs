/*
 * Feeds broken fonts, scripts and option values to the game and checks how each is turned down.
 * Font edits go straight to GlyphRaster inside the test process, while the command-line cases run
 * the game headless through GameProcess and judge only its exit code and error text. The font
 * tests build on a TrueType font found on the machine and return early, counting as passed, when
 * there is none. Files a case needs are written to a temp folder that belongs to that case alone.
 */
using System.Buffers.Binary;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Tests.EndToEnd;
using Skyhop.Desktop.Text;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

/// <summary>Fonts, scripts and options as a careless or hostile user gives them: a plain message and exit code 2, never a crash.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so fixed names such as
    /// junk.ttf never meet a file left by another row.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyhop-input-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// Searched afresh on each read, and null when no candidate ends in .ttf. The lower-case .ttf
    /// ending matters because Edit expects a single font whose table directory starts at byte 0,
    /// which a font collection does not have.
    /// </summary>
    private static string? RealFont => FontLocator.Ordered(null, File.Exists, new MemoryLog()).FirstOrDefault(p => p.EndsWith(".ttf", StringComparison.Ordinal));

    /// <summary>Small edits of a real font, each in a table the window library's own loader reads without checking.</summary>
    public static TheoryData<string> FontEdits() => new() { "loca-entry", "loca-all", "maxp-glyphs", "hhea-metrics", "head-loca-format", "cmap-offset", "cmap-segments", "glyf-bytes", "hmtx-zeroed" };

    /// <summary>
    /// Both outcomes pass, since which one comes depends on the edit and on the font found: a null
    /// sheet must bring a reason, and a drawn one must be consistent in itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(FontEdits))]
    public void A_font_with_a_few_wrong_bytes_is_drawn_by_skia_or_refused_never_handed_to_the_native_loader(string edit)
    {
        if (RealFont is not { } real) return; // no TrueType font on this machine to edit
        var bytes = Edit(File.ReadAllBytes(real), edit);
        var sheet = GlyphRaster.Draw(bytes, TextRenderer.LoadSize, [65, 66, 32, 0x2026], out var problem);
        if (sheet is null)
        {
            Assert.False(string.IsNullOrEmpty(problem));
            return;
        }
        // Coverage holds one entry per pixel, row after row, so a glyph box reaching past the
        // sheet would make a reader index the wrong row or run off the end.
        Assert.Equal(sheet.Width * sheet.Height, sheet.Coverage.Length);
        Assert.All(sheet.Glyphs, g => Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.Width <= sheet.Width && g.Y + g.Height <= sheet.Height, $"{g} lies outside the sheet"));
    }

    /// <summary>
    /// The counterpart to the edited fonts: without it, a rasteriser that refused everything or
    /// drew blank sheets would satisfy them. Glyphs come back in the order of the code points asked
    /// for: A, g, space.
    /// </summary>
    [Fact]
    public void A_sound_font_draws_every_glyph_inside_the_sheet_with_ink()
    {
        if (RealFont is not { } real) return;
        var sheet = GlyphRaster.Draw(File.ReadAllBytes(real), TextRenderer.LoadSize, [65, 103, 32], out var problem);
        Assert.NotNull(sheet);
        Assert.Null(problem);
        var a = sheet.Glyphs[0];
        Assert.True(a.Width > 20 && a.Height > 40 && a.Advance > 40, a.ToString());
        // OffsetY grows downwards, so offset plus height is a glyph's bottom edge, and the tail of
        // g must end lower than the foot of A.
        Assert.True(sheet.Glyphs[1].OffsetY + sheet.Glyphs[1].Height > a.OffsetY + a.Height, "g hangs below the baseline");
        Assert.Equal(0, sheet.Glyphs[2].Width); // space: an advance, no ink
        var ink = 0;
        for (var y = a.Y; y < a.Y + a.Height; y++)
            for (var x = a.X; x < a.X + a.Width; x++) ink += sheet.Coverage[y * sheet.Width + x] > 128 ? 1 : 0;
        // Counts pixels above half coverage within A's own box and asks for more than a sixth of
        // it: a 30 by 48 box needs over 240. An empty or faint glyph fails even when its
        // measurements are right.
        Assert.True(ink > a.Width * a.Height / 6, $"only {ink} inked pixels in A");
    }

    /// <summary>
    /// Names starting with a slash are used as they stand, the others are placed in the temp
    /// folder. No step creates missing.ttf, which is what makes its row work.
    /// </summary>
    public static TheoryData<string, string> BadFonts() => new()
    {
        { "/dev/zero", "device or socket" },
        { "missing.ttf", "no such file" },
        { "folder", "a folder" },
        { "junk.ttf", "not a TrueType or OpenType font" },
        { "half.ttf", "cut off" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_bad_font_on_the_command_line_is_refused_with_exit_code_2(string name, string reason)
    {
        var path = name.StartsWith('/') ? name : Path.Combine(_dir, name);
        if (name == "folder") Directory.CreateDirectory(path);
        if (name == "junk.ttf") File.WriteAllText(path, "not a font at all, just words");
        if (name == "half.ttf")
        {
            if (RealFont is not { } real) return;
            // The first 4096 bytes keep the font header, so the file still looks like a font and
            // is refused for its missing remainder, not for its type.
            File.WriteAllBytes(path, File.ReadAllBytes(real)[..4096]);
        }
        var run = GameProcess.Run("--headless", "--frames", "1", "--font", path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--font", run.Errors);
        Assert.Contains(reason, run.Errors);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the error
        // was reported and did not escape as an exception.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    /// <summary>
    /// Each row gives a file name, the script and a piece of the expected message. In many-steps
    /// every step is allowed alone and only the sum is too large: six of 2000 days make 12000, and
    /// the ninth of 3000 brings it to 39000, past 36600. The long-line row stays under the 1024 KB
    /// limit, so its argument is quoted and cut, while the ten-megabyte row exceeds the limit
    /// itself.
    /// </summary>
    public static TheoryData<string, string, string> BadScripts() => new()
    {
        { "huge-step", "clock +2147483647d", ":1: clock \"+2147483647d\": one step moves the clock at most" },
        { "many-steps", string.Join('\n', Enumerable.Repeat("clock +2000d", 6)) + "\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d\nclock +3000d", "more than 36600 days in all" },
        { "step-then-wait", "clock +3000000d\nwait 1", ":1: clock \"+3000000d\": one step" },
        { "far-future", "clock 9999-12-31T23:59:59\nwait 1", ":1: clock \"9999-12-31T23:59:59\": the time must lie between" },
        { "long-line", "wait " + new string('9', 500_000), "... (500000 characters)" },
        { "ten-megabyte-line", "wait " + new string('9', 10_000_000), "longer than 1024 KB" },
        { "escape-codes", "\u001b[2J\u001b[31mboom", "\"\\u001b[2J\\u001b[31mboom\" is not a script command" },
        { "unknown-key", "key \u0007Bell", "\"\\u0007Bell\" is not a key" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_script_ends_with_exit_code_2_its_line_and_no_stack_trace(string name, string text, string expected)
    {
        var path = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(path, text);
        var run = GameProcess.Run("--headless", "--script", path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
        Assert.DoesNotContain("   at ", run.Errors);
        Assert.DoesNotContain('\u001b', run.Errors);
        // Holds for the ten-million-character row too, so a message may not grow with the input it
        // quotes.
        Assert.True(run.Errors.Length < 2000, $"a {run.Errors.Length}-character message");
    }

    [Theory]
    [InlineData("/dev/zero", "device or socket")]
    [InlineData("big", "longer than 1024 KB")]
    [InlineData("folder", "a folder")]
    public void A_script_that_is_not_a_plain_file_of_sane_size_is_refused(string name, string reason)
    {
        var path = name.StartsWith('/') ? name : Path.Combine(_dir, name);
        if (name == "folder") Directory.CreateDirectory(path);
        // Every line is short and valid, but 200,000 lines of 7 bytes make 1,400,000 bytes, over
        // the 1,048,576 of 1024 KB: the limit covers the whole file, not just one line.
        if (name == "big") File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 0\n", 200_000)));
        var run = GameProcess.Run("--headless", "--script", path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Errors);
    }

    /// <summary>
    /// A null value means the option is given alone, so the unknown option's own name is the text
    /// that must be escaped.
    /// </summary>
    [Theory]
    [InlineData("--window", "\u001b]0;pwned\u0007", "\"\\u001b]0;pwned\\u0007\" is not a size")]
    [InlineData("--clock", "9999-01-01T00:00:00", "must lie between the years")]
    [InlineData("--scene", "x\ny", "\"x\\ny\" is not a scene")]
    [InlineData("--no-such-option\u001b[31m", null, "\\u001b[31m")]
    public void An_option_message_escapes_and_cuts_what_the_user_typed(string option, string? value, string expected)
    {
        var run = value is null ? GameProcess.Run("--headless", option) : GameProcess.Run("--headless", option, value);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
        Assert.DoesNotContain('\u001b', run.Errors);
    }

    [Theory]
    [InlineData(new[] { "--daily" }, "--daily starts the day's climb: give it with --scene Game")]
    [InlineData(new[] { "--race", "friend.skyreplay", "--scene", "Game" }, "--race offers a replay on the menu")]
    [InlineData(new[] { "--race", "/no/such/replay\u001b.skyreplay" }, "--race \"/no/such/replay\\u001b.skyreplay\": no such file")]
    public void Daily_and_race_options_given_wrong_are_refused_with_what_to_do(string[] options, string expected)
    {
        var run = GameProcess.Run(["--headless", .. options]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
        Assert.DoesNotContain('\u001b', run.Errors);
    }

    /// <summary>
    /// The limit and the reported length count UTF-16 units. "ab" plus an emoji is 4 units, and a
    /// cut at 3 would split the pair, so only "ab" is kept. A lone surrogate is written as an
    /// escape.
    /// </summary>
    [Fact]
    public void Quoting_cuts_long_text_escapes_controls_and_keeps_surrogate_pairs_whole()
    {
        Assert.Equal("\"abc\"", Shown.Quote("abc"));
        Assert.Equal("\"a\\u001bb\\n\\\"\"", Shown.Quote("a\u001bb\n\""));
        Assert.Equal("\"xxxxx\"... (100 characters)", Shown.Quote(new string('x', 100), 5));
        Assert.Equal("\"ab\"... (4 characters)", Shown.Quote("ab\U0001F600", 3));
        Assert.Equal("\"\\ud83d\"", Shown.Quote("\ud83d"));
    }

    /// <summary>
    /// Works on a copy and returns it with one kind of damage. The offsets are relative to the
    /// start of a table, which Table looks up in the font's directory; a font lacking that table
    /// throws, so the row fails instead of testing an unedited font.
    /// </summary>
    private static byte[] Edit(byte[] font, string edit)
    {
        var b = (byte[])font.Clone();
        int Table(string tag)
        {
            var count = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
            for (var i = 0; i < count; i++)
            {
                // The directory follows a 12-byte header in 16-byte records, each with its tag
                // first and the table's offset 8 bytes in. Record 2 thus starts at 44 and its
                // offset is read at 52.
                var record = 12 + 16 * i;
                if (System.Text.Encoding.ASCII.GetString(b, record, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(record + 8));
            }
            throw new InvalidOperationException("no table " + tag);
        }
        void Put16(int at, ushort v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), v);
        // Tells whether loca entries take 4 bytes or 2, which places entry 40 at byte 160 or 80.
        // Read before the switch, because one of the edits overwrites this very field.
        var longLoca = BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(Table("head") + 50)) == 1;
        switch (edit)
        {
            case "loca-entry": Put16(Table("loca") + (longLoca ? 4 * 40 : 2 * 40), 0x7FFF); break;
            case "loca-all": Array.Fill(b, (byte)0xFF, Table("loca"), 400); break;
            case "maxp-glyphs": Put16(Table("maxp") + 4, 0xFFFF); break;
            case "hhea-metrics": Put16(Table("hhea") + 34, 0xFFFF); break;
            case "head-loca-format": Put16(Table("head") + 50, 7); break;
            // Overwrites only the upper half of the first subtable's 32-bit offset, which sends it
            // to 0x7FFF0000 or beyond, far outside the file.
            case "cmap-offset": Put16(Table("cmap") + 8, 0x7FFF); break;
            case "cmap-segments": Array.Fill(b, (byte)0xEE, Table("cmap") + 12, 64); break;
            case "glyf-bytes": Put16(Table("glyf") + 100, 0x7FFF); break;
            // Clears 256 bytes, the advance and side bearing of the first 64 glyphs at 4 bytes
            // each, when the font stores that many full entries.
            case "hmtx-zeroed": Array.Clear(b, Table("hmtx"), 256); break;
            default: throw new ArgumentOutOfRangeException(nameof(edit), edit, null);
        }
        return b;
    }
}
