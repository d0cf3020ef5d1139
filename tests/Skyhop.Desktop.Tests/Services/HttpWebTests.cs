using System.Diagnostics;
using SkiaSharp;
using Skyhop.Desktop.Services;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Tests.Services;

public sealed class HttpWebTests : IDisposable
{
    private readonly LocalServer _server = new();
    private readonly MemoryLog _log = new();
    private readonly List<ProcessStartInfo> _launched = [];
    private readonly HttpWeb _web;

    public HttpWebTests()
    {
        // A limit only a hung download reaches, even on a loaded machine; the test of the limit has a short one of its own.
        _web = new HttpWeb(_log, new HttpWebOptions
        {
            Timeout = TimeSpan.FromSeconds(8),
            MaxBytes = 64 * 1024,
            MaxWidth = 256,
            MaxHeight = 256,
        }, _launched.Add);
    }

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>Pumps as the frame loop would, until the download is handed over (or the test gives up).</summary>
    private ImageDownload Finish(ImageDownload d, HttpWeb? web = null)
    {
        var clock = Stopwatch.StartNew();
        while (!d.IsDone && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            (web ?? _web).Pump();
            Thread.Sleep(5);
        }

        Assert.True(d.IsDone, "the download never finished");
        return d;
    }

    /// <summary>A 3 x 2 picture: top row red, green, half-transparent blue; bottom row white.</summary>
    private static byte[] Png(int width = 3, int height = 2)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, SKColors.White);
        bitmap.SetPixel(0, 0, new SKColor(255, 0, 0));
        bitmap.SetPixel(1, 0, new SKColor(0, 255, 0));
        bitmap.SetPixel(2, 0, new SKColor(0, 0, 255, 128));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void A_good_picture_arrives_as_premultiplied_rows_from_the_top_and_only_through_the_pump()
    {
        _server.Answer("/icon.png", 200, "OK", Png());
        var d = _web.DownloadImage(_server.Url("/icon.png"));

        // The background part ends on its own; the game sees it only when the frame loop pumps.
        var clock = Stopwatch.StartNew();
        while (_web.ReadyCount == 0 && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        Assert.False(d.IsDone);
        Assert.Equal(1, _web.Pump());
        Assert.True(d.IsDone);

        Assert.Null(d.Error);
        var t = d.Texture!;
        Assert.Equal((3, 2), (t.Width, t.Height));
        var px = t.GetPixels();
        Assert.Equal([255, 0, 0, 255], px[0..4]);
        Assert.Equal([0, 255, 0, 255], px[4..8]);
        Assert.Equal(0, px[8]);
        Assert.InRange(px[10], 126, 130);
        Assert.Equal(128, px[11]);
        Assert.Equal([255, 255, 255, 255], px[12..16]);
        Assert.Equal(0, _web.Pending);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "", "empty" },
        { "icons/1.png", "not a web address" },
        { "ftp://127.0.0.1/1.png", "only http and https" },
        { "file:///etc/passwd", "only http and https" },
        { "javascript:alert(1)", "only http and https" },
        { "data:image/png;base64,AAAA", "only http and https" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_address_that_is_not_http_or_https_fails_at_once_and_is_never_opened(string address, string reason)
    {
        var d = _web.DownloadImage(address);
        Assert.True(d.IsDone);
        Assert.Null(d.Texture);
        Assert.Contains(reason, d.Error, StringComparison.Ordinal);

        Assert.False(_web.OpenUrl(address));
        Assert.Empty(_launched);
        Assert.Equal(0, _server.Requests);
        Assert.Contains(_log.Lines, l => l.StartsWith("warning: not opening", StringComparison.Ordinal));
    }

    /// <summary>Answers that hold no picture the game may show, and what the download says of each.</summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "missing", "404" },
        { "a page", "the answer is not a picture" },
        { "cut short", "the picture could not be decoded" },
        { "too wide", "the picture is 300 x 4, more than 256 x 256" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_download_that_holds_no_showable_picture_fails_with_its_reason_and_no_texture(string answer, string reason)
    {
        switch (answer)
        {
            case "a page":
                _server.Answer("/x.png", 200, "OK", "<html>surprise</html>"u8.ToArray(), "text/html");
                break;
            case "cut short":
                var png = Png(64, 64);
                _server.Answer("/x.png", 200, "OK", png[..(png.Length / 2)]);
                break;
            case "too wide":
                _server.Answer("/x.png", 200, "OK", Png(300, 4));
                break;
        }

        var d = Finish(_web.DownloadImage(_server.Url("/x.png")));
        Assert.Null(d.Texture);
        Assert.Contains(reason, d.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_body_over_the_size_limit_is_refused_whether_or_not_it_says_its_length()
    {
        var big = new byte[200 * 1024];
        _server.Answer("/told.png", 200, "OK", big);
        // No length given: the limit has to hold while reading.
        _server.Route("/untold.png", async (s, ct) =>
        {
            await LocalServer.WriteHead(s, 200, "OK", "image/png", null, ct);
            for (var i = 0; i < 50; i++) await s.WriteAsync(new byte[16 * 1024], ct);
        });

        foreach (var path in new[] { "/told.png", "/untold.png" })
        {
            var d = Finish(_web.DownloadImage(_server.Url(path)));
            Assert.Null(d.Texture);
            Assert.Contains("larger than 65536 bytes", d.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_server_too_slow_fails_at_the_time_limit_not_when_the_server_finishes()
    {
        var png = Png();
        _server.Route("/slow.png", async (s, ct) =>
        {
            await LocalServer.WriteHead(s, 200, "OK", "image/png", png.Length, ct);
            await s.WriteAsync(png.AsMemory(0, 10), ct);
            await s.FlushAsync(ct);
            await Task.Delay(TimeSpan.FromSeconds(120), ct);
            await s.WriteAsync(png.AsMemory(10), ct);
        });

        using var quick = new HttpWeb(_log, new HttpWebOptions { Timeout = TimeSpan.FromMilliseconds(600) }, _launched.Add);
        var clock = Stopwatch.StartNew();
        var d = Finish(quick.DownloadImage(_server.Url("/slow.png")), quick);
        Assert.Null(d.Texture);
        Assert.Contains("no picture within 0.6 s", d.Error, StringComparison.Ordinal);
        // Long before the server would have ended it.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
    }

    [Fact]
    public void A_server_that_is_not_there_fails_cleanly()
    {
        int port;
        using (var probe = new LocalServer()) port = probe.Port;
        var d = Finish(_web.DownloadImage($"http://127.0.0.1:{port}/1.png"));
        Assert.Null(d.Texture);
        Assert.Contains("could not reach the server", d.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_web_address_is_handed_to_the_system_as_one_argument()
    {
        Assert.True(_web.OpenUrl("https://promo.skyhop.invalid/apps/1?from=menu&x=1;rm -rf ~"));
        var psi = Assert.Single(_launched);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("https://promo.skyhop.invalid/apps/1?from=menu&x=1;rm%20-rf%20~", psi.ArgumentList[^1]);
    }

    [Theory]
    [InlineData(HttpWeb.HostSystem.Linux, "xdg-open", new[] { "https://a.invalid/" })]
    [InlineData(HttpWeb.HostSystem.MacOS, "open", new[] { "https://a.invalid/" })]
    [InlineData(HttpWeb.HostSystem.Windows, "rundll32", new[] { "url.dll,FileProtocolHandler", "https://a.invalid/" })]
    internal void Each_system_opens_with_its_own_opener(HttpWeb.HostSystem system, string program, string[] args)
    {
        var psi = HttpWeb.OpenCommand("https://a.invalid/", system);
        Assert.Equal(program, psi.FileName);
        Assert.Equal(args, psi.ArgumentList);
        Assert.False(psi.UseShellExecute);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_not_thrown()
    {
        using var web = new HttpWeb(_log, launch: _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        Assert.False(web.OpenUrl("https://promo.skyhop.invalid/apps/2"));
        Assert.Contains(_log.Lines, l => l.Contains("could not open", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("gopher://user:hunter2@example.invalid/x?token=abc")]
    [InlineData("https://user:hunter2@promo.skyhop.invalid/x?token=abc#abc")]
    [InlineData("user:hunter2@example?token=abc")]
    public void Secrets_in_an_address_stay_out_of_the_log(string address)
    {
        _web.OpenUrl(address);
        _web.DownloadImage(address);
        _web.Dispose();
        using var refusing = new HttpWeb(_log, launch: _ => throw new InvalidOperationException("no opener"));
        refusing.OpenUrl(address);

        Assert.NotEmpty(_log.Lines);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("hunter2", StringComparison.Ordinal) || l.Contains("abc", StringComparison.Ordinal));
    }
}
