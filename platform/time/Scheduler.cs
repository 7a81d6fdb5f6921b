/*
 * Runs component methods at a later game time and steps iterator routines from frame to frame.
 * Invoke stores a delayed call in _calls; Run moves the ones that have come due into _due, sorted,
 * and only then executes them. Start steps a routine at once; afterwards Run asks Due whether its
 * wait is over and Step records the next wait. Callbacks may start, stop or cancel work while Run
 * is looping, so an ended routine leaves a null slot until CompactRoutines closes the gaps, and a
 * cancelled batch entry only loses its Action.
 */
using System.Collections;
using System.Reflection;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Time;

/// <summary>Delayed calls by method name and step routines, run in step 4 of the frame.</summary>
public sealed class Scheduler
{
    private record struct DelayedCall
    {
        public Component Owner;
        public string Method;
        public Action? Action;
        public double DueAt;
        /// <summary>
        /// Seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
    }

    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _due = new(16);
    private int _dueIndex;
    private Routine?[] _routines = new Routine?[64];
    /// <summary>
    /// Slots in use, null holes included; _liveRoutines leaves the holes out, and Run compares the
    /// two to decide when to compact.
    /// </summary>
    private int _routineCount;
    private int _liveRoutines;
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    internal Scheduler(Engine engine) { _engine = engine; }

    public int RoutineCount => _liveRoutines;
    public int DelayedCallCount => _calls.Count;

    // ---------- delayed calls ----------

