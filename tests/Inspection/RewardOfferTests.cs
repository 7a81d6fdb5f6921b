using Checkpoint.Game;
using Checkpoint.Platform;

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
        var c = new CheckpointFixture(3, online);
        c.Level.AllowIN_ForChecking();
        c.Gpm.ShowRewardedPopUp();
        c.Gpm.Reward_Yes();
        Assert.False(c.Game.PopupActive(5));
        Assert.True(c.Game.PopupActive(7));
        c.Game.Advance(1.9f);
        Assert.True(c.Game.PopupActive(7));
        c.Game.Advance(0.2f);
        Assert.False(c.Game.PopupActive(7));
        Assert.Equal(1, c.Engine.Time.TimeScale);
        Assert.False(GameManager.Instance.WatchedRewarded);
        Assert.False(c.Level.Checking_Cars[0]!.IsDestroyed);
    }

    [Fact]
    public void A_granted_reward_skips_the_car_calls_the_next_and_holds_back_the_interstitial()
    {
        var c = new CheckpointFixture(3, online: true);
        c.Level.AllowIN_ForChecking();
        var skipped = c.Level.Checking_Cars[0]!;
        c.Gpm.ShowRewardedPopUp();
        c.Gpm.ShowReward();
        c.Game.Advance(0.45f);
        Assert.False(GameManager.Instance.WatchedRewarded);   // after 0.5 s of real time, also while frozen
        c.Game.Advance(0.1f);
        Assert.True(GameManager.Instance.WatchedRewarded);
        Assert.False(c.Gpm.RewardAdBtn!.ActiveSelf);
        Assert.True(skipped.IsDestroyed);
        Assert.Equal(1, Level_3_Manager.CarNoToCheck);
        Assert.True(c.Game.PopupActive(6));
        Assert.Equal(1, c.Engine.Time.TimeScale);
        Assert.Equal(1, c.Gpm.interactionSound_2!.PlayCount);
        c.Game.Advance(2.1f);
        Assert.False(c.Game.PopupActive(6));

        // The second car is skipped too: the count is even, yet no interstitial follows a skip.
        c.Level.AllowIN_ForChecking();
        c.Gpm.ShowReward();
        c.Game.Advance(3f);
        Assert.Equal(2, Level_3_Manager.CarNoToCheck);
        Assert.False(c.Gpm.LoadingInGameAd!.ActiveSelf);
        Assert.Equal(1, c.Engine.Time.TimeScale);
    }

    [Fact]
    public void Skipping_the_last_car_completes_the_level_and_the_notice_still_closes()
    {
        var c = new CheckpointFixture(2);
        Level_3_Manager.CarNoToCheck = 2;
        c.Gpm.ShowReward();
        c.Game.Advance(0.6f);
        Assert.True(GameManager.Instance.win);
        c.Game.Advance(2f);
        Assert.False(c.Game.PopupActive(6));
        Assert.True(c.Game.PopupActive(2));
    }

    [Fact]
    public void An_ad_that_cannot_be_shown_opens_the_notice_and_resumes_at_once()
    {
        var c = new CheckpointFixture(3);
        c.Engine.Time.TimeScale = 0;
        c.Gpm.FailAd();
        Assert.True(c.Game.PopupActive(7));
        Assert.Equal(1, c.Engine.Time.TimeScale);
    }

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
        c.Engine.Ui.ReachableButtons().Single(b => b.Label == "No thanks").Click();
        Assert.False(c.Game.PopupActive(5));
    }
}
