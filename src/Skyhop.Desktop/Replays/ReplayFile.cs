using System.Security.Cryptography;
using System.Text;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Replays;

/// <summary>What is wrong with a replay file, in a word: for the short notice a player is given.</summary>
public enum ReplayTrouble
{
    /// <summary>Not a replay, cut short, or its contents do not hold together.</summary>
    Damaged,

    /// <summary>Made by a newer version of the game.</summary>
    Newer,

    /// <summary>Not there, or not a file that can be read.</summary>
    Unreadable,
}

/// <summary>A replay file that cannot be played, with the reason in words a player can read.</summary>
public sealed class ReplayException(string message, ReplayTrouble trouble = ReplayTrouble.Damaged) : Exception(message)
{
    public ReplayTrouble Trouble { get; } = trouble;
}

/// <summary>
/// The replay file: "SKYHOPRP", a format version, the body's length, the body, and a digest of the body. The body
/// is how the session began, the runs in it, the frame to watch from, whether it ended with a quit, and the frames.
/// A file that is not a replay, is cut short, damaged or of a newer format is refused with the reason, never played.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// The format written. Format 1 had no replay controls (its sessions showed none); format 2 no settings and no
    /// host events (its sessions replay with the default settings, and their pauses and quits to the menu are lost).
    /// Format 3 had no game speed, text size or key bindings in its settings (the normal ones and the defaults);
    /// format 4 no daily climbs (its runs are none) and no replays handed over; format 5 no accessibility switches in
    /// its settings (read menus aloud and high-contrast hazards off).
    /// </summary>
    public const int Version = 6;

    /// <summary>The largest replay read: many hours of play, far less than a runaway file.</summary>
    public const int MaxBytes = 64 << 20;

    private const int MaxStoreKeys = 100_000;
    private const int MaxText = 1024;
    private const int DigestBytes = 32;
    private static ReadOnlySpan<byte> Magic => "SKYHOPRP"u8;

    public static void Write(Stream output, Replay replay)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            var s = replay.Start;
            w.Write(s.Seed);
            w.Write(s.Scene);
            w.Write(s.Character ?? -1);
            w.Write(s.DevKeys);
            w.Write(s.HouseAds);
            w.Write(s.Offered.ToFlags());
            w.Write(s.Settings is not null);
            s.Settings?.Write(w);

            w.Write(s.ClockStart.Ticks);
            w.Write(s.Daily);
            w.Write7BitEncodedInt(s.Store.Count);
            foreach (var (key, value) in s.Store)
            {
                w.Write(key);
                w.Write(value);
            }

            w.Write(replay.EndsWithQuit);
            w.Write(replay.WatchFrom);
            w.Write7BitEncodedInt(replay.Runs.Count);
            foreach (var run in replay.Runs)
            {
                w.Write(run.StartFrame);
                w.Write(run.EndFrame);
                w.Write(run.Score);
                w.Write(run.Daily is { } d ? d.DayNumber : -1);
            }

            w.Write(replay.FrameCount);
            w.Write(replay.Frames.Length);
            w.Write(replay.Frames);
        }

        var bytes = body.ToArray();
        using var o = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        o.Write(Magic);
        o.Write((ushort)Version);
        o.Write(bytes.Length);
        o.Write(bytes);
        o.Write(SHA256.HashData(bytes));
    }

    /// <summary>Reads a whole replay from <paramref name="bytes"/>, or says why it cannot be played.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayException("not a Skyhop replay");
        if (bytes.Length < Magic.Length + 6) throw new ReplayException("the replay is cut short (no header)");
        var version = BitConverter.ToUInt16(bytes[Magic.Length..]);
        if (version > Version) throw new ReplayException($"the replay was made by a newer version of the game (format {version}; this one reads format {Version})", ReplayTrouble.Newer);
        if (version == 0) throw new ReplayException("the replay is damaged (format 0)");
        var length = BitConverter.ToInt32(bytes[(Magic.Length + 2)..]);
        var rest = bytes[(Magic.Length + 6)..];
        if (length < 0 || length > MaxBytes) throw new ReplayException("the replay is damaged (its length is impossible)");
        if (rest.Length < length + DigestBytes) throw new ReplayException($"the replay is cut short ({rest.Length} of {length + DigestBytes} bytes)");
        if (rest.Length > length + DigestBytes) throw new ReplayException("the replay is damaged (bytes after its end)");
        var body = rest[..length];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(rest[length..])) throw new ReplayException("the replay is damaged (its contents do not match their digest)");
        try
        {
            return Parse(body.ToArray(), version);
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or ArgumentException or IOException)
        {
            throw new ReplayException("the replay is damaged (" + e.Message + ")");
        }
    }

    private static Replay Parse(byte[] body, int version)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        var seed = r.ReadUInt64();
        var scene = Text(r);
        if (scene is not (SceneNames.Main or SceneNames.Game)) throw new FormatException($"no scene {Shown.Quote(scene)}");
        var character = r.ReadInt32();
        if (character is < -1 or > 15) throw new FormatException($"no character {character}");
        var devKeys = r.ReadBoolean();
        var houseAds = r.ReadBoolean();
        var offered = version >= 2 ? OfferedReplays.FromFlags(r.ReadByte()) : default;
        SettingsValues? settings = version >= 3 && r.ReadBoolean() ? SettingsValues.Read(r, version) : null;
        var clockTicks = r.ReadInt64();
        if (clockTicks < Script.EarliestClock.Ticks || clockTicks >= Script.LatestClock.Ticks) throw new FormatException("a clock start outside the years the game keeps");
        var daily = version >= 5 && r.ReadBoolean();
        var keys = Count(r, MaxStoreKeys, "stored keys");
        var store = new List<KeyValuePair<string, int>>(keys);
        for (var i = 0; i < keys; i++) store.Add(new(Text(r), r.ReadInt32()));
        var endsWithQuit = r.ReadBoolean();
        var watchFrom = r.ReadInt32();
        var runCount = Count(r, 1_000_000, "runs");
        var runs = new List<ReplayRun>(runCount);
        for (var i = 0; i < runCount; i++) runs.Add(new ReplayRun(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), version >= 5 ? DailyOf(r.ReadInt32()) : null));
        var frameCount = r.ReadInt32();
        var frameBytes = r.ReadInt32();
        if (frameCount < 0 || frameBytes < frameCount || frameBytes > body.Length) throw new FormatException($"{frameCount} frames in {frameBytes} bytes");
        if (watchFrom < 0 || watchFrom > frameCount) throw new FormatException($"watching from frame {watchFrom} of {frameCount}");
        foreach (var run in runs)
            if (run.StartFrame < 0 || run.EndFrame < run.StartFrame || run.EndFrame > frameCount || run.Score < 0) throw new FormatException("a run outside the frames");
        var frames = r.ReadBytes(frameBytes);
        if (frames.Length != frameBytes) throw new EndOfStreamException("the frames are cut short");
        if (r.BaseStream.Position != body.Length) throw new FormatException("bytes after the frames");
        Check(frames, frameCount, version);
        var start = new ReplayStart(seed, scene, character < 0 ? null : character, devKeys, new DateTime(clockTicks), store, houseAds, offered, settings, daily);
        return new Replay(start, frames, frameCount, runs, watchFrom, endsWithQuit, version);
    }

    /// <summary>Decodes every entry once, so that a replay that starts playing can play to its end.</summary>
    private static void Check(byte[] frames, int count, int version)
    {
        using var r = new BinaryReader(new MemoryStream(frames));
        var frame = new ReplayFrame();
        var last = FrameCodec.FirstTime;
        var stepped = 0;
        while (r.BaseStream.Position < frames.Length)
        {
            FrameCodec.Read(r, frame, ref last, version);
            if (!frame.Held) stepped++;
        }

        if (stepped != count) throw new FormatException($"{stepped} frames where {count} were said");
    }

    /// <summary>A run's daily date (-1 for none), within the years the game's clock keeps.</summary>
    private static DateOnly? DailyOf(int dayNumber) => dayNumber == -1 ? null : FrameCodec.DayOf(dayNumber, "a daily climb");

    private static int Count(BinaryReader r, int max, string what)
    {
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new FormatException($"{n} {what}");
        return n;
    }

    private static string Text(BinaryReader r)
    {
        var s = r.ReadString();
        if (s.Length > MaxText) throw new FormatException("a text too long");
        return s;
    }

    /// <summary>Reads a replay file, or says why not (as a <see cref="ReplayException"/>).</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            // Never a pipe, a socket or a device: /dev/zero never ends, a pipe waits for a writer.
            using var stream = SafeFile.OpenRead(path, share: FileShare.ReadWrite);
            var buffer = new byte[Math.Min(stream.Length, MaxBytes + 1L) + 1];
            var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read > MaxBytes) throw new ReplayException($"the file is larger than any replay ({MaxBytes >> 20} MB)");
            bytes = buffer[..read];
        }
        catch (FileNotFoundException)
        {
            throw new ReplayException("no such file", ReplayTrouble.Unreadable);
        }
        catch (OddEntryException e)
        {
            throw new ReplayException("not a plain file (" + FileKinds.Describe(e.Kind) + ")", ReplayTrouble.Unreadable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException("cannot read the file (" + Shown.Plain(e.Message) + ")", ReplayTrouble.Unreadable);
        }

        return Read(bytes);
    }

    /// <summary>
    /// Writes a replay file whole or not at all: a new file beside it (named for this process and at random, so two
    /// copies of the game writing the same replay never share it), then moved into place. A folder where the replay
    /// goes is moved aside when <paramref name="setAsideLog"/> is given (the game's own replays), else refused.
    /// Unless <paramref name="replace"/>, a file already there is left as it is and the save fails with an
    /// <see cref="IOException"/> (the name is another writer's).
    /// </summary>
    public static void Save(string path, Replay replay, ILog? setAsideLog = null, bool replace = true)
    {
        var full = Path.GetFullPath(path);
        var temp = WriteAside(full, replay);
        try
        {
            if (replace) SafeFile.Replace(temp, full, setAsideLog, "unplayable");
            else if (!SafeFile.MoveNew(temp, full)) throw new IOException($"{full}: the name is taken");
        }
        catch
        {
            SafeFile.DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes the replay whole and synced under a temporary name of this process's own beside
    /// <paramref name="path"/>, and returns that name: the file is ready to be moved into place.
    /// </summary>
    public static string WriteAside(string path, Replay replay)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var (f, temp) = SafeFile.CreateTemporary(full, "part");
        try
        {
            using (f)
            {
                Write(f, replay);
                f.Flush(flushToDisk: true);
            }
            return temp;
        }
        catch
        {
            SafeFile.DeleteQuietly(temp);
            throw;
        }
    }
}
