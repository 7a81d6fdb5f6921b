using System.Globalization;

namespace Checkpoint.Platform.Sdk.Ads;

/// <summary>Where a banner is anchored on the screen.</summary>
public enum BannerPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6, Left = 7, Right = 8 }

/// <summary>
/// A banner size in density-independent points. <see cref="FullWidth"/> sizes stretch across the
/// screen. On our canvas (laid out for 1280x720) one point is <see cref="CanvasUnitsPerPoint"/> units.
/// </summary>
public readonly record struct AdSize(int Width, int Height, string Name, bool FullWidth = false)
{
    public const float CanvasUnitsPerPoint = 1.2f;

    /// <summary>The standard 320x50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50, "Banner");
    /// <summary>The full-width banner.</summary>
    public static readonly AdSize SmartBanner = new(0, 50, "SmartBanner", FullWidth: true);
    /// <summary>The 300x250 medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250, "MediumRectangle");

    public override string ToString() => FullWidth ? $"{Name} (full width x {Height})" : $"{Name} ({Width}x{Height})";
}

/// <summary>An ad request. Every load takes a new one; the default has no keywords and no extras.</summary>
public sealed class AdRequest
{
    /// <summary>The extra that asks for non-personalised ads (the player did not consent to personalised ones).</summary>
    public const string NonPersonalizedExtra = "npa";

    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    /// <summary>A request for non-personalised ads only.</summary>
    public static AdRequest NonPersonalizedRequest() => new() { Extras = new Dictionary<string, string> { [NonPersonalizedExtra] = "1" } };

    public bool NonPersonalized => Extras.TryGetValue(NonPersonalizedExtra, out var v) && v == "1";
}

/// <summary>Why an ad did not load or show: a code and a message.</summary>
public class AdError(int code, string message)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AlreadyShown = 4, NotReady = 5, AdShowing = 6;

    public int Code { get; } = code;
    public string Message { get; } = message;

    public override string ToString() => $"{Message} (code {Code.ToString(CultureInfo.InvariantCulture)})";
}

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message);

/// <summary>What an ad impression earned: an amount in millionths of the currency and the currency code.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Where a loaded ad came from; its text form is what the game logs.</summary>
public sealed class ResponseInfo(string responseId, string adapter)
{
    public string ResponseId { get; } = responseId;
    public string Adapter { get; } = adapter;
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {Adapter} }}";
}

/// <summary>State of the network after initialisation: each adapter's readiness.</summary>
public sealed class InitStatus(IReadOnlyDictionary<string, bool> adapters)
{
    public IReadOnlyDictionary<string, bool> Adapters { get; } = adapters;
}

/// <summary>The kind of a full-screen ad, as shown on its overlay.</summary>
public enum FullScreenKind { Interstitial, Rewarded, AppOpen }
