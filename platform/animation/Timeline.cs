using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Platform.Animation;

/// <summary>What a <see cref="Timeline"/> does when it reaches its end.</summary>
public enum TimelineWrap
{
    /// <summary>Stops at the end: the activation tracks restore their objects and <see cref="Timeline.Stopped"/> is raised.</summary>
    None,
    /// <summary>Stays at the end, still playing, until stopped.</summary>
    Hold,
    /// <summary>Starts over; markers fire again on every pass.</summary>
    Loop,
}

/// <summary>How a <see cref="TransformTrack"/> moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Constant speed from key to key.</summary>
    Linear,
    /// <summary>Eases out of each key and into the next (smoothstep), so moves start and stop gently.</summary>
    Smooth,
}

/// <summary>
/// A track of a <see cref="Timeline"/>: active between <see cref="Start"/> and <see cref="End"/>.
/// Inside that span the track is applied at every evaluation; once the time has passed the end it
/// is applied at its end once, so a frame that jumps over the end still finishes it.
/// </summary>
public abstract class TimelineTrack
{
    private bool _finished;

    public float Start { get; protected set; }
    public float End { get; protected set; }

    /// <summary>Applies the track at <paramref name="local"/> 0..1 of its span.</summary>
    protected abstract void ApplyLocal(float local);

    internal virtual void BeginRun() { }
    internal virtual void EndRun() { }

    internal void Evaluate(float time)
    {
        if (time < Start) { _finished = false; return; }
        float span = End - Start;
        if (time <= End && span > 0f)
        {
            _finished = time >= End;
            ApplyLocal((time - Start) / span);
            return;
        }
        if (_finished) return;
        _finished = true;
        ApplyLocal(1f);
    }

    /// <summary>Starts a new pass: the end will be applied again.</summary>
    internal void Rewind() => _finished = false;
}

/// <summary>Calls an action with the local time 0..1 of its span.</summary>
public sealed class ActionTrack : TimelineTrack
{
    private readonly Action<float> _apply;

    internal ActionTrack(float start, float end, Action<float> apply)
    {
        Start = start;
        End = Math.Max(start, end);
        _apply = apply;
    }

    protected override void ApplyLocal(float local) => _apply(local);
}

/// <summary>
/// Keeps an object active during [start, end); outside that span, and after the timeline's run,
/// the object has the active state it had when the run began.
/// </summary>
public sealed class ActivationTrack : TimelineTrack
{
    private bool? _saved;

    public SceneObject Target { get; }

    internal ActivationTrack(SceneObject target, float start, float end)
    {
        Target = target;
        Start = start;
        End = Math.Max(start, end);
    }

    protected override void ApplyLocal(float local) { }

    internal override void BeginRun() => _saved ??= Target.ActiveSelf;

    internal override void EndRun()
    {
        if (_saved is bool saved && !Target.IsDestroyed && Target.ActiveSelf != saved) Target.SetActive(saved);
        _saved = null;
    }

    internal void EvaluateActive(float time)
    {
        BeginRun();
        bool active = time >= Start && time < End ? true : _saved!.Value;
        if (!Target.IsDestroyed && Target.ActiveSelf != active) Target.SetActive(active);
    }
}

/// <summary>
/// Moves an object through keyframes of position and rotation (local to its parent unless
/// <see cref="WorldSpace"/>). Keys are added with <see cref="Key(float, Vector3, Quaternion)"/>,
/// which returns the track so keys chain; the span runs from the first key to the last.
/// </summary>
public sealed class TransformTrack : TimelineTrack
{
    private readonly record struct Keyframe(float Time, Vector3 Position, Quaternion Rotation);
    private readonly List<Keyframe> _keys = new();

    public Transform Target { get; }
    public KeyInterpolation Interpolation { get; set; }
    /// <summary>Keys are world positions and rotations instead of local ones.</summary>
    public bool WorldSpace { get; set; }
    public int KeyCount => _keys.Count;

    internal TransformTrack(Transform target, KeyInterpolation interpolation)
    {
        Target = target;
        Interpolation = interpolation;
    }

