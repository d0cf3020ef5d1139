/*
 * Tests speech output at three levels: the cleaning of text and language codes, the exchange with
 * Speech Dispatcher over a Unix socket, and the reading aloud of notices according to the player's
 * settings. Protocol tests connect a real SpeechDispatcher client to FakeDispatcher, which answers
 * on its own thread and records the lines it receives for the test to compare. One further test
 * starts the real service through PrivateDispatcher and is skipped where that is not installed. In
 * both cases the server must be listening before the client is built, and the client is disposed
 * first because it is declared last.
 */
using System.Net.Sockets;
using System.Text;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Speech;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Speech;

/// <summary>A test that needs Speech Dispatcher with a voice; skipped, saying why, where the service is absent.</summary>
public sealed class SpeechServiceFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped. The checks short-circuit, so PATH is
    /// searched only on Linux. They also cover what PrivateDispatcher's constructor takes for
    /// granted: a program to start and a configuration directory to copy.
    /// </summary>
    public SpeechServiceFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || SpeechTests.PrivateDispatcher.Program() is null || !Directory.Exists(SpeechTests.PrivateDispatcher.Config))
            Skip = "needs speech-dispatcher with espeak-ng (apt-get install speech-dispatcher espeak-ng)";
    }
}

/// <summary>What reaches the system's voice: one clean line, as the service's own protocol carries it.</summary>
public sealed class SpeechTests
{
    /// <summary>
    /// A run of whitespace and control characters becomes one space, and the ends are trimmed. In
    /// the third case only the escape character itself goes; the printable "[31m" after it stays.
    /// </summary>
    [Theory]
    [InlineData("PLAY", "PLAY")]
    [InlineData("  Music down,\n70%\t", "Music down, 70%")]
    [InlineData("a\u0000b\u001b[31mc", "a b [31mc")]
    [InlineData("\r\n.\r\n", ".")]
    [InlineData("\n\n", "")]
    public void A_line_is_one_line_without_control_characters(string text, string said) => Assert.Equal(said, SpokenLine.Clean(text));

    [Fact]
    public void A_long_text_is_cut_and_never_inside_a_surrogate_pair()
    {
        // The emoji takes two UTF-16 units, at indexes MaxChars - 1 and MaxChars. A plain cut at
        // MaxChars would keep only its first half, so the result must stop one character earlier.
        var text = new string('a', SpokenLine.MaxChars - 1) + "\U0001F600" + "tail";
        var said = SpokenLine.Clean(text);
        Assert.Equal(SpokenLine.MaxChars - 1, said.Length);
        // With no pair at the cut, the full MaxChars is kept.
        Assert.Equal(SpokenLine.MaxChars, SpokenLine.Clean(new string('b', 5000)).Length);
    }

