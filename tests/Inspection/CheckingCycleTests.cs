/*
 * Plays checkpoint levels through CheckpointFixture and checks how one car's inspection leads to
 * the next. AllowIN_ForChecking lets the current car in, the documents and scanner give verdicts,
 * and Clearded_Car then judges and releases the car, while CheckingNewCar moves straight on to the
 * next. Progress sits in static fields such as Level_3_Manager.CarNoToCheck, which outlive a
 * fixture. Starting a level puts that number back to 0, so a test that wants a later car sets it
 * after building the fixture and before AllowIN_ForChecking.
 */
using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Inspection;

public class CheckingCycleTests
{
    [Fact]
    public void A_level_starts_with_its_objective_the_player_at_the_booth_and_the_entry_barrier_usable()
    {
        // These statics are spoiled before the level starts, so the checks below can tell a value
        // the start resets from one it leaves alone.
        var c = new CheckpointFixture(3, beforeStart: () =>
        {
            Level_3_Manager.RightDecision = false;
            Level_3_Manager.CarNoToCheck = 5;
            Level_3_Manager.GoodInspection = true;
        });
        Assert.True(c.Engine.Log.Contains("level working Level_3"));
        Assert.True(c.Gpm.StartObjective_Panel!.ActiveSelf);
        // The label types the objective out; what it types is the level's objective.
        Assert.Equal(CheckpointLevels.Plans.Single(p => p.Level == 3).Objective + Moods.Line(CheckpointLevels.MoodOf(3)),
            c.Gpm.StartObjective_Panel.Find("ObjectiveText")!.GetComponent<TypewriterEffect>()!.fullText);
        // It was false before the start, so true here proves a reset; the same goes for the car
        // number, which was 5.
        Assert.True(Level_3_Manager.RightDecision);
        Assert.Equal(0, Level_3_Manager.CarNoToCheck);
        Assert.True(Level_3_Manager.GoodInspection);   // kept from before: only a verdict sets it
        var body = c.Level.FPEController!.GetComponentInChildren<CharacterBody>()!;
        Assert.Equal(c.Level.FPE_StartPos!.LocalPosition, body.Transform.LocalPosition);
        Assert.True(c.Level.FPEController.ActiveSelf);
        Assert.Same(c.Level.First_PoleBtn, c.Gpm.FirstPoleBtn);
        Assert.Same(c.Level.Second_PoleBtn, c.Gpm.SecondPoleBtn);
        // The colliders carry the order of play: the entry barrier can be used first, and the
        // second one stays off until a later step.
        Assert.True(c.Collider(c.Level.First_PoleBtn));
        Assert.False(c.Collider(c.Level.Second_PoleBtn));
        Assert.Equal(0, c.ActiveTrail);
        Assert.Equal(CheckpointHud.Objectives[3], c.Objective);
    }

