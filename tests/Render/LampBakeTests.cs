using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class LampBakeTests
{
    private static Light Lamp(string name, Vector3 at, float range = 10f, LightKind kind = LightKind.Point, float intensity = 1.5f)
        => TestLamps.At(name, at, range, kind, intensity);

    private static void Run(LampBake bake, IReadOnlyList<Light> lights, int frames, Action<int>? each = null)
    {
        for (int f = 0; f < frames; f++)
        {
            each?.Invoke(f);
            bake.Update(lights);
        }
    }

    [Fact]
    public void A_lamp_is_baked_once_it_has_shone_unchanged_for_a_while_and_leaves_the_frame_it_changes()
    {
        new TestWorld();
        var street = Lamp("Street", new Vector3(0, 5, 0), range: 30f);
        var car = Lamp("Headlight", new Vector3(10, 0.7f, 0), kind: LightKind.Spot);
        var flash = Lamp("Flash", new Vector3(-5, 1, 0));
        // A car far down the road, beyond the picture the first bake made: lit per pixel once it
        // waits, so the picture is not baked whole again.
        var far = Lamp("Far", new Vector3(80, 0.7f, 0), kind: LightKind.Spot);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var lights = new List<Light> { sun, street, car, flash, far };
        var bake = new LampBake();

        // The car drives up and the flash dies away; the street lamp stands.
        Run(bake, lights, LampBake.StillFrames, f =>
        {
            car.Transform.Position += new Vector3(0, 0, 0.1f);
            far.Transform.Position += new Vector3(0, 0, 0.1f);
            flash.Intensity *= 0.9f;
        });
        Assert.False(bake.Holds(street), "not before it has shone unchanged for the whole time");
        Assert.True(bake.Update(lights));
        Assert.True(bake.Holds(street));
        Assert.False(bake.Holds(car));
        Assert.False(bake.Holds(flash));
        Assert.False(bake.Holds(sun));
        Assert.Equal(1, bake.Count);

        // The car waits at the bay and the flash stays: a lamp that has moved is baked only once it
        // has kept still longer (a queue of cars creeping up would bake again and again).
        int version = bake.Version;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(bake, lights, LampBake.SettledFrames - 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(bake.Holds(car));
        Assert.Equal(version, bake.Version);
        Assert.True(bake.Update(lights));
        Assert.True(bake.Holds(car));
        Assert.True(bake.Holds(flash));
        Assert.False(bake.Holds(far));
        Assert.Equal(3, bake.Count);

        // It drives off (the beam swings), and the street lamp is dimmed: each out at once.
        car.Transform.EulerAngles = new Vector3(0, 5, 0);
        Assert.True(bake.Update(lights));
        Assert.False(bake.Holds(car));
        // Taken out where it shone (and put back, below), the picture is the one a whole bake makes.
        SameLight(bake, Baked(street, flash));
        Run(bake, lights, LampBake.SettledFrames + 1);
        Assert.True(bake.Holds(car));
        SameLight(bake, Baked(street, car, flash));
        car.Transform.Position += new Vector3(0, 0, 1f);
        Assert.True(bake.Update(lights));
        street.Intensity = 0.5f;
        Assert.True(bake.Update(lights));
        Assert.False(bake.Holds(street));
        Assert.Equal(1, bake.Count);
        Run(bake, lights, LampBake.SettledFrames - 1);
        Assert.False(bake.Holds(street));

        // Switched off (it leaves the frame's lights) and on again, it is followed afresh.
        lights.Remove(street);
        bake.Update(lights);
        lights.Add(street);
        Run(bake, lights, LampBake.StillFrames);
        Assert.False(bake.Holds(street));
        Assert.True(bake.Update(lights));
        Assert.True(bake.Holds(street));
        // The car has kept still since it moved up: it is back in the picture too.
        Assert.True(bake.Holds(car));
        Assert.Equal(3, bake.Count);
    }

    private static LampBake Baked(params Light[] lamps)
    {
        var whole = new LampBake();
        Run(whole, lamps, LampBake.StillFrames + 1);
        Assert.Equal(lamps.Length, whole.Count);
        return whole;
    }

    private static void SameLight(LampBake patched, LampBake whole)
    {
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            float x = whole.Origin.X + (float)random.NextDouble() * whole.Width * whole.Texel;
            float z = whole.Origin.Y + (float)random.NextDouble() * whole.Height * whole.Texel;
            var off = (Sample(patched, x, z) - Sample(whole, x, z)).Length();
            Assert.True(off < 0.02f, $"patched picture off by {off} at {x}, {z}");
        }
    }

    // The picture as the window samples it: bilinear between pixel centres, clamped at its edges.
    private static Vector3 Sample(LampBake bake, float x, float z)
    {
        float u = (x - bake.Origin.X) / bake.Texel - 0.5f, v = (z - bake.Origin.Y) / bake.Texel - 0.5f;
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fu = u - i, fv = v - j;
        Vector3 At(int a, int b)
        {
            a = Math.Clamp(a, 0, bake.Width - 1);
            b = Math.Clamp(b, 0, bake.Height - 1);
            int k = (b * bake.Width + a) * 4;
            return new Vector3(LampBake.Decode(bake.Pixels[k] / 255f), LampBake.Decode(bake.Pixels[k + 1] / 255f), LampBake.Decode(bake.Pixels[k + 2] / 255f));
        }
        return Vector3.Lerp(Vector3.Lerp(At(i, j), At(i + 1, j), fu), Vector3.Lerp(At(i, j + 1), At(i + 1, j + 1), fu), fv);
    }

    public static TheoryData<string, float> Sites() => new()
    {
        { "a checkpoint's few lamps close together", 1f },
        // Lamps spread over a town: the picture's pixels grow coarser, its size stays bounded.
        { "a town's lamps far apart", 12f },
    };

    [Theory, MemberData(nameof(Sites))]
    public void The_baked_ground_holds_the_light_every_still_lamp_throws_on_it_and_none_beyond_their_reach(string site, float spread)
    {
        new TestWorld();
        var lights = new List<Light>
        {
            Lamp("Street", new Vector3(-4 * spread, 4.7f, 3), range: 14f, kind: LightKind.Spot, intensity: 1.8f),
            Lamp("Canopy", new Vector3(0, 4.8f, 0), range: 11f, kind: LightKind.Spot, intensity: 1.9f),
            Lamp("Window", new Vector3(-6, 2.1f, 3.5f * spread), range: 8f, kind: LightKind.Spot, intensity: 1.4f),
            Lamp("Lobby", new Vector3(5 * spread, 3.8f, -6 * spread), range: 11.5f, intensity: 1.3f),
        };
        foreach (var l in lights.Take(2))
        {
            l.Transform.EulerAngles = new Vector3(-90, 0, 0);
            l.SpotAngle = 150f;
            l.SpotSoftness = 0.6f;
        }
        lights[2].Transform.EulerAngles = new Vector3(-40, -90, 0);
        lights[2].SpotAngle = 130f;
        lights[2].Color = new Color(1f, 0.82f, 0.55f);
        var bake = new LampBake();
        Run(bake, lights, LampBake.StillFrames + 1);
        Assert.Equal(4, bake.Count);
        Assert.InRange(bake.Width, 3, LampBake.MostTexels);
        Assert.InRange(bake.Height, 3, LampBake.MostTexels);

        var packed = new LocalLights();
        packed.Fill(lights);
        var random = new Random(5);
        float worst = 0f, brightest = 0f, total = 0f;
        var worstAt = Vector3.Zero;
        for (int i = 0; i < 4000; i++)
        {
            float x = bake.Origin.X + (float)random.NextDouble() * bake.Width * bake.Texel;
            float z = bake.Origin.Y + (float)random.NextDouble() * bake.Height * bake.Texel;
            var at = new Vector3(x, LampBake.GroundY, z);
            var exact = Vector3.Zero;
            for (int k = 0; k < packed.Count; k++) exact += LocalLights.Shine(packed.Position[k], packed.Color[k], packed.Direction[k], at, Vector3.UnitY);
            var baked = Sample(bake, x, z);
            float off = (baked - exact).Length();
            total += off;
            if (off > worst) { worst = off; worstAt = at; }
            brightest = MathF.Max(brightest, exact.X);
        }
        Assert.True(brightest > 1f, $"{site}: the pools are lit");
        // The bake's pixel size and steps do not show: on average off by under 0.3 % of the
        // brightest pool, nowhere by more than 5 % (at a cone's edge close under a low lamp).
        Assert.True(total / 4000 < 0.003f * brightest, $"{site}: baked light off by {total / 4000} on average of {brightest}");
        Assert.True(worst < 0.05f * brightest, $"{site}: baked light off by {worst} of {brightest} at {worstAt}");
        // Outside the picture the clamped lookup finds its clear rim.
        Assert.Equal(Vector3.Zero, Sample(bake, bake.Origin.X - 50f, bake.Origin.Y + 1f));
        Assert.Equal(Vector3.Zero, Sample(bake, bake.Origin.X + bake.Width * bake.Texel + 3f, bake.Origin.Y + bake.Height * bake.Texel + 3f));
        Assert.True(bake.Reaches(lights[3].Position with { Y = 0 }, 1f));
        Assert.False(bake.Reaches(new Vector3(bake.Origin.X - 5f, 0, bake.Origin.Y - 5f), 1f));
    }

    public static TheoryData<string, float, bool> Heads() => new()
    {
        { "a street lamp's head", 4.85f, true },
        { "the canopy's light", 4.8f, true },
        { "a lit window low on the booth", 2.1f, false },
        { "a parked car's headlights", 0.7f, false },
    };

    // The fourth channel: a soft disc round the foot of each lamp hanging at street-lamp height,
    // which a wet ground mirrors; other lamps leave it dark.
    [Theory, MemberData(nameof(Heads))]
    public void Only_lamps_hanging_at_street_lamp_height_leave_a_glow_for_the_wet_ground_to_mirror(string what, float height, bool mirrored)
    {
        new TestWorld();
        var lamp = Lamp("Lamp", new Vector3(3.3f, height, -11f), range: 14f);
        var bake = new LampBake();
        Run(bake, new[] { lamp }, LampBake.StillFrames + 1);
        float Glow(float x, float z)
        {
            int i = (int)((x - bake.Origin.X) / bake.Texel), j = (int)((z - bake.Origin.Y) / bake.Texel);
            return bake.Pixels[(j * bake.Width + i) * 4 + 3] / 255f;
        }
        Assert.True(Glow(3.3f, -11f) > 0.8f == mirrored, $"{what}: glow at the foot {Glow(3.3f, -11f)}");
        Assert.True(Glow(3.3f + 0.5f * LampBake.GlowRadius, -11f) is var half && (mirrored ? half > 0.2f && half < Glow(3.3f, -11f) : half == 0f), what);
        Assert.Equal(0f, Glow(3.3f, -11f + LampBake.GlowRadius + 0.3f));
        Assert.Equal(0f, Glow(3.3f - 5f, -11f));
    }

    [Fact]
    public void Draws_lying_on_the_ground_leave_the_baked_lamps_to_the_picture_and_keep_the_moving_ones()
    {
        var w = new TestWorld();
        var r = w.Engine.Rendering;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, 10);
        var street = Lamp("Street", new Vector3(0, 5, 0));
        var car = Lamp("Headlight", new Vector3(2, 0.7f, 2));
        var packed = new LocalLights();
        for (int f = 0; f <= LampBake.StillFrames; f++)
        {
            car.Transform.Position += new Vector3(0, 0, -0.05f);
            r.Gather(cam, 1.5f);
            packed.Fill(r);
        }
        Assert.True(packed.Ground.Holds(street));
        var near = new int[Rendering.MaxLocalLights];
        Assert.Equal(2, packed.Near(Vector3.Zero, 5f, near, 4));
        int n = packed.NearUnbaked(Vector3.Zero, 5f, near, 4);
        Assert.Equal(1, n);
        Assert.Equal(car.Position, new Vector3(packed.Position[near[0]].X, packed.Position[near[0]].Y, packed.Position[near[0]].Z));
    }

    public static TheoryData<string, Shape, Matrix4x4, float> Tops() => new()
    {
        { "the road, 2 cm thick", Shape.Box, Matrix4x4.CreateScale(7.4f, 0.02f, 190f) * Matrix4x4.CreateTranslation(0, 0.01f, -5), 0.02f },
        { "a kerb", Shape.Box, Matrix4x4.CreateScale(0.2f, 0.18f, 30f) * Matrix4x4.CreateTranslation(-3.55f, 0.09f, 0), 0.18f },
        // A long thin box lying flat but tipped 10 degrees rises well off the ground at its end.
        { "a tipped plank", Shape.Box, Matrix4x4.CreateScale(0.1f, 0.02f, 4f) * Matrix4x4.CreateRotationX(10f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, 0.05f, 0),
            0.05f + 0.5f * (0.02f * MathF.Cos(10f * MathF.PI / 180f) + 4f * MathF.Sin(10f * MathF.PI / 180f)) },
        { "a person's capsule", Shape.Capsule, Matrix4x4.CreateScale(0.4f, 0.6f, 0.4f) * Matrix4x4.CreateTranslation(0, 1f, 0), 1.6f },
    };

    [Theory, MemberData(nameof(Tops))]
    public void A_shapes_top_is_the_highest_point_of_its_unit_box_in_the_world(string what, Shape shape, Matrix4x4 world, float top)
        => Assert.True(MathF.Abs(LampBake.TopOf(shape, world) - top) < 1e-4f, $"{what}: {LampBake.TopOf(shape, world)} not {top}");
}
