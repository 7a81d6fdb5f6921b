/*
 * Tests the offer to skip a car by watching an advertisement, from the popup through decline,
 * failure, early closing and reward to the state left for the next car. Most tests call ShowReward
 * directly, which takes effect about half a second later, so they advance the game past that point
 * before looking. One test instead runs a real mediator and closes its full-screen ad early.
 * Throughout, the skip must remove only the car being checked, and time must be running again
 * afterwards. The sound operations of the gameplay manager are tested here too.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Inspection;

public class RewardOfferTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Declining_the_offer_resumes_the_game_and_lifts_the_pause_only_with_sound_on(bool sound)
    {
        var c = new CheckpointFixture(3);
        GameManager.Instance.isSound = sound;
        MenuScript.isPress = true;
        c.Gpm.ShowRewardedPopUp();
        Assert.True(c.Game.PopupActive(5));
        Assert.Equal(0, c.Engine.Time.TimeScale);
        // Audio is paused by hand, so that the assertion below shows whether declining lifted the
        // pause. With sound off it must stay paused and the click must not play.
        c.Engine.Audio.Paused = true;
        c.Gpm.NoRewardedbtn();
        Assert.False(c.Game.PopupActive(5));
        Assert.Equal(1, c.Engine.Time.TimeScale);
        Assert.False(MenuScript.isPress);
        Assert.Equal(!sound, c.Engine.Audio.Paused);
        Assert.Equal(sound ? 1 : 0, c.Gpm.click!.PlayCount);
    }

    [Theory]
    [InlineData(false)]   // no network: nothing is requested
    [InlineData(true)]    // online, but no ad mediator in a scene started on its own
    public void Accepting_without_an_advertisement_to_show_says_so_for_two_seconds_and_resumes(bool online)
    {
        // Both cases must end in the same way, with the offer (popup 5) giving way to the notice
        // (popup 7).
        var c = new CheckpointFixture(3, online);
        c.Level.AllowIN_ForChecking();
        c.Gpm.ShowRewardedPopUp();
        c.Gpm.Reward_Yes();
        Assert.False(c.Game.PopupActive(5));
        Assert.True(c.Game.PopupActive(7));
        c.Game.Advance(1.9f);
        Assert.True(c.Game.PopupActive(7));
        // Brings the total to 2.1 s, just past the two seconds for which the notice stays.
        c.Game.Advance(0.2f);
        Assert.False(c.Game.PopupActive(7));
        Assert.Equal(1, c.Engine.Time.TimeScale);
        Assert.False(GameManager.Instance.WatchedRewarded);
        Assert.False(c.Level.Checking_Cars[0]!.IsDestroyed);
    }

    [Fact]
    public void A_granted_reward_skips_the_car_calls_the_next_and_holds_back_the_interstitial()
    {
        // Level 6: car 1 is innocent; skipping it makes the count even, yet no interstitial follows a skip.
        var c = new CheckpointFixture(6, online: true);
        Level_3_Manager.CarNoToCheck = 1;
        c.Level.AllowIN_ForChecking();
        // The reference is taken before the reward, because CarNoToCheck has moved on to 2 by the
        // time the car is checked.
        var skipped = c.Level.Checking_Cars[1]!;
        c.Gpm.ShowRewardedPopUp();
        c.Gpm.ShowReward();
        c.Game.Advance(0.45f);
        Assert.False(GameManager.Instance.WatchedRewarded);   // after 0.5 s of real time, also while frozen
        c.Game.Advance(0.1f);
        Assert.True(GameManager.Instance.WatchedRewarded);
        Assert.False(c.Gpm.RewardAdBtn!.ActiveSelf);
        Assert.True(skipped.IsDestroyed);
        Assert.Equal(2, Level_3_Manager.CarNoToCheck);
        Assert.True(c.Game.PopupActive(6));
        Assert.Equal(1, c.Engine.Time.TimeScale);
        Assert.Equal(1, c.Gpm.interactionSound_2!.PlayCount);
        // The notice has closed by now and any interstitial would have shown itself through the
        // loading panel or a stopped clock.
        c.Game.Advance(2.1f);
        Assert.False(c.Game.PopupActive(6));
        Assert.False(c.Gpm.LoadingInGameAd!.ActiveSelf);
        Assert.Equal(1, c.Engine.Time.TimeScale);

        // A second reward for the same car skips nothing more.
        c.Gpm.ShowReward();
        // No further car has been let in since the first reward, so the number must stay at 2 and
        // that car must survive.
        c.Game.Advance(0.6f);
        Assert.Equal(2, Level_3_Manager.CarNoToCheck);
        Assert.False(c.Level.Checking_Cars[2]!.IsDestroyed);
    }

    [Theory]
    // how far the check of level 5's first car (innocent; the next one is a terrorist) had gone
    [InlineData("driving in")]
    [InlineData("door open")]
    [InlineData("walking to the scanner")]
    [InlineData("in the scanner")]
    [InlineData("walking back")]
    [InlineData("seated again")]
    public void A_skip_ends_the_car_cleanly_at_any_stage_and_leaves_the_next_car_waiting(string stage)
    {
        var c = new CheckpointFixture(5);
        var scanner = c.Scanner;
        string[] stages = { "driving in", "door open", "walking to the scanner", "in the scanner", "walking back", "seated again" };
        // The stages are cumulative. "in the scanner" is index 3, so the steps for 1, 2 and 3 all
        // run below; a misspelt stage would give -1 and silently test only the drive in.
        int reached = Array.IndexOf(stages, stage);
        var car = c.LetInAndArrive();
        if (reached >= 1) Assert.True(car.CarDoorInteract!.Use());
        if (reached >= 2)
        {
            Assert.True(c.Level.DocumentsBtn!.Parent!.ActiveSelf);
            scanner.Show_PreScan_Driver();
        }
        if (reached >= 3) scanner.ShowIdleDriver();
        if (reached >= 4) scanner.Show_PostScan_Driver();
        if (reached >= 5) scanner.Scaned_Driver_ReachedCar();
        // The offer has to be open at every stage, otherwise the skip that follows would not be
        // one a player could reach.
        Assert.True(c.Gpm.RewardAdBtn!.ActiveSelf);

        c.Gpm.ShowRewardedPopUp();
        c.Gpm.ShowReward();
        c.Game.Advance(0.6f);

        Assert.True(car.Object.IsDestroyed);
        Assert.Equal(1, Level_3_Manager.CarNoToCheck);
        // The driver has a separate figure for the walk in, the scanner and the walk back;
        // whichever was showing must be gone.
        foreach (var figures in new[] { scanner.PreScan_Drivers, scanner.Drivers, scanner.ScanedDrivers })
            Assert.False(figures[0]!.ActiveSelf);
        // Of the four controls only the entry barrier may answer now, as the next car has not been
        // let in.
        Assert.False(c.Collider(scanner.ScanAllowBtn));
        Assert.False(c.Collider(scanner.ScanForbidBtn));
        Assert.False(c.Collider(c.Level.Second_PoleBtn));
        Assert.True(c.Collider(c.Level.First_PoleBtn));
        Assert.False(c.Level.DocumentsBtn!.ActiveInHierarchy);
        Assert.False(c.Level.ScannedBtn!.ActiveInHierarchy);
        Assert.False(c.Gpm.RewardAdBtn.ActiveSelf);
        Assert.Equal(0, c.ActiveTrail);
        Assert.Equal(CheckpointHud.Objectives[3], c.Objective);
        Assert.False(c.Mover(1).IsMoving);
        Assert.False(c.Car(1).Object.IsDestroyed);

        // Nothing the skipped driver left behind lets the waiting terrorist through.
        c.Game.Advance(20f);
        // Twenty seconds gives any timer or walk begun for the skipped driver time to finish. If
        // one still acted on the current car, the number would move on or the level would fail.
        Assert.Equal(1, Level_3_Manager.CarNoToCheck);
        Assert.False(c.Gpm.Failed);
        Assert.False(c.Car(1).Object.IsDestroyed);
        Assert.NotSame(c.Level.Cars_Path[0], c.Mover(1).Path);   // not called to the bay until the barrier opens
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_end_brings_the_game_back_and_says_why()
    {
        // This world comes with a started mediator, so Reward_Yes can open a real full-screen ad.
        // It is not a CheckpointFixture, hence the level number is stored and the gameplay scene
        // loaded by hand.
        var (w, _) = Tests.Ads.MediatorFullScreenTests.Started();
        using var _w = w;
        w.Engine.Store.SetInt("LevelNo", 3);
        w.Engine.Scenes.LoadNow(GamplayScene.Name);
        w.Pump(0.1f);
        var gpm = GamePlayManager.instance!;
        var level = Level_3_Manager.instance!;
        level.AllowIN_ForChecking();
        gpm.ShowRewardedPopUp();
        gpm.Reward_Yes();
        var ad = w.Engine.Sdk.Screen.FullScreen!;
        Assert.Equal(FullScreenKind.Rewarded, ad.Kind);
        w.Pump(0.2f);
        // Closed after about 0.2 s, so no reward is earned and the car must stay.
        ad.Close();
        w.Pump(0.1f);
        Assert.True(gpm.popups[GamePlayManager.AdClosedEarlyPopup]!.ActiveSelf);
        Assert.Contains("Watch the whole advertisement to skip the car.",
            gpm.popups[GamePlayManager.AdClosedEarlyPopup]!.GetComponentsInChildren<Text>().Select(t => t.Value));
        // The clock must run again while the notice is still open, not only once it has closed.
        Assert.Equal(1, w.Engine.Time.TimeScale);
        Assert.Equal(0, Level_3_Manager.CarNoToCheck);
        Assert.False(level.Checking_Cars[0]!.IsDestroyed);
        w.Pump(2.1f);
        Assert.False(gpm.popups[GamePlayManager.AdClosedEarlyPopup]!.ActiveSelf);
        Assert.True(gpm.RewardAdBtn!.ActiveSelf);   // still this car's offer
    }

    [Fact]
    public void A_runner_loose_takes_the_skip_offer_away_and_a_reward_then_skips_nothing()
    {
        // Level 5: car 2 runs.
        var c = new CheckpointFixture(5);
        Level_3_Manager.CarNoToCheck = 2;
        c.Gpm.RewardAdBtn!.SetActive(true);   // as an earlier car would have left it
        c.Level.AllowIN_ForChecking();
        // Letting the runner in must itself hide the button, which was switched on by hand just
        // above.
        Assert.False(c.Gpm.RewardAdBtn.ActiveSelf);
        c.Scanner.Show_PreScan_Driver();
        c.Gpm.RunnerWarningOKBtn();
        Assert.False(c.Gpm.RewardAdBtn.ActiveSelf);
        // Calls the reward even though the offer is hidden, as if it arrived late. After the usual
        // delay the number must still be 2 and the runner's car must still exist.
        c.Gpm.ShowReward();
        c.Game.Advance(0.6f);
        Assert.Equal(2, Level_3_Manager.CarNoToCheck);
        Assert.False(c.Car(2).Object.IsDestroyed);
        // The shot is the way past a runner: within 2.1 s the number goes from 2 to 3.
        c.Level.NewVehicleAfterShooting();
        c.Game.Advance(2.1f);
        Assert.Equal(3, Level_3_Manager.CarNoToCheck);
        Assert.False(c.Car(3).Object.IsDestroyed);   // the shot removes the runner's car only
        Assert.False(c.Gpm.Failed);
    }

    [Fact]
    public void Skipping_the_last_car_completes_the_level_and_the_notice_still_closes()
    {
        var c = new CheckpointFixture(3);
        // Index 3 is the last of this level's cars, so the skip has no next car to call and must
        // finish the level instead.
        Level_3_Manager.CarNoToCheck = 3;
        c.Level.AllowIN_ForChecking();
        c.Gpm.ShowReward();
        c.Game.Advance(0.6f);
        Assert.True(GameManager.Instance.win);
        // The skip notice (popup 6) has to close by its own timer although the level has ended,
        // leaving popup 2 on show.
        c.Game.Advance(2f);
        Assert.False(c.Game.PopupActive(6));
        Assert.True(c.Game.PopupActive(2));
    }

    [Fact]
    public void An_ad_that_cannot_be_shown_opens_the_notice_and_resumes_at_once()
    {
        var c = new CheckpointFixture(3);
        // Time is stopped by hand to stand for a game frozen by the offer. No step follows FailAd,
        // so it must restart the clock within the call.
        c.Engine.Time.TimeScale = 0;
        c.Gpm.FailAd();
        Assert.True(c.Game.PopupActive(7));
        Assert.Equal(1, c.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Methods are named with nameof, but the sources are plain strings looked up as public fields,
    /// so renaming a field breaks the case only when it runs. Two operations share
    /// interactionSound_2.
    /// </summary>
    [Theory]
    [InlineData(nameof(GamePlayManager.PlayInteractionSound), "interactionSound")]
    [InlineData(nameof(GamePlayManager.PlayInteractionSound2), "OkSound")]
    [InlineData(nameof(GamePlayManager.PlayInteractionSound3), "interactionSound_2")]
    [InlineData(nameof(GamePlayManager.Call_FalseSound), "interactionSound_2")]
    [InlineData(nameof(GamePlayManager.Call_BarrierOpenSound), "BarrierOpenSound")]
    [InlineData(nameof(GamePlayManager.Call_CarDoorOpenSound), "CarDoorOpenSound")]
    [InlineData(nameof(GamePlayManager.Call_CarDoorClosedSound), "CarDoorClosedSound")]
    public void Each_sound_operation_plays_its_source_only_while_sound_is_on(string operation, string source)
    {
        var c = new CheckpointFixture(2);
        var method = typeof(GamePlayManager).GetMethod(operation)!;
        var audio = (AudioSource)typeof(GamePlayManager).GetField(source)!.GetValue(c.Gpm)!;
        method.Invoke(c.Gpm, null);
        Assert.Equal(1, audio.PlayCount);
        GameManager.Instance.isSound = false;
        method.Invoke(c.Gpm, null);
        // The count stays at 1 because the second call, made with sound off, must not play.
        Assert.Equal(1, audio.PlayCount);
    }

    [Fact]
    public void The_offer_popup_has_its_two_answers()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.ShowRewardedPopUp();
        var labels = c.Engine.Ui.ReachableButtons().Select(b => b.Label).ToList();
        Assert.Contains("Watch ad", labels);
        Assert.Contains("No thanks", labels);
        // Single also proves that just one reachable button carries this label; it throws on none
        // or several.
        c.Engine.Ui.ReachableButtons().Single(b => b.Label == "No thanks").Click();
        Assert.False(c.Game.PopupActive(5));
    }
}
