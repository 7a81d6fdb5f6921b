using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Looks for a usable display before the window library is started (which crashes the process
/// when it has none): on Linux an X11 display that can be reached and offers OpenGL (GLX). The
/// window library draws through X11; a Wayland desktop runs it through Xwayland.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string NoDisplay = "No window could be opened: no display. Set DISPLAY, or use --headless.";

    /// <summary>Null when a window can be tried, else the one line that says why not.</summary>
    public static string? Problem() => OperatingSystem.IsLinux()
        ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), OpenX11)
        : null;

    /// <summary>The check on given variables; <paramref name="open"/> tries the X11 display and returns null or what failed.</summary>
    public static string? Problem(string? display, string? wayland, Func<string, string?> open)
    {
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(wayland)
                ? NoDisplay
                : "No window could be opened: no X11 display (DISPLAY is not set; on Wayland the game needs Xwayland). Set DISPLAY, or use --headless.";
        return open(display) is { } why ? $"No window could be opened: {why}. Set DISPLAY, or use --headless." : null;
    }

    // The checking connection stays open until the window has its own (Release): an X server with
    // no other client (a bare or virtual one) resets when its last client leaves, and a window
    // opened while it resets cannot reach it.
    private static nint _held, _heldLibrary;

    /// <summary>Closes the connection the check kept open; call once the window has been tried.</summary>
    public static void Release()
    {
        if (_held == 0) return;
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_heldLibrary, "XCloseDisplay");
        close(_held);
        NativeLibrary.Free(_heldLibrary);
        _held = _heldLibrary = 0;
    }

    private static string? OpenX11(string display)
    {
        Release();
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library libX11.so.6 is missing (package libx11-6)";
        bool keep = false;
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint d = open(0);
            if (d == 0) return $"the display {display} cannot be reached";
            try
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "the OpenGL library libGL.so.1 is missing (package libgl1)";
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return "the OpenGL library has no GLX";
                int error, eventBase;
                bool hasGlx = ((delegate* unmanaged<nint, int*, int*, int>)query)(d, &error, &eventBase) != 0;
                if (!hasGlx) return $"the display {display} offers no OpenGL (GLX)";
                (_held, _heldLibrary, keep) = (d, x11, true);
                return null;
            }
            finally { if (!keep) close(d); }
        }
        finally { if (!keep) NativeLibrary.Free(x11); }
    }

    /// <summary>The OpenGL renderer of the current context (after the window opened), or null.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var get)) return null;
        const uint GlRenderer = 0x1F01;
        var p = ((delegate* unmanaged<uint, nint>)get)(GlRenderer);
        return p == 0 ? null : Marshal.PtrToStringUTF8(p);
    }
}
