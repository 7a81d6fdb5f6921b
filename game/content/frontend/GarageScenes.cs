using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Frontend;

/// <summary>
/// The two garage screens the menu leads to: the police van's liveries ("TruckSelection") and
/// the police car's ("Customizepanel"). Each shows the vehicle on a turntable in every livery,
/// browsed with arrows, with the coin balance, a button that buys or puts in use the livery
/// shown, the purchase's confirmation, the notice of coins short, and a way back to the menu.
/// </summary>
public static class GarageScenes
{
    public const string VehiclesName = "TruckSelection";
    public const string CustomizeName = "Customizepanel";

    public static void BuildVehicles(Engine engine) => Build(engine, "Police van garage", GarageVehicle.Van,
        l => p => Vehicles.PoliceVan(p, l.Name, Vector3.Zero, 0, l));

    public static void BuildCustomize(Engine engine) => Build(engine, "Police car garage", GarageVehicle.Car,
        l => p => Vehicles.PatrolCar(p, l.Name, Vector3.Zero, 0, l));

    private static void Build(Engine engine, string title, GarageVehicle vehicle, Func<Livery, Func<SceneObject, SceneObject>> make)
    {
        var camera = World.CameraAndSun(engine, new Vector3(0, 2.4f, 7.2f), new Vector3(0, 0.35f, 0), fov: 46f);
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
        var garage = manager.AddComponent<Garage>();
        garage.Vehicle = vehicle;
        var click = Sounds.Source(manager, "click", Sounds.Click);
        back.click = garage.click = click;
        garage.BuySound = Sounds.Source(manager, "BuySound", Sounds.Coins);
        garage.Vehicles = Liveries.Of(vehicle).Select(l => (SceneObject?)make(l)(turntable)).ToArray();

        var canvas = UiKit.Canvas("Canvas");
        var ui = UiKit.Fill(canvas, "GaragePanel");
        var heading = UiKit.Label(ui, "Title", title, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(460, 70), Style.Title);
        heading.Bold = true;
        // Between the back button and the balance; a large interface scale shrinks it to stay between them.
        var headingRect = heading.Object.GetComponent<UiRect>()!;
        headingRect.FitOnScreen = true;
        headingRect.FitMargin = new Insets(250, 8, 250, 8);
        UiKit.Button(ui, "BackBtn", "< Back", new Vector2(0, 0), new Vector2(100, 60), new Vector2(160, 56), back.Back);
        garage.CoinText = FrontendKit.CoinPill(ui, new Vector2(1, 0), new Vector2(-130, 60));
        // Along the bottom: the pad that flies the camera round the vehicle, and the livery's card;
        // a large interface scale shrinks the two together so they never run into each other.
        var controls = UiKit.Group(ui, "Controls", new Vector2(0.5f, 1), new Vector2(0, -135), new Vector2(1050, 230));
        controls.GetComponent<UiRect>()!.FitOnScreen = true;
        var card = UiKit.Group(controls, "Card", new Vector2(1, 1), new Vector2(-350, -95), new Vector2(700, 190));
        UiKit.Panel(card);
        garage.NameText = UiKit.Label(card, "Name", "", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(480, 44), Style.Heading,
            color: Style.Primary);
        garage.NameText.Bold = true;
        garage.DescriptionText = UiKit.Label(card, "About", "", new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(500, 34), Style.Small);
        garage.StatusText = UiKit.Label(card, "Status", "", new Vector2(0.5f, 0), new Vector2(-130, 140), new Vector2(240, 40), Style.Small,
            color: Style.TextDim);
        var action = UiKit.Button(card, "ActionBtn", "", new Vector2(0.5f, 0), new Vector2(130, 140), new Vector2(260, 56), garage.ActionBtn,
            Style.Primary, fontSize: Style.Small + 2);
        garage.ActionButton = action;
        garage.ActionLabel = UiKit.TextIn(action.Object);
        UiKit.Button(card, "PreviousBtn", "<", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(70, 90), garage.Previous);
        UiKit.Button(card, "NextBtn", ">", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(70, 90), garage.Next);

        PresentationKit.AddFreeFlyControls(controls, PresentationKit.FreeFly(camera), new Vector2(0, 0.5f), new Vector2(165, 0));
        // The purchase popups come last, over everything else on the screen.
        garage.ConfirmPopup = FrontendKit.Question(canvas, "ConfirmPurchasePopup", "Buy this livery?", "", "Buy", garage.ConfirmPurchase,
            "Not now", garage.CancelPurchase);
        garage.ConfirmText = garage.ConfirmPopup.Find("Panel/Message")!.GetComponent<Text>();
        garage.NoticePopup = FrontendKit.Notice(canvas, "NotEnoughCoinsPopup", "Not enough coins", "");
        garage.NoticeText = garage.NoticePopup.Find("Panel/Message")!.GetComponent<Text>();
    }
}
