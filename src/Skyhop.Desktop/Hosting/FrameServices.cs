using Skyhop.Desktop.Services;
using Skyhop.Desktop.Storage;
using Skyhop.Desktop.Window;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>The desktop services' share of each frame: finished downloads handed over, and the frame's writes committed.</summary>
public sealed class FrameServices(StoreOpening? progress, HttpWeb? web, NoticeBoard notices, ILog log)
{
    public void EndFrame()
    {
        web?.Pump();
        if (progress is null) return;
        // The frame's writes reach the disk together, once per frame.
        progress.Commit();
        notices.Standing = progress.UnsavedNotice;
        if (progress.TakeNotice() is not { } notice) return;
        log.Warn(notice);
        notices.Post(notice);
    }
}
