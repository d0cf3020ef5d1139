using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Sends the library's warnings and errors to the game's log instead of stderr. INFO lines are dropped by the
/// trace level before they get here.
/// </summary>
internal sealed unsafe class RaylibLogBridge : IDisposable
{
    private readonly ILog _log;
    private readonly TraceCallback _callback;
    private bool _installed;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void TraceCallback(int level, sbyte* text, sbyte* args);

    public RaylibLogBridge(ILog log)
    {
        _log = log;
        // Kept in a field: the library holds only the pointer, the delegate must outlive it.
        _callback = OnTrace;
    }

    public void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fp = Marshal.GetFunctionPointerForDelegate(_callback);
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)fp);
        _installed = true;
    }

    public void Dispose()
    {
        if (!_installed) return;
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
        _installed = false;
    }

    private void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Format(text, args);
            lock (_log)
            {
                if (level >= (int)TraceLogLevel.Warning) _log.Warn("raylib: " + line);
                else _log.Info("raylib: " + line);
            }
        }
        catch
        {
            // Never let an exception unwind into native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        const int size = 1024;
        var buffer = stackalloc byte[size];
        int n;
        try
        {
            n = OperatingSystem.IsWindows() ? WinVsnprintf(buffer, size, format, args) : Vsnprintf(buffer, size, format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new string(format);
        }

        if (n < 0) return new string(format);
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1)) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int Vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WinVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
