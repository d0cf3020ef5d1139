using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using SkiaSharp;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Services;

/// <summary>Limits of <see cref="HttpWeb"/>; tests make them small.</summary>
public sealed class HttpWebOptions
{
    /// <summary>The whole download, from the request to the last byte.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The most bytes a picture may have; a longer body is cut off and refused while it is read.</summary>
    public long MaxBytes { get; init; } = 4 * 1024 * 1024;

    public int MaxWidth { get; init; } = 4096;

    public int MaxHeight { get; init; } = 4096;

    public int MaxRedirects { get; init; } = 3;
}

/// <summary>
/// Pictures from the web and addresses handed to the system. Only http and https addresses are downloaded or
/// opened; downloaded bytes are only ever decoded as a picture.
/// </summary>
/// <remarks>
/// Downloads run in the background; their ends are queued and handed to the game by <see cref="Pump"/>, which the
/// host calls once per frame on the game thread, so the game only ever sees a download finish there.
/// </remarks>
public sealed class HttpWeb : IWeb, IDisposable
{
    private readonly HttpClient _http;
    private readonly HttpWebOptions _options;
    private readonly ILog _log;
    private readonly Action<ProcessStartInfo> _launch;
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly CancellationTokenSource _shutdown = new();
    private int _running;
    private bool _disposed;

    private readonly record struct Finished(ImageDownload Download, Texture? Texture, string? Error);

    /// <param name="log">Refused addresses and failed launches are written here.</param>
    /// <param name="options">Limits; the defaults are 10 s, 4 MB and 4096 x 4096.</param>
    /// <param name="launch">Starts the system's opener (tests record instead).</param>
    public HttpWeb(ILog log, HttpWebOptions? options = null, Action<ProcessStartInfo>? launch = null)
    {
        _log = log;
        _options = options ?? new HttpWebOptions();
        _launch = launch ?? Launch;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = _options.MaxRedirects > 0,
            MaxAutomaticRedirections = Math.Max(1, _options.MaxRedirects),
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = _options.Timeout,
            UseCookies = false,
        };
        // The time limit is ours (it covers reading the body too).
        _http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("Skyhop/1.0");
    }

    /// <summary>Downloads started and not yet handed to the game.</summary>
    public int Pending => Volatile.Read(ref _running) + _finished.Count;

    /// <summary>Downloads finished in the background and waiting for <see cref="Pump"/>.</summary>
    internal int ReadyCount => _finished.Count;

    /// <summary>Starts a download. An address that is not http or https fails at once, before anything is sent.</summary>
    public ImageDownload DownloadImage(string address)
    {
        var download = new ImageDownload(address);
        if (_disposed)
        {
            download.Fail("the web service has shut down");
            return download;
        }

        if (!WebAddress.TryParse(address, out var uri, out var reason))
        {
            _log.Warn($"not downloading \"{WebAddress.ForLog(address)}\": {reason}");
            download.Fail(reason);
            return download;
        }

        Interlocked.Increment(ref _running);
        _ = Task.Run(async () =>
        {
            Finished end;
            try
            {
                end = await FetchAsync(download, uri).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong stays a failed download; nothing reaches the game but the reason.
                end = new Finished(download, null, "download failed: " + e.GetType().Name);
            }

            _finished.Enqueue(end);
            Interlocked.Decrement(ref _running);
        });
        return download;
    }

    /// <summary>Hands finished downloads to the game. Call once per frame, on the game thread. Returns how many.</summary>
    public int Pump()
    {
        var n = 0;
        while (_finished.TryDequeue(out var end))
        {
            if (end.Texture is { } texture) end.Download.Complete(texture);
            else end.Download.Fail(end.Error ?? "download failed");
            n++;
        }

        return n;
    }

    /// <summary>Opens an http or https address with the system's browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string address)
    {
        if (!WebAddress.TryParse(address, out var uri, out var reason))
        {
            _log.Warn($"not opening \"{WebAddress.ForLog(address)}\": {reason}");
            return false;
        }

        try
        {
            _launch(OpenCommand(uri.AbsoluteUri, CurrentSystem()));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warn($"could not open \"{WebAddress.ForLog(address)}\": {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _shutdown.Cancel();
        _http.Dispose();
        _shutdown.Dispose();
    }

    internal enum HostSystem { Linux, Windows, MacOS }

    /// <summary>The system's opener with the address as one argument of its own: no shell ever parses it.</summary>
    internal static ProcessStartInfo OpenCommand(string address, HostSystem system)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        switch (system)
        {
            case HostSystem.Windows:
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
                break;
            case HostSystem.MacOS:
                psi.FileName = "open";
                break;
            default:
                psi.FileName = "xdg-open";
                break;
        }

        psi.ArgumentList.Add(address);
        return psi;
    }

    private static HostSystem CurrentSystem() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostSystem.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostSystem.MacOS
        : HostSystem.Linux;

    private static void Launch(ProcessStartInfo psi)
    {
        using var process = Process.Start(psi);
    }

    private async Task<Finished> FetchAsync(ImageDownload download, Uri uri)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        limit.CancelAfter(_options.Timeout);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Finished(download, null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is { } length && length > _options.MaxBytes)
                return new Finished(download, null, TooLarge());

            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var bytes = await ReadLimitedAsync(body, limit.Token).ConfigureAwait(false);
            if (bytes is null) return new Finished(download, null, TooLarge());
            return Decode(download, bytes);
        }
        catch (OperationCanceledException) when (!_shutdown.IsCancellationRequested)
        {
            return new Finished(download, null, $"no picture within {_options.Timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return new Finished(download, null, "the web service has shut down");
        }
        catch (HttpRequestException e)
        {
            return new Finished(download, null, "could not reach the server: " + e.HttpRequestError);
        }
        catch (IOException)
        {
            return new Finished(download, null, "the connection broke off");
        }
    }

    private string TooLarge() => $"the picture is larger than {_options.MaxBytes} bytes";

    /// <summary>The whole body, or null as soon as it grows past the size limit.</summary>
    private async Task<byte[]?> ReadLimitedAsync(Stream body, CancellationToken token)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0) break;
            if (memory.Length + read > _options.MaxBytes) return null;
            memory.Write(buffer, 0, read);
        }

        return memory.ToArray();
    }

    /// <summary>Decodes the bytes as a picture, to premultiplied RGBA rows from the top; anything else fails cleanly.</summary>
    private Finished Decode(ImageDownload download, byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) return new Finished(download, null, "the answer is not a picture");
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0) return new Finished(download, null, "the picture is empty");
        // Checked before decoding: a small file can claim a huge picture.
        if (width > _options.MaxWidth || height > _options.MaxHeight)
            return new Finished(download, null, $"the picture is {width} x {height}, more than {_options.MaxWidth} x {_options.MaxHeight}");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            if (result != SKCodecResult.Success)
                return new Finished(download, null, $"the picture could not be decoded ({result})");
        }
        finally
        {
            handle.Free();
        }

        return new Finished(download, new Texture(WebAddress.ForLog(download.Address), width, height, pixels), null);
    }
}
