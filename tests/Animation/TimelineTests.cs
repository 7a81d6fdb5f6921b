/*
 * Checks how a Timeline moves its clock and what it does to its tracks, markers and Stopped event
 * on the way. Each test creates a TestWorld first, then a timeline on a new SceneObject, adds
 * content and lets time pass. Time passes through w.Step (a number of frames) or w.Host.Advance (a
 * span of seconds); two tests go round the frames with tl.Advance or tl.Evaluate. Callbacks write
 * into locals of the test, which the asserts then read.
 */
using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Animation;

public class TimelineTests
{
    /// <summary>
    /// The SceneObject is handed no world, so the test's TestWorld has to exist before this is
    /// called.
    /// </summary>
    private static Timeline NewTimeline(string name = "CutScene") => new SceneObject(name).AddComponent<Timeline>();

    /// <summary>
    /// All rows run 2.5 s on a 1 s timeline: None ends once and stays at 1, Hold stays at 1 but
    /// still counts as playing, and Loop wraps to 2.5 - 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrap.None, 1, false, 1.0f)]
    [InlineData(TimelineWrap.Hold, 0, true, 1.0f)]
    [InlineData(TimelineWrap.Loop, 0, true, 0.5f)]
    public void Wrap_mode_decides_what_happens_at_the_end(TimelineWrap wrap, int stops, bool playing, float time)
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        tl.Duration = 1f;
        tl.Wrap = wrap;
        // -1 lies outside the 0 to 1 a track reports, so a track that is never called fails the
        // last assert.
        float last = -1f;
        // The track covers the whole 1 s, so its local time equals the timeline's and both can be
        // checked against the same number.
        tl.AddTrack(0f, 1f, t => last = t);
        int stopped = 0;
        tl.Stopped += s => { Assert.Same(tl, s); stopped++; };
        tl.Play();
        w.Step(10, 0.25f); // 2.5 s
        Assert.Equal(stops, stopped);
        Assert.Equal(playing, tl.IsPlaying);
        Assert.Equal(time, tl.Time, 4);
        Assert.Equal(time, last, 4);
    }

    [Fact]
    public void Stop_raises_the_end_event_only_for_a_run_in_progress()
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        tl.Duration = 5f;
        int stopped = 0;
        tl.Stopped += _ => stopped++;
        // Nothing has played yet, so this Stop must not raise the event.
        tl.Stop();
        Assert.Equal(0, stopped);

        tl.Play();
        w.Step(3);
        tl.Pause();
        // Read after Pause, so the ten frames that follow must leave exactly this value.
        float held = tl.Time;
        w.Step(10);
        Assert.Equal(held, tl.Time);
        Assert.True(tl.IsPaused);
        tl.Resume();
        w.Step(1);
        Assert.True(tl.Time > held);

        tl.Stop();
        // The second call finds no run in progress, which is why the count below stays at 1.
        tl.Stop();
        Assert.Equal(1, stopped);
        Assert.False(tl.IsPlaying);
    }

    [Fact]
    public void Runs_on_game_time()
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        tl.Duration = 5f;
        tl.Play();
        // At scale 0 thirty frames add nothing; at scale 2 one frame of 0.25 s adds 0.5 s.
        w.Engine.Time.TimeScale = 0f;
        w.Step(30);
        Assert.Equal(0f, tl.Time);
        w.Engine.Time.TimeScale = 2f;
        w.Step(1, 0.25f);
        Assert.Equal(0.5f, tl.Time, 4);
    }

    [Fact]
    public void Play_on_enable_starts_at_the_first_frame_after_declaration()
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        // Set when the component is already on an active object, so the start has to come with the
        // next frame and not only at the moment of enabling.
        tl.PlayOnEnable = true;
        int fired = 0;
        tl.AddMarker(0f, () => fired++);
        // No Duration is set, so this empty marker gives the run a length; IsPlaying can then
        // still be true after one frame.
        tl.AddMarker(2f, () => { });
        w.Step(1);
        Assert.True(tl.IsPlaying);
        Assert.Equal(1, fired);

        tl.Object.SetActive(false);
        tl.Object.SetActive(true);
        w.Step(1);
        Assert.Equal(2, fired); // re-enabled: a fresh run from the start
    }

    /// <summary>
    /// With frames of 1/3 s the clock goes from 0.33 to 0.67 in one step, passing 0.4 and 0.6
    /// together, so their order cannot come from the frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 3f)]  // the longest game-time frame, which jumps over both markers at once
    public void Markers_fire_once_per_pass_in_time_order_whatever_the_frame_length(float frame)
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        var fired = new List<string>();
        // Added before the earlier marker on purpose: the firing order must follow the times, not
        // the order of the calls.
        tl.AddMarker(0.6f, () => fired.Add("second"));
        tl.AddMarker(0.4f, () => fired.Add("first"));
        tl.AddMarker(1f, () => fired.Add("end"));
        tl.Play();
        w.Host.Advance(3f, frame);
        Assert.Equal(new[] { "first", "second", "end" }, fired);
    }

    [Fact]
    public void Looping_timeline_fires_markers_on_every_pass_even_across_a_jump_of_several_passes()
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        tl.Duration = 1f;
        tl.Wrap = TimelineWrap.Loop;
        int atStart = 0, atHalf = 0;
        tl.AddMarker(0f, () => atStart++);
        tl.AddMarker(0.5f, () => atHalf++);
        tl.Play();
        // No frame has run yet: the marker at 0 fires within Play itself.
        Assert.Equal((1, 0), (atStart, atHalf));
        w.Step(12, 0.25f); // to 3.0: passes start at 0, 1, 2 and 3
        Assert.Equal((4, 3), (atStart, atHalf));

        // Called directly because one game-time frame cannot be this long. The jump adds two
        // starts and three halves to the 4 and 3 counted so far.
        tl.Advance(2.75f); // to 5.75 in one jump: starts at 4 and 5, halves at 3.5, 4.5 and 5.5
        Assert.Equal((6, 6), (atStart, atHalf));
        Assert.Equal(0.75f, tl.Time, 4);
    }

    [Fact]
    public void Marker_that_stops_the_timeline_ends_the_run_there()
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        var fired = new List<float>();
        tl.AddMarker(0.5f, () => { fired.Add(0.5f); tl.Stop(); });
        // Shares its moment with the marker that stops the run but was added after it; a -1 in the
        // list would mean that markers still fire after Stop.
        tl.AddMarker(0.5f, () => fired.Add(-1f));
        tl.AddMarker(2f, () => fired.Add(2f));
        int stopped = 0;
        tl.Stopped += _ => stopped++;
        tl.Play();
        w.Host.Advance(3f);
        Assert.Equal(new[] { 0.5f }, fired);
        Assert.Equal(1, stopped);
    }

    [Theory]
    [InlineData(false)]  // stopped from outside in the middle of the track
    [InlineData(true)]   // reaches its end (wrap None)
    public void Activation_track_shows_the_object_in_its_span_and_restores_it_after(bool runToEnd)
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        var figure = new SceneObject("Figure");
        // Inactive beforehand, so "restored" means inactive again once the span is over or the run
        // is stopped.
        figure.SetActive(false);
        tl.AddActivation(figure, 0.5f, 1f);
        tl.Duration = 2f;
        tl.Play();
        Assert.False(figure.ActiveSelf);
        w.Step(3, 0.25f); // 0.75
        Assert.True(figure.ActiveSelf);
        if (runToEnd)
        {
            w.Step(1, 0.25f); // 1.0: the span is over
            Assert.False(figure.ActiveSelf);
            // Goes on to 3.0 s, past the 2 s duration, so the run ends by itself.
            w.Step(8, 0.25f);
            Assert.False(tl.IsPlaying);
        }
        else tl.Stop();
        Assert.False(figure.ActiveSelf);
    }

    /// <summary>
    /// At 0.5 s the first segment (0 to 2 s, x from 0 to 10) is a quarter done: linear gives 2.5,
    /// smooth 10 x 0.15625. At its middle both modes give 5. At 3 s x is halfway from 10 to 11.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.5f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 1.5625f)] // smoothstep(0.25) = 0.15625
    [InlineData(KeyInterpolation.Linear, 1f, 5f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 5f)]
    [InlineData(KeyInterpolation.Linear, 3f, 10.5f)]      // halfway through the second segment
    public void Transform_track_interpolates_between_keys(KeyInterpolation mode, float time, float x)
    {
        _ = new TestWorld();
        var tl = NewTimeline();
        var cam = new SceneObject("Camera");
        tl.AddTransformTrack(cam.Transform, mode)
            .Key(0f, Vector3.Zero, new Vector3(0, 0, 0))
            .Key(4f, new Vector3(11, 0, 0), new Vector3(0, 180, 0))
            .Key(2f, new Vector3(10, 2, 0), new Vector3(0, 90, 0)); // keys may come in any order
        // The timeline is never played: setting Time and calling Evaluate is enough to pose the
        // object.
        tl.Time = time;
        tl.Evaluate();
        Assert.Equal(x, cam.Transform.LocalPosition.X, 4);
        if (time == 1f)
        {
            Assert.Equal(1f, cam.Transform.LocalPosition.Y, 4);
            Assert.Equal(45f, cam.Transform.LocalEulerAngles.Y, 2);
        }
    }

    [Fact]
    public void Evaluated_state_depends_on_the_time_alone_not_the_frame_rate()
    {
        (Vector3 Pos, float Local, bool Finished) RunTo(float seconds, float frame)
        {
            // Each run gets its own world and timeline, so the fine and the coarse run share no
            // state.
            var w = new TestWorld();
            var tl = NewTimeline();
            var figure = new SceneObject("Figure");
            tl.AddTransformTrack(figure.Transform, KeyInterpolation.Smooth)
                .Key(0f, Vector3.Zero, Quaternion.Identity)
                .Key(1f, new Vector3(3, 0, 1), Quaternion.Identity)
                .Key(1.4f, new Vector3(4, 1, 1), Quaternion.Identity);
            float local = -1f;
            bool finished = false;
            // Each call overwrites both values, so they tell what the track was last given;
            // exactly 1 means it reached its end.
            tl.AddTrack(0.2f, 0.5f, t => { local = t; finished = t == 1f; });
            tl.Duration = 3f;
            tl.Play();
            w.Host.Advance(seconds, frame);
            return (figure.Transform.LocalPosition, local, finished);
        }

        // 0.4 s falls inside both tracks (the action track is then (0.4 - 0.2) / 0.3, about two
        // thirds done); 2 s is past the end of both but short of the 3 s duration.
        foreach (var seconds in new[] { 0.4f, 2f })
        {
            var fine = RunTo(seconds, 1f / 120f);
            var coarse = RunTo(seconds, 0.2f);
            Assert.Equal(fine.Finished, coarse.Finished);
            Assert.Equal(fine.Local, coarse.Local, 3);
            Assert.Equal(fine.Pos.X, coarse.Pos.X, 3);
            Assert.Equal(fine.Pos.Y, coarse.Pos.Y, 3);
        }
        // Past its end every track sits exactly at its end, even after a jump over it.
        var end = RunTo(2f, 1f / 3f);
        // Frames of 1/3 s land on neither 0.5 nor 1.4, so both ends are jumped over; the
        // comparison is exact because the last key must be applied as it is.
        Assert.Equal(new Vector3(4, 1, 1), end.Pos);
        Assert.True(end.Finished);
    }

    [Fact]
    public void Action_track_gets_local_time_of_its_span_only()
    {
        var w = new TestWorld();
        var tl = NewTimeline();
        var seen = new List<float>();
        tl.AddTrack(1f, 2f, seen.Add);
        tl.Duration = 3f;
        tl.Play();
        w.Step(12, 0.25f);
        // The frames at 1.0, 1.25, 1.5, 1.75 and 2.0 s give these five values. Frames before the
        // span add nothing, and the end is reported once, not again on the frames up to 3.0.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, seen);
    }
}
