using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Animation;

/// <summary>Which clock drives an <see cref="Animator"/>.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    GameTime,
    /// <summary>Real time: keeps running at time scale 0 (fades over a paused game).</summary>
    RealTime,
}

/// <summary>
/// One state of an <see cref="Animator"/>: a duration, whether it loops, the state that follows
/// when it ends, and the callback that applies it. Returned by <see cref="Animator.AddState"/>;
/// the builder methods return the state itself so a declaration reads as one line:
/// <code>anim.AddState("FadeIn", 1f, t => img.Alpha = 1 - t).Then("Idle");</code>
/// </summary>
public sealed class AnimatorState
{
    internal Action? EnterAction, EndAction;

    public string Name { get; }
    /// <summary>Length in seconds; 0 means the state is applied at its end (1) at once.</summary>
    public float Duration { get; set; }
    /// <summary>A looping state starts over at its end and never ends on its own.</summary>
    public bool Loop { get; set; }
    /// <summary>The state entered when this one ends (null: stay, holding the end).</summary>
    public string? Next { get; set; }
    /// <summary>Receives the normalised time 0..1 whenever the state's time changes.</summary>
    public Action<float>? Apply { get; set; }

    internal AnimatorState(string name, float duration, Action<float>? apply)
    {
        Name = name;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        Apply = apply;
    }

    /// <summary>Enters <paramref name="next"/> when this state ends.</summary>
    public AnimatorState Then(string next) { Next = next; return this; }

    /// <summary>Makes the state loop (or not).</summary>
    public AnimatorState Looping(bool loop = true) { Loop = loop; return this; }

    /// <summary>Runs <paramref name="action"/> each time the state is entered (before the first apply).</summary>
    public AnimatorState OnEnter(Action action) { EnterAction += action; return this; }

    /// <summary>Runs <paramref name="action"/> when a non-looping state reaches its end (before <see cref="Next"/> is entered).</summary>
    public AnimatorState OnEnd(Action action) { EndAction += action; return this; }

    public override string ToString() => Name;
}

