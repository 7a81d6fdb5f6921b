/*
 * Checks the game clock, the real clock and what hangs on them: delayed calls by method name and
 * routines that wait. Timed supplies the calls and routines and writes a line to its Log when one
 * runs. Tests start them, move the world on with Step or Host.Advance, and read the Log to see
 * what fell due.
 */
using System.Collections;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Time;

namespace Checkpoint.Tests.Engine;

public class TimeTests
{
    private sealed class Timed : Component
    {
        public readonly List<string> Log = new();
        public void Ping() => Log.Add($"ping@{Time.GameTime:F2}");
        public IEnumerator GameWait(float s) { yield return new WaitSeconds(s); Log.Add("game done"); }
        public IEnumerator RealWait(float s) { yield return new WaitRealSeconds(s); Log.Add("real done"); }
        public IEnumerator Forever() { while (true) { Log.Add("tick"); yield return null; } }
    }

    /// <summary>
    /// In 2 s of real time at scale 0 the game clock stays at 0, so only the real wait ends. The
    /// others are kept, not dropped, and finish once 0.6 s of game time has passed.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_game_waits_and_delayed_calls_but_not_real_waits()
    {
        var w = new TestWorld();
        var t = new SceneObject("T").AddComponent<Timed>();
        w.Engine.Time.TimeScale = 0;
        t.Invoke(nameof(Timed.Ping), 0.5f);
        t.StartRoutine(t.GameWait(0.5f));
        t.StartRoutine(t.RealWait(0.5f));
        w.Host.Advance(2f);
        Assert.Equal(new[] { "real done" }, t.Log);
        Assert.Equal(0, w.Engine.Time.GameTime);
        w.Engine.Time.TimeScale = 1;
        w.Host.Advance(0.6f);
        Assert.Contains("game done", t.Log);
        Assert.Contains(t.Log, l => l.StartsWith("ping@"));
    }

    /// <summary>
    /// Twice 0.05f is exactly 0.1f, so rounding cannot push the call into a third frame. In the
    /// frame both fall due, the delayed call runs before the routine.
    /// </summary>
    [Fact]
    public void Delayed_call_and_routine_run_in_the_frame_they_fall_due()
    {
        var w = new TestWorld();
        var t = new SceneObject("T").AddComponent<Timed>();
        t.Invoke(nameof(Timed.Ping), 0.1f);
        t.StartRoutine(t.GameWait(0.1f));
        // 0.1 s at 1/20 s frames: due exactly in frame 2.
        w.Step(1, 0.05f);
        Assert.Empty(t.Log);
        w.Step(1, 0.05f);
        Assert.Equal(new[] { "ping@0.10", "game done" }, t.Log);
    }

    [Fact]
    public void Stopped_routine_never_resumes_and_deactivation_stops_routines()
    {
        var w = new TestWorld();
        var t = new SceneObject("T").AddComponent<Timed>();
        var r = t.StartRoutine(t.Forever());
        w.Step(2);
        t.StopRoutine(r);
        int n = t.Log.Count;
        w.Step(3);
        Assert.Equal(n, t.Log.Count);
        Assert.False(r.IsRunning);

        // Switching the object back on does not bring the routine back; it has to be started
        // again.
        var r2 = t.StartRoutine(t.Forever());
        t.Object.SetActive(false);
        t.Object.SetActive(true);
        n = t.Log.Count;
        w.Step(3);
        Assert.Equal(n, t.Log.Count);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void Stop_all_and_cancel_invoke()
    {
        var w = new TestWorld();
        var t = new SceneObject("T").AddComponent<Timed>();
        t.StartRoutine(t.Forever());
        t.StartRoutine(t.GameWait(0.1f));
        t.Invoke(nameof(Timed.Ping), 0.1f);
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        t.CancelInvoke(nameof(Timed.Ping));
        t.StopAllRoutines();
        // Removes a tick that may already be logged, so that anything found later ran after the
        // stop.
        t.Log.Clear();
        w.Host.Advance(1f);
        Assert.Empty(t.Log);
        Assert.Equal(0, w.Engine.Scheduler.RoutineCount);
    }

    /// <summary>
    /// A wrong name does not throw at the caller; it shows up in the log with the component and
    /// object that asked for it.
    /// </summary>
    [Fact]
    public void Unknown_delayed_call_method_is_logged_with_component_and_object()
    {
        var w = new TestWorld();
        var t = new SceneObject("Thing").AddComponent<Timed>();
        t.Invoke("NoSuchMethod", 0.1f);
        w.Host.Advance(0.5f);
        Assert.Contains(w.Engine.Log.All(), l => l.IsError && l.Text.Contains("Timed on 'Thing'") && l.Text.Contains("NoSuchMethod"));
    }

    /// <summary>
    /// The 5 s frame counts in full on the real clock but as 1/3 s on the game clock. Physics
    /// follows the shortened time: 16 or 17 steps, which fits 0.333 / 0.02 = 16.7, where 5 s would
    /// need 250.
    /// </summary>
    [Fact]
    public void Long_frame_advances_game_clock_by_at_most_a_third_of_a_second()
    {
        var w = new TestWorld();
        var r = new SceneObject("R").AddComponent<Recorder>();
        w.Step(1, 5f);
        Assert.Equal(1f / 3f, (float)w.Engine.Time.GameTime, 4);
        Assert.Equal(5.0, w.Engine.Time.RealTime, 4);
        Assert.InRange(r.Events.Count(e => e == "physics"), 16, 17);
    }
}
