using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// OpenGL calls the window library does not offer (a depth picture's format, a smoothed copy
/// between framebuffers, fences, scissored depth clears), looked up by name in the system's GL
/// library. Each lookup is null where there is none (not Linux, no libGL.so.1, or a driver
/// without the call): every caller checks and does without.
/// </summary>
internal static unsafe class GlFunctions
{
    /// <summary>The address of the OpenGL function <paramref name="name"/>, or null.</summary>
    public static void* Find(string name)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        return NativeLibrary.TryGetExport(gl, name, out var f) ? (void*)f : null;
    }

    /// <summary>glTexParameteri (target, parameter, value) for the bound texture, or null.</summary>
    public static delegate* unmanaged<int, int, int, void> TexParameter()
        => (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
}
