using Skyhop.Platform.Rendering;

namespace Skyhop.Platform.Services;

/// <summary>Downloads pictures and hands addresses to the system.</summary>
public interface IWeb
{
    /// <summary>Starts downloading a picture; poll <see cref="ImageDownload.IsDone"/> (a timed sequence can wait on it).</summary>
    ImageDownload DownloadImage(string address);

    /// <summary>Asks the system to open the address. Returns false when it was refused.</summary>
    bool OpenUrl(string address);
}

/// <summary>One picture download. Completed on the game thread by the host.</summary>
public sealed class ImageDownload(string address)
{
    public string Address { get; } = address;

    public bool IsDone { get; private set; }

    /// <summary>The decoded picture, or null when the download failed.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Why the download failed, or null.</summary>
    public string? Error { get; private set; }

    public void Complete(Texture texture)
    {
        Texture = texture;
        IsDone = true;
    }

    public void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>No network: every download fails at once, no address is opened.</summary>
public sealed class OfflineWeb : IWeb
{
    public ImageDownload DownloadImage(string address)
    {
        var d = new ImageDownload(address);
        d.Fail("offline");
        return d;
    }

    public bool OpenUrl(string address) => false;
}