    internal void Invoke(Component owner, string method, float delay, float repeat)
    {
        var mi = Resolve(owner.GetType(), method);
        if (mi == null)
        {
            _engine.Log.Error($"Delayed call: {owner.Describe()} has no parameterless method '{method}'");
            return;
        }
        if (owner.IsDestroyed) return;
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, mi);
        _calls.Add(new DelayedCall
        {
            Owner = owner, Method = method, Action = action,
            DueAt = _engine.Time.GameTime + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    private static MethodInfo? Resolve(Type type, string name)
    {
        // The cache is static, so all schedulers share it and access is locked. A failed lookup is
        // stored as null and not searched again.
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            // Walks from the most derived type up, one type at a time, because reflection on a
            // derived type does not return the private methods of its bases. The first match ends
            // the walk, so a derived method that returns a value hides a void one in a base and
            // the result is null.
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                    | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (found != null && found.ReturnType != typeof(void)) found = null;
            MethodCache[(type, name)] = found;
            return found;
        }
    }

    internal void CancelInvoke(Component owner, string? method)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_calls[i].Owner, owner) && (method == null || _calls[i].Method == method))
                _calls.RemoveAt(i);
        // Matters only while Run is executing a batch, since _due is empty otherwise. Entries
        // after the current one are disarmed in place, because removing them would shift the
        // indexes Run is using.
        for (int i = _dueIndex + 1; i < _due.Count; i++)
            if (ReferenceEquals(_due[i].Owner, owner) && (method == null || _due[i].Method == method))
                _due[i] = _due[i] with { Action = null };
    }

    internal bool IsInvoking(Component owner, string method)
    {
        // A one-time call has already left _calls when its batch runs, so it reads as not pending
        // from inside its own method, while a repeating call still reads as pending.
        foreach (var c in _calls) if (ReferenceEquals(c.Owner, owner) && c.Method == method) return true;
        return false;
    }

    // ---------- routines ----------

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine { Steps = steps, Owner = owner };
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            _engine.Log.Error($"Routine not started: {owner.Describe()} is inactive");
            // The returned routine counts as ended, so a parent that yielded it does not wait for
            // ever.
            r.Steps = null;
            return r;
        }
        if (_routineCount == _routines.Length) CompactRoutines(grow: true);
        r.Slot = _routineCount;
        _routines[_routineCount++] = r;
        _liveRoutines++;
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.Steps == null) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routineCount; i++)
        {
            var r = _routines[i];
            if (r != null && ReferenceEquals(r.Owner, owner)) Finish(r);
        }
    }

    private void Finish(Routine r)
    {
        // Null Steps is what marks a routine as ended. Its slot is emptied, not closed up, so
        // loops over _routines keep their place, and Slot -1 keeps the live count from dropping
        // twice.
        r.Steps = null;
        r.Child = null;
        r.Condition = null;
        if (r.Slot >= 0)
        {
            _routines[r.Slot] = null;
            r.Slot = -1;
            _liveRoutines--;
        }
    }

    private void Step(Routine r)
    {
        var clock = _engine.Time;
        // Set before MoveNext so that Due refuses a second step in the same frame, for instance
        // when a delayed call starts a routine just before Run reaches the routines.
        r.LastStepFrame = clock.FrameCount;
        bool more;
        try { more = r.Steps!.MoveNext(); }
        catch (Exception e)
        {
            _engine.ReportException(r.Owner, "routine", e);
            Finish(r);
            return;
        }
        if (r.Steps == null) return; // stopped itself
        if (!more) { Finish(r); return; }
        switch (r.Steps.Current)
        {
            case null: r.Wait = RoutineWait.NextFrame; break;
            case WaitSeconds w: r.Wait = RoutineWait.GameSeconds; r.WakeAt = clock.GameTime + w.Seconds; break;
            case WaitRealSeconds w: r.Wait = RoutineWait.RealSeconds; r.WakeAt = clock.RealTime + w.Seconds; break;
            case Routine child: r.Wait = RoutineWait.ChildRoutine; r.Child = child; break;
            // The nested routine takes its first step inside Start. Even if it ends there, the
            // parent goes on in a later frame, because it has already stepped in this one.
            case IEnumerator nested: r.Wait = RoutineWait.ChildRoutine; r.Child = Start(r.Owner, nested); break;
            case WaitUntil u: r.Wait = RoutineWait.Condition; r.Condition = u.Condition; break;
            default: r.Wait = RoutineWait.NextFrame; break;
        }
    }

    private bool Due(Routine r)
    {
        var clock = _engine.Time;
        if (r.LastStepFrame == clock.FrameCount) return false;
        switch (r.Wait)
        {
            case RoutineWait.GameSeconds: return clock.GameTime + 1e-9 >= r.WakeAt;
            // The small tolerance keeps rounding in the summed clock from delaying a wake-up by a
            // whole frame.
            case RoutineWait.RealSeconds: return clock.RealTime + 1e-9 >= r.WakeAt;
            case RoutineWait.ChildRoutine: return r.Child == null || !r.Child.IsRunning;
            case RoutineWait.Condition:
                try { return r.Condition == null || r.Condition(); }
                catch (Exception e) { _engine.ReportException(r.Owner, "routine condition", e); Finish(r); return false; }
            default: return true;
        }
    }

    /// <summary>Runs due delayed calls and routines (step 4 of the frame).</summary>
    internal void Run()
    {
        var now = _engine.Time.GameTime;
        // Take the due calls out first (in due order), then run them; a call cancelled by an
        // earlier one in the same batch does not run, and calls added now wait for their time.
        _due.Clear();
        for (int i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.DueAt > now + 1e-9) continue;
            // Copied before DueAt moves on, so the batch is sorted by the time this run was due.
            var taken = call;
            if (call.Repeat > 0)
            {
                // Counts from the due time, not from now, so the rhythm does not drift: due at 1.0
                // with repeat 0.5 and run at 1.2, it is next due at 1.5. A call that has fallen
                // behind catches up by one run per Run.
                call.DueAt += Math.Max(call.Repeat, 1e-3f);
                _calls[i] = call;
            }
            else { _calls.RemoveAt(i); i--; }
            int k = _due.Count;
            _due.Add(taken);
            // Insertion from the end: with 1.0 and 3.0 in the batch, 2.0 moves 3.0 up and takes
            // its place. Equal times keep their order in _calls.
            while (k > 0 && _due[k - 1].DueAt > taken.DueAt) { _due[k] = _due[k - 1]; k--; }
            _due[k] = taken;
        }
        for (_dueIndex = 0; _dueIndex < _due.Count; _dueIndex++)
        {
            var call = _due[_dueIndex];
            if (call.Owner.IsDestroyed || call.Action == null) continue;
            try { call.Action(); }
            catch (Exception e) { _engine.ReportException(call.Owner, $"delayed call {call.Method}", e); }
        }
        _due.Clear();
        _dueIndex = 0;

        int n = _routineCount;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r == null || r.Steps == null) continue;
            if (Due(r)) Step(r);
        }
        if (_liveRoutines < _routineCount / 2) CompactRoutines(grow: false);
    }

    private void CompactRoutines(bool grow)
    {
        int w = 0;
        for (int i = 0; i < _routineCount; i++)
        {
            var r = _routines[i];
            if (r == null) continue;
            _routines[w] = r;
            // Finish empties the slot by this index, so it has to follow every move.
            r.Slot = w;
            w++;
        }
        for (int i = w; i < _routineCount; i++) _routines[i] = null;
        _routineCount = w;
        // Doubles only if compaction left the array at least half full: of 64 slots, 40 live
        // routines give 128, while 20 stay at 64 with room to spare.
        if (grow && _routineCount >= _routines.Length / 2) Array.Resize(ref _routines, _routines.Length * 2);
    }
}
