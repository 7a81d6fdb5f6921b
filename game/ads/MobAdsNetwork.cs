using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// The ad mediator. It lives in the start-up scene and survives every load; a scene started on
/// its own has none, so every caller tests <see cref="instance"/> and skips the call when it is
/// empty. The operations below are what the level, menu and checkpoint code call on it.
/// </summary>
public class MobAdsNetwork : Component
{
    public static MobAdsNetwork? instance;

    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowCustomBanner() { }
    public void HideCustomBanner() { }
    public void ShowInterstitial(string adLocation) { }
    public void ShowRewardedAd(Action Success, Action Fail, string adLocation) { }
}
