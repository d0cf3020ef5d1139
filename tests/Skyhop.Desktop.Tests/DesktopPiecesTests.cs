/*
 * Checks the small parts of the desktop front end that can be called directly, without opening a
 * window: size parsing, key mapping, display detection, font choice, the camera transform, colour
 * conversion and the writing of art sheets. Outside conditions such as environment variables and
 * installed fonts are mostly passed in as delegates, so a case can describe a machine other than
 * the one running it. A MemoryLog collects the warnings that the code under test reports instead
 * of throwing. The font header check gets its own class, which builds tiny fonts byte by byte and
 * then tries a real one if the system has it.
 */
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Text;
using Skyhop.Desktop.Window;
using Skyhop.Game.Art;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests;

public sealed class DesktopPiecesTests
{
    /// <summary>
    /// Surrounding spaces, a capital X and an asterisk are accepted as well as the plain form.
    /// Zero, negative and oversized values are refused just like text that is no number.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData(" 720X1280 ", true, 720, 1280)]
    [InlineData("270*480", true, 270, 480)]
    [InlineData("540", false, 0, 0)]
    [InlineData("0x960", false, 0, 0)]
    [InlineData("-540x960", false, 0, 0)]
    [InlineData("axb", false, 0, 0)]
    [InlineData("99999x960", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Window_sizes_parse_from_the_command_line(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, WindowSettings.TryParseSize(text, out var width, out var height));
        // On failure the out values are left unchecked, so the zeros in the refused rows promise
        // nothing.
        if (ok) Assert.Equal((w, h), (width, height));
    }

    /// <summary>
    /// Several physical keys may share one name: keypad Enter gives Enter, and the digit row and
    /// keypad both give Digit names. A key without a binding gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Left, InputKey.Left)]
    [InlineData(KeyboardKey.Space, InputKey.Space)]
    [InlineData(KeyboardKey.KpEnter, InputKey.Enter)]
    [InlineData(KeyboardKey.Escape, InputKey.Escape)]
    [InlineData(KeyboardKey.A, InputKey.A)]
    [InlineData(KeyboardKey.C, InputKey.C)]
    [InlineData(KeyboardKey.D, InputKey.D)]
    [InlineData(KeyboardKey.E, InputKey.E)]
    [InlineData(KeyboardKey.Z, InputKey.Z)]
    [InlineData(KeyboardKey.Zero, InputKey.Digit0)]
    [InlineData(KeyboardKey.Kp7, InputKey.Digit7)]
    [InlineData(KeyboardKey.F1, InputKey.F1)]
    [InlineData(KeyboardKey.F12, InputKey.F12)]
    [InlineData(KeyboardKey.PageDown, InputKey.PageDown)]
    [InlineData(KeyboardKey.Menu, null)]
    public void Each_keyboard_key_has_the_name_it_is_bound_by(KeyboardKey key, InputKey? expected)
    {
        Assert.Equal(expected, DesktopWindow.MapKey(key));
    }

    [Fact]
    public void A_display_is_needed_on_linux()
    {
        // Elsewhere a window can always be tried.
        if (!OperatingSystem.IsLinux()) return;
        // Stands in for the process environment, so the result does not depend on the session
        // running the tests. Any other variable reads as unset.
        string? Env(string name, string? display, string? wayland) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.True(DesktopWindow.HasDisplay(n => Env(n, ":0", null), out _));
        Assert.False(DesktopWindow.HasDisplay(n => Env(n, null, null), out var none));
        Assert.Equal("no display found; use --headless", none);
        // An empty DISPLAY counts as none, and a Wayland session alone is not enough. Only the end
        // of this message is checked, leaving its beginning free to differ from the one above.
        Assert.False(DesktopWindow.HasDisplay(n => Env(n, "", "wayland-0"), out var wayland));
        Assert.EndsWith("use --headless", wayland);
    }

    [Fact]
    public void A_given_font_comes_first_and_a_missing_one_falls_back_with_a_warning()
    {
        // Indices 3 and 7 need at least eight candidates in the list. The gaps show that absent
        // candidates are skipped while the list's order is kept.
        var present = new HashSet<string> { "/my/font.ttf", FontLocator.Candidates[3], FontLocator.Candidates[7] };
        var log = new MemoryLog();
        Assert.Equal(["/my/font.ttf", FontLocator.Candidates[3], FontLocator.Candidates[7]], FontLocator.Ordered("/my/font.ttf", present.Contains, log));
        // Missing built-in candidates are normal and stay silent; only a font asked for by name
        // and not found earns a warning.
        Assert.Empty(log.Lines);
        Assert.Equal([FontLocator.Candidates[3], FontLocator.Candidates[7]], FontLocator.Ordered("/missing.ttf", present.Contains, log));
        Assert.Contains(log.Lines, l => l.Contains("/missing.ttf"));
        Assert.Empty(FontLocator.Ordered(null, _ => false, log));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 270f, 480f)] // the camera's centre is the picture's centre
    [InlineData(0f, 0f, 5f, 270f, 0f)] // orthographic size 5: five units up is the top edge
    [InlineData(0f, 2.8125f, 0f, 540f, 480f)] // 96 px per unit across
    [InlineData(180f, 0f, 5f, 270f, 960f)] // turned over: up is down
    [InlineData(90f, 5f, 0f, 270f, 960f)] // a camera turned a quarter counter-clockwise looks along -x as its up: +x is below
    public void World_points_land_where_the_camera_shows_them(float rotation, float wx, float wy, float px, float py)
    {
        var view = WorldView.Create(Vector2.Zero, rotation, 5f, 540, 960);
        var p = Vector2.Transform(new Vector2(wx, wy), view);
        // Compared to two decimals, because the sine and cosine of a turned camera are not exact
        // in floats.
        Assert.Equal(px, p.X, 2);
        Assert.Equal(py, p.Y, 2);
    }

