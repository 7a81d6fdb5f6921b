using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;
using Checkpoint.Tests.Kits;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class VehicleLookTests
{
    [Fact]
    public void The_patrol_cars_door_swings_open_as_the_officer_gets_in_and_its_light_bar_flashes_only_with_the_siren()
    {
        var g = new GameFixture();
        var (gpm, script) = g.StartFirstLevelPastItsOpening();
        var bar = script.Car!.Object.GetComponentInChildren<LightBarFlash>()!;
        var hinge = script.CarDoor!.Transform.Parent!;
        g.Advance(1f);
        Assert.False(bar.Flashing);
        Assert.True(bar.Red!.Color.R < 0.5f && bar.Blue!.Color.B < 0.5f);   // both halves dim
        Assert.Equal(0, bar.RedGlow!.LiveCount + bar.BlueGlow!.LiveCount);   // and no halo

        Assert.True(script.CarDoor.GetComponent<ActivateInteractable>()!.Use());
        g.Advance(0.45f);
        Assert.InRange(hinge.LocalEulerAngles.Y, 270f, 300f);              // about 70 degrees open, outward
        g.Advance(1.5f);
        Assert.InRange(MathF.Abs(MathF.IEEERemainder(hinge.LocalEulerAngles.Y, 360f)), 0f, 1f);   // shut again
        Assert.True(gpm.SirenSound!.IsPlaying);
        Assert.True(bar.Flashing);
        bool sawRed = false, sawBlue = false;
        for (int i = 0; i < 40; i++)
        {
            g.Step();
            sawRed |= bar.Red!.Color.R > 0.9f;
            sawBlue |= bar.Blue!.Color.B > 0.9f;
            // The lit half has a halo of its colour round it, the dim one none of its own this frame.
            var (lit, glow) = bar.Red!.Color.R > 0.9f ? (bar.Red, bar.RedGlow!) : (bar.Blue!, bar.BlueGlow!);
            Assert.True(glow.LiveCount > 0, "no halo round the lit half");
            foreach (var p in glow.Live) Assert.True(System.Numerics.Vector3.Distance(p.Position, lit.Transform.Position) < 0.3f);
        }
        Assert.True(sawRed && sawBlue);
    }

    /// <summary>Every saloon the game builds, standing at the origin facing -Z.</summary>
    private static SceneObject BuildSaloon(string which, SceneObject parent) => which switch
    {
        "queued car" => Cars.Build(parent, "Car", Vector3.Zero, Bodywork.CarPaint(1), Figures.Driver(2, 0), truck: false, "AT 1234").Root,
        "police car" => PlayerVehicles.PoliceCar(parent, "PoliceCar", Vector3.Zero, 0f).Root,
        "garage police car" => Vehicles.PatrolCar(parent, "PatrolCar", Vector3.Zero, 0f),
        _ => Build(() => Town.ParkedCar(parent, Vector3.Zero, 0f, Bodywork.CarPaint(3)), parent, "ParkedCar"),
    };

    private static SceneObject Build(Action build, SceneObject parent, string name)
    {
        build();
        return parent.Find(name)!;
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>Where a point given in a shape's unit box lies in the world.</summary>
    private static Vector3 At(SceneObject root, string path, Vector3 unit) => Vector3.Transform(unit, root.Find(path)!.GetComponent<ShapeRenderer>()!.WorldMatrix);

    [Theory]
    [InlineData("queued car")]
    [InlineData("police car")]
    [InlineData("garage police car")]
    [InlineData("parked car")]
    public void A_saloon_has_a_sloping_bonnet_a_cabin_narrower_than_its_body_and_its_wheels_in_dark_arches(string which)
    {
        var w = new TestWorld();
        var car = BuildSaloon(which, new SceneObject("Garage"));
        float halfBody = car.Find("Body/FrontBody")!.GetComponent<ShapeRenderer>()!.Size.X / 2;

        // The bonnet's top falls toward the nose (-Z), and the windscreen leans back further still.
        var bonnetNose = At(car, "Body/Bonnet", new Vector3(0, 0.5f, -0.5f));
        var bonnetBack = At(car, "Body/Bonnet", new Vector3(0, 0.5f, 0.5f));
        Assert.True(bonnetBack.Y - bonnetNose.Y > 0.08f, $"bonnet from {bonnetNose} to {bonnetBack}");
        var screenLow = At(car, "Body/Windscreen", new Vector3(0, 0, -0.5f));
        var screenHigh = At(car, "Body/Windscreen", new Vector3(0, 0, 0.5f));
        Assert.True(screenHigh.Z - screenLow.Z > 0.8f * (screenHigh.Y - screenLow.Y), "the windscreen is raked");

        // The roof is narrower than the body and the glass leans in toward it on both sides.
        Assert.True(car.Find("Body/Roof")!.GetComponent<ShapeRenderer>()!.Size.X < 2 * halfBody - 0.25f);
        foreach (var glass in new[] { "Body/SideGlassR", "Body/RearGlassL" })
        {
            var top = At(car, glass, new Vector3(0, 0.5f, 0));
            var bottom = At(car, glass, new Vector3(0, -0.5f, 0));
            Assert.True(MathF.Abs(top.X) < MathF.Abs(bottom.X) - 0.05f, $"{glass} leans in: top {top.X:0.000}, bottom {bottom.X:0.000}");
        }
        // The shut driver's door's window lines up with the glass behind it.
        var door = Descendants(car).Single(o => o.Name == "DoorHinge");
        var doorTop = At(door, door.GetChild(0).Name + "/Window", new Vector3(0, 0.5f, 0));
        var rearTop = At(car, "Body/RearGlassL", new Vector3(0, 0.5f, 0));
        Assert.InRange(doorTop.X - rearTop.X, -0.03f, 0.03f);

        // Each wheel sits in an arch a little larger than its tyre, seen just proud of the body's
        // side and behind the tyre's outer face.
        var wheels = Descendants(car).Where(o => o.Name.StartsWith("Wheel_")).Select(o => o.Transform).ToList();
        Assert.Equal(4, wheels.Count);
        foreach (var wheel in wheels)
        {
            var tyre = wheel.Object.Find("Tyre")!.GetComponent<ShapeRenderer>()!;
            float tyreRadius = tyre.Size.X / 2, tyreOuter = MathF.Abs(wheel.Position.X) + tyre.Size.Y / 2;
            var arch = car.Find(wheel.Position.Z < 0 ? "Body/ArchF" : "Body/ArchR")!.GetComponent<ShapeRenderer>()!;
            Assert.Equal(Bodywork.WheelWell, arch.Color);
            Assert.True(Vector3.Distance(new Vector3(0, wheel.Position.Y, wheel.Position.Z), arch.Transform.Position) < 0.02f, $"{wheel.Object.Name}'s arch is round its axle");
            Assert.InRange(arch.Size.X / 2 - tyreRadius, 0.04f, 0.1f);
            Assert.InRange(arch.Size.Y / 2, halfBody + 0.004f, tyreOuter - 0.004f);
        }
    }

    /// <summary>Every vehicle with a cab the game builds, standing at the origin facing -Z.</summary>
    private static SceneObject BuildCabVehicle(string which, SceneObject parent) => which switch
    {
        "cash truck" => Cars.Build(parent, "Truck", Vector3.Zero, Bodywork.CarPaint(0), Figures.Driver(6, 2), truck: true, "DE 5521").Root,
        "police van" => PlayerVehicles.PoliceVan(parent, "PoliceVan", Vector3.Zero, 0f).Root,
        "panel van" => PanelVan(parent),
        _ => Vehicles.PoliceVan(parent, "PoliceVan", Vector3.Zero, 0f),
    };

    private static SceneObject PanelVan(SceneObject parent)
    {
        var van = new SceneObject("Van", parent);
        Bodywork.PanelVan(new SceneObject("Body", van), new Paintwork(Color.Hex("#1F2124")), "KX 4471");
        return van;
    }

    [Theory]
    [InlineData("cash truck")]
    [InlineData("police van")]
    [InlineData("garage police van")]
    [InlineData("panel van")]
    public void A_cab_has_a_bonnet_a_raked_windscreen_no_glass_ahead_of_its_pillars_and_mirrors_its_door_swings_clear_of(string which)
    {
        var w = new TestWorld();
        var v = BuildCabVehicle(which, new SceneObject("Garage"));
        var (noseMin, noseMax) = DrawnShapes.Bounds(v.Find("Body/CabNose")!.GetComponent<ShapeRenderer>()!);

        // The windscreen leans well back, and the bonnet climbs from the nose's top front edge to its foot.
        var screenLow = At(v, "Body/Windscreen", new Vector3(0, 0, -0.5f));
        var screenHigh = At(v, "Body/Windscreen", new Vector3(0, 0, 0.5f));
        Assert.True(screenHigh.Z - screenLow.Z > 0.25f, $"the windscreen is raked: foot {screenLow}, top {screenHigh}");
        Assert.True(screenLow.Y - noseMax.Y > 0.1f, "the nose stands lower than the windscreen's foot");
        var bonnetFront = At(v, "Body/Bonnet", new Vector3(0, -0.5f, -0.5f));
        var bonnetBack = At(v, "Body/Bonnet", new Vector3(0, 0.5f, 0.5f));
        Assert.True(MathF.Abs(bonnetFront.Y - noseMax.Y) < 0.02f && MathF.Abs(bonnetFront.Z - noseMin.Z) < 0.02f, $"the bonnet starts at the nose: {bonnetFront}");
        Assert.True(Vector3.Distance(bonnetBack with { X = 0 }, screenLow with { X = 0 }) < 0.04f, $"the bonnet ends at the windscreen's foot: {bonnetBack}, {screenLow}");

        // The side glass starts behind the pillars' top, and halfway up the pillar something solid
        // fills the corner between the pillar and the glass on both sides.
        var door = Descendants(v).Single(o => o.Name == "DoorHinge");
        var leaf = door.GetChild(0);
        foreach (var glass in new[] { v.Find("Body/SideGlassR")!, leaf.Find("Window")! }.Select(o => o.GetComponent<ShapeRenderer>()!))
        {
            var (min, max) = DrawnShapes.Bounds(glass);
            Assert.True(min.Z >= screenHigh.Z - 0.02f, $"{glass.Name} starts at {min.Z:0.00}, ahead of the pillar's top at {screenHigh.Z:0.00}");
            float midY = (min.Y + max.Y) / 2, pillarZ = screenLow.Z + (screenHigh.Z - screenLow.Z) * (midY - screenLow.Y) / (screenHigh.Y - screenLow.Y);
            var corner = new Vector3((min.X + max.X) / 2, midY, (pillarZ + min.Z) / 2 + 0.03f);
            Assert.Contains(v.GetComponentsInChildren<ShapeRenderer>(), s => s != glass && s.Color.A > 0.99f && DrawnShapes.Holds(s, corner));
        }

        // The mirrors stand ahead of the door's hinge: however far the door swings, no part of it meets one.
        var mirrors = Descendants(v).Where(o => o.Name.StartsWith("Mirror")).Select(o => o.GetComponent<ShapeRenderer>()!).ToList();
        Assert.Equal(4, mirrors.Count);
        foreach (float angle in new[] { 0f, -20f, -45f, -70f })
        {
            door.Transform.LocalEulerAngles = new Vector3(0, angle, 0);
            foreach (var mirror in mirrors)
            {
                var (min, max) = DrawnShapes.Bounds(mirror);
                var points = new[] { (min + max) / 2, min, max, new Vector3(min.X, max.Y, max.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, max.Y, min.Z) };
                foreach (var part in leaf.GetComponentsInChildren<ShapeRenderer>())
                    Assert.False(points.Any(p => DrawnShapes.Holds(part, p)), $"{part.Name} meets {mirror.Name} with the door at {angle} degrees");
            }
        }
        door.Transform.LocalEulerAngles = Vector3.Zero;

        // A van's light bar stands on its cab's roof, not ahead of it over the windscreen.
        if (Descendants(v).FirstOrDefault(o => o.Name == "LightBar") is { } bar)
        {
            var (roofMin, roofMax) = DrawnShapes.Bounds(v.Find("Body/CabRoofEdge")!.GetComponent<ShapeRenderer>()!);
            var (barMin, barMax) = DrawnShapes.Bounds(bar.Find("Base")!.GetComponent<ShapeRenderer>()!);
            Assert.InRange(barMin.Y - roofMax.Y, -0.01f, 0.03f);
            Assert.True(barMin.Z >= roofMin.Z && barMax.Z <= roofMax.Z, $"the bar ({barMin.Z:0.00} to {barMax.Z:0.00}) lies over the roof ({roofMin.Z:0.00} to {roofMax.Z:0.00})");
        }
    }

    /// <summary>How far a colour is from a grey: its strongest channel less its weakest.</summary>
    private static float Chroma(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    public static TheoryData<int> CheckpointLevelNumbers => new(CheckpointLevels.Plans.Select(p => p.Level));

    [Theory]
    [MemberData(nameof(CheckpointLevelNumbers))]
    public void A_levels_queue_is_painted_in_everyday_car_paints_no_two_cars_alike(int level)
    {
        var g = new GameFixture();
        g.StartLevel(level);
        var plan = CheckpointLevels.Plans.Single(p => p.Level == level);
        var paints = new List<Color>();
        for (int k = 0; k < plan.Cars; k++)
        {
            var body = g.Engine.Find(plan.IsTruck(k) ? $"Levels/Level_{level}/Cars/Truck_{k}/Body/CabNose" : $"Levels/Level_{level}/Cars/Car_{k}/Body/FrontBody", includeInactive: true);
            Assert.NotNull(body);
            paints.Add(body!.GetComponent<ShapeRenderer>()!.Color);
        }
        Assert.Equal(paints.Count, paints.Distinct().Count());
        // Deep or muted colours and greys, never a toy's bright ones; and greys, whites and black the most.
        Assert.All(paints, p => Assert.True(Chroma(p) <= 0.55f, $"{p} is too bright a colour for a car"));
        Assert.True(Bodywork.CarPaints.Count(p => Chroma(p) < 0.12f) * 2 >= Bodywork.CarPaints.Length, "most paints are white, silver, grey or black");
    }
}
