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

    /// <summary>
    /// How often the window's native heap and the compiler's idle code are handed back during
    /// play: 0.1-1 ms for the heap, about 10 microseconds for the code when it was not read in
    /// again (under 1.5 ms when it was), so well under a frame's worth of work a second.
    /// </summary>
    public const double TrimSeconds = 1;

    /// <summary>Blocks at least this big are mapped for themselves and go back to the system when freed.</summary>
    public const int OwnMappingBytes = 256 * 1024;

    /// <summary>
    /// Free room at the top of the heap beyond this goes back to the system when a block is freed;
    /// less is left to the trim every second. Not smaller: the renderer's working memory for a
    /// frame sits at the top, and at 1-4 MB it went back and came again every frame (ten times
    /// the page faults, 20,000-30,000 a second; 8 MB still half again as many as 16 or 32).
    /// </summary>
    public const int KeptTopBytes = 32 * 1024 * 1024;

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
    /// 25 MB more than it needs). The shader compiler's idle code goes back with it (see
    /// <see cref="IdleCode"/>): a scene's programs are compiled in its first frames, and the
    /// sooner the compiler's code goes afterwards, the less of the scene's own peak it adds to.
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

    /// <summary>
    /// Before the window opens: the C library's heap stops keeping what the graphics driver frees.
    /// By itself it raises the size from which a block gets a mapping of its own to that of the
    /// biggest one freed so far (up to 32 MB), and the room it keeps at the top to twice that, so
    /// after the first scene's textures and buffers came and went, every later one landed in
    /// the heap, and what was freed stayed there until the next trim. Fixed sizes keep big
    /// blocks in mappings of their own, given back the moment they are freed.
    /// </summary>
    public static void KeepNativeHeapLean()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(TrimThreshold, KeptTopBytes);
            MallOpt(MmapThreshold, OwnMappingBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    // glibc only; other C libraries have no such calls, and then nothing is done.
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
