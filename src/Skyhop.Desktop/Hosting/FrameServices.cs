using Skyhop.Desktop.Services;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>The desktop services' share of each frame: finished downloads handed over, and the frame's writes handed to the store's writer.</summary>
public sealed class FrameServices(StoreOpening? progress, HttpWeb? web, NoticeBoard notices, ILog log)
{
    public void EndFrame()
    {
        web?.Pump();
        if (progress is null) return;
        // The frame's writes go to the store's writer together; the disk never holds up the frame.
        progress.EndFrame();
        notices.Standing = progress.UnsavedNotice;
        if (progress.TakeNotice() is not { } notice) return;
        log.Warn(notice);
        notices.Post(notice);
    }
}