    /// <summary>Adds a key at <paramref name="time"/> seconds of the timeline.</summary>
    public TransformTrack Key(float time, Vector3 position, Quaternion rotation)
    {
        var key = new Keyframe(time, position, Quaternion.Normalize(rotation));
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, key);
        Start = _keys[0].Time;
        End = _keys[^1].Time;
        return this;
    }

    /// <summary>Adds a key with the rotation given as Euler degrees.</summary>
    public TransformTrack Key(float time, Vector3 position, Vector3 eulerDegrees)
        => Key(time, position, EulerMath.FromEuler(eulerDegrees));

    /// <summary>Position and rotation of the track at <paramref name="time"/> seconds (held before the first key and after the last).</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (_keys.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        if (time <= _keys[0].Time) return (_keys[0].Position, _keys[0].Rotation);
        if (time >= _keys[^1].Time) return (_keys[^1].Position, _keys[^1].Rotation);
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float span = b.Time - a.Time;
        float u = span > 0f ? (time - a.Time) / span : 1f;
        if (Interpolation == KeyInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return (Vector3.Lerp(a.Position, b.Position, u), Quaternion.Slerp(a.Rotation, b.Rotation, u));
    }

    protected override void ApplyLocal(float local)
    {
        if (_keys.Count == 0) return;
        var (position, rotation) = Sample(Start + local * (End - Start));
        if (WorldSpace)
        {
            Target.Position = position;
            Target.Rotation = rotation;
        }
        else
        {
            Target.LocalPosition = position;
            Target.LocalRotation = rotation;
        }
    }
}

/// <summary>
/// A cut-scene: tracks evaluated at the timeline's time, and markers that fire once per pass.
/// <para>Declare it in code: <see cref="AddTrack"/> (an action over a span),
/// <see cref="AddActivation"/>, <see cref="AddTransformTrack"/> and <see cref="AddMarker"/>.
/// <see cref="Duration"/> is the end of the last track or marker unless set.</para>
/// <para>It runs on game time (it stands still at time scale 0 and while the component is
/// disabled). Evaluating a time is a function of that time alone: tracks are applied in the order
/// they were added, then the markers the time has reached, in time order; a marker fires once per
/// pass, also when a long frame jumps past it.</para>
/// </summary>
public sealed class Timeline : Component
{
    private readonly List<TimelineTrack> _tracks = new();
    private readonly List<(float Time, Action Action, int Order)> _markers = new();
    private bool[] _fired = Array.Empty<bool>();
    private bool _markersSorted = true;
    private float _duration = -1f;
    private float _time;
    private bool _inRun;
    private bool _paused;
    private bool _enabledSinceFrame;
    private int _runId;

    /// <summary>What happens at the end (None by default).</summary>
    public TimelineWrap Wrap { get; set; } = TimelineWrap.None;

    /// <summary>Starts from the beginning each time the component is enabled (from its next frame).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Raised when a run ends: at the end in <see cref="TimelineWrap.None"/>, or by <see cref="Stop"/>.</summary>
    public event Action<Timeline>? Stopped;

    /// <summary>Length in seconds: set explicitly, or the end of the last track or marker.</summary>
    public float Duration
    {
        get
        {
            if (_duration >= 0f) return _duration;
            float end = 0f;
            foreach (var t in _tracks) end = Math.Max(end, t.End);
            foreach (var m in _markers) end = Math.Max(end, m.Time);
            return end;
        }
        set => _duration = float.IsFinite(value) ? Math.Max(0f, value) : -1f;
    }

