using System.Numerics;
using System.Runtime.CompilerServices;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// The checkpoint's on-screen controls, shared by every checkpoint level of the gameplay scene:
/// the objective panel, the documents and scan controls (with the truck's), the rewarded skip
/// button, the documents panel with the driver's photograph, and the tutorial pointers. They
/// stay hidden in the scripted levels. Drawn under the popups.
/// </summary>
public sealed class CheckpointHud
{
    public static readonly string[] Objectives =
    {
        "", "", "",
        "Open the entry barrier to call the next car in.",
        "Meet the car at the inspection bay and open the driver's door.",
        "Check the driver's documents.",
        "Send the driver through the body scanner.",
        "The driver is back in the car. Close the car door.",
        "Open the exit barrier and let the car go.",
        "The driver is running away! Stop him.",
        "Terrorist attack! Take cover and fight back.",
        "Undeclared cash in the cargo! Arrest the driver.",
    };

    public const int DriverPhotos = 8;

    public SceneObject Canvas { get; private init; } = null!;
    public SceneObject DocumentsBtn { get; private init; } = null!;
    public SceneObject ScannedBtn { get; private init; } = null!;
    public SceneObject DocumentsPanel { get; private init; } = null!;
    public SceneObject DocumentsBackBtn { get; private init; } = null!;
    public SceneObject SentJailBtn { get; private init; } = null!;
    /// <summary>Where the documents panel's value rows go.</summary>
    public SceneObject ValueRows { get; private init; } = null!;
    /// <summary>The documents panel's rows, verdict images and controls.</summary>
    public global::Checkpoint.Game.Content.Checkpoint.DocumentsPanel.Parts Documents { get; private init; } = null!;
    /// <summary>The shooting player shared by the checkpoint levels (inactive until a runner or the attack).</summary>
    public ShootingPlayer Shooter { get; private init; } = null!;
    /// <summary>The truck's control that arrests its driver once the cash is found.</summary>
    public SceneObject TruckArrestBtn { get; private init; } = null!;

    private static readonly ConditionalWeakTable<GamePlayManager, CheckpointHud> ByScene = new();

    /// <summary>The controls built for this gameplay scene.</summary>
    public static CheckpointHud Of(GamePlayManager gpm)
        => ByScene.TryGetValue(gpm, out var hud) ? hud : throw new InvalidOperationException("The checkpoint controls are not built");

    /// <summary>
    /// The level this gameplay scene is built for (the level controller activates the stored one):
    /// the shared photographs and cut-scene figures show that level's drivers. A stored value out of
    /// range is played as the nearest level.
    /// </summary>
    public static int StoredLevel(Engine engine) => Math.Clamp(engine.Store.GetInt("LevelNo"), 0, 9);

