/*
 * Runs the levels numbered 0, 1 and 8 from their opening to their hand-over or completion,
 * checking which objects are active at each stage. GameFixture builds the scene and starts the
 * level, the script component is then looked up in it, and the tests call its buttons or use its
 * doors as a player would. Stages follow each other on timers, so most steps are checked just
 * before and just after they are due. Openings that wait for the objective hold game time at zero
 * until RunnerWarningOKBtn is called, so that call has to come before any timed stage.
 */
using System.Numerics;
using Checkpoint.Game.Content.Levels;
using Checkpoint.Game.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Level;

/// <summary>The three scripted levels as built in the gameplay scene, driven through their scripts' operations.</summary>
public class ScriptedLevelTests
{
    /// <summary>
    /// Finds the script in the running scene, so a level must have been started first. The null
    /// check is suppressed, which means a missing script shows up as a null reference at its first
    /// use.
    /// </summary>
    private static T Script<T>(GameFixture g) where T : class => g.Engine.FindComponent<T>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_level_opening_waits_for_the_objective_and_ends_once_by_skip_or_after_20_s(bool skip)
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(0);
        var script = Script<Level_1_Manager>(g);
        var door = script.CarDoor!.GetComponent<ActivateInteractable>()!;
        Assert.Equal(0, g.Engine.Time.TimeScale);
        Assert.True(gpm.StartObjective_Panel!.ActiveSelf);
        // The controller's car canvas is the first child of the car controls, so the order of
        // those children matters.
        Assert.Same(script.CarControlles!.GetChild(0), gpm.CarCanvas);

        // Unconfirmed, the opening never ends: its 20 s are game time.
        g.Advance(30f);
        Assert.Equal(FirstLevel.Objective, gpm.StartObjective_Panel.Find("ObjectiveText")!.GetComponent<Text>()!.Value);
        Assert.True(script.Cutscene!.ActiveSelf);
        Assert.False(script.FPEController!.ActiveSelf);
        Assert.False(door.Use());

        // Confirming the objective lets game time run, and only now do the opening's 20 s begin.
        gpm.RunnerWarningOKBtn();
        g.Advance(5f);
        Assert.True(script.Cutscene.ActiveSelf);
        // Skipping ends the opening 5 s in; otherwise 5 + 15.1 = 20.1 s takes it just past its own
        // end. Both ways must leave the same state.
        if (skip) script.SkipBtn();
        else g.Advance(15.1f);
        Assert.False(script.Cutscene.ActiveSelf);
        Assert.True(script.FPEController.ActiveSelf);
        Assert.True(script.DoorVFX!.ActiveSelf);
        Assert.True(script.FootIndications!.ActiveSelf);
        Assert.True(door.CanUse);
        Assert.Equal(1, gpm.click!.PlayCount);

