using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class LocalLightTests
{
    private static Camera CameraAtOrigin()
    {
        var c = new SceneObject("Cam").AddComponent<Camera>();
        c.FarClip = 200;
        return c;                           // looks along -Z
    }

    private static Light Lamp(string name, Vector3 at, float range = 5f, LightKind kind = LightKind.Point, float intensity = 1f)
        => TestLamps.At(name, at, range, kind, intensity);

    [Fact]
    public void The_frame_is_lit_by_the_nearest_lamps_whose_reach_is_in_view_and_the_sun_stays_the_main_light()
    {
        var w = new TestWorld();
        var r = w.Engine.Rendering;
        var cam = CameraAtOrigin();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 0.4f;
        // Ten lamps down the view, farthest made first, so the list must be sorted.
        var ahead = Enumerable.Range(0, 10).Reverse().Select(i => Lamp($"Ahead{i}", new Vector3(0, 0, -4 - 6 * i))).Reverse().ToArray();
        var behindButReaching = Lamp("BehindReaching", new Vector3(0, 0, 3), range: 6f);   // its light spills into view
        Lamp("BehindOutOfReach", new Vector3(0, 0, 12), range: 4f);
        Lamp("OffToTheSide", new Vector3(60, 0, -5), range: 5f);
        Lamp("Dark", new Vector3(0, 0, -2), intensity: 0f);
        Lamp("Switched off", new Vector3(0, 0, -1)).Enabled = false;
        var bright = Lamp("Bright", new Vector3(0, 0, -150), intensity: 50f);

        Assert.Same(sun, r.MainLight);      // a local light, however bright, never stands in for the sun
        r.Gather(cam, 16f / 9f);
        var expected = new[] { behindButReaching }.Concat(ahead.Take(Rendering.MaxLocalLights - 1)).ToArray();
        Assert.Equal(expected, r.VisibleLights);
        Assert.DoesNotContain(bright, r.VisibleLights);
        Assert.DoesNotContain(sun, r.VisibleLights);
        // The last of the eight (6 m nearer than the first one left out) is at full strength.
        Assert.Equal(1f, r.VisibleLightWeight(Rendering.MaxLocalLights - 1));

        // Moving the camera changes the pick; picking allocates nothing.
        cam.Transform.Position = new Vector3(0, 0, -50);
        r.Gather(cam, 16f / 9f);
        Assert.Equal(ahead[8], r.VisibleLights[0]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Gather(cam, 16f / 9f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(6f, 1f)]        // the nearest lamp left out is well behind the eighth: it shines fully
    [InlineData(2f, 0.5f)]      // half the hand-over away: half
    [InlineData(0.1f, 0.025f)]  // nearly level: nearly gone, so their swapping places later is not seen
    public void The_last_picked_lamp_fades_as_the_nearest_lamp_left_out_comes_level_with_it(float gap, float weight)
    {
        var w = new TestWorld();
        var r = w.Engine.Rendering;
        var cam = CameraAtOrigin();
        for (int i = 0; i < Rendering.MaxLocalLights; i++) Lamp($"L{i}", new Vector3(0, 0, -5 - i));   // the eighth at 12 m
        Lamp("Ninth", new Vector3(0, 0, -12f - gap));
        r.Gather(cam, 1.5f);
        Assert.Equal(Rendering.MaxLocalLights, r.VisibleLights.Count);
        Assert.Equal(weight, r.VisibleLightWeight(Rendering.MaxLocalLights - 1), 0.005);
        Assert.Equal(1f, r.VisibleLightWeight(0));
        var packed = new LocalLights();
        packed.Fill(r);
        Assert.Equal(weight, packed.Color[Rendering.MaxLocalLights - 1].X / packed.Color[0].X, 0.005);
    }

    public static TheoryData<string, Vector3, bool> Beam() => new()
    {
        { "on the road ahead", new Vector3(0, 0, -8), true },
        { "far ahead near the rim", new Vector3(4, 0, -12), true },
        { "beside the car", new Vector3(6, 0, 0), false },
        { "behind the car", new Vector3(0, 0, 6), false },
    };

    // A headlight 0.7 m up, dipped 9 degrees, with a 60 degree cone, as the cars carry.
    [Theory, MemberData(nameof(Beam))]
    public void A_spot_light_is_handed_over_with_the_cone_it_shines_in(string where, Vector3 ground, bool lit)
    {
        new TestWorld();
        var head = Lamp("Headlight", new Vector3(0, 0.7f, 0), range: 25f, kind: LightKind.Spot, intensity: 3f);
        head.Transform.EulerAngles = new Vector3(-9, 0, 0);
        head.SpotAngle = 60f;
        head.Color = new Color(1f, 0.5f, 0.25f);
        var packed = new LocalLights();
        packed.Fill(new[] { head });

        Assert.Equal(1, packed.Count);
        var p = packed.Position[0];
        Assert.Equal(new Vector3(0, 0.7f, 0), new Vector3(p.X, p.Y, p.Z));
        Assert.Equal(1f / 625f, p.W, 6);
        Assert.Equal(new Vector4(3f, 1.5f, 0.75f, packed.Color[0].W), packed.Color[0]);
        var d = packed.Direction[0];
        var toGround = Vector3.Normalize(ground - new Vector3(0, 0.7f, 0));
        // The program lights a point when the angle from the beam's axis is inside the rim.
        Assert.True(d.Y < 0 && d.Z < 0, $"{where}: the beam points ahead and down");
        Assert.Equal(lit, Vector3.Dot(toGround, new Vector3(d.X, d.Y, d.Z)) > d.W);
    }

    public static TheoryData<string, Vector3, float, bool> BeamReach() => new()
    {
        { "a car ahead in the beam", new Vector3(0, 0.7f, -8), 1.5f, true },
        { "a wide piece the beam's edge crosses", new Vector3(9, 0.7f, -6), 5.5f, true },
        { "a post just outside the cone", new Vector3(7, 0.7f, -6), 1f, false },
        { "a person beside the car", new Vector3(3, 0.9f, 0), 0.9f, false },
        { "the car behind", new Vector3(0, 0.7f, 6), 2.5f, false },
        { "the car's own body round the lamp", new Vector3(0, 0.7f, 1.5f), 2.5f, true },
        { "a canopy high above the beam", new Vector3(0, 14f, -10), 3f, false },
    };

    // Whatever lies wholly outside a spot light's cone gets none of its light, so no draw pays for it.
    [Theory, MemberData(nameof(BeamReach))]
    public void A_spot_light_reaches_only_the_draws_its_cone_can_touch(string what, Vector3 centre, float radius, bool reached)
    {
        new TestWorld();
        var head = Lamp("Headlight", new Vector3(0, 0.7f, 0), range: 25f, kind: LightKind.Spot, intensity: 3f);
        head.Transform.EulerAngles = new Vector3(-9, 0, 0);
        head.SpotAngle = 62f;
        var packed = new LocalLights();
        packed.Fill(new[] { head });
        Assert.True(reached == packed.Reaches(0, centre, radius), what);
        if (reached) return;
        // Nothing of its light falls on any point of the sphere: checked over points in and on it.
        var random = new Random(3);
        for (int k = 0; k < 2000; k++)
        {
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            var at = centre + dir * radius * MathF.Sqrt((float)random.NextDouble());
            var toLamp = Vector3.Normalize(head.Position - at);
            Assert.Equal(Vector3.Zero, LocalLights.Shine(packed.Position[0], packed.Color[0], packed.Direction[0], at, toLamp));
        }
    }

    [Fact]
    public void A_point_light_shines_all_round_and_each_draw_gets_the_nearest_few_lamps_that_reach_it()
    {
        new TestWorld();
        var lamps = new[]
        {
            Lamp("A", new Vector3(0, 5, 0), range: 10f),
            Lamp("B", new Vector3(30, 5, 0), range: 10f),
            Lamp("C", new Vector3(4, 5, 0), range: 10f),
            Lamp("D", new Vector3(-4, 5, 0), range: 10f),
            Lamp("E", new Vector3(2, 5, 2), range: 10f),
        };
        var packed = new LocalLights();
        packed.Fill(lamps);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(packed.Direction[i].W < -1f));   // no rim: lit all round

        var near = new int[Rendering.MaxLocalLights];
        // A small box under lamp A: B is too far to reach it.
        Assert.Equal(new[] { 0, 2, 3, 4 }, near.Take(packed.Near(new Vector3(0, 0, 0), 1f, near)));
        // At most three, in the order given (the camera's nearest first).
        Assert.Equal(new[] { 0, 2, 3 }, near.Take(packed.Near(new Vector3(0, 0, 0), 1f, near, 3)));
        // The big ground is reached by all of them.
        Assert.Equal(5, packed.Near(Vector3.Zero, 300f, near));
        Assert.Equal(0, packed.Near(new Vector3(100, 0, 100), 2f, near));
    }

    [Fact]
    public void A_flash_lights_up_dies_away_over_its_time_and_is_gone_afterwards()
    {
        var w = new TestWorld();
        var r = w.Engine.Rendering;
        var cam = CameraAtOrigin();
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.Position = new Vector3(1, 0, -3);
        var flash = LightFlash.At(muzzle, new Vector3(1, 0, -3), new Color(1f, 0.8f, 0.4f), intensity: 5f, range: 6f, seconds: 0.2f);
        var light = flash.Light!;
        Assert.Equal(LightKind.Point, light.Kind);
        r.Gather(cam, 1.5f);
        Assert.Equal(new[] { light }, r.VisibleLights);

        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            w.Step(1, 1f / 30f);
            if (!flash.IsDestroyed) seen.Add(light.Intensity);
        }
        Assert.True(seen.Count >= 4, "it lasts its time");
        Assert.True(seen[0] < 5f && seen.Zip(seen.Skip(1)).All(p => p.Second < p.First), "it dims every frame");
        w.Step(3, 1f / 30f);
        Assert.True(flash.IsDestroyed);
        Assert.Empty(r.Lights);
        Assert.Null(muzzle.Transform.Find("LightFlash"));
    }
}
