using System.Runtime.InteropServices;
using System.Text;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Asks the X server, before the window library does, whether a window with an OpenGL 3.3 context can be had there:
/// the library crashes the process on any failure to open its display or make its context, so it must never fail.
/// The probe's connection is held until the window is open: an X server that resets when its last client leaves
/// (Xvfb without -noreset) would otherwise be resetting just as the library connects.
/// </summary>
/// <remarks>
/// Spoken through libxcb rather than Xlib: a connection that fails or is cut only sets an error there, where Xlib
/// would end the process from its I/O error handler.
/// </remarks>
internal sealed unsafe class X11Probe : IDisposable
{
    // GLX_EXTENSIONS, as glXQueryServerString names it.
    private const uint GlxExtensions = 3;

    private readonly Xcb _xcb;
    private nint _connection;

    private X11Probe(Xcb xcb, nint connection)
    {
        _xcb = xcb;
        _connection = connection;
    }

    /// <summary>The X screen's size in pixels (every monitor on it lies within), or null when it was not read.</summary>
    public (int Width, int Height)? ScreenSize { get; private set; }

    /// <summary>What a probe found: a held connection, or what is missing and whether trying again may help.</summary>
    public readonly record struct Outcome(X11Probe? Held, string? Missing, bool MayPass);

    /// <summary>
    /// Checks <paramref name="display"/> and holds the connection on success. A failure that may pass (the server
    /// did not answer: it may have been resetting) is tried once more after <paramref name="retryAfter"/>.
    /// </summary>
    /// <returns>The held connection, or null with the line to show the player in <paramref name="problem"/>.</returns>
    public static X11Probe? Hold(string display, TimeSpan retryAfter, out string? problem)
    {
        var first = Check(display);
        if (first.Held is null && first.MayPass)
        {
            Thread.Sleep(retryAfter);
            first = Check(display);
        }

        problem = first.Missing is { } missing ? $"cannot open a window on display {display}: {missing}" : null;
        return first.Held;
    }

    /// <summary>One look at the display: the X server, its GLX extension and what that can make.</summary>
    public static Outcome Check(string display)
    {
        if (Xcb.Load() is not { } xcb) return new Outcome(null, "the X11 libraries (libxcb) are not installed", false);
        // The window library loads OpenGL through these names; without one it has no context to make.
        if (!CanLoad("libGLX.so.0") && !CanLoad("libGL.so.1") && !CanLoad("libGL.so"))
            return new Outcome(null, "no GL context (the OpenGL library libGL is not installed)", false);

        var name = Marshal.StringToCoTaskMemUTF8(display);
        nint connection;
        int screen;
        try
        {
            connection = xcb.Connect(name, &screen);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }

        var probe = new X11Probe(xcb, connection);
        try
        {
            if (connection == 0 || xcb.HasError(connection) != 0)
                return new Outcome(null, "the X server does not answer (not running, resetting, or refusing us)", true);
            var missing = probe.GlMissing((uint)Math.Max(screen, 0), out var cut);
            if (cut) return new Outcome(null, "the X server closed the connection", true);
            if (missing is not null) return new Outcome(null, missing, false);
            probe.ScreenSize = xcb.ScreenSize(connection, screen);
            var held = probe;
            probe = null;
            return new Outcome(held, null, false);
        }
        finally
        {
            probe?.Dispose();
        }
    }

