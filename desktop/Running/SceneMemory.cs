using System.Runtime.InteropServices;
using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Running;

/// <summary>
/// Building a scene makes megabytes of garbage (generated pictures, sounds, meshes) and leaves
/// the last scene's objects behind. Once a scene is built, a full compacting collection that
/// hands the freed memory back to the system keeps a whole session's footprint near what one
/// scene needs. It runs inside the load's own long frame, never during play.
/// </summary>
public static partial class SceneMemory
{
    private static bool _noTrim;
    private static double _lastTrim;

    /// <summary>How often the window's native heap is handed back during play (a few milliseconds each time).</summary>
    public const double TrimSeconds = 10;

    public static void Watch(Engine engine) => engine.Scenes.SceneLoaded += _ => Release();

    public static void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ReturnNativeMemory();
    }

    /// <summary>
    /// Hands the native heap's free pages back to the system. The software renderer's memory
    /// (the last scene's meshes and textures, its compiled shader variants' scratch) goes back to
    /// the C library's heap when freed, which otherwise keeps it resident for good.
    /// </summary>
    public static void ReturnNativeMemory()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    /// <summary>
    /// Called once a frame with the run's clock: every <see cref="TrimSeconds"/> the native heap's
    /// free pages go back too. The software renderer frees and allocates its working memory
    /// frame after frame, and the heap otherwise keeps the most it ever held (in the town about
    /// 25 MB more than it needs). The shader compiler's idle code goes back with it (see <see cref="IdleCode"/>).
    /// </summary>
    /// <returns>whether it did so this time</returns>
    public static bool ReturnNativeMemoryNowAndThen(double nowSeconds)
    {
        if (nowSeconds - _lastTrim < TrimSeconds) return false;
        _lastTrim = nowSeconds;
        ReturnNativeMemory();
        IdleCode.HandBack();
        return true;
    }

    // glibc only; other C libraries have no such call, and then nothing is done.
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
