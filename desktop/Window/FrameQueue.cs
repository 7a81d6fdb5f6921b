namespace Checkpoint.Desktop.Window;

/// <summary>
/// How much drawing may wait in the graphics driver at once. The software renderer keeps every
/// draw handed to it in a list of its own until its threads have filled the pixels, and a draw
/// that changes a uniform costs that list tens of kilobytes (the whole state is copied): the
/// first frames of a scene, which draw every shape on its own until the still ones are merged,
/// handed 35-60 MB a frame to it. What a list held stays allocated until the renderer takes
/// that list up again, and it starts a new list whenever all the others are busy, so a frame
/// handed over in one piece, or cut by flushes nobody waits for, leaves tens of megabytes behind.
///
/// So a frame with many draws goes over in parts (see <see cref="DrawParts"/>): at the end of a
/// part a fence is set and the part sent off, then the part before it is waited for. At most two
/// parts are in the renderer's hands, its threads fill one while the next is handed over, and
/// its lists stay few and small.
/// </summary>
internal static unsafe class FrameQueue
{
    private const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommandsBit = 0x1;
    private static bool _looked;
    private static delegate* unmanaged<uint, uint, nint> _fenceSync;
    private static delegate* unmanaged<nint, uint, ulong, uint> _clientWaitSync;
    private static delegate* unmanaged<nint, void> _deleteSync;
    private static delegate* unmanaged<void> _flush;
    private static nint _previous;
    private static DrawParts _parts;

    /// <summary>Counts a draw of the view; at the end of a part it is sent off and the one before waited for.</summary>
    public static void Drew()
    {
        if (_parts.Drew()) EndPart();
    }

    /// <summary>
    /// The frame was handed over (after the swap): the rest of it counts as a part, so the next
    /// frame's first part waits for this one, not for one the frame before.
    /// </summary>
    public static void EndFrame()
    {
        _parts.NewFrame();
        EndPart();
    }

    private static void EndPart()
    {
        if (!Ready()) return;
        var fence = _fenceSync(SyncGpuCommandsComplete, 0);
        _flush();
        FrameTally.Now.Parts++;
        if (_previous != 0)
        {
            long start = FrameTally.Start();
            _clientWaitSync(_previous, SyncFlushCommandsBit, ulong.MaxValue);
            _deleteSync(_previous);
            FrameTally.Now.QueueWaitTicks += FrameTally.Since(start);
        }
        _previous = fence;
    }

    /// <summary>Lets go of the last fence (before the window and its context close).</summary>
    public static void Forget()
    {
        if (_previous != 0 && Ready()) _deleteSync(_previous);
        _previous = 0;
        _parts = default;
    }

    private static bool Ready()
    {
        if (!_looked)
        {
            _looked = true;
            void* fence = GlFunctions.Find("glFenceSync"), wait = GlFunctions.Find("glClientWaitSync");
            void* delete = GlFunctions.Find("glDeleteSync"), flush = GlFunctions.Find("glFlush");
            if (fence != null && wait != null && delete != null && flush != null)
            {
                _fenceSync = (delegate* unmanaged<uint, uint, nint>)fence;
                _clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)wait;
                _deleteSync = (delegate* unmanaged<nint, void>)delete;
                _flush = (delegate* unmanaged<void>)flush;
            }
        }
        return _fenceSync != null;
    }
}

/// <summary>
/// Where a frame's draws are cut into parts. A usual frame (the town's busiest view is about 135
/// draws) stays whole: every cut wakes the renderer's threads once more, and parts of 64 cost the
/// town about 3.5 ms of CPU a frame. Past <see cref="FirstPart"/> draws (the first frames of a
/// scene draw several hundred shapes one by one) a part ends every <see cref="LaterPart"/>.
/// </summary>
public struct DrawParts
{
    public const int FirstPart = 150, LaterPart = 64;

    private int _drawn, _nextCut;

    /// <summary>Counts a draw; true when it ends a part.</summary>
    public bool Drew()
    {
        if (_nextCut == 0) _nextCut = FirstPart;
        if (++_drawn < _nextCut) return false;
        _nextCut += LaterPart;
        return true;
    }

    /// <summary>A new frame starts with a whole first part.</summary>
    public void NewFrame() => this = default;
}
