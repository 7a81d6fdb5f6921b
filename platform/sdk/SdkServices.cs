using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Sdk.Consent;

namespace Checkpoint.Platform.Sdk;

/// <summary>
/// The service layers the game talks to: analytics with remote configuration, the primary and
/// the secondary ad network, and consent. Each is made the first time it is asked for and lives
/// as long as its engine. They answer on the main thread, between frames.
/// </summary>
public sealed class SdkServices
{
    private readonly ServiceRegistry _services;

    private SdkServices(Engine engine) { _services = engine.Services; }

    /// <summary>The service layers of an engine; each adds itself to the engine's registry when first asked for.</summary>
    public static SdkServices Of(Engine engine) => engine.Services.Get(static e => new SdkServices(e));

    public AnalyticsService Analytics => _services.Get(static e => new AnalyticsService(e));
    public PrimaryAdNetwork Ads => _services.Get(static e => new PrimaryAdNetwork(e, Of(e).Screen));
    public SecondaryAdNetwork SecondaryAds => _services.Get(static e => new SecondaryAdNetwork(e, Of(e).Screen));
    public ConsentService Consent => _services.Get(static e => new ConsentService(e, Of(e).Screen));

    /// <summary>The analytics layer if something has used it (hosts wait for its background work).</summary>
    internal AnalyticsService? AnalyticsIfMade => _services.Find<AnalyticsService>();

    /// <summary>Where ads and forms are drawn: a banner canvas and a modal full-screen canvas.</summary>
    public AdScreen Screen => _services.Get(static e => new AdScreen(e));
}

/// <summary>The service layers reached from an engine, as <c>engine.Sdk</c>.</summary>
public static class EngineSdk
{
    extension(Engine engine)
    {
        /// <summary>The service layers (analytics, ad networks, consent), each made on first use.</summary>
        public SdkServices Sdk => SdkServices.Of(engine);
    }
}