    public static CheckpointHud Build(GamePlayManager gpm)
    {
        // Under the cut-scenes' cinema bars (-1); it leaves the screen while a cut-scene runs.
        var canvas = UiKit.Canvas("CheckpointHud", sortOrder: -2);
        ObjectivePanel(canvas);
        ScanVerdict(canvas);

        var right = new Vector2(1, 0.5f);
        var docsGroup = UiKit.Fill(canvas, "DocumentsControls");
        var docs = Control(docsGroup, "DocumentsBtn", "Documents  [Q]", right, -20, Style.Secondary, GameAction.Documents);
        var truckDocs = Control(docsGroup, "TruckDocumentsBtn", "Papers  [Q]", right, -20, Style.Secondary, GameAction.Documents);
        var scanGroup = UiKit.Fill(canvas, "ScanControls");
        var scan = Control(scanGroup, "ScannedBtn", "Scan driver  [F]", right, 60, Style.Primary, GameAction.Scanner);
        var truckScan = Control(scanGroup, "TruckScanBtn", "Scan the cargo  [F]", right, 60, Style.Primary, GameAction.Scanner);
        // Its label says what the control will scan; it writes the key itself.
        truckScan.GetComponent<KeyShortcut>()!.Template = null;
        truckScan.AddComponent<ScanControlLabel>().Label = UiKit.TextIn(truckScan);
        foreach (var pulse in new[] { scan, truckScan })
        {
            var helper = pulse.AddComponent<iTweenScaleHelper>();
            helper.EndPoint = new Vector3(1.12f, 1.12f, 1f);
            helper.time = 0.6f;
            helper.EaseType = EaseType.easeInOutSine;
            helper.loopType = LoopType.pingPong;
            helper.Enabled = false;
        }
        var skip = Control(canvas, "RewardAdBtn", "Skip this car (ad)  [R]", right, 150, Style.Success, GameAction.Skip);
        skip.GetComponent<Button>()!.OnClick(gpm.ShowRewardedPopUp);

        var (panel, rows, back, jail) = DocumentsPanelOf(canvas);
        docs.GetComponent<Button>()!.OnClick(() => panel.SetActive(true));
        truckDocs.GetComponent<Button>()!.OnClick(() => panel.SetActive(true));

        gpm.TruckDocumentsBtn = truckDocs;
        gpm.TruckScanBtn = truckScan;
        gpm.RewardAdBtn = skip;
        // Beside the scan control it points to, never over it; not over the documents while they are read.
        gpm.DemoDocInd1 = Pointer(scanGroup, "DemoDocInd1", "All four values reported. Now send the driver to the scanner.",
            new Vector2(1, 0.5f), new Vector2(-640, 60));
        gpm.DemoDocInd1.AddComponent<HiddenWhile>().Condition = () => panel.ActiveSelf;
        gpm.DemoDocInd2 = Pointer(panel, "DemoDocInd2", "Values that do not match mean false papers: this driver is not who he says.",
            new Vector2(0.5f, 0.5f), new Vector2(0, -300));

        var documents = global::Checkpoint.Game.Content.Checkpoint.DocumentsPanel.Build(gpm, panel.Find("Panel")!, rows);
        CheckpointCutScenes.Build(gpm);
        canvas.AddComponent<HideDuringCutScenes>().CutScenes = new[]
        {
            gpm.JailCutScene0, gpm.JailCutScene, gpm.BlackMoneyCutScene, gpm.TeroristAttackCutScene,
        };
        var shooter = CheckpointControls.Shooter(gpm);
        var arrest = Control(canvas, "TruckArrestBtn", "Arrest the driver  [J]", right, 150, Style.Danger, GameAction.Jail);
        CheckpointControls.Wire(gpm, canvas, panel, scan, truckScan, jail, arrest, shooter);

        var hud = new CheckpointHud
        {
            Canvas = canvas, DocumentsBtn = docs, ScannedBtn = scan, DocumentsPanel = panel,
            DocumentsBackBtn = back, SentJailBtn = jail, ValueRows = rows, Documents = documents,
            Shooter = shooter, TruckArrestBtn = arrest,
        };
        ByScene.AddOrUpdate(gpm, hud);
        return hud;
    }