    [Fact]
    public void A_moved_camera_shows_what_is_around_it()
    {
        var view = WorldView.Create(new Vector2(3, 10), 0f, 5f, 540, 960);
        Assert.Equal(new Vector2(270, 480), Vector2.Transform(new Vector2(3, 10), view));
    }

    [Fact]
    public void Premultiplied_colours_scale_every_channel_by_alpha_and_fade()
    {
        // Red is 1 x 0.5 x 255 = 127.5, stored as 128; green is 0.5 x 0.5 x 255 = 63.75, stored as
        // 64.
        Assert.Equal(new Rgba(128, 64, 0, 128), Rgba.Premultiplied(new Skyhop.Platform.Mathematics.Color(1f, 0.5f, 0f, 0.5f)));
        Assert.Equal(new Rgba(64, 64, 64, 64), Rgba.Premultiplied(Skyhop.Platform.Mathematics.Color.White, 0.25f));
        Assert.Equal(new Rgba(0, 0, 0, 0), Rgba.Premultiplied(Skyhop.Platform.Mathematics.Color.White, 0f));
        // Channels above 1 are limited, so an overbright colour gives 255 and does not wrap round
        // in a byte.
        Assert.Equal(new Rgba(255, 255, 255, 255), Rgba.Premultiplied(new Skyhop.Platform.Mathematics.Color(2f, 2f, 2f, 3f)));
    }

