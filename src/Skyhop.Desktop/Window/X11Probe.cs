using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Asks the X server whether it will talk to us before the window library tries: given a display it cannot open
/// (a stale DISPLAY, no permission), the library crashes the process instead of failing.
/// </summary>
internal static unsafe class X11Probe
{
    /// <summary>True when the X server at <paramref name="display"/> (":0", say) accepts a connection.</summary>
    public static bool CanOpen(string? display, out string? reason)
    {
        reason = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            reason = "the X11 library (libX11) is not installed";
            return false;
        }

        // The library stays loaded: unloading Xlib under a process that goes on to use it is asking for trouble.
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                reason = "the X11 library is unusable";
                return false;
            }

            var name = display is null ? 0 : Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
                if (connection == 0)
                {
                    reason = $"display {display} cannot be opened";
                    return false;
                }

                _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
                return true;
            }
            finally
            {
                if (name != 0) Marshal.FreeCoTaskMem(name);
            }
        }
    }
}
