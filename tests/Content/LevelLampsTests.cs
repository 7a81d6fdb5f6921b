using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Kits;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class LevelLampsTests
{
    public static TheoryData<int> CheckpointLevelIndices()
    {
        var data = new TheoryData<int>();
        foreach (var p in CheckpointLevels.Plans) data.Add(p.Level);
        return data;
    }

    [Theory, MemberData(nameof(CheckpointLevelIndices))]
    public void After_dark_and_in_the_rain_the_lamps_booth_and_every_cars_headlights_are_lit_and_by_day_none(int level)
    {
        var g = new GameFixture();
        g.StartLevel(level);
        g.Step();
        var kind = CheckpointLevels.MoodOf(level);
        bool lit = kind is Moods.Kind.Dusk or Moods.Kind.Night or Moods.Kind.Rain;
        var root = g.Engine.Find($"Levels/Level_{level}", includeInactive: false)!;
        var lamps = root.GetComponentsInChildren<NightLamp>();
        Assert.All(lamps, l => Assert.Equal(lit, l.IsLit));
        Assert.All(lamps.SelectMany(l => l.Lights), l => Assert.Equal(lit, l.IsActiveAndEnabled));

        // The bulbs' glows are there only while lit, and then each turns its face to the camera.
        var glows = root.GetComponentsInChildren<FacesCamera>(includeInactive: true);
        Assert.True(glows.Count >= 6 + 2 * CheckpointLevels.Plans.Single(p => p.Level == level).Cars);
        Assert.All(glows, gl => Assert.Equal(lit, gl.Object.GetComponent<ShapeRenderer>()!.IsActiveAndEnabled));
        var eye = g.Engine.Rendering.ActiveCamera!.Transform.Position;
        Assert.All(glows.Where(_ => lit), gl =>
        {
            var t = gl.Transform;
            Assert.True(Vector3.Dot(t.Up, Vector3.Normalize(eye - t.Position)) > 0.99f, $"{gl.Object.Path} faces the camera");
        });

        var plan = CheckpointLevels.Plans.Single(p => p.Level == level);
        var cars = root.Find("Cars")!;
        Assert.Equal(plan.Cars, cars.GetComponentsInChildren<NightLamp>().Count);
        foreach (var lamp in cars.GetComponentsInChildren<NightLamp>())
        {
            // One beam ahead of the car (cars drive toward -Z), a little below its lamps, dipped to the road.
            var beam = Assert.Single(lamp.Lights);
            Assert.Equal(LightKind.Spot, beam.Kind);
            var car = lamp.Object.Transform;
            Assert.True(beam.Position.Z < car.Position.Z - 1.5f && beam.Position.Y is > 0.3f and < 1.5f, $"{lamp.Object.Name}'s beam starts at its nose");
            Assert.True(beam.Direction.Z < -0.9f && beam.Direction.Y < -0.05f, $"{lamp.Object.Name}'s beam points ahead and down");
            var bulbs = lamp.Object.GetComponentsInChildren<ShapeRenderer>().Where(s => s.Name.StartsWith("Headlamp") || s.Name.StartsWith("Taillamp")).ToList();
            Assert.Equal(4, bulbs.Count);
            Assert.All(bulbs, b => Assert.Equal(lit, b.Emissive));
        }
        var site = root.Find("Checkpoint")!;
        Assert.Equal(6, site.Find("Props")!.GetComponentsInChildren<NightLamp>().Count);
        Assert.All(site.Find("Props")!.GetComponentsInChildren<NightLamp>(), l => Assert.True(l.Lights.Single().Direction.Y < -0.99f, "street lamps shine down"));
        Assert.NotNull(site.Find("Booth")!.GetComponent<NightLamp>());
        Assert.NotNull(site.Find("Canopy")!.GetComponent<NightLamp>());

        // Only the rain wets the road and the apron and fills the puddles.
        bool rain = kind == Moods.Kind.Rain;
        var soaked = site.GetComponentsInChildren<RainSoaked>(includeInactive: true);
        Assert.Contains(soaked, s => s.Name == "Asphalt");
        Assert.All(soaked, s =>
        {
            var shape = s.Object.GetComponent<ShapeRenderer>()!;
            Assert.Equal(rain, shape.Wetness > 0f);
            if (s.Puddle) Assert.Equal(rain, shape.IsActiveAndEnabled);
        });
    }

    [Fact]
    public void Vehicles_outside_a_lit_level_keep_their_lamps_off()
    {
        var g = new GameFixture();
        g.StartLevel(2);
        var shows = g.Engine.FindComponents<NightLamp>();
        Assert.NotEmpty(shows);
        Assert.DoesNotContain(shows, l => l.IsLit);
        Assert.DoesNotContain(g.Engine.Rendering.Lights, l => l.IsLocal);
    }

    /// <summary>How much of a lamp's light reaches a point: its intensity, faded to nothing at its range.</summary>
    private static float Reach(Light l, Vector3 p)
    {
        float q = Vector3.DistanceSquared(l.Position, p) / (l.Range * l.Range);
        return q >= 1f ? 0f : l.Intensity * (1 - q) * (1 - q);
    }

    // The station's lobby and the chief's office (level index 1) and the jail cell of the checkpoint's cut-scene.
    [Theory]
    [InlineData(1, "Station")]
    [InlineData(1, "ChiefOffice")]
    [InlineData(2, "JailCutScene")]
    public void Rooms_under_a_ceiling_are_lit_from_inside_by_day_as_the_sun_cannot_reach_in(int level, string room)
    {
        var g = new GameFixture();
        g.StartLevel(level);
        g.Step();
        var ceilings = g.Engine.FindComponents<ShapeRenderer>(includeInactive: true).Where(s => s.Name == "Ceiling" && s.Object.Parent!.Name == room).ToList();
        var ceiling = Assert.Single(ceilings);
        var (min, max) = DrawnShapes.Bounds(ceiling);
        // The room's own lamps: switched on (their object may wait for its cut-scene), under this ceiling.
        var lamps = ceiling.Object.Parent!.GetComponentsInChildren<Light>(includeInactive: true)
            .Where(l => l.Enabled && l.IsLocal && l.Position.Y < min.Y && l.Position.X > min.X && l.Position.X < max.X
                        && l.Position.Z > min.Z && l.Position.Z < max.Z).ToList();
        Assert.NotEmpty(lamps);
        // Chest height all over the room, a metre in from its walls: the floor, the desks and faces there are lit.
        for (float fx = 0; fx <= 1; fx += 0.25f)
            for (float fz = 0; fz <= 1; fz += 0.25f)
            {
                var p = new Vector3(min.X + 1 + fx * (max.X - min.X - 2), 1.3f, min.Z + 1 + fz * (max.Z - min.Z - 2));
                float light = lamps.Sum(l => Reach(l, p));
                Assert.True(light > 0.25f, $"{ceiling.Object.Path}: only {light:0.00} of lamp light at {p}");
            }
    }
}