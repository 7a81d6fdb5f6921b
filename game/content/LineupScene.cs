using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>
/// A look-book of the cast for artists and the window checks: the stored level's drivers in a
/// row with their passport photographs on boards behind them, an officer, a prisoner and a guard,
/// and the vehicles, lit like the checkpoint. Start it with <c>--scene Lineup</c>.
/// </summary>
public static class LineupScene
{
    public const string Name = "Lineup";

    public static void Build(Engine engine)
    {
        World.CameraAndSun(engine, new Vector3(0, 2.1f, 7.8f), new Vector3(0, 1.3f, 0), fov: 50f);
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
    }
}
