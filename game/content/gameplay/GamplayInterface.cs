/*
 * Builds the whole canvas of the gameplay scene in one call to Build and hands the pieces to
 * GamePlayManager, which shows and hides them later. The helpers each make one panel or popup and
 * bind its buttons to the manager's methods. Order matters twice: what is added later to the
 * canvas lies over what came before, and the manager's click sound must exist before Build because
 * it is passed on to the Options screen. The end popups share Report, and the short messages share
 * Notice.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Gameplay;

/// <summary>The gameplay scene's interface: HUD, objective panel, popups, loading screens and the fade.</summary>
public static class GamplayInterface
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private const float PopupWidth = UiKit.PopupWidth;

    public static void Build(GamePlayManager gpm)
    {
        var canvas = UiKit.Canvas("Canvas");
        var hud = UiKit.Fill(canvas, "HUD");
        UiKit.Button(hud, "PauseBtn", "II  Pause", new Vector2(1, 0), new Vector2(-100, 46), new Vector2(170, 60),
            gpm.BtnPause, Style.Secondary);
        // The level's name sits on a dark backing: white alone is lost against a bright sky.
        var levelBacking = UiKit.Group(hud, "LevelLabelBacking", new Vector2(0, 0), new Vector2(116, 46), new Vector2(192, 50))
            .AddComponent<Image>();
        levelBacking.Color = new Color(0.05f, 0.09f, 0.18f, 0.78f);
        levelBacking.CornerRadius = Style.Corner;
        // The backing is decoration, so it must not catch the pointer.
        levelBacking.RaycastTarget = false;
        var level = UiKit.Label(hud, "LevelLabel", "", new Vector2(0, 0), new Vector2(122, 46), new Vector2(180, 50),
            Style.Heading, TextAlign.Left);
        level.Bold = true;
        // Keeps the name on one line, since the backing behind it has a fixed height.
        level.Wrap = false;
        level.Object.AddComponent<LevelLabel>();

        gpm.StartObjective_Panel = ObjectivePanel(canvas, gpm);
        // Reuses a recorder that is already on the manager, so a second one is never added beside
        // it.
        var recorder = gpm.Object.GetComponent<ShiftRecorder>() ?? gpm.Object.AddComponent<ShiftRecorder>();
        recorder.Line = SupervisorLineOf(canvas);

        // The index is the contract with GamePlayManager, so a popup must not change its slot.
        // Eight assignments follow for nine slots, so at least one stays null, and the loops below
        // have to allow for that.
        gpm.popups = new SceneObject?[9];
        // Declared early because the pause popup's button needs it, but built later so that it
        // lies on top. The lambda captures the variable, not its present null, and so finds the
        // finished screen when pressed.
        OptionsScreen? options = null;
        gpm.popups[GamePlayManager.PausePopup] = PausePopup(canvas, gpm, () => options?.Open());
        gpm.popups[GamePlayManager.CompletePopup] = CompletePopup(canvas, gpm);
        // The fail popup also returns its text label, because the reason for failing is written
        // into it later through LevelFailTextOBJ.
        var (fail, failText) = FailPopup(canvas, gpm);
        gpm.popups[GamePlayManager.FailPopup] = fail;
        gpm.LevelFailTextOBJ = failText;
        gpm.popups[GamePlayManager.LastLevelPopup] = LastLevelPopup(canvas, gpm);
        gpm.popups[5] = RewardOffer(canvas, gpm);
        gpm.popups[6] = Notice(canvas, "RewardGrantedPopup", "Car skipped", "Thanks for watching. The next car is on its way.");
        gpm.popups[7] = Notice(canvas, "NoAdPopup", "No advertisement", "No advertisement is available right now. Check your connection and try again later.");
        gpm.popups[GamePlayManager.AdClosedEarlyPopup] = Notice(canvas, "AdClosedEarlyPopup", "Car not skipped",
            "Watch the whole advertisement to skip the car.");
        // The popup helpers return their popups without hiding them, so this loop must run after
        // the last slot is filled.
        foreach (var p in gpm.popups) p?.SetActive(false);
        // Popups and the objective panel drop in from the top of the screen.
        foreach (var p in gpm.popups) if (p?.Find("Panel") is { } panel) PresentationKit.SlideIn(panel, UISlideIn.SlideType.FromTop);
        // The objective panel is its own panel, with no child named Panel, so it gets its slide
        // separately.
        PresentationKit.SlideIn(gpm.StartObjective_Panel, UISlideIn.SlideType.FromTop);

        // Over the pause popup it is opened from.
        options = OptionsLayout.Build(canvas, gpm.click);
        // The loading screens come after the popups and the Options screen in order to cover them.
        gpm.Loading = FrontendKit.LoadingScreen(canvas, "Loading", "Loading...");
        gpm.LoadingAd = FrontendKit.LoadingScreen(canvas, "LoadingAd", "Loading...");
        gpm.LoadingInGameAd = FrontendKit.LoadingScreen(canvas, "LoadingInGameAd", "Advertisement in a moment...", seconds: 2f);

        // Added last, so the fade covers everything else on the canvas.
        gpm.FadeOutEffect = Fade(canvas);
    }

    /// <summary>The supervisor's radio line under the top row of panels (the hint, the health bar, the scan's verdict), over the cut-scenes and under the popups.</summary>
    private static SupervisorLine SupervisorLineOf(SceneObject canvas)
    {
        // The component sits on a full-size holder, and only the panel below it is switched off.
        // The holder stays active while no line is shown.
        var holder = UiKit.Fill(canvas, "Supervisor");
        var line = holder.AddComponent<SupervisorLine>();
        var panel = UiKit.Group(holder, "SupervisorLine", Top, new Vector2(0, 218), new Vector2(820, 74));
        // The panel's first colour is read from the component, so the component has to be added
        // before this.
        line.Face = UiKit.Panel(panel, line.GoodColor);
        line.Face.RaycastTarget = false;
        UiKit.Label(panel, "Caption", "SUPERVISOR", new Vector2(0, 0), new Vector2(78, 16), new Vector2(130, 22), Style.Small - 6,
            TextAlign.Left, Style.TextDim).Bold = true;
        line.Label = UiKit.Label(panel, "Text", "", Center, new Vector2(0, 8), new Vector2(790, 48), Style.Small, color: Style.TextLight);
        line.Label.Bold = true;
        line.Panel = panel;
        panel.SetActive(false);
        return line;
    }

    private static SceneObject ObjectivePanel(SceneObject canvas, GamePlayManager gpm)
    {
        var panel = UiKit.Group(canvas, "StartObjective_Panel", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(760, 230));
        UiKit.Panel(panel);
        // The objective's label comes first, so it is the text label a level script finds inside the panel.
        var text = UiKit.Label(panel, "ObjectiveText", "", Center, new Vector2(0, -8), new Vector2(700, 100), Style.Body);
        PresentationKit.Typewriter(text);
        UiKit.Label(panel, "Heading", "OBJECTIVE", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(700, 40),
            Style.Small, color: Style.Primary).Bold = true;
        // OK reports to the manager first and then hides the panel itself. The button is also the
        // default one.
        UiKit.Button(panel, "ObjectiveOkBtn", "OK", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(180, 56),
            () => { gpm.RunnerWarningOKBtn(); panel.SetActive(false); }, Style.Primary).IsDefault = true;
        // The pointer is needed for the OK button, so the walking player lets go of the cursor.
        panel.AddComponent<CursorRelease>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Takes the opening of the options as a callback, since that screen does not exist yet when
    /// this popup is built.
    /// </summary>
    private static SceneObject PausePopup(SceneObject canvas, GamePlayManager gpm, Action openOptions)
    {
        var (popup, panel) = UiKit.Popup(canvas, "PausePopup", "Paused", new Vector2(520, 500));
        // The four buttons are 80 apart and 64 high, leaving gaps of 16. Resume is the default
        // button.
        UiKit.Button(panel, "ResumeBtn", "Resume", Center, new Vector2(0, -80), new Vector2(320, 64), gpm.BtnResume, Style.Primary)
            .IsDefault = true;
        UiKit.Button(panel, "ReplayBtn", "Replay", Center, new Vector2(0, 0), new Vector2(320, 64), gpm.ReplayBtn);
        UiKit.Button(panel, "PauseOptionsBtn", "Options", Center, new Vector2(0, 80), new Vector2(320, 64), openOptions);
        UiKit.Button(panel, "MenuBtn", "Main menu", Center, new Vector2(0, 160), new Vector2(320, 64), gpm.BtnMenu);
        return popup;
    }

    private static readonly Vector2 Top = new(0.5f, 0), Bottom = new(0.5f, 1);

    /// <summary>The shift report on an end popup: stars, the rating in words, the report's lines and the level's best.</summary>
    private static void Report(SceneObject panel, bool stars, float top)
    {
        // The view receives its labels and star pictures here and fills them later. With stars
        // false, Stars and Rating are left unset, so code that uses the view must accept that.
        var view = panel.AddComponent<ShiftReportView>();
        view.StarEarned = MenuArt.StarEarned;
        view.StarMissed = MenuArt.StarMissed;
        if (stars)
        {
            // Three stars at offsets -72, 0 and 72, each first drawn as missed.
            view.Stars = new Image?[3];
            for (int i = 0; i < 3; i++)
                view.Stars[i] = FrontendKit.Icon(panel, $"Star{i + 1}", MenuArt.StarMissed, Top, new Vector2((i - 1) * 72f, 110), new Vector2(60, 60));
            view.Rating = UiKit.Label(panel, "Rating", "", Top, new Vector2(0, 156), new Vector2(600, 30), Style.Small, color: Style.TextDim);
        }
        // The top parameter is the box's upper edge, and adding half of its height of 290 gives
        // the centre. With top 210 the box runs from 210 to 500, and the best line follows at 516.
        var box = UiKit.Group(panel, "Report", Top, new Vector2(0, top + 145), new Vector2(700, 290));
        var face = box.AddComponent<Image>();
        face.Color = new Color(0, 0, 0, 0.22f);
        face.CornerRadius = 10;
        face.RaycastTarget = false;
        view.Report = UiKit.Label(box, "ReportText", "", Center, Vector2.Zero, new Vector2(660, 270), Style.Small - 2, TextAlign.Left);
        view.Report.VerticalAlign = 0;
        view.Best = UiKit.Label(panel, "Best", "", Top, new Vector2(0, top + 306), new Vector2(600, 26), Style.Small - 3, color: Style.Primary);
    }

    private static SceneObject CompletePopup(SceneObject canvas, GamePlayManager gpm)
    {
        var (popup, panel) = UiKit.Popup(canvas, "LevelCompletePopup", "Level complete!", new Vector2(760, 664));
        // The amount is plain text here and again in LastLevelPopup, so a changed reward has to be
        // edited in both.
        UiKit.Label(panel, "Reward", "+250 coins", Top, new Vector2(0, 190), new Vector2(480, 34), Style.Small + 4, color: Style.Primary).Bold = true;
        Report(panel, stars: true, top: 210);
        // The layout is tight: the button's upper edge is at 664 - 104 - 28 = 532, while the best
        // line ends at 529. A taller report needs a taller popup.
        UiKit.Button(panel, "NextBtn", "Next level", Bottom, new Vector2(0, -104), new Vector2(320, 56), gpm.NextLevelBtn, Style.Primary)
            .IsDefault = true;
        UiKit.Button(panel, "ReplayBtn", "Replay", Bottom, new Vector2(-85, -38), new Vector2(160, 52), gpm.ReplayBtn);
        UiKit.Button(panel, "MenuBtn", "Menu", Bottom, new Vector2(85, -38), new Vector2(160, 52), gpm.BtnMenu);
        return popup;
    }

    private static (SceneObject, Text) FailPopup(SceneObject canvas, GamePlayManager gpm)
    {
        var (popup, panel) = UiKit.Popup(canvas, "LevelFailPopup", "Mission failed", new Vector2(760, 664));
        var text = UiKit.Label(panel, "LevelFailText", "", Top, new Vector2(0, 140), new Vector2(680, 100), Style.Body - 2);
        // No stars on a failure; the reason takes up the space where they and the rating would
        // stand.
        Report(panel, stars: false, top: 210);
        UiKit.Button(panel, "ReplayBtn", "Try again", Bottom, new Vector2(0, -104), new Vector2(320, 56), gpm.ReplayBtn, Style.Primary)
            .IsDefault = true;
        UiKit.Button(panel, "MenuBtn", "Main menu", Bottom, new Vector2(0, -38), new Vector2(320, 52), gpm.BtnMenu);
        return (popup, text);
    }

    private static SceneObject LastLevelPopup(SceneObject canvas, GamePlayManager gpm)
    {
        var (popup, panel) = UiKit.Popup(canvas, "LastLevelPopup", "All levels complete!", new Vector2(760, 664));
        UiKit.Label(panel, "Message", "The border is safe. Great work, officer.", Top, new Vector2(0, 190), new Vector2(680, 34),
            Style.Small + 2);
        Report(panel, stars: true, top: 210);
        // The officer's message holds the place the reward has in CompletePopup, so the reward
        // moves below the best line.
        UiKit.Label(panel, "Reward", "+250 coins", Top, new Vector2(0, 548), new Vector2(480, 30), Style.Small + 2, color: Style.Primary).Bold = true;
        UiKit.Button(panel, "MenuBtn", "Main menu", Bottom, new Vector2(-130, -40), new Vector2(240, 56), gpm.BtnMenu, Style.Primary)
            .IsDefault = true;
        UiKit.Button(panel, "ReplayBtn", "Play again", Bottom, new Vector2(130, -40), new Vector2(240, 56), gpm.ReplayBtn);
        return popup;
    }

    /// <summary>The rewarded skip offer: watch an advertisement (yes) or go on checking (no).</summary>
    private static SceneObject RewardOffer(SceneObject canvas, GamePlayManager gpm)
    {
        var popup = Notice(canvas, "RewardedSkipPopup", "Skip this car?",
            "Watch a short advertisement and this car goes through without a check.");
        // Relies on UiKit.Popup naming its inner object Panel, as does the slide-in loop in Build.
        // If that name changed, this would fail when the offer is built.
        var panel = popup.Find("Panel")!;
        UiKit.Button(panel, "RewardYesBtn", "Watch ad", new Vector2(0.5f, 1), new Vector2(-120, -56), new Vector2(210, 62),
            gpm.Reward_Yes, Style.Primary);
        UiKit.Button(panel, "RewardNoBtn", "No thanks", new Vector2(0.5f, 1), new Vector2(120, -56), new Vector2(210, 62),
            gpm.NoRewardedbtn);
        return popup;
    }

    /// <summary>A popup with a title and a message (the reward notices close themselves after 2 s).</summary>
    private static SceneObject Notice(SceneObject canvas, string name, string title, string message)
    {
        // No button is added, so a plain notice has to be closed by other code; RewardOffer adds
        // its own two.
        var (popup, panel) = UiKit.Popup(canvas, name, title, new Vector2(PopupWidth, 360));
        UiKit.Label(panel, "Message", message, Center, new Vector2(0, -10), new Vector2(PopupWidth - 60, 120), Style.Body);
        return popup;
    }

    private static Animator Fade(SceneObject canvas)
    {
        var o = UiKit.Fill(canvas, "FadeOutEffect");
        var img = o.AddComponent<Image>();
        img.Color = Color.Black.WithAlpha(0);
        // The image covers the screen even when fully transparent, so it would block every button
        // if it caught the pointer.
        img.RaycastTarget = false;
        var anim = o.AddComponent<Animator>();
        // Runs on real time, so the fade does not depend on game time.
        anim.UpdateMode = AnimatorUpdateMode.RealTime;
        anim.AddState("Idle", 0f, _ => img.Alpha = 0);
        // Starts opaque and clears as t grows (0.75 at t = 0.25), so despite its name it uncovers
        // the picture from black. Idle then sets the alpha to exactly 0.
        anim.AddState("FadeOutEffect", 0.9f, t => img.Alpha = 1f - t).Then("Idle");
        return anim;
    }
}