    [Fact]
    public void Art_sheets_are_written_into_a_new_folder_and_a_bad_folder_only_warns()
    {
        var catalog = new SpriteCatalog();
        catalog.Add(ArtFamily.Pickups, "dot", 16, 16, 16, c => c.Clear(SKColors.Red));
        catalog.Add(ArtFamily.Ui, "box", 16, 16, 16, c => c.Clear(SKColors.Blue));
        var root = Path.Combine(Path.GetTempPath(), $"skyhop-sheets-{Guid.NewGuid():N}");
        try
        {
            var log = new MemoryLog();
            // Neither "a" nor "b" exists yet, so the writer has to create the whole chain of
            // folders.
            var written = ArtSheetWriter.Write(catalog, Path.Combine(root, "a", "b"), log);
            Assert.Equal(["pickups.png", "ui.png"], written.Select(Path.GetFileName));
            // Decode returns null for data that is no image, so this proves more than that the
            // files exist.
            Assert.All(written, f => Assert.NotNull(SKBitmap.Decode(f)));

            // A file where the folder should be.
            var blocker = Path.Combine(root, "file");
            // The root exists by now because the first write created it. No folder can be made
            // beneath a plain file, which forces the failure.
            File.WriteAllText(blocker, "x");
            var bad = new MemoryLog();
            Assert.Empty(ArtSheetWriter.Write(catalog, Path.Combine(blocker, "sheets"), bad));
            Assert.Contains(bad.Lines, l => l.StartsWith("warning: art sheets") && l.Contains("could not be created"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_broken_recipe_costs_only_its_own_sheet()
    {
        var catalog = new SpriteCatalog();
        catalog.Add(ArtFamily.Characters, "fine", 16, 16, 16, c => c.Clear(SKColors.Green));
        // Add must only store the recipe: this call is outside the try, so painting here would
        // fail the test before any sheet is written.
        catalog.Add(ArtFamily.Themes, "broken", 16, 16, 16, _ => throw new InvalidOperationException("no paint"));
        var dir = Path.Combine(Path.GetTempPath(), $"skyhop-sheets-{Guid.NewGuid():N}");
        try
        {
            var log = new MemoryLog();
            var written = ArtSheetWriter.Write(catalog, dir, log);
            Assert.Equal(["characters.png"], written.Select(Path.GetFileName));
            Assert.Contains(log.Lines, l => l.Contains("no paint"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

public sealed class FontCheckTests
{
    /// <summary>A minimal font header: version 1.0 and one table record pointing at <paramref name="tableLength"/> bytes at offset 28.</summary>
    private static byte[] FakeFont(uint tableLength, int fileLength)
    {
        // At least 28 bytes are allocated, the 12-byte header plus one 16-byte record, so the
        // fields below can be written even for a shorter file; the last line cuts it to length.
        var b = new byte[Math.Max(fileLength, 28)];
        b[1] = 1; // 0x00010000
        b[5] = 1; // one table
        var record = 12;
        "glyf"u8.CopyTo(b.AsSpan(record));
        b[record + 11] = 28; // offset
        // Font numbers are big-endian, so the highest byte goes first: a length of 101 becomes 0,
        // 0, 0, 101.
        b[record + 12] = (byte)(tableLength >> 24);
        b[record + 13] = (byte)(tableLength >> 16);
        b[record + 14] = (byte)(tableLength >> 8);
        b[record + 15] = (byte)tableLength;
        return b[..fileLength];
    }

    [Fact]
    public void Whole_fonts_pass_and_cut_or_foreign_files_do_not()
    {
        // The table ends at 28 + 100 = 128, exactly the file's length; one byte more, in the next
        // case, is already too long.
        Assert.True(FontLocator.LooksLikeFont(FakeFont(100, 128), out _));
        Assert.False(FontLocator.LooksLikeFont(FakeFont(101, 128), out var cut));
        Assert.Equal("the file is cut off", cut);
        // Twenty bytes keep the header but end inside the table record, so this is reported
        // separately from missing table data.
        Assert.False(FontLocator.LooksLikeFont(FakeFont(100, 20), out var directory));
        Assert.Equal("its table directory is cut off", directory);
        Assert.False(FontLocator.LooksLikeFont("\x89PNG\r\n\x1a\n-not-a-font"u8, out var png));
        Assert.Equal("not a TrueType or OpenType font", png);
        Assert.False(FontLocator.LooksLikeFont([], out _));
    }

    [Fact]
    public void The_system_font_passes_and_its_truncated_copy_does_not()
    {
        var path = FontLocator.Ordered(null, File.Exists, new MemoryLog()).FirstOrDefault();
        if (path is null) return; // no system font here: the built-in one is used and there is nothing to check
        var bytes = File.ReadAllBytes(path);
        Assert.True(FontLocator.LooksLikeFont(bytes, out var problem), problem);
        // Half the file still holds the table directory, but tables it lists now end beyond the
        // data.
        Assert.False(FontLocator.LooksLikeFont(bytes.AsSpan(0, bytes.Length / 2), out _));
    }
}
