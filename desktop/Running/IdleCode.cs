using System.Globalization;
using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Running;

/// <summary>
/// The software renderer's shader compiler (the LLVM library) is about 50 MB of machine code
/// that is read in while a scene's programs are compiled and then sits unused in the process's
/// memory until the next new program. Now and then its code pages are handed back: the kernel
/// drops them from the process (they stay in the file cache) and reads them in again on the next
/// compile, a few milliseconds of page faults in a frame that spends far longer compiling. Only
/// the library's executable mappings are touched: they are never written, so nothing is lost;
/// its data, and its read-only pages that were written at load (relocations), are left alone.
///
/// The program file's own machine code goes back with it: the published game is one file holding
/// the runtime, its compiler and the ahead-of-time code of every library, about 28 MB of it read
/// in by the start and the scenes' loads, of which a level's frames use a few. What a frame uses
/// comes back in the next frame from the file cache (a few hundred page faults, well under a
/// millisecond, once a second).
/// </summary>
public static partial class IdleCode
{
    /// <summary>What to look for in a mapped file's path.</summary>
    public const string Library = "/libLLVM";

    private static (long Start, long Length)[]? _ranges;
    private static bool _failed;

    /// <summary>
    /// The executable mappings (start, length) of files whose path contains <paramref name="library"/>,
    /// read from a /proc/PID/maps listing.
    /// </summary>
    public static List<(long Start, long Length)> ExecutableRanges(string maps, string library)
    {
        var found = new List<(long, long)>();
        foreach (var line in maps.Split('\n'))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[1] != "r-xp" || !parts[5].Contains(library, StringComparison.Ordinal)) continue;
            var span = parts[0].Split('-');
            if (span.Length != 2
                || !long.TryParse(span[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long start)
                || !long.TryParse(span[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long end)
                || end <= start) continue;
            found.Add((start, end - start));
        }
        return found;
    }

    /// <summary>
    /// Finds the compiler's code (Linux, once the window's OpenGL has loaded it) and the program
    /// file's: the process's mappings are read here once, so play never reads them.
    /// </summary>
    public static void Find()
    {
        if (_ranges != null || _failed || !OperatingSystem.IsLinux()) return;
        try
        {
            var maps = File.ReadAllText("/proc/self/maps");
            var ranges = ExecutableRanges(maps, Library);
            if (Environment.ProcessPath is { Length: > 0 } program) ranges.AddRange(ExecutableRanges(maps, program));
            _ranges = ranges.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _failed = true; return; }
        // Not loaded (a graphics driver of another kind): nothing to hand back.
        if (_ranges.Length == 0) _failed = true;
    }

    /// <summary>Hands the compiler's and the program's code pages back (nothing when <see cref="Find"/> did not find them).</summary>
    public static void HandBack()
    {
        if (_failed || _ranges == null) return;
        try
        {
            foreach (var (start, length) in _ranges) MAdvise((nint)start, (nuint)length, DontNeed);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _failed = true; }
    }

    private const int DontNeed = 4;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int MAdvise(nint address, nuint length, int advice);
}
