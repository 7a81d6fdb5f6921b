using System.Runtime.InteropServices;
using Checkpoint.Desktop.Running;

namespace Checkpoint.Tests.Desktop;

public class NativeHeapTests
{
    // The C library marks a block that has a mapping of its own in the size word in front of it.
    private static unsafe bool HasOwnMapping(void* block) => (((nuint*)block)[-1] & 2) != 0;

    private static bool GnuLibc()
        => OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc)
           && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _);

    [SkippableTheory]
    // The renderer's working blocks, made and freed every frame, stay in the heap. A big block is
    // bigger than any free room the test process's heap could have, so only its own mapping or
    // the heap's growth can hold it (a smaller one may be handed free room already there).
    [InlineData(64 * 1024, false)]
    [InlineData(24 * 1024 * 1024, true)]
    public unsafe void Big_blocks_keep_their_own_mapping_after_a_bigger_one_was_freed(int bytes, bool ownMapping)
    {
        Skip.IfNot(GnuLibc(), "the heap's settings are the GNU C library's");
        SceneMemory.KeepNativeHeapLean();
        // Left to itself, the heap would from now on grow itself for every block under 30 MB.
        NativeMemory.Free(NativeMemory.Alloc(30 * 1024 * 1024));
        void* block = NativeMemory.Alloc((nuint)bytes);
        try { Assert.Equal(ownMapping, HasOwnMapping(block)); }
        finally { NativeMemory.Free(block); }
    }

    [Fact]
    public void Handing_the_heap_back_during_play_makes_no_garbage()
    {
        // Once a second from now on: the first call sets up the calls into the C library.
        SceneMemory.ReturnNativeMemoryNowAndThen(1_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int second = 1; second <= 5; second++)
            for (int frame = 0; frame < 60; frame++)
                SceneMemory.ReturnNativeMemoryNowAndThen(1_000 + second + frame / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
