/*
 * Checks that two cameras keep out of what stands around them: the chase camera behind the car,
 * and the walker's eyes. The driving tests build the rig and an obstacle while the DrivingWorld is
 * set up, place the car, switch the rig on and compare the camera's place with its wanted
 * distance. The walking test sets up a Yard and runs one action per frame. DrawnShapes looks at
 * what is drawn around the camera, while the raycast looks at what is solid, so both views of the
 * scene are covered.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Driving;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class CameraClearanceTests
{
    /// <summary>The car stands at (0, 0, 60) facing -Z; the chase camera wants to be 7.5 m behind it (+Z), 3.2 m up.</summary>
    private static readonly Vector3 CarAt = new(0, 0, 60);

    /// <summary>
    /// These names are the keys that Obstacle switches on. "open ground" has no case there, so
    /// nothing is built and the camera should take its full distance.
    /// </summary>
    public static TheoryData<string> Obstacles => new() { "open ground", "wall", "building", "tree", "lamp" };

    private static void Obstacle(SceneObject root, string kind)
    {
        switch (kind)
        {
            // The wall at Z 64 stands between the car at 60 and the camera's wanted place at 67.5.
            case "wall": Town.Wall(root, "Wall", new Vector3(-10, 0, 64), new Vector3(10, 0, 64), 6f, Color.Gray); break;
            case "building": Town.Building(root, "House", new Vector3(0, 0, 69), new Vector3(12, 8, 6), Color.Gray, -Vector3.UnitZ); break;
            // Its crown round the place the camera would take.
            case "tree": Town.Tree(root, new Vector3(0.4f, 0, 67.2f), 5f); break;
            case "lamp": Town.StreetLamp(root, new Vector3(0, 0, 66f), Vector3.UnitX); break;
        }
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_chase_camera_comes_in_before_what_stands_behind_the_car_and_keeps_it_in_sight(string kind)
    {
        // Filled in by the callback below, because the rig needs the world's root and controller;
        // it may not be used before that has run.
        SceneObject rig = null!;
        var w = new DrivingWorld(level: 3, extra: world =>
        {
            rig = DrivingRig.Build(world.Root, "CarControlles", world.Controller);
            Obstacle(world.Root, kind);
        });
        w.Place(CarAt);
        rig.SetActive(true);
        w.Step(3);
        var chase = rig.GetComponentInChildren<ChaseCamera>()!;
        // Looks once soon after the start and again 60 frames later, so neither a camera that
        // begins inside the obstacle nor one that drifts into it gets through.
        foreach (var frames in new[] { 1, 60 })
        {
            w.Step(frames);
            var cam = chase.Transform.Position;
            Assert.Null(DrawnShapes.Around(w.Engine, cam, 0.1f));
            // Nothing solid between the camera and the point it looks at over the car.
            var look = CarAt + new Vector3(0, chase.LookHeight, 0);
            // The ray ends exactly at the look point, so it must meet the car before that. A miss
            // fails as well, since it would say nothing about what the camera sees.
            Assert.True(w.Engine.Physics.Raycast(cam, look - cam, Vector3.Distance(cam, look), out var hit), "the ray should reach the car");
            // The hit may be on a part of the car, so the whole chain of parents is searched for
            // its root.
            Assert.True(IsUnder(hit.Object, w.Car.Root), $"{hit.Object.Path} is in the way");
            // Still behind the car, at its height, only nearer.
            Assert.InRange(cam.Y - CarAt.Y, chase.Height - 0.1f, chase.Height + 0.1f);
            Assert.InRange(MathF.Abs(cam.X - CarAt.X), 0f, 0.1f);
            float behind = cam.Z - CarAt.Z;
            // With a distance of 7.5 the open case must lie between 7.4 and 7.6 behind the car,
            // and an obstructed one between 1 and 7.2: clearly nearer, but not inside the car or
            // in front of it.
            if (kind == "open ground") Assert.InRange(behind, chase.Distance - 0.1f, chase.Distance + 0.1f);
            else Assert.InRange(behind, 1f, chase.Distance - 0.3f);
        }
    }

    [Fact]
    public void The_chase_camera_goes_back_out_once_the_way_behind_is_clear()
    {
        SceneObject rig = null!, wall = null!;
        var w = new DrivingWorld(level: 3, extra: world =>
        {
            rig = DrivingRig.Build(world.Root, "CarControlles", world.Controller);
            // Kept as an object of its own so that it can be switched off halfway through.
            wall = World.Box(world.Root, "Wall", new Vector3(0, 3, 64), new Vector3(20, 6, 0.5f), Color.Gray, solid: true).Object;
        });
        w.Place(CarAt);
        rig.SetActive(true);
        w.Step(10);
        var chase = rig.GetComponentInChildren<ChaseCamera>()!;
        // First proves that the wall did hold the camera in; otherwise the return to full distance
        // would mean nothing.
        Assert.True(chase.Transform.Position.Z < 64f);
        wall.SetActive(false);
        w.Advance(3f);
        Assert.InRange(chase.Transform.Position.Z - CarAt.Z, chase.Distance - 0.1f, chase.Distance + 0.1f);
    }

    /// <summary>
    /// Climbs from the object through its parents. The root counts as under itself, and running out
    /// of parents gives false.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // ---------- the walking camera ----------

    private sealed class Yard
    {
        /// <summary>
        /// A field initialiser runs before the constructor's body, so the world is there when the
        /// player is built without a parent.
        /// </summary>
        public readonly TestWorld World = new();
        public readonly WalkingPlayer Player;
        public Checkpoint.Platform.Core.Engine Engine => World.Engine;

        public Yard(Vector3 at)
        {
            Player = WalkingPlayer.Build(null);
            Player.Transform.Position = at;
            // One frame lets the player's new position take effect before Eye is read.
            World.Step();
        }

        public Vector3 Eye => Player.Camera!.Transform.Position;
    }

    private static SceneObject Solid(string name, Vector3 at, Vector3 size)
    {
        var o = World.Box(null, name, at, size, Color.Gray, solid: true).Object;
        // Kinematic, so the truck goes where the code puts it and is not pushed about by the
        // physics.
        o.AddComponent<Body>().IsKinematic = true;
        return o;
    }

    [Theory]
    [InlineData("a truck drives up to the walker standing still")]
    [InlineData("the walker walks into a wall")]
    [InlineData("the walker walks into a door standing open")]
    public void The_walking_camera_never_looks_from_inside_a_solid(string what)
    {
        var y = new Yard(Vector3.Zero);
        // The chosen arm builds its scene at once; the action it returns moves things on by one
        // frame.
        Action step = what switch
        {
            "a truck drives up to the walker standing still" => Truck(y),
            "the walker walks into a wall" => Walk(y, () => Solid("Wall", new Vector3(0, 1.5f, -2f), new Vector3(6, 3, 0.3f))),
            "the walker walks into a door standing open" => Walk(y, () =>
            {
                // A loading door's leaf: people walk through it, eyes do not.
                var leaf = World.Box(null, "Leaf", new Vector3(0, 1.6f, -2f), new Vector3(1.1f, 1.6f, 0.06f), Color.Gray);
                // The leaf is not made solid, so the walker passes through. The blocker takes the
                // drawn size, so that what stops the eyes matches what is seen.
                leaf.Object.AddComponent<ViewBlocker>().Size = leaf.Size;
            }),
            _ => throw new ArgumentException(what),
        };
        // Checked after each frame, because a camera may dip into a solid for a moment and come
        // out again.
        for (int i = 0; i < 120; i++)
        {
            step();
            Assert.Null(DrawnShapes.Around(y.Engine, y.Eye, 0.1f));
        }
        // Where the way is clear the eyes stand at their height again.
        y.Engine.Input.SetKey(Key.W, false);
        y.Engine.Input.SetKey(Key.S, true);
        y.World.Host.Advance(2f);
        var feet = y.Player.Transform.Position;
        // Compared exactly: once clear, no remainder of the pulled-in position may be left.
        Assert.Equal(feet + new Vector3(0, y.Player.EyeHeight, 0), y.Eye);
    }

    /// <summary>A kinematic truck 3 m tall rolls toward the walker and over the place he stands.</summary>
    private static Action Truck(Yard y)
    {
        var truck = Solid("Truck", new Vector3(0, 1.6f, -6f), new Vector3(2.3f, 3f, 6.4f));
        return () =>
        {
            var p = truck.Transform.Position;
            // Moves 0.08 a frame from Z -6 and stops just past 1 after about 88 frames, within the
            // 120 watched. Its front starts at -2.8 and reaches the walker at 0 after 35.
            if (p.Z < 1f) truck.Transform.Position = p + new Vector3(0, 0, 0.08f);
            y.World.Step();
        };
    }

    private static Action Walk(Yard y, Action build)
    {
        build();
        // A frame passes with the obstacle in place before W goes down. The key then stays down
        // until the test lets it go.
        y.World.Step();
        y.Engine.Input.SetKey(Key.W, true);
        return () => y.World.Step();
    }
}
