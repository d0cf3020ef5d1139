using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Speech;

/// <summary>
/// Speech Dispatcher, the speech service of Linux desktops, spoken to over its own socket (SSIP): the text goes as
/// the message's data, never on a command line. The service is started the way its own clients start it
/// (<c>speech-dispatcher --spawn</c>, arguments as a list) when its socket is not there yet.
/// </summary>
public sealed class SpeechDispatcher(ILog log, string? socketPath = null) : SpeechWorker(log)
{
    private readonly string _socketPath = socketPath ?? DefaultSocket();
    private readonly Lock _connection = new();
    private Socket? _socket;
    private StreamReader? _reader;
    private string? _language;

    protected override bool Present => File.Exists(_socketPath) || Spawner() is not null;

    /// <summary>Where the service listens: SPEECHD_ADDRESS when it names a socket, else the runtime or cache folder's.</summary>
    public static string DefaultSocket()
    {
        if (Environment.GetEnvironmentVariable("SPEECHD_ADDRESS") is { } address && address.StartsWith("unix_socket:", StringComparison.Ordinal))
            return address["unix_socket:".Length..];
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime)
            ? runtime
            : Path.Combine(Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache ? cache : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"));
        return Path.Combine(folder, "speech-dispatcher", "speechd.sock");
    }

    public override bool SayNow(string text, string language, out string? problem)
    {
        text = SpokenLine.Clean(text);
        language = SpokenLine.Language(language);
        lock (_connection)
        {
            if (!Connected(out problem)) return false;
            try
            {
                if (_language != language)
                {
                    // A language no voice has is refused; the voice's own is used then.
                    Command("SET SELF LANGUAGE " + language, out _);
                    _language = language;
                }

                // A new line stops what this game was saying: the focus moved on.
                Command("CANCEL SELF", out _);
                if (!Command("SPEAK", out problem)) return false;
                // One line of data; a line holding only a dot would end it, so it is doubled.
                return Command(text == "." ? ".." : text, out problem, endsData: true);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                Close();
                problem = e.Message;
                return false;
            }
        }
    }

    private bool Connected(out string? problem)
    {
        problem = null;
        if (_socket is { Connected: true }) return true;
        if (!File.Exists(_socketPath) && !Spawn(out problem)) return false;
        try
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Connect(new UnixDomainSocketEndPoint(_socketPath));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused && Spawner() is not null)
            {
                // A socket left by a service that ended: started again, as its own clients do, and asked once more.
                socket.Dispose();
                if (!Spawn(out problem)) return false;
                socket = ConnectWhenUp();
            }

            socket.ReceiveTimeout = 5000;
            socket.SendTimeout = 5000;
            _socket = socket;
            _reader = new StreamReader(new NetworkStream(socket, ownsSocket: false), new UTF8Encoding(false));
            _language = null;
            return Command("SET SELF CLIENT_NAME " + Environment.UserName.Replace(':', '_').Replace(' ', '_') + ":skyhop:menus", out problem)
                && Command("SET SELF PRIORITY message", out problem);
        }
        catch (SocketException e)
        {
            Close();
            problem = $"cannot reach {_socketPath} ({e.SocketErrorCode})";
            return false;
        }
    }

    /// <summary>Connects to a service just started, giving it five seconds to listen.</summary>
    private Socket ConnectWhenUp()
    {
        for (var i = 0; ; i++)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Connect(new UnixDomainSocketEndPoint(_socketPath));
                return socket;
            }
            catch (SocketException) when (i < 50)
            {
                socket.Dispose();
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>Sends one line and reads the answer; true when it is a success (2xx).</summary>
    private bool Command(string line, out string? problem, bool endsData = false)
    {
        var bytes = Encoding.UTF8.GetBytes(endsData ? line + "\r\n.\r\n" : line + "\r\n");
        _socket!.Send(bytes);
        // An answer is lines "NNN-..." ending with one "NNN ...".
        while (true)
        {
            var answer = _reader!.ReadLine() ?? throw new IOException("the service closed the connection");
            if (answer.Length >= 4 && answer[3] == '-') continue;
            problem = answer.StartsWith('2') ? null : "the service answered " + Shown.Quote(answer);
            return problem is null;
        }
    }

    private bool Spawn(out string? problem)
    {
        problem = null;
        if (Spawner() is not { } program)
        {
            problem = "no speech-dispatcher";
            return false;
        }

        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add("--spawn");
        using var process = Process.Start(psi);
        if (process is null)
        {
            problem = "speech-dispatcher did not start";
            return false;
        }

        // The service goes on in the background; what it prints is not ours to read.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit(5000);
        for (var i = 0; i < 50 && !File.Exists(_socketPath); i++) Thread.Sleep(100);
        if (!File.Exists(_socketPath)) problem = "speech-dispatcher started but made no socket at " + _socketPath;
        return problem is null;
    }

    /// <summary>The service's program on the PATH, or null.</summary>
    private static string? Spawner()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "speech-dispatcher");
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }

    private void Close()
    {
        _reader?.Dispose();
        _socket?.Dispose();
        _reader = null;
        _socket = null;
    }

    public override void Dispose()
    {
        base.Dispose();
        lock (_connection)
        {
            if (_socket is { Connected: true })
            {
                try
                {
                    _socket.Send("QUIT\r\n"u8.ToArray());
                }
                catch (SocketException)
                {
                    // Closing anyway.
                }
            }

            Close();
        }
    }
}
