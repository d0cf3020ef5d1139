/*
 * Declares the command line, turns what was typed into one immutable record of options, and hands
 * that record to the caller's function. Command creates the options and an action; when a command
 * line is invoked, the action reads the values, passes those with a limited range or form through
 * the private parse and check helpers, and then tests combinations that contradict each other. A
 * value or combination these tests refuse ends in a UsageException, thrown before the caller's
 * function is reached. ParseClock is public and takes the name to show in its message, and its
 * bounds are the ones the script's clock lines use.
 */
using System.CommandLine;
using System.Globalization;
using Skyhop.Game;
using Skyhop.Game.Scenes;

namespace Skyhop.Desktop.Hosting;

/// <summary>Everything the command line can say, already checked.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Passed on as typed: paths are not looked at here, so a missing or unreadable one only shows
    /// when it is used.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means no seed was given, which stays distinct from a given 0.
    /// </summary>
    public ulong? Seed { get; init; }
    /// <summary>
    /// The action sets both sizes on each run, so these defaults count only for a record made
    /// without the command line; ParseWindow repeats them and the two must agree.
    /// </summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }

    /// <summary>The size came from --window (it then wins over the size remembered from the last start).</summary>
    public bool WindowGiven { get; init; }
    public bool Mute { get; init; }
    /// <summary>
    /// From 1 to 1000 when it comes from the command line, so dividing by it is then possible.
    /// </summary>
    public int Fps { get; init; } = 60;
    public bool Headless { get; init; }
    public string? Script { get; init; }
    /// <summary>
    /// Null when not given; otherwise at or after Script.EarliestClock and before
    /// Script.LatestClock.
    /// </summary>
    public DateTime? Clock { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null when not given; a given count is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? Dump { get; init; }
    public bool DevKeys { get; init; }
    public string? Font { get; init; }
    public string? ArtSheet { get; init; }
    public string? SoundSheet { get; init; }
    public string? WriteIcon { get; init; }

    /// <summary>The size of a PNG icon written by <see cref="WriteIcon"/> (.ico and .icns hold their own sizes).</summary>
    public int IconSize { get; init; } = Skyhop.Game.Art.DeskSprites.GameIconSize;
    public int? Character { get; init; }
    public string Scene { get; init; } = SkyhopGame.FirstScene;
    public bool Stats { get; init; }

    /// <summary>The language of this session's texts (a code of the game's languages), over the setting and the system's.</summary>
    public string? Language { get; init; }

    /// <summary>Log the frame counters and the probe line at exit (as with <see cref="Stats"/>), the overlay left hidden.</summary>
    public bool Probe { get; init; }

    /// <summary>Whether the frame counters and the probe line are logged at exit.</summary>
    public bool Measured => Stats || Probe;
    public bool Autoplay { get; init; }
    public string? Record { get; init; }
    /// <summary>
    /// When the command line set this, Script, Record and Race are null and Autoplay is false.
    /// </summary>
    public string? Replay { get; init; }

    /// <summary>A replay file offered at the start, to watch or (a daily climb's) to race.</summary>
    public string? Race { get; init; }

    /// <summary>The first run is the day's climb of the clock's date (with <c>--scene Game</c>).</summary>
    public bool Daily { get; init; }

    /// <summary>Builds the command line; <paramref name="run"/> receives the checked options.</summary>
    public static RootCommand Command(Func<HostOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder that keeps progress (default: the user's data folder)" };
        var seed = new Option<ulong?>("--seed") { Description = "Seeds every random draw, for a reproducible run" };
        // Kept as text because the size has its own form; null also tells the action that no size
        // was given, which becomes WindowGiven.
        var window = new Option<string?>("--window") { Description = "Window size, WIDTHxHEIGHT (default 540x960)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        // Nullable so that a missing option can become 60 while a typed 0 still reaches the range
        // check and is refused.
        var fps = new Option<int?>("--fps") { Description = "Frames per second (default 60)" };
        var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s frames, for scripts and tests" };
        var script = new Option<string?>("--script") { Description = "Play a script file (wait, click, key, clock, shot, dump)" };
        var clock = new Option<string?>("--clock") { Description = "Start the wall clock at ISO-TIME; it then advances with game time" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window after --frames frames, then exit" };
        var frames = new Option<int?>("--frames") { Description = "Frames to run before exiting (with --screenshot or --headless)" };
        var dump = new Option<string?>("--dump") { Description = "Write the game state as JSON at exit" };
        var devKeys = new Option<bool>("--dev-keys") { Description = "Developer keys: D wipes all saved progress" };
        var font = new Option<string?>("--font") { Description = "TrueType font file for the texts" };
        var artSheet = new Option<string?>("--art-sheet") { Description = "Write contact sheets of every sprite to DIR and exit" };
        var soundSheet = new Option<string?>("--sound-sheet") { Description = "Write every sound and a mixed busy moment as WAV files, with a loudness report, to DIR and exit" };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon to FILE and exit: a PNG (256 x 256, or --icon-size), or by its name an .ico or .icns" };
        var iconSize = new Option<int?>("--icon-size") { Description = "Size in pixels of the PNG --write-icon writes (16 to 1024)" };
        var character = new Option<int?>("--character") { Description = "Character 0 to 15: the menu opens on its card, and runs started with --scene Game play it" };
        var stats = new Option<bool>("--stats") { Description = "Show the counters overlay (F3) from the start and log frame counters at exit" };
        var probe = new Option<bool>("--probe") { Description = "Log frame counters at exit, as --stats does, without showing the overlay (the player's own picture is measured)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays the runs (headless with --frames N: as fast as the machine allows)" };
        var record = new Option<string?>("--record") { Description = "Record the session's runs to FILE (a replay)" };
        var replay = new Option<string?>("--replay") { Description = "Play the replay FILE back, in the window or with --headless; with --dump, the state at its end" };
        var scene = new Option<string?>("--scene") { Description = "First scene: Main (default) or Game" };
        var race = new Option<string?>("--race") { Description = "Offer the replay FILE on the menu: watch it, or race a daily climb's run as a ghost" };
        var daily = new Option<bool>("--daily") { Description = "With --scene Game: the run is the day's climb (the clock's date)" };
        var language = new Option<string?>("--language") { Description = "Texts in the language CODE for this session: " + Skyhop.Game.Texts.Languages.Codes };

        // An option is recognised only if it is listed here, so a new one needs three edits: its
        // declaration, this list and the record filled in the action.
        var root = new RootCommand("Skyhop: hop up endless rows of platforms.")
        {
            dataDir, seed, window, fullscreen, mute, fps, headless, script, clock, screenshot, frames, dump, devKeys, font, artSheet, soundSheet, writeIcon, iconSize, character, scene, stats, probe, autoplay, record, replay, daily, race, language,
        };
        // Runs when the parsed command line is invoked, not while the command is being built.
        root.SetAction(r =>
        {
            var (w, h) = ParseWindow(r.GetValue(window));
            // The values are read and checked in the order written, and the first bad one throws:
            // "--fps 0 --icon-size 1" reports only --fps.
            var o = new HostOptions
            {
                DataDir = r.GetValue(dataDir),
                Seed = r.GetValue(seed),
                WindowWidth = w,
                WindowHeight = h,
                WindowGiven = r.GetValue(window) is not null,
                Fullscreen = r.GetValue(fullscreen),
                Mute = r.GetValue(mute),
                Fps = Check(r.GetValue(fps) ?? 60, 1, 1000, "--fps"),
                Headless = r.GetValue(headless),
                Script = r.GetValue(script),
                Clock = r.GetValue(clock) is { } c ? ParseClock(c, "--clock") : null,
                Screenshot = r.GetValue(screenshot),
                Frames = r.GetValue(frames) is { } f ? Check(f, 1, int.MaxValue, "--frames") : null,
                Dump = r.GetValue(dump),
                DevKeys = r.GetValue(devKeys),
                Font = r.GetValue(font),
                ArtSheet = r.GetValue(artSheet),
                SoundSheet = r.GetValue(soundSheet),
                WriteIcon = r.GetValue(writeIcon),
                IconSize = Check(r.GetValue(iconSize) ?? Skyhop.Game.Art.DeskSprites.GameIconSize, Window.IconFiles.MinSize, Window.IconFiles.MaxSize, "--icon-size"),
                Character = r.GetValue(character) is { } n ? Check(n, 0, 15, "--character") : null,
                Scene = ParseScene(r.GetValue(scene)),
                Stats = r.GetValue(stats),
                Probe = r.GetValue(probe),
                Autoplay = r.GetValue(autoplay),
                Record = r.GetValue(record),
                Replay = r.GetValue(replay),
                Daily = r.GetValue(daily),
                Race = r.GetValue(race),
                Language = ParseLanguage(r.GetValue(language)),
            };
            // The combination tests need the finished record, since Scene already holds its
            // default here when --scene was not given.
            if (o.Daily && o.Scene != SceneNames.Game) throw new UsageException("--daily starts the day's climb: give it with --scene Game");
            if (o.Race is not null && (o.Replay is not null || o.Scene != SceneNames.Main))
                throw new UsageException("--race offers a replay on the menu: give it without --replay or --scene Game");
            // Tested before the autoplay and script pair, so giving all three of --replay,
            // --autoplay and --script reports the replay conflict.
            if (o.Replay is not null && (o.Script is not null || o.Autoplay || o.Record is not null))
                throw new UsageException("--replay plays a recording as it was; it cannot be given with --script, --autoplay or --record");
            if (o.Autoplay && o.Script is not null) throw new UsageException("--autoplay and --script both play the game; give one of them");
            // The caller's result becomes the action's, and so the exit code of the invocation.
            return run(o);
        });
        return root;
    }

    /// <summary>Reads an ISO local time such as 2026-01-05T14:57:00.</summary>
    public static DateTime ParseClock(string text, string where)
    {
        // The invariant culture makes the reading the same on each machine: 01/05/2026, which is
        // also accepted, is 5 January everywhere. A date without a time means midnight.
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var t))
        {
            // The lower bound is included and the upper is not: 2999-12-31T23:59:59 passes and
            // 3000-01-01T00:00:00 is refused, which is why the message names the upper year less
            // one.
            if (t >= Hosting.Script.EarliestClock && t < Hosting.Script.LatestClock) return t;
            throw new UsageException($"{where}: {Shown.Quote(text)} must lie between the years {Hosting.Script.EarliestClock.Year} and {Hosting.Script.LatestClock.Year - 1}");
        }
        throw new UsageException($"{where}: {Shown.Quote(text)} is not a time; use the form 2026-01-05T14:57:00");
    }

    private static (int W, int H) ParseWindow(string? text)
    {
        // No --window: the default size, with WindowGiven left false by the caller.
        if (text is null) return (540, 960);
        // Either case of the letter separates, so 1280X720 works; 1x2x3 gives three parts and is
        // refused below.
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so "-540x960" and "540 x 960" fail, and a number
        // too big for an int makes TryParse return false instead of throwing. Each side must then
        // lie between 1 and 16384, which refuses 0x960.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                              && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                              && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
            return (w, h);
        throw new UsageException($"--window: {Shown.Quote(text)} is not a size; use WIDTHxHEIGHT, for example 540x960");
    }

    /// <summary>
    /// Returns the code of the language found, not the text typed, so later code sees one spelling.
    /// Null stays null and leaves the choice of language open; a text that matches no language
    /// throws.
    /// </summary>
    private static string? ParseLanguage(string? text) => text is null
        ? null
        : Skyhop.Game.Texts.Languages.Find(text)?.Code ?? throw new UsageException($"--language: {Shown.Quote(text)} is not one of the game's languages; use one of {Skyhop.Game.Texts.Languages.Codes}");

    /// <summary>
    /// The names are compared exactly, so "game" in small letters is refused; no --scene gives the
    /// game's own first scene.
    /// </summary>
    private static string ParseScene(string? text) => text switch
    {
        null => SkyhopGame.FirstScene,
        SceneNames.Game => SceneNames.Game,
        SceneNames.Main => SceneNames.Main,
        _ => throw new UsageException($"--scene: {Shown.Quote(text)} is not a scene; use Game or Main"),
    };

    /// <summary>
    /// Both ends are allowed: for --character, 0 and 15 pass and 16 throws. It returns the value
    /// unchanged so that it can stand inside the record's initializer.
    /// </summary>
    private static int Check(int value, int min, int max, string name) =>
        value >= min && value <= max ? value : throw new UsageException($"{name}: {value} is out of range ({min} to {max})");
}
