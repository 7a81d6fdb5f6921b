using System.Collections;
using Checkpoint.Game.Ads;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Level;

/// <summary>
/// The rewarded skip offer at a checkpoint: the player may watch a rewarded advertisement
/// instead of checking the current car, which is then removed and the next car called.
/// </summary>
public partial class GamePlayManager
{
    public const int RewardOfferPopup = 5, RewardGrantedPopup = 6, NoAdPopup = 7;
    /// <summary>The notice that an advertisement closed before its end skips nothing.</summary>
    public const int AdClosedEarlyPopup = 8;

    public void ShowRewardedPopUp()
    {
        if (IsDestroyed) return;
        SetPopup(RewardOfferPopup, true);
        Time.TimeScale = 0;
    }

    public void NoRewardedbtn()
    {
        if (IsDestroyed) return;
        ClickSound();
        SetPopup(RewardOfferPopup, false);
        MenuScript.isPress = false;
        Time.TimeScale = 1;
        if (GameManager.Instance.isSound) Engine.Audio.Paused = false;
    }

    public void Reward_Yes()
    {
        if (IsDestroyed) return;
        ClickSound();
        SetPopup(RewardOfferPopup, false);
        if (!Engine.Device.IsOnline)
        {
            SetPopup(NoAdPopup, true);
            StartRoutine(CloseAdPopUps());
        }
        else if (MobAdsNetwork.instance is { IsDestroyed: false } ads)
        {
            ads.ShowRewardedAd(ShowReward, FailAd, "Skip Car Checking", SkipAdClosedEarly);
        }
        else
        {
            // Without the mediator no advertisement can come: say so, instead of leaving the game frozen.
            FailAd();
        }
        MenuScript.isPress = false;
    }

    public void ShowReward()
    {
        if (IsDestroyed) return;
        StartRoutine(SucessAd());
    }

    public IEnumerator SucessAd()
    {
        yield return new WaitRealSeconds(0.5f);
        GameManager.Instance.WatchedRewarded = true;
        RewardAdBtn?.SetActive(false);
        if (interactionSound_2 != null) interactionSound_2.IgnorePause = true;
        PlaySound(interactionSound_2);
        var level = Level_3_Manager.instance;
        if (level != null && !level.IsDestroyed) level.SkipCurrentCar();
        MenuScript.isPress = false;
        SetPopup(RewardGrantedPopup, true);
        StartRoutine(CloseAdPopUps());
        Time.TimeScale = 1;
    }

    public void FailAd()
    {
        if (IsDestroyed) return;
        SetPopup(NoAdPopup, true);
        StartRoutine(CloseAdPopUps());
        Time.TimeScale = 1;
    }

    /// <summary>The advertisement was closed before its end: nothing is skipped, the game goes on and says why.</summary>
    public void SkipAdClosedEarly()
    {
        if (IsDestroyed) return;
        SetPopup(AdClosedEarlyPopup, true);
        StartRoutine(CloseAdPopUps());
        Time.TimeScale = 1;
    }

    public IEnumerator CloseAdPopUps()
    {
        if (GameManager.Instance.isSound) Engine.Audio.Paused = false;
        yield return new WaitRealSeconds(2f);
        SetPopup(RewardOfferPopup, false);
        SetPopup(RewardGrantedPopup, false);
        SetPopup(NoAdPopup, false);
        SetPopup(AdClosedEarlyPopup, false);
        Time.TimeScale = 1;
        MenuScript.isPress = false;
    }
}