    /// <summary>Null when the server's GLX can give an OpenGL 3.3 core context, else what is missing.</summary>
    private string? GlMissing(uint screen, out bool cut)
    {
        cut = false;
        var glx = _xcb.QueryExtension(_connection, "GLX");
        if (glx is null) return NoAnswer(out cut);

        if (glx == false) return "no GL context (GLX missing)";
        // Without the GLX part of libxcb only the extension's presence can be checked; the library checks the rest.
        if (!_xcb.HasGlx) return null;
        if (_xcb.GlxVersion(_connection) is not var (major, minor)) return NoAnswer(out cut);

        if (major < 1 || (major == 1 && minor < 3)) return $"no GL context (GLX {major}.{minor} on the X server; 1.3 is needed)";
        if (_xcb.GlxServerString(_connection, screen, GlxExtensions) is not { } extensions) return NoAnswer(out cut);

        // An OpenGL 3.3 core context is asked for by attributes, which these two extensions provide.
        var names = extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var needed in (ReadOnlySpan<string>)["GLX_ARB_create_context", "GLX_ARB_create_context_profile"])
            if (Array.IndexOf(names, needed) < 0)
                return $"no GL context (no OpenGL 3.3 context: the X server's GLX lacks {needed})";
        return null;
    }

    /// <summary>A request went unanswered: the connection was cut (which may pass), or GLX refused it (which will not).</summary>
    private string? NoAnswer(out bool cut)
    {
        cut = _xcb.HasError(_connection) != 0;
        return cut ? null : "no GL context (the X server's GLX does not answer)";
    }

    private static bool CanLoad(string library) => NativeLibrary.TryLoad(library, out _);

    /// <summary>Closes the connection (once the window is open, the window library's own keeps the server up).</summary>
    public void Dispose()
    {
        if (_connection == 0) return;
        _xcb.Disconnect(_connection);
        _connection = 0;
    }

    /// <summary>The few libxcb calls the probe makes. The libraries stay loaded: the window library uses them too.</summary>
    private sealed class Xcb
    {
        private delegate* unmanaged[Cdecl]<nint, int*, nint> _connect;
        private delegate* unmanaged[Cdecl]<nint, int> _hasError;
        private delegate* unmanaged[Cdecl]<nint, void> _disconnect;
        private delegate* unmanaged[Cdecl]<nint, ushort, byte*, uint> _queryExtension;
        private delegate* unmanaged[Cdecl]<nint, uint, nint*, byte*> _queryExtensionReply;
        private delegate* unmanaged[Cdecl]<nint, nint> _getSetup;
        private delegate* unmanaged[Cdecl]<nint, ScreenIterator> _rootsIterator;
        private delegate* unmanaged[Cdecl]<ScreenIterator*, void> _screenNext;
        private delegate* unmanaged[Cdecl]<nint, uint, uint, uint> _glxQueryVersion;
        private delegate* unmanaged[Cdecl]<nint, uint, nint*, byte*> _glxQueryVersionReply;
        private delegate* unmanaged[Cdecl]<nint, uint, uint, uint> _glxQueryServerString;
        private delegate* unmanaged[Cdecl]<nint, uint, nint*, byte*> _glxQueryServerStringReply;

        public bool HasGlx => _glxQueryVersion != null;

        public static Xcb? Load()
        {
            if (!NativeLibrary.TryLoad("libxcb.so.1", out var lib) && !NativeLibrary.TryLoad("libxcb.so", out lib)) return null;
            var xcb = new Xcb();
            if (!NativeLibrary.TryGetExport(lib, "xcb_connect", out var connect)
                || !NativeLibrary.TryGetExport(lib, "xcb_connection_has_error", out var hasError)
                || !NativeLibrary.TryGetExport(lib, "xcb_disconnect", out var disconnect)
                || !NativeLibrary.TryGetExport(lib, "xcb_query_extension", out var query)
                || !NativeLibrary.TryGetExport(lib, "xcb_query_extension_reply", out var queryReply))
                return null;
            xcb._connect = (delegate* unmanaged[Cdecl]<nint, int*, nint>)connect;
            xcb._hasError = (delegate* unmanaged[Cdecl]<nint, int>)hasError;
            xcb._disconnect = (delegate* unmanaged[Cdecl]<nint, void>)disconnect;
            xcb._queryExtension = (delegate* unmanaged[Cdecl]<nint, ushort, byte*, uint>)query;
            xcb._queryExtensionReply = (delegate* unmanaged[Cdecl]<nint, uint, nint*, byte*>)queryReply;
            if (NativeLibrary.TryGetExport(lib, "xcb_get_setup", out var setup)
                && NativeLibrary.TryGetExport(lib, "xcb_setup_roots_iterator", out var roots)
                && NativeLibrary.TryGetExport(lib, "xcb_screen_next", out var next))
            {
                xcb._getSetup = (delegate* unmanaged[Cdecl]<nint, nint>)setup;
                xcb._rootsIterator = (delegate* unmanaged[Cdecl]<nint, ScreenIterator>)roots;
                xcb._screenNext = (delegate* unmanaged[Cdecl]<ScreenIterator*, void>)next;
            }

            if ((NativeLibrary.TryLoad("libxcb-glx.so.0", out var glx) || NativeLibrary.TryLoad("libxcb-glx.so", out glx))
                && NativeLibrary.TryGetExport(glx, "xcb_glx_query_version", out var version)
                && NativeLibrary.TryGetExport(glx, "xcb_glx_query_version_reply", out var versionReply)
                && NativeLibrary.TryGetExport(glx, "xcb_glx_query_server_string", out var serverString)
                && NativeLibrary.TryGetExport(glx, "xcb_glx_query_server_string_reply", out var serverStringReply))
            {
                xcb._glxQueryVersion = (delegate* unmanaged[Cdecl]<nint, uint, uint, uint>)version;
                xcb._glxQueryVersionReply = (delegate* unmanaged[Cdecl]<nint, uint, nint*, byte*>)versionReply;
                xcb._glxQueryServerString = (delegate* unmanaged[Cdecl]<nint, uint, uint, uint>)serverString;
                xcb._glxQueryServerStringReply = (delegate* unmanaged[Cdecl]<nint, uint, nint*, byte*>)serverStringReply;
            }

            return xcb;
        }

        public nint Connect(nint display, int* screen) => _connect(display, screen);

        public int HasError(nint c) => _hasError(c);

        public void Disconnect(nint c) => _disconnect(c);

        /// <summary>The size of screen <paramref name="screen"/> in pixels, or null.</summary>
        public (int Width, int Height)? ScreenSize(nint c, int screen)
        {
            if (_getSetup == null || screen < 0) return null;
            var setup = _getSetup(c);
            if (setup == 0) return null;
            var it = _rootsIterator(setup);
            for (var i = 0; i < screen && it.Rem > 0; i++) _screenNext(&it);
            if (it.Rem <= 0 || it.Data == null) return null;
            // A screen: root, colormap, white and black pixels, input masks (4 bytes each), then width and height.
            int width = *(ushort*)(it.Data + 20), height = *(ushort*)(it.Data + 22);
            return width > 0 && height > 0 ? (width, height) : null;
        }

        /// <summary>libxcb's walk over the setup's screens.</summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct ScreenIterator
        {
            public byte* Data;
            public int Rem;
            public int Index;
        }

        /// <summary>Whether the server has the extension; null when no answer came (the connection is gone).</summary>
        public bool? QueryExtension(nint c, string name)
        {
            var bytes = Encoding.ASCII.GetBytes(name);
            uint cookie;
            fixed (byte* p = bytes) cookie = _queryExtension(c, (ushort)bytes.Length, p);
            // Reply: type, pad, sequence (2), length (4), then present.
            var reply = TakeReply(_queryExtensionReply(c, cookie, null));
            return reply is null ? null : reply[8] != 0;
        }

        /// <summary>The server's GLX version, or null when no answer came.</summary>
        public (uint Major, uint Minor)? GlxVersion(nint c)
        {
            // The client's own version, as the window library would say it.
            var cookie = _glxQueryVersion(c, 1, 4);
            var reply = TakeReply(_glxQueryVersionReply(c, cookie, null));
            if (reply is null) return null;
            return (BitConverter.ToUInt32(reply, 8), BitConverter.ToUInt32(reply, 12));
        }

        /// <summary>One of the server's GLX strings for the screen, or null when no answer came.</summary>
        public string? GlxServerString(nint c, uint screen, uint name)
        {
            var cookie = _glxQueryServerString(c, screen, name);
            var reply = TakeReply(_glxQueryServerStringReply(c, cookie, null));
            if (reply is null) return null;
            // Header (32 bytes; the string's length at 12), then the string itself.
            var length = (int)Math.Min(BitConverter.ToUInt32(reply, 12), (uint)Math.Max(reply.Length - 32, 0));
            return Encoding.ASCII.GetString(reply, 32, length).TrimEnd('\0');
        }

        /// <summary>
        /// Copies a reply and frees it (libxcb's replies are malloc'd). Errors are not asked for: with a null error
        /// pointer libxcb queues them as events, which nobody reads here.
        /// </summary>
        private static byte[]? TakeReply(byte* reply)
        {
            if (reply is null) return null;
            try
            {
                // Every reply is 32 bytes plus four times its length field (at byte 4).
                var size = 32 + 4 * (long)*(uint*)(reply + 4);
                if (size > 1 << 20) size = 32;
                return new ReadOnlySpan<byte>(reply, (int)size).ToArray();
            }
            finally
            {
                NativeMemory.Free(reply);
            }
        }
    }
}