    [Fact]
    public void Letting_a_car_in_drives_it_to_the_bay_and_moves_every_waiting_car_up_one_place()
    {
        var c = new CheckpointFixture(3);
        // Set beforehand to prove that letting a car in clears it; a skip earned for one car must
        // not carry over to the next.
        GameManager.Instance.WatchedRewarded = true;
        c.Level.AllowIN_ForChecking();
        Assert.False(GameManager.Instance.WatchedRewarded);
        Assert.Equal(1, c.ActiveTrail);
        Assert.Equal(CheckpointHud.Objectives[4], c.Objective);
        Assert.False(c.Collider(c.Level.First_PoleBtn));
        Assert.True(c.Level.ScannedBtn!.ActiveSelf);
        // The scan control is visible but locked: it opens up once all four document values have
        // been reported.
        Assert.False(c.Level.ScannedBtn.GetComponent<Button>()!.Interactable);
        Assert.True(c.Level.DocumentsBtn!.ActiveSelf);
        // The documents control is switched on itself but hidden through its parent, so ActiveSelf
        // alone does not say whether the player sees it.
        Assert.False(c.Level.DocumentsBtn.Parent!.ActiveSelf);
        Assert.True(c.Engine.Log.Contains("Driver No = 0"));
        for (int k = 0; k < 4; k++)
        {
            // With car 0 being checked, car k takes path k: path 0 leads to the bay and the others
            // lead one queue place forward.
            Assert.Same(c.Level.Cars_Path[k], c.Mover(k).Path);
            Assert.True(c.Mover(k).IsMoving);
        }
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(0).IsMoving && !c.Mover(3).IsMoving, 15));
        for (int k = 0; k < 4; k++)
            Assert.Equal(CheckpointSite.QueuePosition(k).Z, c.Mover(k).Transform.Position.Z, 2);

        // The next car takes the path to the bay only once it is the car being checked.
        Level_3_Manager.GoodInspection = true;
        c.Level.Clearded_Car();
        c.Level.AllowIN_ForChecking();
        // Clearded_Car has raised the car number to 1, so the path index is the car's index minus
        // that number: car 1 takes path 0, car 2 path 1 and car 3 path 2.
        Assert.Same(c.Level.Cars_Path[0], c.Mover(1).Path);
        Assert.Same(c.Level.Cars_Path[1], c.Mover(2).Path);
        Assert.Same(c.Level.Cars_Path[2], c.Mover(3).Path);
    }

    [Fact]
    public void The_door_opens_only_at_the_inspection_point_and_a_released_car_goes_at_the_end_of_the_exit_path()
    {
        var c = new CheckpointFixture(2);
        var car = c.LetInAndArrive();
        // Car 1 moves up at the same time and has to stand still too; otherwise its closed door
        // could be put down to driving and not to its place in the queue.
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(1).IsMoving, 15));
        Assert.True(car.CarDoorInteract!.CanUse);
        var waiting = c.Car(1);
        Assert.False(waiting.CarDoorInteract!.CanUse);   // at a queue place: no door, not removed
        Assert.False(waiting.Object.IsDestroyed);
        // The wheels stop turning with the car; the release below has to start them again.
        foreach (var tyre in car.Tyres) Assert.False(tyre!.GetComponent<Spinner>()!.Enabled);

        Level_3_Manager.GoodInspection = true;
        c.Level.Clearded_Car();
        foreach (var tyre in car.Tyres) Assert.True(tyre!.GetComponent<Spinner>()!.Enabled);
        Assert.False(c.Collider(c.Level.Second_PoleBtn));
        // A passed release advances the number and reopens the entry barrier at once, while the
        // released car is still driving off.
        Assert.Equal(1, Level_3_Manager.CarNoToCheck);
        Assert.True(c.Collider(c.Level.First_PoleBtn));
        Assert.Equal(0, c.ActiveTrail);
        Assert.Equal(CheckpointHud.Objectives[3], c.Objective);
        c.Game.Advance(3f);
        // Still there after 3 seconds: removal hangs on reaching the end of the exit path, not on
        // the release itself.
        Assert.False(car.Object.IsDestroyed);
        // Counted before the car goes, so that earlier messages with the same text do not matter
        // and exactly one new one is expected.
        int killsBefore = c.Engine.Log.All().Count(l => l.Text == "Killed");
        Assert.True(c.Game.Host.StepUntil(() => car.Object.IsDestroyed, 30));
        Assert.Equal(killsBefore + 1, c.Engine.Log.All().Count(l => l.Text == "Killed"));
        // The transform can still be read after the object is destroyed, and it shows where the
        // car was when it was removed.
        Assert.Equal(c.Level.Cars_CleardPath!.End, car.Transform.Position);
    }

    [Theory]
    // level 4: car 0 a terrorist, car 1 innocent, car 2 armed with valid papers
    // car, verdict on the papers (V valid, X false, - none), allowed through the scanner, fail text (-1 passes)
    [InlineData(1, "V", false, -1)]
    [InlineData(1, "-", false, -1)]   // no verdict counts as papers called valid
    [InlineData(1, "X", false, Level_3_Manager.InnocentCalledFalseReleasedText)]
    [InlineData(0, "V", false, 0)]
    [InlineData(0, "-", false, Level_3_Manager.UnjudgedTerroristReleasedText)]
    [InlineData(0, "X", false, Level_3_Manager.KnownTerroristReleasedText)]
    [InlineData(2, "V", true, 1)]
    public void A_released_car_is_judged_on_its_own_verdicts_and_the_popup_says_what_happened(int car, string papers, bool allowed, int failText)
    {
        var c = new CheckpointFixture(4);
        // What the previous car left behind must not count for this one.
        Level_3_Manager.GoodInspection = failText >= 0;
        Level_3_Manager.RightDecision = true;
        Level_3_Manager.CarPapers = PapersVerdict.Valid;
        Level_3_Manager.CarNoToCheck = car;
        c.Level.AllowIN_ForChecking();
        // Letting the car in wipes the Valid set above. Without this, the rows with no verdict
        // would be judged on the previous car's papers.
        Assert.Equal(PapersVerdict.None, Level_3_Manager.CarPapers);
        var label = c.Hud.Documents.Labels[0];
        if (papers == "V") label.Inspection_Tick_Pressed();
        if (papers == "X") label.Inspection_Cross_Pressed();
        // Stands for the player allowing the driver through the scanner. For car 2, which is armed
        // with valid papers, this is what leads to fail text 1.
        if (allowed) c.Scanner.Show_PostScan_Driver();
        c.Level.Clearded_Car();
        Assert.Equal(failText >= 0, c.Gpm.Failed);
        // A failed release leaves the number on the same car and a passed one moves it on: car 1
        // passing gives 2, car 0 failing stays 0.
        Assert.Equal(failText >= 0 ? car : car + 1, Level_3_Manager.CarNoToCheck);
        if (failText >= 0)
        {
            // The fail label is read after one more step; the failed flag above is already set
            // without it.
            c.Game.Step();
            Assert.Equal(GamplayScene.FailTexts[failText], c.Gpm.LevelFailTextOBJ!.Value);
        }
    }

    [Fact]
    public void With_three_cars_online_the_interstitial_comes_after_the_second_car_only_and_the_third_completes()
    {
        var c = new CheckpointFixture(2, online: true);
        var loading = c.Gpm.LoadingInGameAd!;
        Level_3_Manager.GoodInspection = true;
        // Finishes one car and reports whether the advertisement's loading screen came up with the
        // game stopped. It also checks that the screen is gone and time runs again afterwards, so
        // each call leaves a clean state for the next.
        bool AdAfterNextCar()
        {
            c.Level.CheckingNewCar();
            // The advertisement is due 2 seconds after the car, so 2.1 lands just after its start.
            c.Game.Advance(2.1f);
            bool shown = loading.ActiveSelf && c.Engine.Time.TimeScale == 0;
            // The loading screen has to close although TimeScale is 0, so its wait cannot depend
            // on scaled game time.
            c.Game.Advance(2.5f);
            Assert.False(loading.ActiveSelf);
            Assert.Equal(1, c.Engine.Time.TimeScale);
            return shown;
        }
        Assert.False(AdAfterNextCar());
        Assert.True(AdAfterNextCar());
        // Index 2 is the third and last car, so the next call has no car left to move to and
        // completes the level.
        Assert.Equal(2, Level_3_Manager.CarNoToCheck);
        c.Level.CheckingNewCar();
        Assert.True(c.Engine.Log.Contains("Level Completed"));
        Assert.True(GameManager.Instance.win);
        // The popup follows the win after a short delay, so it is looked for only now and not
        // together with the win flag.
        c.Game.Advance(1.1f);
        Assert.True(c.Game.PopupActive(GamePlayManager.CompletePopup));
    }

    [Fact]
    public void A_skip_by_advertisement_holds_back_the_next_interstitial_and_offline_there_is_none()
    {
        var c = new CheckpointFixture(3, online: true);
        c.Level.CheckingNewCar();
        // Set between the two cars, because the advertisement would be due after the second one.
        // AllowIN_ForChecking is not called here, as it would clear the flag again.
        GameManager.Instance.WatchedRewarded = true;
        c.Level.CheckingNewCar();
        c.Game.Advance(2.2f);
        Assert.False(c.Gpm.LoadingInGameAd!.ActiveSelf);

        // Starting another level resets the shared car number, so these two calls again finish the
        // first and second car, this time without a skip to explain the missing advertisement.
        var offline = new CheckpointFixture(3, online: false);
        offline.Level.CheckingNewCar();
        offline.Level.CheckingNewCar();
        offline.Game.Advance(2.2f);
        Assert.False(offline.Gpm.LoadingInGameAd!.ActiveSelf);
    }

    [Theory]
    // level, car number, whether the rewarded skip is offered
    [InlineData(2, 0, false)]   // not in the first checkpoint level
    [InlineData(3, 0, true)]    // an innocent car from level 3 on
    [InlineData(3, 1, false)]   // armed
    [InlineData(3, 2, false)]   // terrorist
    [InlineData(5, 2, false)]   // runner
    [InlineData(6, 2, false)]   // the truck
    [InlineData(9, 5, false)]   // the truck
    public void The_skip_offer_is_for_innocent_cars_from_level_3_on(int level, int car, bool offered)
    {
        var c = new CheckpointFixture(level);
        // Jumps straight to the car in question; the offer is decided when that car is let in, so
        // the earlier ones need not be played.
        Level_3_Manager.CarNoToCheck = car;
        c.Level.AllowIN_ForChecking();
        Assert.Equal(offered, c.Gpm.RewardAdBtn!.ActiveSelf);
    }

    [Fact]
    public void The_skip_offer_goes_with_its_car()
    {
        // Level 3: car 0 innocent, car 1 armed, car 2 a terrorist, car 3 innocent.
        var c = new CheckpointFixture(3);
        c.Level.AllowIN_ForChecking();
        Assert.True(c.Gpm.RewardAdBtn!.ActiveSelf);
        c.Level.Clearded_Car();
        Assert.False(c.Gpm.RewardAdBtn.ActiveSelf);   // the car is gone: nothing to skip at the barrier
        c.Level.AllowIN_ForChecking();
        Assert.False(c.Gpm.RewardAdBtn.ActiveSelf);
        // Moves on from the armed car directly. Clearded_Car would judge it, and a failed verdict
        // would keep the number on this car.
        c.Level.CheckingNewCar();
        c.Level.AllowIN_ForChecking();               // the terrorist: a watched advertisement must not wave him through
        Assert.False(c.Gpm.RewardAdBtn.ActiveSelf);
        c.Level.CheckingNewCar();
        c.Level.AllowIN_ForChecking();
        Assert.True(c.Gpm.RewardAdBtn.ActiveSelf);
        c.Scanner.SendtoJail(ScannerContent.ForbiddenUnarmedText);
        Assert.False(c.Gpm.RewardAdBtn.ActiveSelf);  // a jailed driver's car is not skipped
    }

    [Theory]
    [InlineData(6, 2)]
    [InlineData(9, 5)]
    public void A_truck_brings_its_own_documents_and_scan_controls_for_the_rest_of_the_level(int level, int truck)
    {
        var c = new CheckpointFixture(level);
        var hud = CheckpointHud.Of(c.Gpm);
        // The car before the truck comes first, to show that the ordinary controls are still in
        // use until the truck is let in.
        Level_3_Manager.CarNoToCheck = truck - 1;
        c.Level.AllowIN_ForChecking();
        Assert.Same(hud.DocumentsBtn, c.Level.DocumentsBtn);
        Level_3_Manager.CarNoToCheck = truck;
        c.Level.AllowIN_ForChecking();
        Assert.Same(c.Gpm.TruckDocumentsBtn, c.Level.DocumentsBtn);
        Assert.Same(c.Gpm.TruckScanBtn, c.Level.ScannedBtn);
        Assert.False(c.Gpm.TruckScanBtn!.GetComponent<Button>()!.Interactable);
        // The truck's controls are the ones on screen for the truck itself.
        Assert.True(c.Gpm.TruckScanBtn.ActiveSelf);
        Assert.True(c.Gpm.TruckDocumentsBtn!.ActiveSelf);
        Assert.False(hud.ScannedBtn.ActiveSelf);
        Assert.False(hud.DocumentsBtn.ActiveSelf);
        // One car past the truck: the level keeps the truck's controls and does not switch back,
        // so code that needs the current ones must read them from the level and not from the HUD.
        Level_3_Manager.CarNoToCheck = truck + 1;
        c.Level.AllowIN_ForChecking();
        Assert.Same(c.Gpm.TruckDocumentsBtn, c.Level.DocumentsBtn);
        Assert.True(c.Gpm.TruckDocumentsBtn!.ActiveSelf);
    }

    [Theory]
    // level, car, pointer shown
    [InlineData(2, 0, "DemoDocInd1")]
    [InlineData(4, 3, "DemoDocInd2")]
    [InlineData(4, 2, null)]
    public void Once_all_four_values_are_reported_the_scan_control_pulses_and_the_panel_offers_back_and_jail(
        int level, int car, string? pointer)
    {
        var c = new CheckpointFixture(level);
        Level_3_Manager.CarNoToCheck = car;
        c.Level.AllowIN_ForChecking();
        // Any number but 0 would do; it lets the check below prove that completing the reports
        // resets the count.
        GamePlayManager.WrongvalueShowed = 2;
        Level_3_Manager.Value1Checked = Level_3_Manager.Value2Checked = Level_3_Manager.Value3Checked = true;
        c.Game.Step();
        Assert.False(c.Level.ScannedBtn!.GetComponent<Button>()!.Interactable);   // three are not enough
        Level_3_Manager.Value4Checked = true;
        // The fourth flag alone changes nothing visible; the level notices the full set while
        // stepping.
        c.Game.Step(2);
        var scan = c.Level.ScannedBtn;
        Assert.True(scan.GetComponent<Button>()!.Interactable);
        Assert.True(scan.GetComponent<iTweenScaleHelper>()!.Enabled);
        Assert.NotNull(scan.GetComponent<Tween>());
        Assert.True(c.Level.DocumentsBackBtn!.ActiveSelf);
        Assert.True(c.Level.SentJailBtn!.ActiveSelf);
        Assert.True(c.Level.DocumentsBtn!.ActiveSelf);   // reachable until the papers have a verdict
        Assert.Equal(0, GamePlayManager.WrongvalueShowed);
        Assert.Equal(CheckpointHud.Objectives[6], c.Objective);
        // The four flags are used up by the step that reacts to them, so the reaction happens once
        // and the next round of reports starts empty.
        Assert.False(Level_3_Manager.Value1Checked || Level_3_Manager.Value2Checked || Level_3_Manager.Value3Checked || Level_3_Manager.Value4Checked);
        // At most one pointer shows: DemoDocInd1 in level 2, DemoDocInd2 for car 3 of level 4. A
        // null row expects both to be off.
        Assert.Equal(pointer == "DemoDocInd1", c.Gpm.DemoDocInd1!.ActiveSelf);
        Assert.Equal(pointer == "DemoDocInd2", c.Gpm.DemoDocInd2!.ActiveSelf);
        c.Hud.Documents.Labels[0].Inspection_Tick_Pressed();
        Assert.False(c.Level.DocumentsBtn.ActiveSelf);
        Assert.False(c.Gpm.DemoDocInd2.ActiveSelf);      // its step is done

        // The next car stops the pulse until its own documents are done, at the control's own size.
        c.Game.Advance(0.3f);
        // Makes sure the pulse has really changed the size; otherwise the check for the control's
        // own size below would pass without any reset.
        Assert.NotEqual(Vector3.One, scan.Transform.LocalScale);
        c.Level.CheckingNewCar();
        c.Level.AllowIN_ForChecking();
        // The tween component stays on the control and is switched off, so a later pulse must not
        // be recognised by the component merely being there.
        Assert.False(scan.GetComponent<Tween>()!.Enabled);
        Assert.False(scan.GetComponent<Button>()!.Interactable);
        Assert.Equal(Vector3.One, scan.Transform.LocalScale);
        Assert.False(c.Gpm.DemoDocInd1.ActiveSelf);
    }

    [Fact]
    public void Each_car_starts_with_no_jail_control_nothing_reported_and_false_values_still_to_show()
    {
        var c = new CheckpointFixture(2);
        c.Level.AllowIN_ForChecking();
        c.OpenDocuments();
        Level_3_Manager.Value1Checked = Level_3_Manager.Value2Checked = Level_3_Manager.Value3Checked = Level_3_Manager.Value4Checked = true;
        c.Game.Step();
        Assert.True(c.Level.SentJailBtn!.ActiveSelf);
        // The first driver is jailed straight away after a second look at two values.
        c.CloseDocuments();
        c.OpenDocuments();
        // Left set on purpose with the other three unset, so no full set clears it; the next car
        // has to do that.
        Level_3_Manager.Value1Checked = true;
        c.CloseDocuments();
        c.Level.CheckingNewCar();

        c.LetInAndArrive();   // car 1: the terrorist
        Assert.False(c.Level.SentJailBtn.ActiveSelf);
        Assert.False(Level_3_Manager.Value1Checked);
        c.OpenDocuments();
        // Two false values here show that the first driver's openings of the panel did not use up
        // those meant for the terrorist.
        Assert.Contains(c.Row(1).Value, DocumentsPanel.WrongValues[0]);
        Assert.Contains(c.Row(2).Value, DocumentsPanel.WrongValues[1]);
    }

    [Fact]
    public void Tutorial_pointers_stay_up_until_their_step_is_done()
    {
        var c = new CheckpointFixture(2);
        c.Level.AllowIN_ForChecking();
        Level_3_Manager.Value1Checked = Level_3_Manager.Value2Checked = Level_3_Manager.Value3Checked = Level_3_Manager.Value4Checked = true;
        c.Game.Step();
        // Far longer than any step here needs, to show that the pointer does not go away by
        // itself; calling the driver out is what ends it.
        c.Game.Advance(12f);
        Assert.True(c.Gpm.DemoDocInd1!.ActiveSelf);
        c.Scanner.Show_PreScan_Driver();
        Assert.False(c.Gpm.DemoDocInd1.ActiveSelf);
        c.Scanner.ShowIdleDriver();
        c.Game.Advance(12f);
        Assert.True(c.Gpm.ScanArrowInd1!.ActiveSelf);
        c.Scanner.Show_PostScan_Driver();
        Assert.False(c.Gpm.ScanArrowInd1.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f)]   // paused while the advertisement is still due
    [InlineData(2.5f)]   // paused while its loading screen is up
    public void A_between_cars_advertisement_never_sets_the_game_running_under_the_pause_popup(float pauseAt)
    {
        var c = new CheckpointFixture(2, online: true);
        c.Level.CheckingNewCar();
        c.Level.CheckingNewCar();   // two cars done: the advertisement is due in 2 s
        c.Game.Advance(pauseAt);
        c.Gpm.BtnPause();
        // Long enough for the rest of the wait and the whole loading screen to run out in both
        // cases, had the pause not held them back.
        c.Game.Advance(6f);
        Assert.True(c.Game.PopupActive(GamePlayManager.PausePopup));
        // The pause popup and the advertisement both stop time through TimeScale. The
        // advertisement ending must not set it to 1 while the popup is open.
        Assert.Equal(0, c.Engine.Time.TimeScale);
        c.Gpm.BtnResume();
        c.Game.Step();
        Assert.True(c.Gpm.LoadingInGameAd!.ActiveSelf);   // it comes once the player is back
        // Still 0 after resuming, but now because of the loading screen; time runs again once that
        // closes.
        Assert.Equal(0, c.Engine.Time.TimeScale);
        c.Game.Advance(2.5f);
        Assert.False(c.Gpm.LoadingInGameAd.ActiveSelf);
        Assert.Equal(1, c.Engine.Time.TimeScale);
    }

    [Fact]
    public void Level_7_turns_into_the_attack_after_its_first_car_and_four_kills_complete_it()
    {
        var c = new CheckpointFixture(7);
        Assert.Equal(1, c.Level.TotalCarsToCheck);
        // In other levels finishing the last car wins. Here it starts the attack, and the win
        // waits for the kills.
        c.Level.CheckingNewCar();
        Assert.False(GameManager.Instance.win);   // not complete although one car was the total
        Assert.Equal(4, c.ActiveTrail);
        c.Game.Advance(2.1f);
        Assert.Equal(CheckpointHud.Objectives[10], c.Objective);
        Assert.Equal(1, c.Gpm.SirenSound!.PlayCount);

        c.Level.EndTeroristAttackCutScene();
        // The attackers appear between 9.4 and 9.6 seconds after the cut scene ends; the two
        // checks close in on that moment from both sides.
        c.Game.Advance(9.4f);
        Assert.False(c.Level.TerroristAttack!.ActiveSelf);
        c.Game.Advance(0.2f);
        Assert.True(c.Level.TerroristAttack.ActiveSelf);

        // Three deaths must not be enough; the fourth one wins, and the kill sound has then played
        // once for each.
        for (int i = 0; i < 3; i++) c.Level.TerroristDied();
        Assert.False(GameManager.Instance.win);
        c.Level.TerroristDied();
        Assert.True(GameManager.Instance.win);
        Assert.Equal(4, c.Gpm.KillSound!.PlayCount);
    }

    [Fact]
    public void After_the_runner_is_shot_the_car_is_removed_and_the_next_one_waits_at_the_barrier()
    {
        var c = new CheckpointFixture(5);
        Level_3_Manager.CarNoToCheck = 2;
        var runnerCar = c.Car(2);
        c.Level.NewVehicleAfterShooting();
        // The removal is due at about 2 seconds: the car is still there at 1.9 and gone at 2.1.
        c.Game.Advance(1.9f);
        Assert.False(runnerCar.Object.IsDestroyed);
        c.Game.Advance(0.2f);
        Assert.True(runnerCar.Object.IsDestroyed);
        // The runner's car counts as dealt with, so the number goes from 2 to 3 and the barrier
        // can be used for the next car.
        Assert.Equal(3, Level_3_Manager.CarNoToCheck);
        Assert.True(c.Level.FPEController!.ActiveSelf);
        Assert.True(c.Collider(c.Level.First_PoleBtn));
    }
}