        // A skip stopped the 20-s routine: it does not end the opening a second time.
        g.Advance(20f);
        Assert.Equal(1, gpm.click.PlayCount);
    }

    /// <summary>
    /// Using the door hides its marker at once, while the change of controls waits 0.5 s: nothing
    /// has changed at 0.45 s and everything has at 0.55 s. The two cases differ only in whether
    /// siren and click are heard.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Getting_into_the_patrol_car_hands_over_to_driving_half_a_second_later(bool sound)
    {
        var g = new GameFixture();
        var (gpm, script) = g.StartFirstLevelPastItsOpening(sound);
        Assert.True(script.CarDoor!.GetComponent<ActivateInteractable>()!.Use());
        Assert.False(script.DoorVFX!.ActiveSelf);
        g.Advance(0.45f);
        Assert.False(script.CarControlles!.ActiveSelf);
        Assert.False(script.Car!.canControl);
        g.Advance(0.1f);
        Assert.True(script.CarControlles.ActiveSelf);
        Assert.True(script.Car.canControl);
        Assert.Same(script.Car, VehicleRegistry.ActiveVehicle);
        Assert.False(script.FPEController!.ActiveSelf);
        Assert.True(script.PoliceDriver!.ActiveSelf);
        Assert.Equal(sound, gpm.SirenSound!.IsPlaying);
        Assert.Equal(sound ? 1 : 0, gpm.click!.PlayCount);
        Assert.True(gpm.CarCanvas!.ActiveInHierarchy);
    }

    [Fact]
    public void Second_level_signs_in_plays_two_cut_scenes_and_pays_8_s_before_the_popup()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(1);
        var script = Script<Level_2_Manager>(g);
        // The part that walks is a child of the controller object, so the start position is
        // checked on that child, in local coordinates.
        var walker = script.FPEController!.GetComponentInChildren<CharacterBody>()!;
        Assert.Equal(1, g.Engine.Time.TimeScale);
        Assert.True(gpm.StartObjective_Panel!.ActiveSelf);
        Assert.True(script.FPEController.ActiveSelf);
        Assert.Equal(script.FPE_StartPos!.LocalPosition, walker.Transform.LocalPosition);

        script.AttendanceBtn();
        // Signing in takes effect after about 0.1 s: the walker is still active at 0.05 s and
        // replaced by the first cut scene at 0.15 s.
        g.Advance(0.05f);
        Assert.True(script.FPEController.ActiveSelf);
        g.Advance(0.1f);
        Assert.False(script.FPEController.ActiveSelf);
        Assert.True(script.CutScene0!.ActiveSelf);
        g.Advance(2f);
        Assert.False(script.CutScene0.ActiveSelf);
        Assert.True(script.CutScene!.ActiveSelf);
        Assert.Equal(0, g.Store.GetInt("Coins"));

        // Stops in the frame in which the coins arrive, so the 8 s to the popup are measured from
        // the payment itself and not from an estimated end of the briefing.
        Assert.True(g.Host.StepUntil(() => g.Store.GetInt("Coins") == 250, SecondLevel.BriefingSeconds + 1));
        Assert.True(g.Engine.Log.Contains("Level Complete"));
        Assert.False(script.CutScene.ActiveSelf);
        Assert.True(script.CutScene2!.ActiveSelf);
        g.Advance(7.9f);
        Assert.False(g.PopupActive(2));
        Assert.False(script.FPEController.ActiveSelf);
        g.Advance(0.2f);
        Assert.True(g.PopupActive(2));
        // Still 250: the popup at the end of the delay does not pay a second time.
        Assert.Equal(250, g.Store.GetInt("Coins"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Police_van_level_opens_the_van_after_the_third_prisoner_and_completes_9_9_s_after_arrival(bool sound)
    {
        var g = new GameFixture();
        GameManager.Instance.isSound = sound;
        var gpm = g.StartLevel(8);
        // Level number 8 is run by Level_7_Manager, which is reached through its static instance.
        var script = Level_7_Manager.instance!;
        var entry = Script<PoliceVehicle_EntryPoint>(g);
        var door = script.PoliceVan!.Object.Find("DoorHinge/DriverDoor")!.GetComponent<ActivateInteractable>()!;
        Assert.Equal(0, g.Engine.Time.TimeScale);
        Assert.False(script.FPEController!.ActiveSelf);
        Assert.Same(script.CarController!.GetChild(0), gpm.CarCanvas);

        // Ten seconds without confirming the objective: game time stands still, so no prisoner may
        // have boarded.
        g.Advance(10f);
        Assert.Equal(0, entry.PrisonersSitcount);
        gpm.RunnerWarningOKBtn();
        Assert.True(g.Host.StepUntil(() => entry.PrisonersSitcount == 3, 30f));
        Assert.All(script.InBusPriosner, s => Assert.True(s!.ActiveSelf));
        // Until the boarding cut scene is over the van's door cannot be used, which keeps the
        // player from driving off early.
        Assert.False(script.MainDoor!.Enabled);
        Assert.False(door.Use());
        g.Advance(2.1f);
        Assert.False(script.CutScene1!.ActiveSelf);
        Assert.True(script.FPEController.ActiveSelf);
        Assert.True(script.MainDoor.Enabled);
        Assert.True(script.FootSteps!.ActiveSelf);

        Assert.True(door.Use());
        g.Advance(0.65f);
        Assert.True(script.PoliceVan.canControl);
        Assert.False(script.FPEController.ActiveSelf);
        Assert.False(script.MainDoor.Enabled);
        Assert.Equal(sound, gpm.SirenSound!.IsPlaying);

        // Parked in the prison bay: the van script takes over from the bay.
        var bay = g.Engine.FindActive("PrisonBay")!.Transform.Position;
        // The van is placed in the bay directly instead of being driven there, turned by 90
        // degrees about the vertical axis.
        script.PoliceVan.Transform.Position = bay;
        script.PoliceVan.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(g.Host.StepUntil(() => g.Engine.Log.Contains("Collided"), 1f));
        // On arrival the player loses control and the body becomes kinematic, so leftover speed
        // cannot carry the van out of the bay.
        Assert.False(script.PoliceVan.canControl);
        Assert.True(script.PoliceVan.Body!.IsKinematic);
        g.Advance(1.95f);
        Assert.False(script.CarController.ActiveSelf);
        Assert.True(script.CutScene2!.ActiveSelf);
        // 1.95 + 7.8 = 9.75 s after arrival nothing is paid yet; the next 0.2 s passes the 9.9 s
        // mark, and coins and popup are both there.
        g.Advance(7.8f);
        Assert.Equal(0, g.Store.GetInt("Coins"));
        g.Advance(0.2f);
        Assert.Equal(250, g.Store.GetInt("Coins"));
        Assert.True(g.PopupActive(2));
    }
}
