using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;
using Checkpoint.Tests.Kits;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Driving;

public class ReachableGroundTests
{
    /// <summary>A 20 x 20 m yard walled round (inside from -10 to 10), with a gap of <paramref name="gap"/> m in its north wall.</summary>
    private static DrivableGround Yard(float gap, bool kerb = false)
    {
        var w = new TestWorld();
        const float h = 1.5f;
        Town.Wall(null!, "South", new Vector3(-10.25f, 0, 10.25f), new Vector3(10.25f, 0, 10.25f), h, Color.Gray);
        Town.Wall(null!, "West", new Vector3(-10.25f, 0, -10.25f), new Vector3(-10.25f, 0, 10.25f), h, Color.Gray);
        Town.Wall(null!, "East", new Vector3(10.25f, 0, -10.25f), new Vector3(10.25f, 0, 10.25f), h, Color.Gray);
        float half = gap / 2;
        Town.Wall(null!, "NorthW", new Vector3(-10.25f, 0, -10.25f), new Vector3(-half, 0, -10.25f), h, Color.Gray);
        Town.Wall(null!, "NorthE", new Vector3(half, 0, -10.25f), new Vector3(10.25f, 0, -10.25f), h, Color.Gray);
        // A kerb across the yard is driven over; a parked car is driven round.
        if (kerb) World.Box(null, "Kerb", new Vector3(0, 0.09f, 2), new Vector3(20, 0.18f, 0.2f), Color.Gray, solid: true);
        Town.ParkedCar(null!, new Vector3(5, 0, 5), 0, Color.Red);
        w.Step();
        return DrivableGround.Find(w.Engine, new Vector3(0, 0, 6), ignore: null, reach: 60f);
    }

    [Theory]
    [InlineData(0f, false, true)]     // closed all round
    [InlineData(0.8f, false, true)]   // a gap narrower than a car is no way out
    [InlineData(4f, false, false)]    // a car drives out through a gateway
    [InlineData(0f, true, true)]      // a kerb across the yard does not cut it in two
    public void The_reachable_ground_spreads_to_the_walls_and_through_gaps_a_car_fits_through(float gap, bool kerb, bool bounded)
    {
        var g = Yard(gap, kerb);
        Assert.Equal(bounded, g.Bounded);
        if (!bounded) return;
        // The whole yard but a strip along the walls, on both sides of the kerb, round the parked car.
        Assert.InRange(g.Min.X, -10f, -8.5f);
        Assert.InRange(g.Max.X, 8.5f, 10f);
        Assert.InRange(g.Min.Y, -10f, -8.5f);
        Assert.InRange(g.Max.Y, 8.5f, 10f);
        Assert.True(g.Reached(0, -8), "the far side of the kerb");
        Assert.False(g.Reached(5, 5), "under the parked car");
        Assert.True(g.Reached(8.5f, 5), "beside the parked car");
        Assert.False(g.Reached(0, -12), "beyond the wall");
    }

    /// <summary>A driving level with its map shown (as when the officer is at the wheel): the map, the vehicle and the ground it can reach.</summary>
    private static (GameFixture Game, Minimap Map, SceneObject Vehicle, DrivableGround Ground) DrivingLevel(int level)
    {
        var g = new GameFixture();
        var map = g.StartLevelWithMapShown(level);
        var vehicle = map.player!;
        return (g, map, vehicle, DrivableGround.Find(g.Engine, vehicle.Transform.Position, vehicle));
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static void Put(SceneObject vehicle, Vector2 at, float yaw)
    {
        vehicle.Transform.Position = new Vector3(at.X, vehicle.Transform.Position.Y, at.Y);
        vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
    }

    [Theory]
    [InlineData(0)]   // the first patrol's town, walled round
    [InlineData(8)]   // the prison transfer's road and yard
    public void The_minimap_icon_stays_inside_its_frame_on_all_the_ground_the_vehicle_can_reach(int level)
    {
        var (g, map, vehicle, ground) = DrivingLevel(level);
        Assert.True(ground.Bounded, "the level's ground should be walled in");
        var cells = ground.Cells().ToList();
        // The farthest reachable places each way, and the corners nearest the map's corners.
        var extremes = new[]
        {
            cells.MinBy(c => c.X), cells.MaxBy(c => c.X), cells.MinBy(c => c.Y), cells.MaxBy(c => c.Y),
            cells.MinBy(c => c.X + c.Y), cells.MaxBy(c => c.X + c.Y), cells.MinBy(c => c.X - c.Y), cells.MaxBy(c => c.X - c.Y),
        };
        var frame = map.Object.GetComponent<UiRect>()!.Screen;
        foreach (var at in extremes)
        {
            Put(vehicle, at, 0);
            g.Step();
            var icon = map.playerIcon!.Rect.Screen;
            Assert.True(icon.X >= frame.X - 0.5f && icon.Y >= frame.Y - 0.5f && icon.X + icon.Width <= frame.X + frame.Width + 0.5f
                        && icon.Y + icon.Height <= frame.Y + frame.Height + 0.5f, $"at {at} the icon {icon} leaves the map {frame}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void Wherever_the_vehicle_goes_the_chase_camera_is_outside_everything_and_sees_it(int level)
    {
        var (g, _, vehicle, ground) = DrivingLevel(level);
        var chase = vehicle.Engine.FindComponent<ChaseCamera>(includeInactive: true)!;
        int i = 0, seen = 0;
        foreach (var at in ground.Cells())
        {
            // Every 5 m or so, in four headings.
            if (i++ % 23 != 0) continue;
            foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
            {
                Put(vehicle, at, yaw);
                chase.Snap();
                var cam = chase.Transform.Position;
                var inside = DrawnShapes.Around(g.Engine, cam, 0.1f, except: vehicle);
                Assert.True(inside == null, $"with the vehicle at {at} heading {yaw} the camera at {cam} is inside {inside}");
                // No wall or building between it and the vehicle's roof or body (a tree's leaves may be).
                foreach (var height in new[] { chase.LookHeight, 0.6f })
                {
                    var look = vehicle.Transform.Position + new Vector3(0, height, 0);
                    Assert.True(g.Engine.Physics.Raycast(cam, look - cam, Vector3.Distance(cam, look), out var hit));
                    Assert.True(IsUnder(hit.Object, vehicle), $"with the vehicle at {at} heading {yaw} {hit.Object.Path} stands between the camera at {cam} and it, {height} m up");
                }
                seen++;
            }
        }
        Assert.True(seen > 100, $"only {seen} places looked at");
    }
}
