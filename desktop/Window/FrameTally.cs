using System.Diagnostics;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// What one window frame did besides drawing the view: the occasional work that can make one
/// frame slower than its neighbours (batches baked again, the still shadow map drawn again, the
/// lamps' ground picture baked again, pictures uploaded, the renderer waited for, the native heap
/// handed back). The places that do such work add to <see cref="Now"/>; the window host closes
/// the frame with <see cref="EndFrame"/>, after which <see cref="Last"/> holds it for a probe.
/// Plain counters and clock readings: nothing is allocated.
/// </summary>
public static class FrameTally
{
    /// <summary>The tally of one frame; the times are <see cref="Stopwatch"/> ticks.</summary>
    public struct Frame
    {
        /// <summary>Following the shapes and baking batches (<see cref="BatchTicks"/>); cells and groups baked.</summary>
        public long BatchTicks;
        public int CellBakes, GroupBakes;
        /// <summary>The sun's shadow pass; whether it drew the still casters' map, the moving casters' map.</summary>
        public long ShadowTicks;
        public bool StillShadow, MovingShadow;
        /// <summary>The still map was drawn because the still casters changed (else because the covered box stepped).</summary>
        public bool StillForCasters;
        /// <summary>The frame's light handed to the programs (lamps followed, their ground picture baked and uploaded when it changed).</summary>
        public long LightTicks;
        public int LampBakes;
        /// <summary>Lamps in the frame's light; lamps handed to draws, summed over the draws (each costs every pixel of its draw).</summary>
        public int Lights, LampsLit;
        /// <summary>Pictures uploaded as textures (painted first when never shown before), their time.</summary>
        public int Uploads;
        public long UploadTicks;
        /// <summary>Waits for the renderer to finish a part of a frame (see <see cref="FrameQueue"/>), and the parts sent.</summary>
        public long QueueWaitTicks;
        public int Parts;
        /// <summary>Variants of the lit program compiled (the first draw that needs one), their time.</summary>
        public int Compiles;
        public long CompileTicks;
        /// <summary>
        /// Managed bytes allocated by the engine's frame, the 3D view (of which following and baking
        /// batches, uploading pictures, the shadow pass, handing the light over), the interface, and the swap and what follows it.
        /// </summary>
        public long UpdateBytes, ViewBytes, BatchBytes, UploadBytes, ShadowBytes, LightBytes, InterfaceBytes, PresentBytes;
        /// <summary>Managed bytes a measuring program's own player allocated before the frame (not the game's).</summary>
        public long ProbeBytes;
        /// <summary>The native heap handed back (see the scene memory's trim), its time.</summary>
        public bool Trim;
        public long TrimTicks;
    }

    /// <summary>This frame so far.</summary>
    public static Frame Now;
    /// <summary>The last finished frame.</summary>
    public static Frame Last;

    /// <summary>A clock reading for <see cref="Since"/>.</summary>
    public static long Start() => Stopwatch.GetTimestamp();

    /// <summary>Managed bytes the calling thread has allocated so far, for <see cref="BytesSince"/>.</summary>
    public static long Bytes() => GC.GetAllocatedBytesForCurrentThread();

    public static long BytesSince(long start) => GC.GetAllocatedBytesForCurrentThread() - start;

    /// <summary>Ticks since <paramref name="start"/>.</summary>
    public static long Since(long start) => Stopwatch.GetTimestamp() - start;

    /// <summary>A stretch of work being timed, with what it allocates, from <see cref="Begin"/> to <see cref="End"/>.</summary>
    public readonly struct Stretch
    {
        private readonly long _start, _bytes;

        private Stretch(long start, long bytes) { _start = start; _bytes = bytes; }

        public static Stretch Begin() => new(Start(), Bytes());

        /// <summary>Adds the stretch's ticks to <paramref name="ticks"/> and its managed bytes to <paramref name="bytes"/>.</summary>
        public void End(ref long ticks, ref long bytes)
        {
            ticks += Since(_start);
            bytes += BytesSince(_bytes);
        }
    }

    /// <summary>The frame is done: it becomes <see cref="Last"/> and the next starts from nothing.</summary>
    public static void EndFrame()
    {
        Last = Now;
        Now = default;
    }
}
