/*
 * Drives the police car through held keys, on-screen buttons and the drive command, then checks
 * its speed, heading, wheels and camera. Each test builds a DrivingWorld and calls TakeWheel
 * before the car can respond, then places it and advances time. Placed at yaw 0 the car faces -Z,
 * so driving forward lowers Z and turning right raises X. The registry test follows which car
 * counts as the driven one, and the last tests run the drive command with and without such a car.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Driving;

public class VehicleKitTests
{
    private static Vector3 CarAt(DrivingWorld w) => w.Car.Root.Transform.Position;

    [Fact]
    public void Accelerator_brake_and_reverse_move_the_car_along_its_heading()
    {
        var w = new DrivingWorld(level: 3);
        w.TakeWheel();
        w.Place(new Vector3(0, 0, 60));
        w.Hold(Key.W, true);
        w.Advance(2f);
        Assert.InRange(w.Controller.Speed, 8f, w.Controller.MaxSpeed);
        // Forward is -Z, so Z falls from 60 while X stays put when nothing steers.
        Assert.True(CarAt(w).Z < 50f);
        Assert.InRange(CarAt(w).X, -0.01f, 0.01f);

        w.Hold(Key.W, false);
        // The same key first brakes and then reverses, so the speed is below zero after 1.5 s and
        // close to the reverse limit 3 s later.
        w.Hold(Key.S, true);
        w.Advance(1.5f);
        Assert.True(w.Controller.Speed < 0, $"reversing after braking, speed {w.Controller.Speed}");
        w.Advance(3f);
        Assert.InRange(w.Controller.Speed, -w.Controller.MaxReverseSpeed, -w.Controller.MaxReverseSpeed + 0.5f);

        // Released, it rolls to a stop.
        w.Hold(Key.S, false);
        w.Advance(4f);
        Assert.Equal(0f, w.Controller.Speed);
    }

    [Theory]
    [InlineData(Key.W, Key.D, 1)]
    [InlineData(Key.W, Key.A, -1)]
    [InlineData(Key.Up, Key.Right, 1)]
    [InlineData(Key.Up, Key.Left, -1)]
    public void Steering_keys_turn_the_front_wheels_and_the_car(Key pedal, Key steer, int side)
    {
        var w = new DrivingWorld(level: 3);
        w.TakeWheel();
        w.Place(new Vector3(0, 0, 60));
        // The pedal is held too, because the position and heading checks need a moving car.
        w.Hold(pedal, true);
        w.Hold(steer, true);
        w.Advance(1.5f);
        Assert.Equal(side, Math.Sign(w.Controller.SteerAngle));
        Assert.Equal(side, Math.Sign(CarAt(w).X));
        Assert.Equal(side, Math.Sign(w.Controller.GroundForward.X));
        // The axle is the wheel's local X axis, which rolling leaves unchanged, so its Z part
        // shows steering alone. It is the sine of the steering angle: 0.2 is about 11.5 degrees.
        var front = w.Car.Root.Find("Wheel_FL")!.Transform;
        var rear = w.Car.Root.Find("Wheel_RL")!.Transform;
        // The front wheel's axle turns with the steering; the rear one stays square to the car.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, front.LocalRotation).Z) > 0.2f);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, rear.LocalRotation).Z) < 1e-3f);
    }

    [Fact]
    public void A_wall_stops_the_car_and_takes_its_speed()
    {
        var w = new DrivingWorld(level: 3, extra: world =>
            World.Box(world.Root, "Wall", new Vector3(0, 1.5f, 40), new Vector3(20, 3, 0.5f), Color.Gray, solid: true));
        w.TakeWheel();
        w.Place(new Vector3(0, 0, 60));
        w.Hold(Key.W, true);
        // Long enough to cover the 17.5 m from z = 60 to the resting place at 40.25 + 2.25 = 42.5,
        // with the key still pressing the car against the wall.
        w.Advance(4f);
        // The car's nose (2.25 m ahead of its centre) rests at the wall's face, 40.25.
        Assert.InRange(CarAt(w).Z, 42.45f, 42.6f);
        Assert.InRange(w.Controller.Speed, 0f, 0.3f);
    }

    [Fact]
    public void Without_control_the_car_ignores_the_keys_and_a_kinematic_body_holds_it()
    {
        var w = new DrivingWorld(level: 3);
        w.TakeWheel();
        w.Place(new Vector3(0, 0, 60));
        w.Hold(Key.W, true);
        w.Advance(1.5f);
        // W stays held to the end of the test, so the car stops because control is gone, not
        // because the key was released.
        w.Controller.canControl = false;
        w.Advance(3f);
        Assert.Equal(0f, w.Controller.Speed);
        var stopped = CarAt(w);
        w.Advance(1f);
        Assert.Equal(stopped, CarAt(w));

        // Control is back and the key is down, so only the kinematic body can be holding the car.
        w.Controller.canControl = true;
        w.Car.Body.IsKinematic = true;
        w.Advance(1f);
        Assert.Equal(stopped, CarAt(w));
        Assert.Equal(0f, w.Controller.Speed);
    }

    [Fact]
    public void Wheels_roll_with_the_car_and_stand_still_with_it()
    {
        var w = new DrivingWorld(level: 3);
        var wheel = w.Car.Root.Find("Wheel_RR")!.GetComponent<Wheel>()!;
        w.TakeWheel();
        w.Place(new Vector3(0, 0, 60));
        // Half a second with no key held must leave the wheel at exactly zero.
        w.Advance(0.5f);
        Assert.Equal(0f, wheel.RollAngle);
        w.Hold(Key.W, true);
        w.Step(1);
        // Compares two neighbouring frames; only a change is required, not a direction or an
        // amount.
        float a = wheel.RollAngle;
        w.Step(1);
        Assert.NotEqual(a, wheel.RollAngle);
    }

    [Fact]
    public void On_screen_controls_drive_while_held_and_the_chase_camera_follows_from_behind()
    {
        SceneObject rig = null!;
        var w = new DrivingWorld(level: 3, extra: world => rig = DrivingRig.Build(world.Root, "CarControlles", world.Controller));
        w.TakeWheel();
        w.Place(new Vector3(0, 0, 60));
        rig.SetActive(true);
        w.Step();
        var controls = rig.GetChild(0).GetComponent<DrivingControls>()!;
        var chase = rig.GetComponentInChildren<ChaseCamera>()!;
        Assert.Same(chase, VehicleRegistry.ActiveCamera);
        Assert.Same(chase.GetComponent<Camera>(), w.Engine.Rendering.ActiveCamera);

        var input = w.Engine.Input;
        // The pointer goes to the button's centre before the press, and the press is released
        // before moving to the next button, so each press belongs to one control.
        input.SetPointer(controls.Accelerator!.Rect.Screen.Center);
        input.SetMouseButton(MouseButton.Left, true);
        w.Advance(1.5f);
        Assert.True(w.Controller.Speed > 5f, $"speed {w.Controller.Speed} pressed {controls.Accelerator.Pressed} at {controls.Accelerator.Rect.Screen} hit {w.Engine.Ui.HitTest(controls.Accelerator.Rect.Screen.Center)?.Object.Path}");
        input.SetMouseButton(MouseButton.Left, false);
        w.Step();
        input.SetPointer(controls.SteerRight!.Rect.Screen.Center);
        input.SetMouseButton(MouseButton.Left, true);
        w.Advance(1f);
        Assert.True(w.Controller.SteerAngle > 5f);
        input.SetMouseButton(MouseButton.Left, false);
        // Gives the car time to roll to a stop and the camera time to settle before its place is
        // measured.
        w.Advance(4f);
        Assert.Equal(0f, w.Controller.Speed);

        // Settled behind the car (against its heading), above it, looking at it.
        var cam = chase.Transform.Position;
        var car = CarAt(w);
        // The direction from car to camera with height left out. A dot product below -0.95 with
        // the heading puts the camera within about 18 degrees of straight behind.
        var back = Vector3.Normalize(new Vector3(cam.X - car.X, 0, cam.Z - car.Z));
        Assert.True(Vector3.Dot(back, w.Controller.GroundForward) < -0.95f);
        Assert.InRange(cam.Y - car.Y, chase.Height - 0.1f, chase.Height + 0.1f);
        Assert.True(Vector3.Dot(chase.Transform.Forward, Vector3.Normalize(car - cam)) > 0.95f);
        Assert.Equal("0 km/h", controls.Speedometer!.Value);
    }

    [Fact]
    public void The_registry_knows_the_driven_car_until_it_is_destroyed()
    {
        var w = new DrivingWorld(level: 3);
        // The car already exists here, but it is not registered until it is given to the player.
        Assert.Null(VehicleRegistry.ActiveVehicle);
        w.TakeWheel();
        Assert.Same(w.Controller, VehicleRegistry.ActiveVehicle);
        w.Controller.canControl = false;
        // Taking control away does not clear the registry; the car stays the active vehicle until
        // it is destroyed.
        Assert.Same(w.Controller, VehicleRegistry.ActiveVehicle);
        Component.Destroy(w.Car.Root);
        w.Step();
        Assert.Null(VehicleRegistry.ActiveVehicle);
    }

    [Theory]
    [InlineData(0f, 40f)]     // straight ahead
    [InlineData(180f, 30f)]   // facing away: it turns round
    [InlineData(90f, -40f)]   // beside and past the bay
    public void Drive_command_steers_into_the_bay_with_the_keys(float yaw, float startZ)
    {
        var w = new DrivingWorld(level: 3);
        w.TakeWheel();
        w.Place(new Vector3(0, 0, startZ), yaw);
        // The run may go on for at most 2400 steps, so a command that never arrives fails the test
        // instead of hanging it.
        int frames = 0;
        var status = PlayerCommandRun.Run(w.Engine.PlayerCommands.Create("drive")!, w.Bay.Object,
            () => w.Step(), () => frames++ < 60 * 40);
        Assert.True(status.State == PlayerCommandState.Done, $"{status.State} {status.Reason} at {CarAt(w)} speed {w.Controller.Speed}");
        // The coins show that the bay itself completed, not only that the command reported
        // success.
        Assert.Equal(250, w.Engine.Store.GetInt("Coins"));
        w.Step();
        // The command must let go of its keys when done, or the car would go on receiving input.
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) Assert.False(w.Engine.Input.IsHeld(k));
    }

    [Fact]
    public void Drive_command_needs_a_car_in_the_players_hands()
    {
        // The car is in the scene but nobody has taken the wheel, so the command fails in Begin,
        // before any step is run.
        var w = new DrivingWorld(level: 3);
        var cmd = w.Engine.PlayerCommands.Create("drive")!;
        var status = cmd.Begin(w.Bay.Object);
        Assert.Equal(PlayerCommandState.Failed, status.State);
        Assert.Contains("no vehicle", status.Reason);
    }
}