    /// <summary>
    /// The code ends up inside a protocol command, so a line break in it would start a second
    /// command: from "en\r\nQUIT" only "en" may survive. Empty and one-letter codes fall back to
    /// "en".
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("en\r\nQUIT", "en")]
    [InlineData("", "en")]
    [InlineData("x", "en")]
    public void A_language_is_a_code_or_English(string code, string used) => Assert.Equal(used, SpokenLine.Language(code));

    [Fact]
    public void The_text_goes_to_speech_dispatcher_as_data_after_a_cancel_in_the_language_asked()
    {
        using var server = new FakeDispatcher();
        using var speech = new SpeechDispatcher(new MemoryLog(), server.Path);
        Assert.True(speech.IsAvailable);
        Assert.True(speech.SayNow("Read menus aloud, on", "de", out var problem), problem);
        // Sent as it stands, the lone dot would end the message early and SPEAK would arrive as a
        // command. Cleaning must turn it into the single data line "QUIT . SPEAK".
        Assert.True(speech.SayNow("QUIT\r\n.\r\nSPEAK", "de", out problem), problem);
        // A lone dot ends the data, so a text of "." has to travel as "..". The fake records the
        // raw line, which is why the doubled dot is expected below.
        Assert.True(speech.SayNow(".", "de", out problem), problem);
        var lines = server.Lines();
        // Single also proves that the language is sent once for three messages in the same
        // language.
        Assert.Equal("SET SELF LANGUAGE de", lines.Single(l => l.StartsWith("SET SELF LANGUAGE", StringComparison.Ordinal)));
        // SkipWhile drops the connection setup, including the language line. The closing dot of
        // each message is absent because the fake does not record it.
        Assert.Equal(["CANCEL SELF", "SPEAK", "DATA Read menus aloud, on", "CANCEL SELF", "SPEAK", "DATA QUIT . SPEAK", "CANCEL SELF", "SPEAK", "DATA .."],
            lines.SkipWhile(l => !l.StartsWith("CANCEL", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void A_service_that_refuses_is_said_once_in_the_log_and_then_left_alone()
    {
        using var server = new FakeDispatcher(refuseSpeak: true);
        var log = new MemoryLog();
        using var speech = new SpeechDispatcher(log, server.Path);
        speech.Say("PLAY", "en");
        // Say does not report the refusal, so the test polls IsAvailable for up to 5 seconds (200
        // × 25 ms).
        for (var i = 0; i < 200 && speech.IsAvailable; i++) Thread.Sleep(25);
        Assert.False(speech.IsAvailable);
        // Spoken after the service was given up; it must not add a second log line.
        speech.Say("PLAY", "en");
        Assert.Single(log.Lines, l => l.Contains("speech:", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_notice_is_said_while_the_setting_is_on_and_a_standing_one_once()
    {
        var board = new NoticeBoard();
        var speech = new Heard();
        var settings = new PlayerSettings();
        // Attached while ReadAloud is still off. Turning the setting on later must take effect
        // without a second call, so it has to be looked up at each notice.
        NoticeVoice.Read(board, speech, settings);
        board.Post("Progress could not be saved");
        Assert.Empty(speech.Said);
        settings.ReadAloud = true;
        board.Post("  Progress could not be saved  ");
        board.Standing = "Waiting to save";
        board.Standing = "Waiting to save";
        Assert.Equal(["Progress could not be saved", "Waiting to save"], speech.Said);
    }

    /// <summary>
    /// The two rows with differing values catch swapped fields, which a row of equal values would
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_two_switches_travel_in_a_replays_settings(bool readAloud, bool highContrast)
    {
        var values = new SettingsValues(70, 100, false, true, false, false, true, false, Bindings: KeyBindings.Defaults,
            ReadAloud: readAloud, HighContrastHazards: highContrast);
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, while leaveOpen keeps the stream usable for reading
        // back.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) values.Write(w);
        stream.Position = 0;
        using var r = new BinaryReader(stream);
        var read = SettingsValues.Read(r, Skyhop.Desktop.Replays.ReplayFile.Version);
        // Fullscreen is checked too, as a sign that the fields around the two switches were not
        // shifted.
        Assert.Equal((readAloud, highContrast, true), (read.ReadAloud, read.HighContrastHazards, read.Fullscreen));
        var settings = new PlayerSettings();
        read.ApplyTo(settings);
        Assert.Equal((readAloud, highContrast), (settings.ReadAloud, settings.HighContrastHazards));
    }

    [SpeechServiceFact]
    public void Speech_dispatcher_with_espeak_ng_takes_each_line_in_its_language()
    {
        using var service = new PrivateDispatcher();
        var log = new MemoryLog();
        using var speech = new SpeechDispatcher(log, service.Socket);
        Assert.True(speech.IsAvailable);
        Assert.True(speech.SayNow("Play", "en", out var problem), problem);
        Assert.True(speech.SayNow("Spielen", "de", out problem), problem);
        Assert.True(speech.SayNow("Read menus aloud, on", "en", out problem), problem);
        // Shows that the service really loaded the espeak-ng module, beyond accepting the lines.
        Assert.Contains("espeak-ng", service.Log(), StringComparison.Ordinal);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A Speech Dispatcher of the test's own (its socket, logs and a copy of the system's configuration sending
    /// sound through ALSA, which the test run points at a null device), so the user's service is left alone.
    /// </summary>
    internal sealed class PrivateDispatcher : IDisposable
    {
        public const string Config = "/etc/speech-dispatcher";
        /// <summary>
        /// Eight hex digits keep the path short: the socket lies in this directory, and Linux
        /// limits a Unix socket path to about 108 bytes.
        /// </summary>
        private readonly string _dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyhop-sd-" + Guid.NewGuid().ToString("N")[..8]);
        private readonly System.Diagnostics.Process _process;

        /// <summary>
        /// Takes the first match in PATH order, or null when there is none or PATH is unset.
        /// </summary>
        public static string? Program() =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => System.IO.Path.Combine(d, "speech-dispatcher")).FirstOrDefault(File.Exists);

        public PrivateDispatcher()
        {
            var conf = System.IO.Path.Combine(_dir, "conf");
            foreach (var file in Directory.EnumerateFiles(Config, "*", SearchOption.AllDirectories))
            {
                var to = System.IO.Path.Combine(conf, System.IO.Path.GetRelativePath(Config, file));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }

            var main = System.IO.Path.Combine(conf, "speechd.conf");
            // Changes the copy only. The leading line break keeps the setting on its own line even
            // if the file does not end with one.
            File.AppendAllText(main, "\nAudioOutputMethod \"alsa\"\n");
            Socket = System.IO.Path.Combine(_dir, "speechd.sock");
            var psi = new System.Diagnostics.ProcessStartInfo(Program()!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -s the service does not detach as a daemon, so _process is the server itself
            // and Dispose can stop it. Socket, configuration, logs and pid file all point into
            // _dir.
            foreach (var a in new[] { "-s", "-t", "60", "-c", "unix_socket", "-S", Socket, "-C", conf, "-L", _dir, "-P", System.IO.Path.Combine(_dir, "pid") }) psi.ArgumentList.Add(a);
            _process = System.Diagnostics.Process.Start(psi)!;
            // The output is thrown away but must be read: a full pipe would block the service.
            _process.OutputDataReceived += static (_, _) => { };
            _process.ErrorDataReceived += static (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            // Waits up to 10 seconds for the socket file. It returns even if none appears, and the
            // test's IsAvailable assertion then fails.
            for (var i = 0; i < 200 && !File.Exists(Socket); i++) Thread.Sleep(50);
        }

        public string Socket { get; }

        public string Log() => File.ReadAllText(System.IO.Path.Combine(_dir, "speech-dispatcher.log"));

        public void Dispose()
        {
            try
            {
                // The process tree is stopped before _dir is deleted, since the service keeps its
                // logs and socket there.
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }

            _process.Dispose();
            try
            {
                Directory.Delete(_dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Records text exactly as handed over, so the trimmed notice in the expected list was trimmed
    /// before it reached ISpeech.
    /// </summary>
    private sealed class Heard : ISpeech
    {
        public List<string> Said { get; } = [];

        public bool IsAvailable => true;

        public void Say(string text, string language) => Said.Add(text);
    }

    /// <summary>A stand-in Speech Dispatcher on a socket of its own: answers as the service does and keeps what it got.</summary>
    private sealed class FakeDispatcher : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        /// <summary>
        /// Filled by the server thread and read by the test, so each access takes the lock on this
        /// list.
        /// </summary>
        private readonly List<string> _lines = [];
        private readonly Thread _thread;
        private readonly bool _refuseSpeak;

        public FakeDispatcher(bool refuseSpeak = false)
        {
            _refuseSpeak = refuseSpeak;
            var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyhop-speechd-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            Path = System.IO.Path.Combine(dir, "speechd.sock");
            // Bind and Listen run before the constructor returns, so a client can connect at once
            // and waits in the backlog until Serve accepts it.
            _listener.Bind(new UnixDomainSocketEndPoint(Path));
            _listener.Listen(1);
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public string Path { get; }

        public string[] Lines()
        {
            lock (_lines) return [.. _lines];
        }

        /// <summary>
        /// Serves one client, then ends when it disconnects. Each command gets one answer; the
        /// lines of a message get none until the closing dot, as a client would otherwise read a
        /// reply it does not expect.
        /// </summary>
        private void Serve()
        {
            try
            {
                using var client = _listener.Accept();
                using var stream = new NetworkStream(client);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                // True from the 230 answer until the lone dot; meanwhile a line such as "QUIT" is
                // text, not a command.
                var data = false;
                while (reader.ReadLine() is { } line)
                {
                    string answer;
                    if (data)
                    {
                        if (line == ".")
                        {
                            data = false;
                            // A two-line reply: the hyphen in "225-1" says more follows, the space
                            // in "225 OK" marks the last line.
                            answer = "225-1\r\n225 OK MESSAGE QUEUED";
                        }
                        else
                        {
                            lock (_lines) _lines.Add("DATA " + line);
                            continue;
                        }
                    }
                    else
                    {
                        lock (_lines) _lines.Add(line);
                        if (line == "SPEAK")
                        {
                            // After a refusal data stays false, so whatever comes next is still
                            // taken as a command.
                            if (_refuseSpeak) answer = "401 ERR NOT ALLOWED";
                            else
                            {
                                data = true;
                                answer = "230 OK RECEIVING DATA";
                            }
                        }
                        else answer = "200 OK";
                    }

                    stream.Write(Encoding.UTF8.GetBytes(answer + "\r\n"));
                }
            }
            catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
            {
                // The test is over.
            }
        }

        public void Dispose()
        {
            // Closing the listener makes a pending Accept throw, which ends Serve if no client
            // ever connected.
            _listener.Dispose();
            try
            {
                File.Delete(Path);
            }
            catch (IOException)
            {
            }
        }
    }
}
