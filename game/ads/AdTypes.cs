namespace Checkpoint.Game.Ads;

/// <summary>Whether a banner is wanted on screen.</summary>
public enum BannerStatus { Show = 0, Hide = 1 }

/// <summary>Size of the standard banner: the standard size, or the full-width one for any other value.</summary>
public enum AdSizes { Banner = 0, SmartBanner = 1 }

/// <summary>Ad unit identifiers the game uses when the build settings name none: the test units of the ad layer.</summary>
public static class TestAdUnits
{
    public const string Banner = "checkpoint-test-pub-0000001/1000000001";
    public const string Interstitial = "checkpoint-test-pub-0000001/1000000002";
    public const string Rewarded = "checkpoint-test-pub-0000001/1000000003";
    public const string AppOpen = "checkpoint-test-pub-0000001/1000000004";
}
