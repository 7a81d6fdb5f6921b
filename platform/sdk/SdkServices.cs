namespace Checkpoint.Platform;

/// <summary>
/// The service layers the game talks to: analytics with remote configuration, the primary and
/// the secondary ad network, and consent. Each is made the first time it is asked for and lives
/// as long as its engine. They answer on the main thread, between frames.
/// </summary>
public sealed class SdkServices
{
    private readonly Engine _engine;
    private AnalyticsService? _analytics;
    private PrimaryAdNetwork? _ads;
    private SecondaryAdNetwork? _secondary;
    private ConsentService? _consent;
    private AdScreen? _screen;

    internal SdkServices(Engine engine) { _engine = engine; }

    public AnalyticsService Analytics => _analytics ??= new AnalyticsService(_engine);
    public PrimaryAdNetwork Ads => _ads ??= new PrimaryAdNetwork(_engine, Screen);
    public SecondaryAdNetwork SecondaryAds => _secondary ??= new SecondaryAdNetwork(_engine, Screen);
    public ConsentService Consent => _consent ??= new ConsentService(_engine, Screen);

    /// <summary>The analytics layer if something has used it (hosts wait for its background work).</summary>
    internal AnalyticsService? AnalyticsIfMade => _analytics;

    /// <summary>Where ads and forms are drawn: a banner canvas and a modal full-screen canvas.</summary>
    public AdScreen Screen => _screen ??= new AdScreen(_engine);
}
