/*
 * Runs particle emitters through simulated time and checks how many particles are out, where they
 * are and how they look. The tests make a world or a headless host first, then an emitter through
 * the Emitter helper, call Play and step the clock in frames of a sixtieth of a second. Emitters
 * join the running engine without being handed it, so the world must exist before the emitter.
 * Results are read from the emitter's live particles and its running count of emitted ones.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class ParticleTests
{
    /// <summary>
    /// Takes no world: the new object joins the engine already made, which is why callers construct
    /// their world or host before calling this.
    /// </summary>
    private static ParticleEmitter Emitter(ParticleStyle style, Vector3 at = default, string name = "Fx")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var e = o.AddComponent<ParticleEmitter>();
        e.Style = style;
        return e;
    }

    /// <summary>
    /// Each name must match a public static method of EffectStyles without parameters, since
    /// StyleNamed looks it up by reflection. A renamed method still compiles here and fails only
    /// when the test runs.
    /// </summary>
    public static TheoryData<string> Styles => new()
    {
        "MuzzleFlash", "RifleFlash", "MuzzleSmoke", "Sparks", "Dust", "Fireball", "Flash", "Embers", "Debris", "SmokeColumn",
    };

    private static ParticleStyle StyleNamed(string name) => (ParticleStyle)typeof(EffectStyles).GetMethod(name)!.Invoke(null, null)!;

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_burst_lives_its_life_within_its_pool_and_leaves_nothing_behind(string name)
    {
        var w = new TestWorld();
        var style = StyleNamed(name);
        var e = Emitter(style, new Vector3(0, 1, 0));
        e.Play();
        Assert.Equal(Math.Min(style.Burst, style.Capacity), e.LiveCount);
        // The last particle can be born as the duration ends and then live LifeMax longer, so this
        // is the latest moment at which one can be alive.
        float until = style.Duration + style.LifeMax;
        int most = 0;
        // Stops 0.05 s, about three frames, short of the end; the six steps after the loop then
        // carry the clock past it, so rounding in t cannot decide the result.
        for (float t = 0; t < until - 0.05f; t += 1f / 60f)
        {
            w.Step();
            most = Math.Max(most, e.LiveCount);
            foreach (var p in e.Live) Assert.True(p.Age < p.Life && p.Life <= style.LifeMax + 1e-4f && p.Life >= style.LifeMin - 1e-4f);
            // A FloorY of NaN stands for no floor, and NaN compares false with everything, so the
            // check has to be skipped for such styles.
            if (!float.IsNaN(style.FloorY)) foreach (var p in e.Live) Assert.True(p.Position.Y >= style.FloorY - 1e-4f);
        }
        Assert.InRange(most, 1, style.Capacity);
        w.Step(6);
        Assert.Equal(0, e.LiveCount);
        Assert.False(e.Emitting);
        Assert.True(e.EmittedCount >= style.Burst);
    }

    /// <summary>
    /// Rate 30 for 2 seconds gives 60 particles, and the burst adds 3, so 63 are expected with one
    /// either way for rounding at the ends. Lives of 10 seconds outlast the 3 seconds stepped, so
    /// emitted and live counts must agree.
    /// </summary>
    [Fact]
    public void The_rate_sends_its_particles_for_its_duration_and_a_full_pool_drops_the_rest()
    {
        var w = new TestWorld();
        var e = Emitter(new ParticleStyle { Capacity = 500, Burst = 3, Rate = 30, Duration = 2, LifeMin = 10, LifeMax = 10 });
        e.Play();
        w.Step(180);   // three seconds: the rate runs for two of them
        Assert.InRange(e.EmittedCount, 3 + 59, 3 + 61);
        Assert.Equal(e.EmittedCount, e.LiveCount);

        var full = Emitter(new ParticleStyle { Capacity = 4, Burst = 10, LifeMin = 5, LifeMax = 5 });
        full.Play();
        Assert.Equal(4, full.LiveCount);
        Assert.False(full.Spawn(Vector3.Zero, Vector3.Zero));
        // Stopping keeps what is out; the live ones die on time.
        var running = Emitter(new ParticleStyle { Capacity = 100, Rate = 60, LifeMin = 0.5f, LifeMax = 0.5f });
        // Half a second at 60 a second puts out about 30 particles. The 40 steps after Stop last
        // 0.67 s, longer than the 0.5 s life, so even the youngest has died by then.
        running.Play();
        w.Step(30);
        running.Stop();
        int before = running.EmittedCount;
        Assert.True(running.LiveCount > 20);
        w.Step(40);
        Assert.Equal(before, running.EmittedCount);
        Assert.Equal(0, running.LiveCount);
    }

    [Fact]
    public void Smoke_rises_spreads_drifts_and_thins_and_sparks_fall()
    {
        var w = new TestWorld();
        var smoke = Emitter(EffectStyles.SmokeColumn(), new Vector3(0, 1, 0), "Smoke");
        var level = EffectStyles.Sparks();
        // With no spread, the sparks all start level along X, so any downward speed seen later
        // comes from falling and not from the throw.
        level.Spread = 0;
        var sparks = Emitter(level, new Vector3(0, 1.5f, 0), "Sparks");
        smoke.Play();
        // Averages over the live smoke only. With none alive the division gives NaN, which fails
        // each comparison below instead of passing unnoticed.
        sparks.EmitFrom(new Vector3(0, 1.5f, 0), Vector3.UnitX, 10);
        (float Y, float X, float Size, float Alpha) Mean()
        {
            float y = 0, x = 0, size = 0, alpha = 0;
            foreach (var p in smoke.Live) { y += p.Position.Y; x += p.Position.X; size += smoke.SizeOf(p); alpha += smoke.ColorOf(p).A; }
            int n = smoke.LiveCount;
            return (y / n, x / n, size / n, alpha / n);
        }
        w.Step(12);
        // Thrown level, they fall and slow down.
        Assert.All(sparks.Live.ToArray(), p => Assert.True(p.Velocity.Y < -1f && p.Position.Y < 1.4f && p.Velocity.X < level.SpeedMax * 0.9f));
        // Together with the 12 steps before, the three samples fall at 2, 7 and 10 seconds, and
        // the last 420 steps end at 17 seconds, when the column must be gone.
        w.Step(108);
        var early = Mean();
        w.Step(300);
        var mid = Mean();
        w.Step(180);   // ten seconds in: no more smoke comes
        var late = Mean();
        Assert.True(early.Y > 1.5f && mid.Y > early.Y + 1f && late.Y > mid.Y);
        Assert.True(mid.X > early.X && late.X > mid.X);    // with the wind
        Assert.True(mid.Size > early.Size && late.Size > mid.Size);
        Assert.True(late.Alpha < mid.Alpha && late.Alpha < 0.5f * early.Alpha);
        Assert.Equal(0, sparks.LiveCount);
        w.Step(420);
        Assert.Equal(0, smoke.LiveCount);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_particles_and_another_seed_does_not()
    {
        // Builds a fresh host on each call, so two runs share nothing but the seed, and their
        // positions after 20 frames can be compared element by element.
        Vector3[] Run(int seed)
        {
            var host = new HeadlessHost(new EngineOptions { Seed = seed });
            host.Boot(e => e.Scenes.Register("Empty", _ => { }));
            var e = Emitter(EffectStyles.Dust());
            e.Play();
            host.Step(20, 1f / 60f);
            return e.Live.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_running_emitter_makes_no_garbage_once_its_pool_is_made()
    {
        _ = new TestWorld();
        var e = Emitter(new ParticleStyle { Capacity = 300, Rate = 200, LifeMin = 1, LifeMax = 1, SpeedMax = 3, Drag = 1, FloorY = 0, Streak = 0.02f });
        e.Play();
        // Two seconds of warm-up: at 200 a second and a life of 1 second the emitter settles at
        // about 200 live particles, under its capacity of 300, before anything is measured.
        for (int i = 0; i < 120; i++) e.Step(1f / 60f);
        // Two runs of 600 frames: garbage made every frame shows in both, while a one-off the runtime
        // makes on this thread (its own first-use work when the whole suite runs at once) shows in one.
        long Run()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                e.Step(1f / 60f);
                foreach (ref readonly var p in e.Live) _ = e.ColorOf(p).A + e.SizeOf(p);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long first = Run(), second = Run();
        Assert.True(first == 0 || second == 0, $"the running emitter made {first} and then {second} bytes of garbage in 600 frames");
        Assert.True(e.LiveCount > 150);
    }

    [Fact]
    public void A_paused_game_freezes_its_particles_and_a_disabled_emitter_is_not_drawn()
    {
        var w = new TestWorld();
        var e = Emitter(EffectStyles.Dust());
        e.Play();
        w.Step(10);
        // ToArray takes a copy, so the later comparison is against the state before the pause and
        // not the pool against itself.
        var before = e.Live.ToArray();
        w.Engine.Time.TimeScale = 0;
        w.Step(60);
        Assert.Equal(before, e.Live.ToArray());
        Assert.Contains(e, w.Engine.Rendering.Emitters);
        e.Object.SetActive(false);
        Assert.DoesNotContain(e, w.Engine.Rendering.Emitters);
    }
}