/// <summary>
/// A small state machine that drives what it animates through callbacks.
/// <para>Declare states with <see cref="AddState"/> (the first one is the default state, entered
/// when the animator first runs) and transitions with <see cref="AddTransition"/> or
/// <see cref="AddAnyTransition"/>. <see cref="SetTrigger"/> latches a trigger; at its next update
/// the animator takes the first declared transition from the current state (then from any state)
/// whose trigger is set, consumes that trigger and enters the target state. A trigger no
/// transition takes stays set until one does or until <see cref="ResetTrigger"/>.</para>
/// <para>Each update (once a frame while the component is enabled on an active object) first takes
/// at most one triggered transition, then advances the current state by the frame time of the
/// <see cref="UpdateMode"/> clock. A non-looping state that reaches its end applies 1, then enters
/// its <see cref="AnimatorState.Next"/> state (carrying the time left over) or holds its end.
/// A disabled animator is frozen: no time passes and no transition is taken, triggers stay latched.
/// In game-time mode at time scale 0 transitions are still taken but no state time passes.</para>
/// <para>Unknown trigger or state names log one error line naming this animator and are ignored.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Source-state name that stands for "any state" in <see cref="AddTransition"/>.</summary>
    public const string AnyState = "*";

    private readonly record struct Transition(string? From, string Trigger, string To);

    // Hops through zero-length states in one update are bounded so a cycle cannot hang a frame.
    private const int MaxChainPerUpdate = 32;

    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<Transition> _transitions = new();
    private readonly HashSet<string> _knownTriggers = new();
    private readonly HashSet<string> _setTriggers = new();
    private AnimatorState? _current;
    private float _time;
    private bool _ended;
    private int _entered; // changes on every state entry, so callbacks that switch state are noticed

    /// <summary>The clock that drives state time (game time by default).</summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.GameTime;

    /// <summary>How fast state time runs against its clock (1 = as declared; a walk cycle slowed or sped up to the ground speed).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state entered when the animator first runs; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Name of the current state, or null before the first one is entered.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Seconds spent in the current state (within one loop for a looping state).</summary>
    public float StateTime => _time;

    /// <summary>The current state's time as 0..1 (1 for a zero-length state).</summary>
    public float NormalizedTime => _current == null ? 0f : Normalised(_current, _time);

    /// <summary>Raised after a state is entered, with the animator and the state's name.</summary>
    public event Action<Animator, string>? StateEntered;

    public IReadOnlyCollection<string> States => _states.Keys;

    public bool IsInState(string name) => _current != null && _current.Name == name;

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>
    /// Declares a state (replacing one of the same name) and returns it for further setup.
    /// <paramref name="apply"/> receives the normalised time 0..1.
    /// </summary>
    public AnimatorState AddState(string name, float duration, Action<float>? apply = null, bool loop = false)
    {
        var state = new AnimatorState(name, duration, apply) { Loop = loop };
        _states[name] = state;
        if (_current != null && _current.Name == name) _current = state;
        DefaultState ??= name;
        return state;
    }

    /// <summary>
    /// Declares that <paramref name="trigger"/> takes the animator from <paramref name="fromState"/>
    /// (or from any state when it is <see cref="AnyState"/> or null) to <paramref name="toState"/>.
    /// Returns the animator so declarations chain.
    /// </summary>
    public Animator AddTransition(string? fromState, string trigger, string toState)
    {
        _transitions.Add(new Transition(fromState == AnyState ? null : fromState, trigger, toState));
        _knownTriggers.Add(trigger);
        return this;
    }

    /// <summary>Declares a transition from any state.</summary>
    public Animator AddAnyTransition(string trigger, string toState) => AddTransition(null, trigger, toState);

    /// <summary>Latches a trigger until a transition consumes it (or it is reset).</summary>
    public void SetTrigger(string name)
    {
        if (!_knownTriggers.Contains(name))
        {
            Engine.Log.Error($"{Describe()}: unknown trigger '{name}'");
            return;
        }
        _setTriggers.Add(name);
    }

    /// <summary>Clears a latched trigger.</summary>
    public void ResetTrigger(string name)
    {
        if (!_knownTriggers.Contains(name))
        {
            Engine.Log.Error($"{Describe()}: unknown trigger '{name}'");
            return;
        }
        _setTriggers.Remove(name);
    }

    public bool IsTriggerSet(string name) => _setTriggers.Contains(name);

    /// <summary>Enters the named state now, from its start (applies it at once).</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Engine.Log.Error($"{Describe()}: unknown state '{stateName}'");
            return;
        }
        Enter(state);
        Step(0f);
    }

    protected internal override void OnStart() => EnsureStarted();

    protected internal override void OnFrame()
        => Tick(UpdateMode == AnimatorUpdateMode.RealTime ? Time.RealDelta : Time.FrameDelta);

    /// <summary>One update of <paramref name="dt"/> seconds: a triggered transition, then time passes.</summary>
    internal void Tick(float dt)
    {
        if (!EnsureStarted()) return;
        TakeTriggeredTransition();
        float scaled = dt * Speed;
        Step(float.IsFinite(scaled) && scaled > 0f ? scaled : 0f);
    }

    private bool EnsureStarted()
    {
        if (_current != null) return true;
        if (DefaultState == null) return false;
        if (!_states.TryGetValue(DefaultState, out var state))
        {
            Engine.Log.Error($"{Describe()}: unknown state '{DefaultState}'");
            DefaultState = null;
            return false;
        }
        Enter(state);
        Step(0f);
        return _current != null;
    }

    private void TakeTriggeredTransition()
    {
        if (_setTriggers.Count == 0) return;
        // Transitions from the current state come first, then those from any state, each in the
        // order they were declared.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var t in _transitions)
            {
                bool matches = pass == 0 ? t.From != null && t.From == _current?.Name : t.From == null;
                if (!matches || !_setTriggers.Contains(t.Trigger)) continue;
                _setTriggers.Remove(t.Trigger);
                if (!_states.TryGetValue(t.To, out var target))
                {
                    Engine.Log.Error($"{Describe()}: unknown state '{t.To}'");
                    return;
                }
                Enter(target);
                return;
            }
        }
    }

    /// <summary>
    /// Advances the current state by <paramref name="dt"/>; a state that ends hands the time left
    /// over to its next state. A callback that switches state ends the step.
    /// </summary>
    private void Step(float dt)
    {
        for (int hop = 0; hop < MaxChainPerUpdate && _current != null; hop++)
        {
            var state = _current;
            int mark = _entered;
            if (state.Loop)
            {
                if (state.Duration <= 0f || dt <= 0f) return;
                _time = (_time + dt) % state.Duration;
                state.Apply?.Invoke(_time / state.Duration);
                return;
            }
            if (_ended) return; // holding its end
            float time = _time + dt;
            if (time < state.Duration)
            {
                if (dt <= 0f) return;
                _time = time;
                state.Apply?.Invoke(time / state.Duration);
                return;
            }
            dt = time - state.Duration;
            _time = state.Duration;
            _ended = true;
            state.Apply?.Invoke(1f);
            if (mark != _entered) return;
            state.EndAction?.Invoke();
            if (mark != _entered) return;
            if (state.Next == null) return;
            if (!_states.TryGetValue(state.Next, out var next))
            {
                Engine.Log.Error($"{Describe()}: unknown state '{state.Next}'");
                return;
            }
            Enter(next);
        }
    }

    /// <summary>Makes <paramref name="state"/> current at its start and applies 0 (a zero-length state is applied when it ends).</summary>
    private void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0f;
        _ended = false;
        int mark = ++_entered;
        state.EnterAction?.Invoke();
        if (mark != _entered) return;
        if (state.Duration > 0f) state.Apply?.Invoke(0f);
        if (mark != _entered) return;
        StateEntered?.Invoke(this, state.Name);
    }

    private static float Normalised(AnimatorState s, float time)
        => s.Duration <= 0f ? 1f : Math.Clamp(time / s.Duration, 0f, 1f);
}
