using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Keeps mouse clicks whose press and release arrive in one poll of the window's events (a quick
/// tap, a touchpad tap): Raylib keeps only the state at the end of the poll, so such a click would
/// be lost. On Linux the window library's own button handler is wrapped so every press is noted
/// before Raylib sees it; where that cannot be done, clicks work as before (one log line says so).
/// </summary>
internal static unsafe class MouseTaps
{
    private static readonly bool[] Pressed = new bool[3];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibHandler;
    private static bool _installed;

    /// <summary>A press of the button seen since the last call, and forgets it.</summary>
    public static bool TakePressed(int button)
    {
        if ((uint)button >= 3 || !Pressed[button]) return false;
        Pressed[button] = false;
        return true;
    }

    /// <summary>Wraps the window's mouse button handler; returns why it could not, or null.</summary>
    public static string? Install()
    {
        if (_installed) return null;
        if (!OperatingSystem.IsLinux()) return "not on this system";
        try
        {
            var path = LoadedLibraryPath();
            if (path == null) return "the window library was not found among the loaded ones";
            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), ["glfwSetMouseButtonCallback", "GetKeyPressed", "GetGestureDetected"]);
            if (symbols.Count != 3) return "the window library has no symbol table";
            if (!NativeLibrary.TryLoad(path, out var lib)
                || !NativeLibrary.TryGetExport(lib, "GetKeyPressed", out var a)
                || !NativeLibrary.TryGetExport(lib, "GetGestureDetected", out var b))
                return "the window library's functions cannot be looked up";
            // Both exported functions must agree on where the library sits in memory.
            long baseA = a - (long)symbols["GetKeyPressed"], baseB = b - (long)symbols["GetGestureDetected"];
            if (baseA != baseB) return "the window library's symbol table does not match the loaded code";
            var setCallback = (delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (nint)(baseA + (long)symbols["glfwSetMouseButtonCallback"]);
            var window = Raylib.GetWindowHandle();
            if (window == null) return "the window has no handle";
            _raylibHandler = setCallback(window, &OnButton);
            _installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        const int Press = 1;
        if (action == Press && (uint)button < 3) Pressed[button] = true;
        if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
    }

    /// <summary>The file of the loaded Raylib library, from the process's memory map.</summary>
    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            if (Path.GetFileName(path).StartsWith("libraylib", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
