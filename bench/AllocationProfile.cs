/*
 * Replays a play with the frame loop opened up, reading the thread's allocation counter before and
 * after each step and charging the difference to a named site. Print drives it: Phase wraps one
 * engine step, Events walks a component list obtained through ListView, and both hand their bytes
 * to Count. Sites build up over the whole run and are printed once, after the last frame. The
 * steps must keep the engine's order, or the play and its allocations would differ from a real
 * frame.
 */
using System.Reflection;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Time;

namespace Checkpoint.Bench;

/// <summary>
/// Finds where frames allocate: plays a game with the engine's frame taken apart, its phases run
/// one by one in the engine's order and the per-frame, late-frame and physics-step events of each
/// component called one by one, counting the managed bytes each took and in how many frames. The
/// frame is the engine's own order (Engine.Frame), rebuilt here so that no event runs twice.
/// </summary>
public static class AllocationProfile
{
    /// <summary>
    /// LastFrame starts at -1 so that an allocation in frame 0 counts as a new frame. A site hit
    /// once in frame 0 and twice in frame 3 ends with Frames 2 and First holding 0, 3.
    /// </summary>
    private sealed class Site { public long Bytes; public int Frames; public int LastFrame = -1; public readonly List<int> First = new(); }

    public static void Print(FrameSampler.Play play, float frameSeconds, int frames, TextWriter w)
    {
        var engine = play.Host.Engine;
        var sites = new Dictionary<string, Site>(StringComparer.Ordinal);
        int frame = 0;
        // Steps that allocated nothing get no entry, so the report lists allocating sites only.
        // The bytes are worked out before this runs, so its own dictionary and list growth is
        // charged to nobody.
        void Count(string key, long bytes)
        {
            if (bytes <= 0) return;
            if (!sites.TryGetValue(key, out var s)) sites[key] = s = new Site();
            s.Bytes += bytes;
            if (s.LastFrame != frame)
            {
                s.Frames++;
                s.LastFrame = frame;
                if (s.First.Count < 6) s.First.Add(frame);
            }
        }
        void Phase(string key, Action action)
        {
            // The counter covers the calling thread only; work an action hands to another thread
            // does not show up here.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            action();
            Count(key, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        var lifecycle = engine.Lifecycle;
        // The fields are found by name: renaming one in Lifecycle still compiles and fails here at
        // run time.
        var frameList = SlotList(lifecycle, "_frame");
        var lateList = SlotList(lifecycle, "_late");
        var physicsList = SlotList(lifecycle, "_physics");
        void Events(ListView list, string kind, Action<Component> run)
        {
            // The count is fixed for the pass, so entries appended by an event wait for the next
            // one. Reading allocates (the count comes back boxed), which is why it happens before
            // any measurement starts.
            var (items, count) = list.Read();
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (c == null || !c.Started || !c.LiveEnabled) continue;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                // A throwing component does not stop the pass, and the cost of the exception and
                // its report is charged to that component.
                try { run(c); }
                catch (Exception e) { engine.ReportException(c, kind, e); }
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                // The key is built after the measurement and names the type, so components of one
                // type share a row.
                if (used > 0) Count($"{c.GetType().Name} {kind} event", used);
            }
        }
        Action<Component> onFrame = c => c.OnFrame(), onLate = c => c.OnLateFrame(), onPhysics = c => c.OnPhysicsStep();

        for (frame = 0; frame < frames; frame++)
        {
            Phase("the player's actions (the benchmark's driver)", () => play.BeforeFrame(engine));
            Phase("engine: clock and input", () => { engine.Time.Advance(frameSeconds); engine.Input.Latch(); });
            Phase("engine: pointer over the interface", engine.Ui.RoutePointer);
            Phase("engine: main-thread queue", engine.MainThread.Run);
            Phase("engine: start events", lifecycle.FlushStarts);
            // A frame may take no physics step or several; their bytes add up under the same keys.
            // Start events are flushed after each step so that components made in it have started
            // before the next events run.
            while (engine.Time.TakePhysicsStep())
            {
                engine.Time.InPhysicsStep = true;
                Events(physicsList, "physics step", onPhysics);
                Phase("engine: physics world step", () => engine.Physics.Step(Clock.PhysicsStep));
                engine.Time.InPhysicsStep = false;
                Phase("engine: start events", lifecycle.FlushStarts);
            }
            Phase("engine: start events", lifecycle.FlushStarts);
            Events(frameList, "frame", onFrame);
            Phase("engine: routines and delayed calls", engine.Scheduler.Run);
            Events(lateList, "late frame", onLate);
            Phase("engine: audio", engine.Audio.Update);
            Phase("engine: destruction", lifecycle.FlushDestroys);
            Phase("engine: scene loads", engine.Scenes.ApplyPendingLoad);
            Phase("engine: compaction", lifecycle.Compact);
            Phase("engine: stored settings written", engine.Store.FlushIfDirty);
            if (engine.Rendering.ActiveCamera is { } cam)
                Phase("window: gathering the visible shapes", () => engine.Rendering.Gather(cam, 16f / 9f));
            Phase("window: interface draw list", () => engine.Ui.BuildDrawList());
        }

        w.WriteLine($"  where {frames} frames allocated (total bytes, frames in which the site allocated):");
        // Largest total first. A site that allocated in nine frames shows its first six numbers
        // and then the dots.
        foreach (var (k, s) in sites.OrderByDescending(p => p.Value.Bytes))
            w.WriteLine($"    {k,-58}{s.Bytes,10} B{s.Frames,6} frames: {string.Join(", ", s.First)}{(s.Frames > s.First.Count ? ", ..." : "")}");
        if (sites.Count == 0) w.WriteLine("    nothing allocated");
    }

    /// <summary>One of the lifecycle's per-frame lists, read through reflection (it is private to the engine).</summary>
    private sealed class ListView(object list)
    {
        private readonly FieldInfo _items = list.GetType().GetField("Items")!;
        private readonly FieldInfo _count = list.GetType().GetField("Count")!;
        public (Component?[] Items, int Count) Read() => ((Component?[])_items.GetValue(list)!, (int)_count.GetValue(list)!);
    }

    private static ListView SlotList(Lifecycle lifecycle, string field)
        => new(typeof(Lifecycle).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(lifecycle)!);
}
