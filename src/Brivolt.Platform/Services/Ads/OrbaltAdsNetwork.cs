namespace Brivolt.Platform.Services.Ads;

/// <summary>
/// Simulated ad network 1, Orbalt Ads: initialised with a game id, it serves named placements ("video",
/// "rewardedVideo"). A placement must be loaded before each show; a show uses the load up, so it has to be
/// loaded again. Requests are made on the frame loop; every listener call comes from a worker thread, in order.
/// A "video" may be skipped once its close button appears; a rewarded placement may be closed at any time, and
/// closed before its countdown ends it counts as skipped.
/// </summary>
public sealed class OrbaltAdsNetwork
{
    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>Seconds into a "video" after which it may be skipped.</summary>
    public const double SkipAfterSeconds = 2;

    private readonly WorkerEvents _events = new();
    private readonly HashSet<string> _loaded = [];
    private readonly Lock _gate = new();
    private readonly AdUnitNetwork _draws;
    private volatile bool _initialized;
    private int _loadRequests;
    private int _initializations;

    public OrbaltAdsNetwork(SimulatedNetworkSettings? settings = null, int? seed = null)
    {
        Settings = settings ?? new SimulatedNetworkSettings();
        // The same fill and failure draws as network 0.
        _draws = new AdUnitNetwork(Settings, seed);
    }

    public SimulatedNetworkSettings Settings { get; }

    public IAdPresenter? Presenter { get; set; }

    public bool IsInitialized => _initialized;

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public int LoadRequests => Volatile.Read(ref _loadRequests);

    public int Initializations => Volatile.Read(ref _initializations);

    public void Initialize(string gameId, bool testMode, IOrbaltAdsInitializationListener? listener)
    {
        Interlocked.Increment(ref _initializations);
        GameId = gameId;
        TestMode = testMode;
        var fails = Settings.InitFails;
        var invalid = string.IsNullOrEmpty(gameId);
        _events.Raise(() =>
        {
            if (fails || invalid)
            {
                listener?.OnInitializationFailed(invalid ? OrbaltAdsInitError.InvalidGameId : OrbaltAdsInitError.InitFailed,
                    invalid ? "No game id was given." : "The network could not start.");
                return;
            }
            _initialized = true;
            listener?.OnInitializationComplete();
        }, Settings.Latency);
    }

    public void Load(string placementId, IOrbaltAdsLoadListener? listener)
    {
        Interlocked.Increment(ref _loadRequests);
        OrbaltAdsLoadError? error = !_initialized ? OrbaltAdsLoadError.NotInitialized
            : placementId is not (VideoPlacement or RewardedPlacement) ? OrbaltAdsLoadError.InvalidPlacement
            : _draws.Draw(Settings.Fill) ? null : OrbaltAdsLoadError.NoFill;
        new WorkerEvents().Raise(() =>
        {
            if (error is { } e)
            {
                listener?.OnOrbaltAdsFailedToLoad(placementId, e, e switch
                {
                    OrbaltAdsLoadError.NotInitialized => "The network is not initialised.",
                    OrbaltAdsLoadError.InvalidPlacement => "There is no such placement.",
                    _ => "No ad to show.",
                });
                return;
            }
            lock (_gate)
                _loaded.Add(placementId);
            listener?.OnOrbaltAdsAdLoaded(placementId);
        }, Settings.Latency);
    }

    /// <summary>Whether <paramref name="placementId"/> holds a loaded ad.</summary>
    public bool IsLoaded(string placementId)
    {
        lock (_gate)
            return _loaded.Contains(placementId);
    }

    public void Show(string placementId, IOrbaltAdsShowListener? listener)
    {
        bool loaded;
        lock (_gate)
            loaded = _loaded.Remove(placementId);
        var presenter = Presenter;
        (OrbaltAdsShowError Error, string Message)? failure = !_initialized ? (OrbaltAdsShowError.NotInitialized, "The network is not initialised.")
            : !loaded ? (OrbaltAdsShowError.NotReady, "The placement has no loaded ad.")
            : presenter is null ? (OrbaltAdsShowError.NoScreen, "There is no screen to show the ad on.")
            : _draws.Draw(Settings.ShowFailure) ? (OrbaltAdsShowError.ShowFailed, "The ad could not be shown.")
            : null;
        if (failure is { } f)
        {
            _events.Raise(() => listener?.OnOrbaltAdsShowFailure(placementId, f.Error, f.Message));
            return;
        }
        var kind = placementId == RewardedPlacement ? AdKind.RewardedVideo : AdKind.Video;
        var show = new AdShow(kind, placementId, Settings.AdSeconds, kind == AdKind.RewardedVideo ? 0 : SkipAfterSeconds,
            opened: () => _events.Raise(() => listener?.OnOrbaltAdsShowStart(placementId)),
            clicked: () => _events.Raise(() => listener?.OnOrbaltAdsShowClick(placementId)),
            earned: () => { },
            closed: ending => _events.Raise(() => listener?.OnOrbaltAdsShowComplete(placementId,
                ending == AdEnding.Completed ? OrbaltAdsShowCompletionState.Completed : OrbaltAdsShowCompletionState.Skipped)));
        if (!presenter!.Present(show))
            _events.Raise(() => listener?.OnOrbaltAdsShowFailure(placementId, OrbaltAdsShowError.NoScreen, "Another ad is on screen."));
    }
}
