using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Sdk.Ads;

/// <summary>How a show of the secondary network ended.</summary>
public enum ShowCompletionState { Completed, Skipped, Unknown }

public interface ISecondaryInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}

public interface ISecondaryLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, string error, string message);
}

public interface ISecondaryShowListener
{
    void OnShowFailure(string placementId, string error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// <summary>
/// The secondary ad network: interstitial and rewarded placements by name. It must be
/// initialised with a game identifier; placements are loaded one by one and each load serves one
/// show. Showing a placement that has not loaded ends in a show failure. A rewarded placement
/// completes when watched to its end and is skipped when closed earlier. Every listener call is
/// made on the main thread between frames.
/// </summary>
/// <remarks>Settings: secondary_ads_supported (true) and the simulation settings of <see cref="AdSimulation"/>.</remarks>
public sealed class SecondaryAdNetwork
{
    public const string Name = "Secondary network";
    public const string ErrorNotInitialized = "NOT_INITIALIZED", ErrorNoFill = "NO_FILL", ErrorNetwork = "NETWORK_ERROR",
        ErrorNotReady = "NOT_READY", ErrorAlreadyShowing = "ALREADY_SHOWING", ErrorInvalidArgument = "INVALID_ARGUMENT";

    private readonly Engine _engine;
    private readonly AdScreen _screen;
    private readonly AdSimulation _sim;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private bool _initializing;

    internal SecondaryAdNetwork(Engine engine, AdScreen screen)
    {
        _engine = engine;
        _screen = screen;
        _sim = new AdSimulation(engine, "secondary_ads_", 0x0A11);
        IsSupported = engine.Settings.GetBool("secondary_ads_supported", true);
    }

    public bool IsSupported { get; }
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int InitializeCount { get; private set; }

    /// <summary>Placements loaded and not yet shown.</summary>
    public IReadOnlyCollection<string> ReadyPlacements => _ready;
    public List<string> LoadLog { get; } = new();
    /// <summary>Loads ask for non-personalised ads only (the player did not consent to personalised ones).</summary>
    public bool NonPersonalized { get; set; }

    public void Initialize(string gameId, bool testMode, ISecondaryInitListener? listener)
    {
        InitializeCount++;
        if (IsInitialized || _initializing) return;
        _initializing = true;
        GameId = gameId;
        TestMode = testMode;
        bool badId = string.IsNullOrWhiteSpace(gameId);
        _engine.MainThread.PostAfter(_sim.InitSeconds, () =>
        {
            _initializing = false;
            if (badId) { listener?.OnInitializationFailed(ErrorInvalidArgument, "The game identifier is empty"); return; }
            if (!_engine.Device.IsOnline) { listener?.OnInitializationFailed(ErrorNetwork, "The device is offline"); return; }
            IsInitialized = true;
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string placementId, ISecondaryLoadListener? listener)
    {
        LoadLog.Add(placementId);
        if (NonPersonalized) _engine.Log.Info($"{Name}: non-personalised ad request for {placementId}");
        if (!IsInitialized)
        {
            _engine.MainThread.Post(() => listener?.OnAdFailedToLoad(placementId, ErrorNotInitialized, "The network is not initialised"));
            return;
        }
        var outcome = _sim.NextLoadOutcome();
        _engine.MainThread.PostAfter(_sim.LoadSeconds, () =>
        {
            if (outcome != null)
            {
                listener?.OnAdFailedToLoad(placementId, outcome.Code == AdError.NoFill ? ErrorNoFill : ErrorNetwork, outcome.Message);
                return;
            }
            _ready.Add(placementId);
            listener?.OnAdLoaded(placementId);
        });
    }

    /// <summary>
    /// Shows a placement. Rewarded placements are those whose name contains "Rewarded"; the others
    /// are interstitials.
    /// </summary>
    public void Show(string placementId, ISecondaryShowListener? listener)
    {
        if (!IsInitialized || !_ready.Contains(placementId))
        {
            string why = !IsInitialized ? "The network is not initialised" : $"Placement {placementId} is not ready";
            _engine.MainThread.Post(() => listener?.OnShowFailure(placementId, IsInitialized ? ErrorNotReady : ErrorNotInitialized, why));
            return;
        }
        var kind = placementId.Contains("Rewarded", StringComparison.OrdinalIgnoreCase) ? FullScreenKind.Rewarded : FullScreenKind.Interstitial;
        var view = _screen.OpenFullScreen(Name, kind, placementId, _sim.RewardedSeconds);
        if (view == null)
        {
            _engine.MainThread.Post(() => listener?.OnShowFailure(placementId, ErrorAlreadyShowing, "Another full-screen ad is already showing"));
            return;
        }
        _ready.Remove(placementId);
        view.Clicked = () => listener?.OnShowClick(placementId);
        view.ClosedHandler = earned => listener?.OnShowComplete(placementId,
            kind == FullScreenKind.Rewarded && !earned ? ShowCompletionState.Skipped : ShowCompletionState.Completed);
        listener?.OnShowStart(placementId);
    }
}
