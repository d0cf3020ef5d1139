using System.Net.Sockets;

namespace Skyhop.Desktop.Tests.Storage;

/// <summary>
/// Puts something that is not a plain file where a file is expected: what a player's folder may hold. Sockets stay
/// bound until it is disposed (.NET removes a socket's entry when the socket closes).
/// </summary>
public sealed class OddEntries : IDisposable
{
    public static readonly string[] Kinds = ["pipe", "socket", "folder", "dangling-link"];

    private readonly System.Collections.Concurrent.ConcurrentBag<Socket> _sockets = [];

    public void Dispose()
    {
        foreach (var socket in _sockets) socket.Dispose();
    }

    /// <summary>Makes an odd entry of <paramref name="kind"/> at <paramref name="path"/>; returns where a link points (or null).</summary>
    public string? Make(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                var (code, output) = Machine.Run("mkfifo", path);
                Assert.True(code == 0, "mkfifo: " + output);
                return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                _sockets.Add(socket);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return null;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return null;
            case "dangling-link":
                var target = path + "-points-here";
                File.CreateSymbolicLink(path, target);
                return target;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
