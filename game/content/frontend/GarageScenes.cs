using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>
/// The two garage screens the menu leads to: the vehicles of the force ("TruckSelection") and
/// the patrol car's paint schemes ("Customizepanel"). Each shows the vehicles on a turntable,
/// browsed with arrows, with a way back to the menu.
/// </summary>
public static class GarageScenes
{
    public const string VehiclesName = "TruckSelection";
    public const string CustomizeName = "Customizepanel";

    public static void BuildVehicles(Engine engine) => Build(engine, "Vehicles", new (string, string, Func<SceneObject, SceneObject>)[]
    {
        ("Patrol car", "Fast and nimble: your car for patrols and chases.", p => Vehicles.PatrolCar(p, "PatrolCar", Vector3.Zero, 0)),
        ("Police van", "Carries prisoners safely to the prison.", p => Vehicles.PoliceVan(p, "PoliceVan", Vector3.Zero, 0)),
    });

    public static void BuildCustomize(Engine engine) => Build(engine, "Customise", new (string, string, Func<SceneObject, SceneObject>)[]
    {
        ("Classic white", "The standard livery of the border police.", p => Vehicles.PatrolCar(p, "White", Vector3.Zero, 0)),
        ("Midnight blue", "A darker scheme for the night shift.", p => Vehicles.PatrolCar(p, "Blue", Vector3.Zero, 0, new Color(0.12f, 0.2f, 0.45f))),
        ("Highway black", "Sleek and serious.", p => Vehicles.PatrolCar(p, "Black", Vector3.Zero, 0, new Color(0.1f, 0.1f, 0.12f))),
    });

    private static void Build(Engine engine, string title, (string Name, string About, Func<SceneObject, SceneObject> Make)[] items)
    {
        var camera = World.CameraAndSun(engine, new Vector3(0, 2.4f, 7.2f), new Vector3(0, 0.8f, 0), fov: 46f);
        engine.Rendering.FogDensity = 0.01f;
        World.Shape(null, "Floor", Shape.Plane, Vector3.Zero, new Vector3(200, 1, 200), new Color(0.32f, 0.34f, 0.38f));
        World.Shape(null, "Platform", Shape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(7f, 0.1f, 7f), new Color(0.55f, 0.58f, 0.62f));
        World.Box(null, "BackWall", new Vector3(0, 6, -9), new Vector3(40, 12, 0.4f), new Color(0.18f, 0.22f, 0.3f));
        World.Box(null, "WallStripe", new Vector3(0, 2.2f, -8.75f), new Vector3(30, 0.4f, 0.1f), Style.Primary);

        var turntable = new SceneObject("Turntable");
        turntable.Transform.LocalEulerAngles = new Vector3(0, 150, 0);
        turntable.AddComponent<Turntable>().DegreesPerSecond = 18f;

        var manager = new SceneObject("Garage");
        var back = manager.AddComponent<ReturnToMenu>();
        var show = manager.AddComponent<VehicleShowcase>();
        var click = Sounds.Source(manager, "click", Sounds.Click);
        back.click = show.click = click;
        show.Vehicles = items.Select(i => (SceneObject?)i.Make(turntable)).ToArray();
        show.Names = items.Select(i => i.Name).ToArray();
        show.Descriptions = items.Select(i => i.About).ToArray();

        var canvas = UiKit.Canvas("Canvas");
        var ui = UiKit.Fill(canvas, "GaragePanel");
        UiKit.Label(ui, "Title", title, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(700, 70), Style.Title).Bold = true;
        UiKit.Button(ui, "BackBtn", "< Back", new Vector2(0, 0), new Vector2(100, 60), new Vector2(160, 56), back.Back);
        var card = UiKit.Group(ui, "Card", new Vector2(0.5f, 1), new Vector2(0, -95), new Vector2(640, 130));
        UiKit.Panel(card);
        show.NameText = UiKit.Label(card, "Name", "", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(480, 46), Style.Heading,
            color: Style.Primary);
        show.NameText.Bold = true;
        show.DescriptionText = UiKit.Label(card, "About", "", new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(480, 40), Style.Small);
        if (items.Length > 1)
        {
            UiKit.Button(card, "PreviousBtn", "<", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(70, 80), show.Previous);
            UiKit.Button(card, "NextBtn", ">", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(70, 80), show.Next);
        }
        // Fly the camera round the vehicle with the on-screen pad on the left.
        Presentation.AddFreeFlyControls(canvas, Presentation.FreeFly(camera), new Vector2(0, 0.5f), new Vector2(180, 40));
    }
}
