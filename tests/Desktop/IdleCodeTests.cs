/*
 * Checks how IdleCode.ExecutableRanges picks one library's executable mappings out of a memory
 * listing. The first test mixes wanted lines with decoys and unusable ones and compares the start
 * and length pairs; the second gives listings that must yield nothing.
 */
using Checkpoint.Desktop.Running;

namespace Checkpoint.Tests.Desktop;

public class IdleCodeTests
{
    // A listing as the kernel writes it: the library's read-only pages that held relocations, its
    // data and its guard page sit beside the code and must never be handed back.
    private const string Maps = """
        55d0c0000000-55d0c0021000 r--p 00000000 08:01 1234   /usr/bin/checkpoint
        7fd0c0e00000-7fd0c757c000 r-xp 00000000 08:01 4711   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        7fd0c757c000-7fd0c757d000 ---p 0677c000 08:01 4711   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        7fd0c757d000-7fd0c7d9b000 r--p 0677c000 08:01 4711   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        7fd0c7d9b000-7fd0c7de1000 rw-p 06f9a000 08:01 4711   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        7fd0c7de1000-7fd0c7e00000 rw-p 00000000 00:00 0
        7fd0d5a90000-7fd0d6ada000 r-xp 00090000 08:01 815    /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
        7fd0e0000000-7fd0e0001000 r-xp 00000000 08:01 99     /opt/libLLVM-16.so.1 (deleted)
        garbage line
        7fd0f0000000-7fd0e0000000 r-xp 00000000 08:01 98     /opt/libLLVM-17.so
        """;

    [Fact]
    public void Only_the_librarys_code_is_found()
    {
        // The end address becomes a length: 7fd0c757c000 - 7fd0c0e00000 = 677c000. A "(deleted)"
        // suffix does not rule a line out, while the garbage line and the range that ends below
        // its start are dropped without an exception.
        var ranges = IdleCode.ExecutableRanges(Maps, IdleCode.Library);
        Assert.Equal(
            new (long, long)[] { (0x7fd0c0e00000, 0x677c000), (0x7fd0e0000000, 0x1000) },
            ranges);
    }

    /// <summary>
    /// Three ways to have no code: no lines, executable pages of another library, and pages of the
    /// right library that are not executable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7fd0d5a90000-7fd0d6ada000 r-xp 00090000 08:01 815 /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so")]
    [InlineData("7fd0c7d9b000-7fd0c7de1000 rw-p 06f9a000 08:01 4711 /usr/lib/libLLVM-15.so.1")]
    public void Nothing_is_found_where_the_library_has_no_code(string maps)
        => Assert.Empty(IdleCode.ExecutableRanges(maps, IdleCode.Library));
}
