using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content;

/// <summary>
/// A look-book of the cast for artists and the window checks: the stored level's drivers in a
/// row with their passport photographs on boards behind them, an officer, a prisoner and a guard,
/// and the vehicles, lit like the checkpoint. Start it with <c>--scene Lineup</c>; the stored
/// "LineupView" picks the view: 0 the cast, 1 the vehicles, 2 the checkpoint from the road, 3 two
/// cars close up, 4 faces close up, 5 the police car side on, 6 the booth's window, 7 people side on
/// in the poses that bend their joints most, 8 the cash truck's front and side, 9 the police van's.
/// </summary>
public static class LineupScene
{
    public const string Name = "Lineup";

    public static void Build(Engine engine)
    {
        // 2 looks at the checkpoint from the road, 6 into the booth's window from the lane.
        if (engine.Store.GetInt("LineupView") is 2 or 6)
        {
            if (engine.Store.GetInt("LineupView") == 6)
                World.CameraAndSun(engine, new Vector3(-3.2f, 1.75f, 5.2f), new Vector3(-6.4f, 1.45f, 3.3f), fov: 55f);
            else
                World.CameraAndSun(engine, new Vector3(1.5f, 2.2f, 24f), new Vector3(-2f, 2.4f, 0f), fov: 55f);
            World.Shape(null, "Ground", Shape.Plane, Vector3.Zero, new Vector3(400, 1, 400), Color.White).Tiled(SurfaceSet.Grass, SurfaceSet.GrassTile);
            CheckpointSite.Build(new SceneObject("Site"));
            return;
        }
        if (engine.Store.GetInt("LineupView") == 7)
        {
            Poses(engine);
            return;
        }
        // 3 looks closely at the queued car and the police car from ahead, 4 at the first drivers' faces,
        // 5 at the police car side on, 8 and 9 at the truck's and the van's fronts and sides.
        int view = engine.Store.GetInt("LineupView");
        var (eye, target) = view switch
        {
            1 => (new Vector3(-9f, 3.4f, 5.5f), new Vector3(-1f, 0.9f, -14f)),
            3 => (new Vector3(-11.2f, 1.7f, -8.2f), new Vector3(-7f, 0.8f, -14f)),
            4 => (new Vector3(-2.1f, 1.45f, 2.3f), new Vector3(-2.1f, 1.25f, 0f)),
            5 => (new Vector3(-5.2f, 1.3f, -12.4f), new Vector3(-6.6f, 0.8f, -18f)),
            8 => (new Vector3(-6.2f, 1.9f, -7.2f), new Vector3(-2.2f, 1.3f, -12.4f)),
            9 => (new Vector3(-5.4f, 1.9f, -14.6f), new Vector3(-1.6f, 1.3f, -18.4f)),
            _ => (new Vector3(0, 2.1f, 7.8f), new Vector3(0, 1.3f, 0)),
        };
        World.CameraAndSun(engine, eye, target, fov: 50f);
        World.Shape(null, "Ground", Shape.Plane, Vector3.Zero, new Vector3(200, 1, 200), Color.Hex("#8A8F8C"));
        int stored = engine.Store.GetInt("LevelNo");
        var plan = Array.Find(CheckpointLevels.Plans, p => p.Level == stored) ?? CheckpointLevels.Plans[^1];
        int count = plan.Cars;

        var cast = new SceneObject("Cast");
        var photos = Figures.Photos(plan.Level, count);
        float spacing = 1.05f, left = -(count + 2) * spacing / 2;
        for (int k = 0; k < count; k++)
        {
            var at = new Vector3(left + k * spacing, 0, 0);
            var rig = Figures.Person(cast, $"Driver_{k}", Figures.Driver(plan.Level, k), at);
            rig.Root.Transform.LocalEulerAngles = new Vector3(0, 180, 0);   // facing the camera
            Figures.Gait(rig, "idle");
            var board = World.Shape(cast, $"Photo_{k}", Shape.Plane, at + new Vector3(0, 2.45f, -0.3f), new Vector3(0.64f, 1, 0.8f), Color.White);
            board.Picture = photos[k];
            board.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        }
        var officer = Figures.Person(cast, "Officer", Figures.Officer(1), new Vector3(left + count * spacing, 0, 0));
        officer.Root.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Figures.Gait(officer, "idle");
        var prisoner = Figures.Person(cast, "Prisoner", Figures.Prisoner(2), new Vector3(left + (count + 1) * spacing, 0, 0));
        prisoner.Root.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Figures.Gait(prisoner, "handsup");

        // The vehicles behind the cast, side on: a queued car with its door open, the cash truck, the police car and van.
        var fleet = new SceneObject("Fleet");
        var car = Cars.Build(fleet, "Car", new Vector3(-7f, 0, -12f), Bodywork.CarPaint(1), Figures.Driver(plan.Level, 0), truck: false, "AT 1234");
        car.Door.Hinge!.LocalEulerAngles = new Vector3(0, -70, 0);
        car.Root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var truck = Cars.Build(fleet, "Truck", new Vector3(-1f, 0, -12f), Bodywork.CarPaint(0), Figures.Driver(plan.Level, 1), truck: true, "DE 5521");
        truck.Root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        PlayerVehicles.PoliceCar(fleet, "PoliceCar", new Vector3(-7f, 0, -18f), 90f).Body.IsKinematic = true;
        PlayerVehicles.PoliceVan(fleet, "PoliceVan", new Vector3(-0.5f, 0, -18f), 90f).Body.IsKinematic = true;
    }

    /// <summary>People side on, each in a pose that bends the knees, hips, elbows or shoulders far (two with the rifle).</summary>
    private static void Poses(Engine engine)
    {
        World.CameraAndSun(engine, new Vector3(0, 1.1f, 6.2f), new Vector3(0, 0.8f, 0), fov: 50f);
        World.Shape(null, "Ground", Shape.Plane, Vector3.Zero, new Vector3(200, 1, 200), Color.Hex("#8A8F8C"));
        var cast = new SceneObject("Cast");
        string[] poses = { "idle", "crouch", "sit", "aim", "handsup", "cuffed" };
        for (int k = 0; k < poses.Length; k++)
        {
            var look = k % 2 == 0 ? Figures.Officer(k) : Figures.Driver(3, k);
            var rig = Figures.Person(cast, $"Pose_{poses[k]}", look, new Vector3((k - (poses.Length - 1) / 2f) * 1.25f, 0, 0));
            rig.Root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            Figures.Gait(rig, poses[k]);
            // The attackers' rifle in the hands of the crouching and the aiming figure.
            if (poses[k] is "crouch" or "aim") CheckpointCutScenes.Rifle(rig, out _);
        }
    }
}
