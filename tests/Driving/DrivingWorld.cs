using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Game.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Driving;

/// <summary>
/// A small driving ground on a headless host: a level controller over ten empty level objects
/// (the stored level is the one played), the police car facing -Z 20 m south of a parking bay at
/// the origin, and whatever the test adds. Time runs (no objective holds it).
/// </summary>
public sealed class DrivingWorld
{
    public const string SceneName = "DrivingGround";

    public HeadlessHost Host { get; }
    public Checkpoint.Platform.Core.Engine Engine => Host.Engine;
    public GamePlayManager Manager { get; private set; } = null!;
    public BuiltVehicle Car { get; private set; } = null!;
    public FinalParkingPoint Bay { get; private set; } = null!;
    public SceneObject Root { get; private set; } = null!;

    public DrivingWorld(int level = 0, Action<DrivingWorld>? extra = null)
    {
        ProcessState.Reset();
        Host = new HeadlessHost(new EngineOptions { Seed = 3 });
        Engine.Scenes.Register(SceneName, _ =>
        {
            var m = new SceneObject("GamePlayManager");
            Manager = m.AddComponent<GamePlayManager>();
            for (int i = 0; i < Manager.levels.Length; i++)
            {
                var l = new SceneObject($"Level_{i}");
                l.SetActive(false);
                Manager.levels[i] = l;
            }
            Root = new SceneObject("Ground");
            World.Box(Root, "Floor", new Vector3(0, -0.01f, 0), new Vector3(400, 0.02f, 400), Color.Gray, solid: true);
            Car = PlayerVehicles.PoliceCar(Root, "PoliceCar", new Vector3(0, 0, 20), 0);
            Bay = ParkingBay.Build(Root, "Bay", Vector3.Zero, 0, 3.6f, 6.4f);
            ParkingBay.ProgressBar(Root, Bay);
            extra?.Invoke(this);
        });
        DriveTo.Register(Engine);
        Engine.Store.SetInt("LevelNo", level);
        Engine.Scenes.LoadNow(SceneName);
        Host.Step();
    }

    public CarController Controller => Car.Car;

    /// <summary>Gives the car to the player, as getting in does.</summary>
    public void TakeWheel() => Controller.canControl = true;

    /// <summary>Puts the car at a place on the ground facing along <paramref name="yaw"/> and runs a few physics steps.</summary>
    public void Place(Vector3 at, float yaw = 0, int frames = 3)
    {
        Car.Root.Transform.Position = at;
        Car.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Car.Body.Velocity = Vector3.Zero;
        Host.Step(frames);
    }

    public ParkingPoint Marker(int i) => Car.Root.GetComponent<Vehicle_Manager>()!.Parking_Points[i]!.GetComponent<ParkingPoint>()!;

    public int ParkedCount() => Enumerable.Range(0, 4).Count(i => Marker(i).parked_);

    public void Hold(Key key, bool down) => Engine.Input.SetKey(key, down);

    public void Step(int frames = 1) => Host.Step(frames);
    public void Advance(float seconds) => Host.Advance(seconds);
}
