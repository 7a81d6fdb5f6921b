using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A barrier: Down (looping) -Raise-> Rising (0.5 s) -> Up (looping) -Lower-> Falling (0.5 s) -> Down; Alarm from any state.</summary>
    private sealed class Barrier
    {
        public readonly Animator Anim;
        public float Height;
        public readonly List<string> Entered = new();

        public Barrier(string name = "Barrier")
        {
            Anim = new SceneObject(name).AddComponent<Animator>();
            Anim.AddState("Down", 1f, _ => Height = 0f, loop: true);
            Anim.AddState("Rising", 0.5f, t => Height = t).Then("Up");
            Anim.AddState("Up", 1f, _ => Height = 1f, loop: true);
            Anim.AddState("Falling", 0.5f, t => Height = 1f - t).Then("Down");
            Anim.AddState("Alarm", 0.25f, _ => { });
            Anim.AddTransition("Down", "Raise", "Rising")
                .AddTransition("Up", "Lower", "Falling")
                .AddAnyTransition("Alarm", "Alarm")
                .AddTransition("Up", "Alarm", "Falling"); // from Up, Alarm lowers the barrier instead
            Anim.StateEntered += (_, s) => Entered.Add(s);
        }
    }

    [Fact]
    public void Trigger_takes_its_transition_at_the_next_update_and_is_consumed()
    {
        var w = new TestWorld();
        var b = new Barrier();
        w.Step(1, 0.25f);
        Assert.True(b.Anim.IsInState("Down"));

        b.Anim.SetTrigger("Raise");
        Assert.True(b.Anim.IsInState("Down")); // not before the animator updates
        w.Step(1, 0.25f);
        Assert.True(b.Anim.IsInState("Rising"));
        Assert.False(b.Anim.IsTriggerSet("Raise"));
        Assert.Equal(0.25f, b.Anim.StateTime, 4);
        Assert.Equal(0.5f, b.Height, 4);

        // Raise again while rising: no transition takes it, so it stays latched...
        b.Anim.SetTrigger("Raise");
        w.Step(3, 0.25f);
        Assert.True(b.Anim.IsInState("Up"));
        Assert.True(b.Anim.IsTriggerSet("Raise"));
        // ...until reset.
        b.Anim.ResetTrigger("Raise");
        Assert.False(b.Anim.IsTriggerSet("Raise"));
        Assert.Equal(new[] { "Down", "Rising", "Up" }, b.Entered);
    }

    [Fact]
    public void Latched_trigger_is_taken_once_a_state_has_a_transition_for_it()
    {
        var w = new TestWorld();
        var b = new Barrier();
        b.Anim.SetTrigger("Lower"); // Down has no Lower transition
        w.Step(4, 0.25f);
        Assert.True(b.Anim.IsInState("Down"));
        b.Anim.SetTrigger("Raise");
        w.Step(2, 0.25f); // Raise is taken, Rising runs its 0.5 s and Up is entered
        Assert.True(b.Anim.IsInState("Up"));
        Assert.True(b.Anim.IsTriggerSet("Lower"));
        w.Step(1, 0.25f);
        Assert.True(b.Anim.IsInState("Falling"));
        Assert.False(b.Anim.IsTriggerSet("Lower"));
    }

    [Theory]
    [InlineData("Down", "Alarm")]   // only the any-state transition applies
    [InlineData("Up", "Falling")]   // a transition from the current state comes before any-state ones
    public void Transition_from_the_current_state_wins_over_any_state(string from, string expected)
    {
        var w = new TestWorld();
        var b = new Barrier();
        w.Step(1);
        b.Anim.Play(from);
        b.Anim.SetTrigger("Alarm");
        w.Step(1);
        Assert.Equal(expected, b.Anim.CurrentState);
    }

    [Fact]
    public void Next_state_follows_with_the_time_left_over_and_the_end_is_applied_even_when_jumped()
    {
        var w = new TestWorld();
        var b = new Barrier();
        var applied = new List<float>();
        b.Anim.GetState("Rising")!.Apply = t => { applied.Add(t); b.Height = t; };
        w.Step(1);
        b.Anim.Play("Rising");
        // One long frame (capped at 1/3 s of game time) then another: 0.5 s state ends inside the second.
        w.Step(2, 1f / 3f);
        Assert.True(b.Anim.IsInState("Up"));
        Assert.Equal(2f / 3f - 0.5f, b.Anim.StateTime, 4);
        Assert.Equal(new[] { 0f, 0.6667f, 1f }, applied.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1f, b.Height);
    }

    [Fact]
    public void Non_looping_state_without_next_holds_its_end_and_applies_it_once()
    {
        var w = new TestWorld();
        var a = new SceneObject("Fader").AddComponent<Animator>();
        int ends = 0, endActions = 0;
        a.AddState("Fade", 0.5f, t => { if (t == 1f) ends++; }).OnEnd(() => endActions++);
        w.Step(60);
        Assert.True(a.IsInState("Fade"));
        Assert.Equal(0.5f, a.StateTime);
        Assert.Equal(1f, a.NormalizedTime);
        Assert.Equal((1, 1), (ends, endActions));
    }

    [Fact]
    public void Zero_length_states_apply_at_once_and_a_cycle_of_them_does_not_hang()
    {
        var w = new TestWorld();
        var a = new SceneObject("Panel").AddComponent<Animator>();
        float alpha = 0.5f;
        a.AddState("Idle", 1f, loop: true);
        a.AddState("Hide", 0f, t => alpha = 1f - t).Then("Idle");
        a.AddState("PingA", 0f).Then("PingB");
        a.AddState("PingB", 0f).Then("PingA");
        w.Step(1);
        a.Play("Hide");
        Assert.Equal(0f, alpha);
        Assert.True(a.IsInState("Idle"));

        int entries = 0;
        a.StateEntered += (_, _) => entries++;
        a.Play("PingA");
        Assert.InRange(entries, 2, 40); // bounded hops, not an endless loop
        entries = 0;
        w.Step(1);
        Assert.InRange(entries, 1, 40);
        a.Play("Idle");
        w.Step(1);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void Real_time_mode_runs_at_time_scale_zero_while_game_time_mode_stands_still()
    {
        var w = new TestWorld();
        float realAlpha = -1f, gameAlpha = -1f;
        var real = new SceneObject("PauseFade").AddComponent<Animator>();
        real.UpdateMode = AnimatorUpdateMode.RealTime;
        real.AddState("FadeIn", 1f, t => realAlpha = 1f - t).Then("Shown");
        real.AddState("Shown", 1f, loop: true);
        var game = new SceneObject("WorldFade").AddComponent<Animator>();
        game.AddState("FadeIn", 1f, t => gameAlpha = 1f - t).Then("Shown");
        game.AddState("Shown", 1f, loop: true);

        w.Engine.Time.TimeScale = 0f;
        w.Host.Advance(1.5f);

        Assert.True(real.IsInState("Shown"));
        Assert.Equal(0f, realAlpha);
        Assert.True(game.IsInState("FadeIn"));
        Assert.Equal(0f, game.StateTime);
        Assert.Equal(1f, gameAlpha);

        w.Engine.Time.TimeScale = 1f;
        w.Host.Advance(0.5f);
        Assert.Equal(0.5f, game.StateTime, 2);
    }

    [Fact]
    public void Disabled_animator_is_frozen_and_keeps_triggers_until_enabled()
    {
        var w = new TestWorld();
        var b = new Barrier();
        w.Step(1);
        b.Anim.Play("Rising");
        w.Step(1, 0.125f);
        b.Anim.Enabled = false;
        b.Anim.SetTrigger("Alarm");
        w.Step(10, 0.125f);
        Assert.True(b.Anim.IsInState("Rising"));
        Assert.Equal(0.125f, b.Anim.StateTime);
        Assert.Equal(0.25f, b.Height);
        Assert.True(b.Anim.IsTriggerSet("Alarm"));

        b.Anim.Enabled = true;
        w.Step(1, 0.125f);
        Assert.True(b.Anim.IsInState("Alarm"));
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("reset")]
    [InlineData("play")]
    public void Unknown_name_logs_one_error_naming_the_object_and_changes_nothing(string call)
    {
        var w = new TestWorld();
        var b = new Barrier("Gate");
        w.Step(1);
        long mark = w.Engine.Log.NextSeq;
        switch (call)
        {
            case "trigger": b.Anim.SetTrigger("Explode"); break;
            case "reset": b.Anim.ResetTrigger("Explode"); break;
            default: b.Anim.Play("Explode"); break;
        }
        w.Step(2);
        var errors = w.Engine.Log.Since(mark).Where(l => l.IsError).ToList();
        var line = Assert.Single(errors);
        Assert.Contains("Animator on 'Gate'", line.Text);
        Assert.Contains("'Explode'", line.Text);
        Assert.True(b.Anim.IsInState("Down"));
        Assert.False(b.Anim.IsTriggerSet("Explode"));
    }
}
