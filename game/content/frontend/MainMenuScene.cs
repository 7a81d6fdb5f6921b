/*
 * Builds the main menu around three controllers: MenuScript, SettingManager and CoinsHandler. They
 * are created first, then given their sounds, and then the canvas is laid out with buttons bound
 * to their methods. The helpers that make panels return them, and Build stores the results in
 * controller fields so the controllers can show and hide them. Order on the canvas matters,
 * because later children are drawn over earlier ones. The music lives on an object of its own,
 * outside the controllers.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Frontend;

/// <summary>
/// The main menu: a patrol car at a checkpoint under a turning sky, the title, the coin balance
/// with the free-coins offer, Play, vehicles, customise, settings, privacy policy, rate us and
/// exit; the exit dialog, the privacy panel, the settings popup, the offer's popups and the
/// loading screen; the looping siren, and the music object that lives for the whole run.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "1_MainMenu";

    private static readonly Vector2 Center = FrontendKit.Center;

    public static void Build(Engine engine)
    {
        // The sounds are prepared before Music and the Sounds.Source calls below take clips from
        // them.
        Sounds.SynthesiseAll();
        BuildWorld(engine);
        Music();

        var menuObj = new SceneObject("MenuScript");
        var menu = menuObj.AddComponent<MenuScript>();
        var settingsObj = new SceneObject("SettingManager");
        var settings = settingsObj.AddComponent<SettingManager>();
        var coinsObj = new SceneObject("CoinsHandler");
        var coins = coinsObj.AddComponent<CoinsHandler>();

        var sounds = new SceneObject("Sounds");
        var click = Sounds.Source(sounds, "click", Sounds.Click);
        // One click source serves the three controllers, and later the options screen and the
        // inspector switch too. It has to be assigned before SettingsPopup runs, because that
        // method copies settings.click.
        menu.click = settings.click = coins.click = click;
        menu.PlayBtnSound = Sounds.Source(sounds, "PlayBtnSound", Sounds.PlayButton);
        menu.customizeBtnSound = Sounds.Source(sounds, "customizeBtnSound", Sounds.Customize);
        coins.SucessSound = Sounds.Source(sounds, "SucessSound", Sounds.Coins);
        var siren = Sounds.Source(sounds, "PoliceSirenLoop", Sounds.MenuSiren, loop: true, volume: 0.22f);
        // The siren is set to start by itself when enabled; the menu also gets a reference so that
        // it can control the loop.
        siren.PlayOnEnable = true;
        menu.PoliceSirenLoop = siren;

        var canvas = UiKit.Canvas("Canvas");
        FrontendKit.Shade(canvas, new Color(0.01f, 0.03f, 0.08f, 0.25f));
        var main = MainPanel(canvas, menu, settings, coins);
        // MenuScript and CoinsHandler hold the same panel object, so a change of its active state
        // by one of them is seen by the other.
        menu.MainUI = main;
        coins.SelctionrMainObj = main;

        // The amount in the message comes from CoinsHandler.Reward, so the offer's text follows
        // the constant when that changes.
        coins.RewradedAdPopUp = FrontendKit.Question(canvas, "RewardedAdPopUp", "Free coins",
            $"Watch a short advertisement and earn {CoinsHandler.Reward} coins.", "Watch", coins.YesRewardedbtn,
            "No thanks", coins.NoRewardedbtn, Style.Success);
        coins.NoInternetPopUp = FrontendKit.Notice(canvas, "NoInternetPopUp", "No connection",
            "Connect to the internet to watch an advertisement.");
        coins.AdNotLoadedePopUp = FrontendKit.Notice(canvas, "AdNotLoadedePopUp", "No advertisement",
            "No advertisement is available right now. Please try again later.");
        // The settings popup needs a way to open the options screen, but that screen is built
        // later so that it lies above the popup. The lambda captures the variable, not its present
        // null, and so finds the screen once it is assigned below; until then the ?. makes the
        // call do nothing.
        OptionsScreen? options = null;
        settings.SettingPopUp = SettingsPopup(canvas, settings, menu, () => options?.Open());
        menu.policy = PrivacyPanel(canvas, menu);
        menu.PrivacyChoicesNotice = FrontendKit.Notice(canvas, "PrivacyChoicesNotice", "Privacy choices",
            "The privacy choices need an internet connection. Try again when you are online.");
        menu.PageNotOpenedNotice = FrontendKit.Notice(canvas, "PageNotOpenedNotice", "Page not opened", "");
        // The notice is created with an empty message and its text component is kept so the
        // wording can be set when it is needed. The path relies on the child names
        // FrontendKit.Notice gives its popup; if they change, Find has nothing to return and this
        // line throws.
        menu.PageNotOpenedText = menu.PageNotOpenedNotice.Find("Panel/Message")!.GetComponent<Text>();
        options = OptionsLayout.Build(canvas, click);
        // Created after the popups and the options screen, so that it covers them while a scene
        // loads.
        menu.loading = FrontendKit.LoadingScreen(canvas, "loading", "Loading...");
        // Above the loading screen: the back key can still ask to quit while a screen loads.
        menu.ExitDailog = FrontendKit.Question(canvas, "ExitDailog", "Leaving so soon?",
            "Do you want to quit Checkpoint?", "Yes, quit", menu.BtnYes, "No", menu.BtnNo, Style.Danger, height: 320);
    }

    /// <summary>The object named "AudioSource": the music controller and the music's source (the first copy survives every load).</summary>
    private static void Music()
    {
        // The name comes from SettingManager's constant and not from a literal, so code that looks
        // the object up through that constant keeps finding it.
        var o = new SceneObject(SettingManager.MusicObjectName);
        var controller = o.AddComponent<BgSoundController>();
        var source = o.AddComponent<AudioSource>();
        var tracks = Sounds.MusicTracks;
        controller.clips = tracks;
        // The controller gets the whole set of tracks and the source starts on the first, so
        // MusicTracks must not be empty.
        source.Clip = tracks[0];
        source.Loop = true;
        source.Volume = SettingManager.MusicVolume;
    }

    private static void BuildWorld(Engine engine)
    {
        // The camera aims at x = -3.4 while the car stands at x = 1.3, which puts the car to one
        // side of the frame and leaves room for the column of title and buttons.
        World.CameraAndSun(engine, new Vector3(-1.2f, 2.3f, 9.5f), new Vector3(-3.4f, 1.1f, 0f), fov: 55f);
        // The sky is asserted to exist: with none set by this point, this line throws.
        engine.Rendering.Sky!.SetFloat(SkyMaterial.Clouds, 0.6f);
        World.Shape(null, "Ground", Shape.Plane, Vector3.Zero, new Vector3(400, 1, 400), new Color(0.34f, 0.48f, 0.28f));
        // Ground, road and road marks lie at heights 0, 0.01 and 0.02. Planes at the same height
        // would compete for the same depth and flicker.
        World.Shape(null, "Road", Shape.Plane, new Vector3(0.5f, 0.01f, 0), new Vector3(7f, 1, 200), new Color(0.22f, 0.23f, 0.25f));
        // The marks run from z = -40 to z = 38 (-40 + 13 * 6). Each is 2.5 long, which leaves gaps
        // of 3.5.
        for (int i = 0; i < 14; i++)
            World.Shape(null, $"RoadMark_{i}", Shape.Plane, new Vector3(0.5f, 0.02f, -40 + i * 6f), new Vector3(0.18f, 1, 2.5f),
                new Color(0.9f, 0.9f, 0.85f));
        var booth = new SceneObject("Booth");
        booth.Transform.Position = new Vector3(5.6f, 0, -6f);
        World.Box(booth, "Walls", new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 2.4f), new Color(0.86f, 0.88f, 0.9f));
        // The wall's face is at x = -1.2, half of its 2.4 width. The thin window is centred at
        // -1.21, so it stands 0.03 proud of the wall and is not buried in it.
        World.Box(booth, "Window", new Vector3(-1.21f, 1.6f, 0), new Vector3(0.04f, 0.9f, 1.8f), new Color(0.15f, 0.22f, 0.32f));
        // The walls end at 2.6 (1.3 + 1.3) and the roof, 0.2 thick and centred at 2.7, begins
        // there. A change to the height of the walls has to move the roof as well.
        World.Box(booth, "Roof", new Vector3(0, 2.7f, 0), new Vector3(2.9f, 0.2f, 2.9f), new Color(0.12f, 0.24f, 0.55f));
        Vehicles.Barrier(null, "Barrier", new Vector3(4.1f, 0, -4.4f), 180f, 6.6f);
        Vehicles.PatrolCar(null, "PatrolCar", new Vector3(1.3f, 0, 1.2f), 145f, Liveries.Selected(engine.Store, GarageVehicle.Car));
        // The cones form a slanting row, from (-2.6, -1.2) to (-2.0, -6.0) in x and z. Their
        // centre height of 0.35 is half of their 0.7 height, so they stand on the ground.
        for (int i = 0; i < 4; i++)
        {
            World.Shape(null, $"Cone_{i}", Shape.Cone, new Vector3(-2.6f + i * 0.2f, 0.35f, -1.2f - i * 1.6f),
                new Vector3(0.45f, 0.7f, 0.45f), new Color(1f, 0.45f, 0.08f));
        }
    }

    /// <summary>
    /// Besides returning the panel, this fills in the coin label and button references of
    /// CoinsHandler and the StoreBtn of SettingManager, so both must exist before the call.
    /// </summary>
    private static SceneObject MainPanel(SceneObject canvas, MenuScript menu, SettingManager settings, CoinsHandler coins)
    {
        var main = UiKit.Fill(canvas, "MainUI");

        // Balance and the offer, top left; settings, top right.
        coins.coinText = FrontendKit.CoinPill(main, new Vector2(0, 0), new Vector2(140, 50));
        var offer = FrontendKit.IconButton(main, "FreeCoinsBtn", "Free coins", MenuArt.Coin, new Vector2(0, 0),
            new Vector2(375, 50), new Vector2(220, 56), coins.ShowrewardedAdPopUp, Style.Success);
        var gear = FrontendKit.IconButton(main, "SettingBtn", "Settings", MenuArt.Gear, new Vector2(1, 0),
            new Vector2(-120, 50), new Vector2(200, 56), settings.SettingBtnClicked);
        coins.SettingBtn = gear.Object;
        // The offer button goes to two controllers, here and on the next line, and both refer to
        // the same object.
        coins.StoreBtn = offer.Object;
        settings.StoreBtn = offer.Object;

        // The left column, the badge and the name over the main actions, between the top bar and the
        // links along the bottom; a large interface scale shrinks it into that room.
        var column = UiKit.Group(main, "Column", new Vector2(0, 0.5f), new Vector2(40, -27.5f), new Vector2(720, 409));
        var columnRect = column.GetComponent<UiRect>()!;
        // With the pivot on the left edge, the x of 40 given above is the distance from the
        // screen's edge to the column's left side, not to its middle.
        columnRect.Pivot = new Vector2(0, 0.5f);
        columnRect.FitOnScreen = true;
        // The top bar reaches down to 78 (50 + 28) and the bottom links reach up to 75 (48 + 27),
        // so margins of 100 keep the column off both.
        columnRect.FitMargin = new Insets(8, 100, 8, 100);
        // The badge begins at y = 0 (62 - 62) and the garage buttons end at 409 (377 + 32), which
        // is exactly the group's height. Anything added below them needs a taller group, or the
        // fit to the screen will not take it into account.
        FrontendKit.Icon(column, "Badge", MenuArt.Badge, new Vector2(0, 0), new Vector2(55, 62), new Vector2(110, 124));
        var title = UiKit.Label(column, "Title", "CHECKPOINT", new Vector2(0, 0), new Vector2(420, 42), new Vector2(600, 84), 70,
            TextAlign.Left, Style.TextLight);
        title.Bold = true;
        UiKit.Label(column, "Subtitle", "BORDER POLICE", new Vector2(0, 0), new Vector2(420, 102), new Vector2(600, 40), Style.Body,
            TextAlign.Left, Style.Primary).Bold = true;

        // The main actions, under the name.
        UiKit.Button(column, "PlayBtn", "PLAY", new Vector2(0, 0), new Vector2(210, 272), new Vector2(380, 92), menu.BtnPlay,
            Style.Primary, fontSize: 44);
        // The two garage buttons share the width of Play above them: this one spans x = 22.5 to
        // 207.5 and the next 212.5 to 397.5, against 20 to 400 for Play.
        UiKit.Button(column, "VehiclesBtn", "Van garage", new Vector2(0, 0), new Vector2(115, 377), new Vector2(185, 64),
            menu.BtnTractorSelection);
        UiKit.Button(column, "CustomizeBtn", "Car garage", new Vector2(0, 0), new Vector2(305, 377), new Vector2(185, 64),
            menu.CustomizeSceneBtn);

        // The small links along the bottom.
        UiKit.Button(main, "PrivacyBtn", "Privacy policy", new Vector2(0, 1), new Vector2(150, -48), new Vector2(240, 54),
            menu.BtnPrivacyPolicy, new Color(0.1f, 0.16f, 0.3f, 0.9f), fontSize: Style.Small);
        UiKit.Button(main, "RateBtn", "Rate us", new Vector2(0, 1), new Vector2(380, -48), new Vector2(190, 54),
            menu.RateUs, new Color(0.1f, 0.16f, 0.3f, 0.9f), fontSize: Style.Small);
        UiKit.Button(main, "ExitBtn", "Exit", new Vector2(1, 1), new Vector2(-100, -48), new Vector2(160, 54), menu.BtnExit,
            Style.Danger, fontSize: Style.Small);
        return main;
    }

    /// <summary>
    /// Fills the popup with four switch rows, 75 apart from y = -150 to 75, and a pair of buttons
    /// at 150. The pictures returned by SwitchRow go straight into the fields of the component that
    /// handles the toggle, because the row itself keeps no on or off state.
    /// </summary>
    private static SceneObject SettingsPopup(SceneObject canvas, SettingManager settings, MenuScript menu, Action openOptions)
    {
        var (popup, panel) = UiKit.Popup(canvas, "SettingPopUp", "Settings", new Vector2(560, 620));
        (settings.btnVibrationOn, settings.btnVibrationOff) = SwitchRow(panel, "Vibration", "VibrationBtn", -150, settings.HandleVibration);
        (settings.btnSoundOn, settings.btnSoundOff) = SwitchRow(panel, "Sound effects", "SoundBtn", -75, settings.HandleSound);
        (settings.btnMusicOn, settings.btnMusicOff) = SwitchRow(panel, "Music", "MusicBtn", 0, settings.HandleMusic);
        // Inspector mode: the officer marks each value on the papers himself, and forgeries are subtler.
        var inspector = panel.AddComponent<InspectorModeSwitch>();
        (inspector.OnPicture, inspector.OffPicture) = SwitchRow(panel, "Inspector mode", "InspectorModeBtn", 75, inspector.Toggle);
        // This copies the reference as it is now, so settings.click has to be set before the popup
        // is built, as Build does.
        inspector.click = settings.click;
        // This button and the next are 244 wide and centred 132 to either side of the middle,
        // which leaves a gap of 20 between them.
        UiKit.Button(panel, "PrivacyChoicesBtn", "Privacy choices", Center, new Vector2(-132, 150), new Vector2(244, 54),
            menu.BtnPrivacyChoices, fontSize: Style.Small);
        UiKit.Button(panel, "OptionsBtn", "More options", Center, new Vector2(132, 150), new Vector2(244, 54),
            openOptions, fontSize: Style.Small);
        UiKit.Button(panel, "CloseBtn", "Close", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(220, 60), settings.Cross,
            Style.Primary);
        // The popup is returned hidden; Build keeps it in settings.SettingPopUp, from where it can
        // be shown.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>A labelled switch: a button holding the on and off pictures, one lit and one faded out.</summary>
    private static (Image on, Image off) SwitchRow(SceneObject panel, string label, string name, float y, Action toggle)
    {
        UiKit.Label(panel, name + "Label", label, Center, new Vector2(-90, y), new Vector2(300, 50), Style.Body, TextAlign.Left);
        var sw = UiKit.Group(panel, name, Center, new Vector2(170, y), new Vector2(112, 56));
        sw.AddComponent<Button>().OnClick(toggle);
        // The two pictures have the same place and size, with On created second and so drawn above
        // Off. Which of them is visible is left to the owner of the returned pair.
        var off = FrontendKit.Icon(sw, "Off", MenuArt.SwitchOff, Center, Vector2.Zero, new Vector2(112, 56));
        var on = FrontendKit.Icon(sw, "On", MenuArt.SwitchOn, Center, Vector2.Zero, new Vector2(112, 56));
        // No image is added to the switch's own object, so the pictures that cover it have to take
        // the taps for the button to receive them.
        on.RaycastTarget = off.RaycastTarget = true;
        return (on, off);
    }

    private static SceneObject PrivacyPanel(SceneObject canvas, MenuScript menu)
    {
        var (popup, panel) = UiKit.Popup(canvas, "policy", "Privacy policy", new Vector2(700, 460));
        var text = UiKit.Label(panel, "Message",
            "Your progress and settings are kept on this device. Our advertising partners may use your device's " +
            "advertising identifier to show advertisements, and we count anonymous game events to improve the game. " +
            "The full policy is on our website.",
            Center, new Vector2(0, -25), new Vector2(620, 220), Style.Small + 2);
        text.Color = Style.TextLight;
        // The three buttons are 210 wide and centred 225 apart, which leaves gaps of 15 and keeps
        // the row within x = -330 to 330 on a panel 700 wide.
        UiKit.Button(panel, "AcceptBtn", "Accept", new Vector2(0.5f, 1), new Vector2(-225, -56), new Vector2(210, 64), menu.BtnAccept,
            Style.Primary);
        UiKit.Button(panel, "SiteLinkBtn", "Read the policy", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(210, 64),
            menu.BtnSiteLink, fontSize: Style.Small);
        // Bound to the same handler as the button in the settings popup, so both entries lead to
        // the same behaviour.
        UiKit.Button(panel, "PolicyPrivacyChoicesBtn", "Privacy choices", new Vector2(0.5f, 1), new Vector2(225, -56), new Vector2(210, 64),
            menu.BtnPrivacyChoices, fontSize: Style.Small);
        popup.SetActive(false);
        return popup;
    }
}
