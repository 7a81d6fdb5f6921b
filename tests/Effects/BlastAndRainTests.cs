/*
 * Runs a blast effect and a rain volume through simulated frames in a TestWorld and checks their
 * particles, lights and ground mark. Frames pass only through Step, at sixty to the second, so
 * each count is read at a known age of the effect. The blast test follows one detonation from idle
 * to its last smoke, while the rain tests start from RainWorld, which fixes the camera and whether
 * there is a view.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Effects;

public class BlastAndRainTests
{
    [Fact]
    public void A_blast_goes_off_once_its_smoke_clears_in_about_fifteen_seconds_and_its_scorch_mark_stays_on_the_ground()
    {
        var w = new TestWorld();
        var blast = Explosion.Build(new SceneObject("Site"), "Blast", new Vector3(2, 1, -5), groundY: 0.2f);
        int blasts = 0;
        blast.Detonated += _ => blasts++;
        // Half a second goes by before the detonation, which shows that building the blast emits
        // nothing and leaves the scorch mark hidden.
        w.Step(30);
        Assert.Equal(0, blast.LiveParticles);
        Assert.False(blast.Scorch!.Object.ActiveInHierarchy);

        blast.Detonate();
        // The repeat comes in the same frame as the first call, and the count of one below shows
        // that it raises no second Detonated event.
        blast.Detonate();
        Assert.Equal(1, blasts);
        Assert.True(blast.Fireball!.LiveCount > 0 && blast.FlashGlow!.LiveCount == 1 && blast.Debris!.LiveCount > 0 && blast.Smoke!.LiveCount > 0);
        var scorch = blast.Scorch.Transform.Position;
        Assert.True(blast.Scorch.Object.ActiveInHierarchy);
        // The height is overwritten before comparing, so this checks X and Z alone; the next line
        // gives the height its own range.
        Assert.Equal(new Vector3(2, 0.2f, -5), scorch with { Y = 0.2f });
        Assert.InRange(scorch.Y - 0.2f, 0.001f, 0.1f);   // just above the ground, never under it

        var light = Assert.Single(w.Engine.Rendering.Lights, l => l.IsLocal);
        Assert.True(light.Intensity > 1f && Vector3.Distance(light.Position, new Vector3(2, 1, -5)) < 2f);
        w.Step(30);   // half a second: the flash is over, the fireball still burns
        Assert.Equal(0, blast.FlashGlow.LiveCount);
        Assert.True(blast.Fireball.LiveCount > 0);
        // The flash check came at frame 30, so this reaches frame 390, or 6.5 seconds after the
        // blast; the nine seconds further down end at 15.5.
        w.Step(60 * 6);
        Assert.DoesNotContain(w.Engine.Rendering.Lights, l => l.IsLocal);
        Assert.Equal(0, blast.Fireball.LiveCount + blast.Embers!.LiveCount + blast.Debris.LiveCount);
        Assert.True(blast.Smoke.LiveCount > 20);   // the column still stands over the fight
        w.Step(60 * 9);
        Assert.Equal(0, blast.LiveParticles);
        Assert.True(blast.Scorch.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// Does not step the world, so a test can still change the wind or add a roof before the first
    /// drop falls.
    /// </summary>
    private static (TestWorld, RainVolume, Camera) RainWorld(bool view)
    {
        var w = new TestWorld();
        w.Engine.Rendering.HasView = view;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.7f, 0);
        var rain = RainVolume.Build(new SceneObject("Level"));
        return (w, rain, cam);
    }

    [Fact]
    public void Rain_fills_a_column_about_the_camera_falls_to_the_ground_splashes_and_follows_a_cut()
    {
        var (w, rain, cam) = RainWorld(view: true);
        w.Step(30);
        var drops = rain.Drops!;
        Assert.InRange(drops.LiveCount, rain.DropsWhenFull * 8 / 10, rain.DropsWhenFull * 12 / 10);
        foreach (var p in drops.Live)
        {
            Assert.True(p.Position.Y >= rain.GroundY - 0.01f && p.Position.Y <= rain.GroundY + rain.Height);
            // The camera stands at X 0 and Z 0, so the plain coordinates are distances from it,
            // checked per axis with one unit of slack.
            Assert.True(MathF.Abs(p.Position.X) <= rain.Radius + 1 && MathF.Abs(p.Position.Z) <= rain.Radius + 1);
            Assert.True(p.Velocity.Y < -5);
            // Each dies where it reaches the ground.
            Assert.InRange(p.Position.Y + p.Velocity.Y * (p.Life - p.Age), rain.GroundY - 0.3f, rain.GroundY + 0.3f);
        }
        Assert.True(rain.Splashes!.LiveCount > 0);
        foreach (var p in rain.Splashes.Live) Assert.InRange(p.Position.Y, rain.GroundY, rain.GroundY + 0.1f);

        // A cut to a camera far away: the rain is there at once.
        cam.Transform.Position = new Vector3(200, 3, -50);
        // A single frame is all the rain gets to refill its column around the new place.
        w.Step();
        Assert.True(drops.LiveCount > rain.DropsWhenFull * 8 / 10);
        foreach (var p in drops.Live) Assert.True(MathF.Abs(p.Position.X - 200) <= rain.Radius + 1 && MathF.Abs(p.Position.Z + 50) <= rain.Radius + 1);
    }

    [Fact]
    public void A_roof_keeps_the_rain_off_what_is_under_it()
    {
        var (w, rain, _) = RainWorld(view: true);
        rain.Wind = Vector3.Zero;   // straight down, so where a drop is tells where it started
        var roof = new SceneObject("Roof");
        roof.Transform.Position = new Vector3(3, 4, 0);
        // Centred at (3, 4, 0), the roof spans X 0 to 6 and Z -4 to 4, with its top at 4.2 and its
        // underside at 3.8.
        roof.AddComponent<ShapeRenderer>().Size = new Vector3(6, 0.4f, 8);
        roof.AddComponent<RainShelter>();
        w.Step(30);
        // The footprint is drawn in by 0.2 on each side, so drops at the very edge are not judged.
        bool Under(Vector3 p) => p.X > 0.2f && p.X < 5.8f && MathF.Abs(p.Z) < 3.8f;
        int over = 0;
        foreach (var p in rain.Drops!.Live)
        {
            // Height at death, from constant speed over the life left: a drop at 10 falling at 10
            // a second with 0.58 seconds to live ends at 4.2.
            float end = p.Position.Y + p.Velocity.Y * (p.Life - p.Age);
            // A drop over the roof ends on its top; none falls under it.
            if (Under(p.Position) && p.Position.Y > 4.3f) { over++; Assert.InRange(end, 4.2f - 0.3f, 4.2f + 0.3f); }
            Assert.False(Under(p.Position) && p.Position.Y < 3.7f, $"a drop under the roof at {p.Position}");
        }
        // Without this the loop would also pass if no drop had been over the roof.
        Assert.True(over > 20);
        w.Step(30);
        // Height is left out, so splashes on top of the roof would fail this as well as splashes
        // beneath it.
        Assert.DoesNotContain(rain.Splashes!.Live.ToArray(), p => MathF.Abs(p.Position.X - 3) < 2.9f && MathF.Abs(p.Position.Z) < 3.9f);
        Assert.True(rain.Splashes.LiveCount > 0);
    }

    [Fact]
    public void Without_a_view_to_draw_it_rain_costs_nothing()
    {
        var (w, rain, _) = RainWorld(view: false);
        w.Step(120);
        Assert.Equal(0, rain.Drops!.EmittedCount + rain.Splashes!.EmittedCount);
    }
}
