using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Sdk.Ads;

/// <summary>
/// The primary ad network: banners, interstitials, rewarded and app-open ads. Loads complete
/// after the simulated latency with an ad or a load error (see <see cref="AdSimulation"/>); every
/// completion and ad event is raised on the main thread between frames. Full-screen ads are
/// drawn on the <see cref="AdScreen"/> and take the input while they are up; the game keeps
/// running underneath.
/// </summary>
public sealed class PrimaryAdNetwork
{
    public const string Name = "Primary network";

    private readonly Engine _engine;
    private readonly List<BannerView> _banners = new();

    internal AdSimulation Simulation { get; }
    internal AdScreen Screen { get; }
    internal Engine Engine => _engine;

    internal PrimaryAdNetwork(Engine engine, AdScreen screen)
    {
        _engine = engine;
        Screen = screen;
        Simulation = new AdSimulation(engine, "ads_", 0x5EED);
    }

    /// <summary>Raise ad events on the main thread (they always are here; the game asks for it before initialising).</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Times <see cref="Initialize"/> was called (each call initialises again and completes once).</summary>
    public int InitializeCount { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>Initialises the network; <paramref name="onComplete"/> runs on the main thread after the start-up latency.</summary>
    public void Initialize(Action<InitStatus>? onComplete)
    {
        InitializeCount++;
        _engine.Log.Info("Primary ad network: initialising");
        _engine.MainThread.PostAfter(Simulation.InitSeconds, () =>
        {
            IsInitialized = true;
            bool online = _engine.Device.IsOnline;
            onComplete?.Invoke(new InitStatus(new Dictionary<string, bool> { ["test-ads"] = online }));
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame.</summary>
    public void RunOnMainThread(Action action) => _engine.MainThread.Post(action);

    // ---------- loads ----------

    public BannerView CreateBanner(string unitId, AdSize size, BannerPosition position)
    {
        var view = new BannerView(this, unitId, size, position);
        _banners.Add(view);
        return view;
    }

    /// <summary>Banner views made so far that are not destroyed.</summary>
    public IReadOnlyList<BannerView> LiveBanners => _banners.FindAll(b => !b.IsDestroyed);

    public void LoadInterstitial(string unitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done)
        => Load(unitId, request, done, () => new InterstitialAd(this, unitId, NewResponse()));

    public void LoadRewarded(string unitId, AdRequest request, Action<RewardedAd?, LoadAdError?> done)
        => Load(unitId, request, done, () => new RewardedAd(this, unitId, NewResponse()));

    public void LoadAppOpen(string unitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> done)
        => Load(unitId, request, done, () => new AppOpenAd(this, unitId, NewResponse()));

    /// <summary>Loads started and not yet completed (tests and tools).</summary>
    public int LoadsInFlight { get; private set; }
    /// <summary>Loads asked for, by unit identifier, in order (tests and tools).</summary>
    public List<string> LoadLog { get; } = new();
    /// <summary>The requests of those loads, in the same order (tests and tools).</summary>
    public List<AdRequest> RequestLog { get; } = new();

    /// <summary>Notes a load of a unit with its request; a non-personalised request says so in the log.</summary>
    internal void NoteRequest(string unitId, AdRequest request)
    {
        LoadLog.Add(unitId);
        RequestLog.Add(request);
        if (request.NonPersonalized) _engine.Log.Info($"{Name}: non-personalised ad request for {unitId}");
    }

    private void Load<T>(string unitId, AdRequest request, Action<T?, LoadAdError?> done, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        NoteRequest(unitId, request);
        var error = string.IsNullOrWhiteSpace(unitId)
            ? new LoadAdError(AdError.InvalidRequest, "Invalid request: the ad unit identifier is empty")
            : Simulation.NextLoadOutcome();
        LoadsInFlight++;
        _engine.MainThread.PostAfter(Simulation.LoadSeconds, () =>
        {
            LoadsInFlight--;
            if (error != null) done(null, error);
            else done(make(), null);
        });
    }

    private ResponseInfo NewResponse() => new(Simulation.NextResponseId(), "test-ads");

    internal void RaiseLater(Action action) => _engine.MainThread.Post(action);
}

/// <summary>What every full-screen ad of the primary network has: showing once, destroying, and its events.</summary>
public abstract class FullScreenAd
{
    private readonly PrimaryAdNetwork _network;
    private readonly FullScreenKind _kind;
    private bool _shown, _destroyed;

    private protected FullScreenAd(PrimaryAdNetwork network, string unitId, FullScreenKind kind, ResponseInfo response)
    {
        _network = network;
        _kind = kind;
        UnitId = unitId;
        ResponseInfo = response;
    }

    public string UnitId { get; }
    public ResponseInfo ResponseInfo { get; }
    public ResponseInfo GetResponseInfo() => ResponseInfo;

    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToOpen;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;

    public bool IsDestroyed => _destroyed;

    /// <summary>True while the ad has been neither shown nor destroyed.</summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    public void Destroy() => _destroyed = true;

    private protected void ShowCore(Action? onEarned)
    {
        if (!CanShowAd())
        {
            var why = _destroyed ? "The ad was destroyed" : "The ad has already been shown";
            _network.RaiseLater(() => FailedToOpen?.Invoke(new AdError(AdError.AlreadyShown, why)));
            return;
        }
        var view = _network.Screen.OpenFullScreen(PrimaryAdNetwork.Name, _kind, UnitId, _network.Simulation.RewardedSeconds);
        if (view == null)
        {
            _network.RaiseLater(() => FailedToOpen?.Invoke(new AdError(AdError.AdShowing, "Another full-screen ad is already showing")));
            return;
        }
        _shown = true;
        view.Clicked = () => Clicked?.Invoke();
        view.Earned = onEarned;
        view.ClosedHandler = _ => Closed?.Invoke();
        Opened?.Invoke();
        _network.RaiseLater(() =>
        {
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(_kind == FullScreenKind.Rewarded ? 12000 : 8000, "USD"));
        });
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(PrimaryAdNetwork n, string unit, ResponseInfo r) : base(n, unit, FullScreenKind.Interstitial, r) { }

    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(PrimaryAdNetwork n, string unit, ResponseInfo r) : base(n, unit, FullScreenKind.Rewarded, r) { }

    /// <summary>Shows the ad; <paramref name="onEarned"/> runs only when it has been watched to its end.</summary>
    public void Show(Action<Reward>? onEarned) => ShowCore(() => onEarned?.Invoke(new Reward("reward", 1)));
}

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(PrimaryAdNetwork n, string unit, ResponseInfo r) : base(n, unit, FullScreenKind.AppOpen, r) { }

    public void Show() => ShowCore(null);
}
