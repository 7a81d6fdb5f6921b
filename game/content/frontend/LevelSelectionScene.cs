/*
 * Builds the level-selection screen in one pass: a small roadside set, a LevelSelection component
 * that owns the choice, and a canvas whose buttons call back into it. The component is created
 * first because the sounds, level buttons, Select button and loading screens are stored in its
 * fields or bound to its methods. LevelButton makes its button locked and not interactable, and
 * nothing here opens one; the objects are handed over through ls.Levels. One zero-based index ties
 * together the slot in ls.Levels, the caption in Missions, the best-rating view and the argument
 * of the click handler.
 */
using System.Globalization;
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Frontend;

/// <summary>
/// The level-selection screen: ten level buttons (label, lock overlay, the kind of mission),
/// Select, back, the two loading screens, and the traffic at the checkpoint in the background,
/// which fades when a level is chosen.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = "2_LevelSelection";

    private static readonly Vector2 Center = FrontendKit.Center;

    /// <summary>What each level is, shown under its number.</summary>
    public static readonly string[] Missions =
    {
        "First patrol", "Roll call", "Checkpoint", "Checkpoint", "Checkpoint",
        "Checkpoint", "Checkpoint", "Checkpoint", "Prison van", "Checkpoint",
    };

    public static void Build(Engine engine)
    {
        World.CameraAndSun(engine, new Vector3(0, 3.2f, 11f), new Vector3(0, 1f, 0), fov: 55f);
        World.Shape(null, "Ground", Shape.Plane, Vector3.Zero, new Vector3(400, 1, 400), new Color(0.34f, 0.48f, 0.28f));
        World.Shape(null, "Road", Shape.Plane, new Vector3(0, 0.01f, 0), new Vector3(200, 1, 7f), new Color(0.22f, 0.23f, 0.25f));
        Vehicles.Barrier(null, "Barrier", new Vector3(-3.5f, 0, 1.5f), 0f, 6.4f);
        // The livery is read from the store while the scene is being built, so the parked car
        // matches the one selected at that moment.
        Vehicles.PatrolCar(null, "PatrolCar", new Vector3(5f, 0, -0.5f), 90f, Liveries.Selected(engine.Store, GarageVehicle.Car));

        var manager = new SceneObject("LevelSelection");
        var ls = manager.AddComponent<LevelSelection>();
        ls.SelectedColor = Style.Primary;
        ls.UNSelectedColor = Style.TextLight;

        var sounds = new SceneObject("Sounds");
        ls.PlayBtnSound = Sounds.Source(sounds, "PlayBtnSound", Sounds.PlayButton);
        ls.LevelTapSound = Sounds.Source(sounds, "LevelTapSound", Sounds.LevelTap);
        var ambience = Sounds.Source(sounds, "Ambience", Sounds.Traffic, loop: true, volume: 0.35f);
        ambience.Object.AddComponent<PlaySoundEffect>().DelayTime = 0.3f;
        // The fade sits on the same object as the looping traffic source. It is kept in a local
        // because the Select handler below needs it.
        var fade = ambience.Object.AddComponent<FadeVolume>();

        var canvas = UiKit.Canvas("Canvas");
        FrontendKit.Shade(canvas, new Color(0.01f, 0.03f, 0.08f, 0.55f));
        var root = UiKit.Fill(canvas, "LevelPanel");
        UiKit.Label(root, "Title", "Choose your shift", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(460, 70), Style.Title)
            .Bold = true;
        UiKit.Button(root, "BackBtn", "< Back", new Vector2(0, 0), new Vector2(100, 60), new Vector2(160, 56), ls.BackSceneBtn);

        // The length must match the loop below and the Missions array, since LevelButton reads
        // Missions[index] and a missing entry would throw.
        ls.Levels = new SceneObject?[10];
        var grid = UiKit.Group(root, "Levels", Center, new Vector2(0, 10), new Vector2(1100, 360));
        // A large interface scale shrinks the grid into the room between the title and the hint.
        var gridRect = grid.GetComponent<UiRect>()!;
        // The margin of 175 keeps the shrunken grid clear of the hint, whose upper edge lies 158
        // above the bottom of the screen (140 plus half of its height of 36).
        gridRect.FitOnScreen = true;
        gridRect.FitMargin = new Insets(8, 175, 8, 175);
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable shared by its iterations, so the lambda captures this
            // copy. Capturing i itself would make the ten buttons pass 10, the value left when the
            // loop ends.
            int index = i;
            // Two rows of five around the grid's centre. i / 5 is an integer division giving the
            // row, so level 8 (i = 7) gets column 2 and row 1: x = 0, y = 90. Level 1 gets x =
            // -430, y = -90, the upper left.
            float x = (i % 5 - 2) * 215f, y = (i / 5 - 0.5f) * 180f;
            ls.Levels[i] = LevelButton(grid, i, new Vector2(x, y), () => ls.LevelSelect_Btn(index));
        }

        UiKit.Label(root, "Hint", "Tap an open level, then Select. Finish a level to open the next one.", new Vector2(0.5f, 1),
            new Vector2(0, -140), new Vector2(900, 36), Style.Small, color: Style.TextDim).Object.GetComponent<UiRect>()!.FitOnScreen = true;
        var select = UiKit.Button(root, "SelectBtn", "Select", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(320, 80), () =>
        {
            ls.SelectBtnClicked();
            fade.stopvolume();
        }, Style.Primary, fontSize: 38);
        // No level has been chosen when the screen is built, so Select starts disabled.
        select.Interactable = false;
        ls.SelectBtn = select.Object;

        // Both loading screens are added to the canvas last, so that they cover the grid and the
        // buttons when shown.
        ls.Loading = FrontendKit.LoadingScreen(canvas, "Loading", "Loading...");
        ls.LoadingAd = FrontendKit.LoadingScreen(canvas, "LoadingAd", "Loading...", "An advertisement may play before your shift.");
    }

    /// <summary>A level button: child 0 the number label, child 1 the lock overlay, then the mission caption. Locked.</summary>
    private static SceneObject LevelButton(SceneObject grid, int index, Vector2 position, Action onClick)
    {
        var o = UiKit.Group(grid, $"Level_{index + 1}", Center, position, new Vector2(190, 160));
        var face = o.AddComponent<Image>();
        face.Color = Style.Panel; face.CornerRadius = Style.Corner; face.Outline = 2; face.OutlineColor = Style.PanelEdge;
        var button = o.AddComponent<Button>();
        button.OnClick(onClick);
        button.Interactable = false;

        var label = UiKit.Label(o, "Label", "Level " + (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0),
            new Vector2(0, 52), new Vector2(180, 50), Style.Heading);
        label.Bold = true;

        var locked = UiKit.Fill(o, "Lock");
        var shade = locked.AddComponent<Image>();
        // The shade covers the whole face, so it is left out of hit testing and taps go to the
        // button's own image below it.
        shade.Color = new Color(0.01f, 0.02f, 0.05f, 0.6f); shade.CornerRadius = Style.Corner; shade.RaycastTarget = false;
        FrontendKit.Icon(locked, "LockIcon", MenuArt.Lock, new Vector2(0.5f, 0), new Vector2(0, 98), new Vector2(50, 50));

        // The level's best rating and time, under its number.
        var best = o.AddComponent<BestRatingView>();
        best.Level = index;
        best.StarEarned = MenuArt.StarEarned;
        best.StarMissed = MenuArt.StarMissed;
        best.Stars = new Image?[3];
        // The three stars start as missed and stand at x = -28, 0 and 28, centred under the
        // number; BestRatingView receives them together with both pictures and the level's index.
        for (int s = 0; s < 3; s++)
            best.Stars[s] = FrontendKit.Icon(o, $"BestStar{s + 1}", MenuArt.StarMissed, new Vector2(0.5f, 0), new Vector2((s - 1) * 28f, 86),
                new Vector2(24, 24));
        best.TimeText = UiKit.Label(o, "BestTime", "", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(180, 20), Style.Small - 5,
            color: Style.Primary);

        UiKit.Label(o, "Mission", Missions[index], new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(180, 30), Style.Small,
            color: Style.TextDim);
        return o;
    }
}