    /// <summary>The scanner's verdict as a symbol and a word, at the top right under the pause button.</summary>
    private static void ScanVerdict(SceneObject canvas)
    {
        var holder = UiKit.Group(canvas, "ScanVerdict", new Vector2(1, 0), new Vector2(-200, 130), new Vector2(360, 70));
        var sign = holder.AddComponent<ScanVerdictSign>();
        var badge = UiKit.Group(holder, "Badge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 70));
        UiKit.Panel(badge, new Color(0.04f, 0.07f, 0.14f, 0.9f));
        var icon = UiKit.Group(badge, "Icon", new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(52, 52));
        sign.Icon = icon.AddComponent<Image>();
        sign.Icon.RaycastTarget = false;
        sign.Word = UiKit.Label(badge, "Word", "", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(280, 56), Style.Body, TextAlign.Left);
        sign.Word.Bold = true;
        (sign.Clear, sign.Weapon) = global::Checkpoint.Game.Content.Checkpoint.DocumentsPanel.VerdictPictures();
        sign.Badge = badge;
        badge.SetActive(false);
    }

    private static void ObjectivePanel(SceneObject canvas)
    {
        var panel = UiKit.Group(canvas, "ObjectivePanel", new Vector2(0, 1), new Vector2(270, -110), new Vector2(500, 96));
        UiKit.Panel(panel, new Color(0.05f, 0.1f, 0.2f, 0.85f));
        UiKit.Label(panel, "Heading", "OBJECTIVE", new Vector2(0, 0), new Vector2(80, 18), new Vector2(140, 24), Style.Small - 4,
            TextAlign.Left, Style.Primary).Bold = true;
        var text = UiKit.Label(panel, "InfoText", "", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(470, 60), Style.Small + 2,
            TextAlign.Left);
        var counter = UiKit.Label(panel, "CarCounter", "", new Vector2(1, 0), new Vector2(-90, 18), new Vector2(160, 24), Style.Small - 4,
            TextAlign.Right, Style.Primary);
        counter.Bold = true;
        panel.AddComponent<CarCounter>().Label = counter;
        var manager = panel.AddComponent<IntPanelManager>();
        manager.Info = (string[])Objectives.Clone();
        manager.InfoText = text.Object;
        // One objective panel at a time: this one waits while the opening objective is read.
        panel.AddComponent<HiddenWhile>().Condition = () => GamePlayManager.instance?.StartObjective_Panel is { ActiveSelf: true };
    }

    internal static SceneObject Control(SceneObject parent, string name, string label, Vector2 anchor, float y, Color face, GameAction action)
    {
        var button = UiKit.Button(parent, name, label, anchor, new Vector2(-175, y), new Vector2(310, 64), () => { }, face,
            fontSize: Style.Small + 2);
        button.ClearHandlers();
        KeyShortcut.For(button.Object, action, label.Replace($"[{InputBindings.Default(action).Primary}]", "[{0}]"));
        button.Object.SetActive(false);
        return button.Object;
    }

    private static (SceneObject panel, SceneObject rows, SceneObject back, SceneObject jail) DocumentsPanelOf(SceneObject canvas)
    {
        var (popup, panel) = UiKit.Popup(canvas, "DocumentsPanel", "Driver documents", new Vector2(1040, 580));
        popup.AddComponent<CursorRelease>();
        var card = UiKit.Group(panel, "IdCard", new Vector2(0, 0.5f), new Vector2(150, -30), new Vector2(220, 300));
        UiKit.Panel(card, Color.Hex("#E9EEF2"));
        var photo = UiKit.Group(card, "Photo", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(160, 200));
        var image = photo.AddComponent<Image>();
        image.Outline = 2;
        image.OutlineColor = Color.Hex("#2B3A4A");
        photo.AddComponent<ShowDriverPic>().Pic = Figures.Photos(StoredLevel(photo.Engine), DriverPhotos);
        UiKit.Label(card, "CardTitle", "PASSPORT", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 30), Style.Small,
            color: Color.Hex("#1F3F7A")).Bold = true;
        UiKit.Label(panel, "Hint", "Check every value against the border record and judge the papers. Then go back and send the driver to the scanner.",
            new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(960, 40), Style.Small - 4, color: Style.TextDim);
        var rows = UiKit.Group(panel, "ValueRows", new Vector2(1, 0.5f), new Vector2(-370, -30), new Vector2(700, 330));
        var back = UiKit.Button(panel, "DocumentsBackBtn", "Back  [B]", new Vector2(0.5f, 1), new Vector2(-380, -48), new Vector2(200, 54),
            () => popup.SetActive(false), fontSize: Style.Small - 2).Object;
        KeyShortcut.For(back, GameAction.Back, "Back  [{0}]");
        var jail = UiKit.Button(panel, "SentJailBtn", "Send to jail  [J]", new Vector2(0.5f, 1), new Vector2(380, -48), new Vector2(200, 54),
            () => { }, Style.Danger, fontSize: Style.Small - 2).Object;
        KeyShortcut.For(jail, GameAction.Jail, "Send to jail  [{0}]");
        jail.GetComponent<Button>()!.ClearHandlers();
        jail.SetActive(false);
        popup.SetActive(false);
        return (popup, rows, back, jail);
    }

    /// <summary>A tutorial pointer: it stays up until the step it points at is done.</summary>
    internal static SceneObject Pointer(SceneObject parent, string name, string text, Vector2 anchor, Vector2 at)
    {
        var o = UiKit.Group(parent, name, anchor, at, new Vector2(560, 70));
        UiKit.Panel(o, new Color(0.98f, 0.73f, 0.12f, 0.95f));
        UiKit.Label(o, "Text", text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(530, 62), Style.Small, color: Style.PrimaryText).Bold = true;
        o.SetActive(false);
        return o;
    }
}
