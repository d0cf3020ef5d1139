using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyhop.Desktop.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and a free port, for the download tests: each path answers with raw bytes
/// written by a route, so a test can lie about lengths, stall, or close early.
/// </summary>
internal sealed class LocalServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public LocalServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Route(string path, Func<Stream, CancellationToken, Task> answer) => _routes[path] = answer;

    /// <summary>A complete answer with a status, a content type and a body (with its length).</summary>
    public void Answer(string path, int status, string reason, byte[] body, string type = "image/png") => Route(path, async (s, ct) =>
    {
        await WriteHead(s, status, reason, type, body.Length, ct);
        await s.WriteAsync(body, ct);
    });

    public static async Task WriteHead(Stream s, int status, string reason, string type, long? length, CancellationToken ct)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nConnection: close\r\n");
        if (length is { } n) head.Append($"Content-Length: {n}\r\n");
        head.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), ct);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                Interlocked.Increment(ref _requests);
                if (path is not null && _routes.TryGetValue(path, out var answer)) await answer(stream, _stop.Token);
                else await WriteHead(stream, 404, "Not Found", "text/plain", 0, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up (a time or size limit): that is what the test wanted to see.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(Stream stream)
    {
        var buffer = new byte[8192];
        var total = 0;
        while (total < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(total));
            if (read == 0) break;
            total += read;
            var text = Encoding.ASCII.GetString(buffer, 0, total);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            var first = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return first.Length >= 2 ? first[1] : null;
        }

        return null;
    }
}