    /// <summary>
    /// Current time in seconds. Setting it seeks (clamped to 0..Duration) without applying:
    /// markers before the new time count as passed. Call <see cref="Evaluate"/> to apply it.
    /// </summary>
    public new float Time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, Duration) : 0f;
            SortMarkers();
            for (int i = 0; i < _markers.Count; i++) _fired[i] = _markers[i].Time < _time;
        }
    }

    /// <summary>Playing and not paused (a timeline holding its end counts as playing).</summary>
    public bool IsPlaying => _inRun && !_paused;
    public bool IsPaused => _inRun && _paused;
    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    // ---------- declaring ----------

    /// <summary>Calls <paramref name="apply"/> with the local time 0..1 between <paramref name="start"/> and <paramref name="end"/>.</summary>
    public ActionTrack AddTrack(float start, float end, Action<float> apply)
    {
        var t = new ActionTrack(start, end, apply);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Makes <paramref name="target"/> active during [start, end).</summary>
    public ActivationTrack AddActivation(SceneObject target, float start, float end)
    {
        var t = new ActivationTrack(target, start, end);
        _tracks.Add(t);
        if (_inRun) t.BeginRun();
        return t;
    }

    /// <summary>Moves <paramref name="target"/> through the keys added to the returned track.</summary>
    public TransformTrack AddTransformTrack(Transform target, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        var t = new TransformTrack(target, interpolation);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="action"/> once per pass when the time reaches <paramref name="time"/>.</summary>
    public Timeline AddMarker(float time, Action action)
    {
        _markers.Add((Math.Max(0f, time), action, _markers.Count));
        Array.Resize(ref _fired, _markers.Count);
        _fired[^1] = _inRun && time < _time;
        _markersSorted = false;
        return this;
    }

    // ---------- playback ----------

    /// <summary>Starts a run from the beginning (restarting one in progress) and applies time 0.</summary>
    public void Play()
    {
        if (_inRun) EndRun(raise: false);
        _inRun = true;
        _paused = false;
        _runId++;
        foreach (var t in _tracks) t.BeginRun();
        StartPass(0f);
        Apply(_runId);
    }

    /// <summary>Ends a run in progress (playing or paused): objects return to their states and <see cref="Stopped"/> is raised.</summary>
    public void Stop()
    {
        if (!_inRun)
        {
            foreach (var t in _tracks) t.EndRun();
            return;
        }
        EndRun(raise: true);
    }

    /// <summary>Holds the current time; <see cref="Resume"/> goes on from it.</summary>
    public void Pause() { if (_inRun) _paused = true; }

    public void Resume() { if (_inRun) _paused = false; }

    /// <summary>Applies the tracks at the current time without advancing it; markers do not fire.</summary>
    public void Evaluate()
    {
        foreach (var t in _tracks) t.BeginRun();
        Apply(_runId, fireMarkers: false);
    }

    /// <summary>Advances a run by <paramref name="dt"/> seconds of game time (the frame event calls this).</summary>
    internal void Advance(float dt)
    {
        if (!_inRun || _paused || !(dt > 0f)) return;
        int run = _runId;
        float duration = Duration;
        float time = _time + dt;
        if (time < duration)
        {
            _time = time;
            Apply(run);
            return;
        }
        switch (Wrap)
        {
            case TimelineWrap.Loop when duration > 0f:
                // Finish this pass, then start the next ones with the time left over.
                for (int pass = 0; time >= duration && pass < 64; pass++)
                {
                    _time = duration;
                    if (!Apply(run)) return;
                    time -= duration;
                    StartPass(time < duration ? time : 0f);
                    if (!Apply(run)) return;
                }
                if (time >= duration) { Time = time % duration; Apply(run); }
                return;
            case TimelineWrap.None:
                _time = duration;
                if (!Apply(run)) return;
                EndRun(raise: true);
                return;
            default: // Hold, or a zero-length loop
                if (_time >= duration) return;
                _time = duration;
                Apply(run);
                return;
        }
    }

    protected internal override void OnEnabled() => _enabledSinceFrame = true;

    protected internal override void OnFrame()
    {
        if (_enabledSinceFrame)
        {
            _enabledSinceFrame = false;
            if (PlayOnEnable) { Play(); return; }
        }
        Advance(Engine.Time.FrameDelta);
    }

    protected internal override void OnDestroyed()
    {
        if (_inRun) { _inRun = false; foreach (var t in _tracks) t.EndRun(); }
    }

    // ---------- internals ----------

    private void StartPass(float time)
    {
        _time = time;
        SortMarkers();
        Array.Clear(_fired);
        foreach (var t in _tracks) t.Rewind();
    }

    /// <summary>Applies the tracks and due markers at the current time; false when a callback ended or restarted the run.</summary>
    private bool Apply(int run, bool fireMarkers = true)
    {
        float time = _time;
        foreach (var t in _tracks)
        {
            if (t is ActivationTrack a) a.EvaluateActive(time);
            else t.Evaluate(time);
            if (run != _runId) return false;
        }
        if (!fireMarkers) return true;
        SortMarkers();
        for (int i = 0; i < _markers.Count; i++)
        {
            if (_fired[i] || _markers[i].Time > time) continue;
            _fired[i] = true;
            _markers[i].Action();
            if (run != _runId) return false;
        }
        return true;
    }

    private void EndRun(bool raise)
    {
        _inRun = false;
        _paused = false;
        _runId++;
        foreach (var t in _tracks) t.EndRun();
        if (raise) Stopped?.Invoke(this);
    }

    private void SortMarkers()
    {
        if (_markersSorted) return;
        // By time, ties in the order they were added, the fired flags kept with their markers: sorted
        // in place (a cut-scene's first frame sorts its markers, and makes no garbage doing it).
        for (int i = 1; i < _markers.Count; i++)
        {
            var m = _markers[i];
            bool fired = _fired[i];
            int k = i;
            for (; k > 0 && (_markers[k - 1].Time > m.Time || (_markers[k - 1].Time == m.Time && _markers[k - 1].Order > m.Order)); k--)
            {
                _markers[k] = _markers[k - 1];
                _fired[k] = _fired[k - 1];
            }
            _markers[k] = m;
            _fired[k] = fired;
        }
        _markersSorted = true;
    }
}
