namespace Brivolt.Platform.Services.Ads;

/// <summary>
/// Simulated ad network 0: a banner, interstitials and rewarded ads, each for an ad unit id. Requests are made on
/// the frame loop; every answer and event comes later from a worker thread. What it serves follows
/// <see cref="Settings"/> (fill, latency, show failures, initialisation failure); full-screen ads are shown by
/// <see cref="Presenter"/>, and a show without one fails.
/// </summary>
public sealed class AdUnitNetwork
{
    private readonly Random _random;
    private readonly Lock _gate = new();
    private readonly WorkerEvents _events = new();
    private volatile bool _initFailed;
    private int _loadRequests;
    private int _initializations;

    public AdUnitNetwork(SimulatedNetworkSettings? settings = null, int? seed = null)
    {
        Settings = settings ?? new SimulatedNetworkSettings();
        _random = seed is { } s ? new Random(s) : new Random();
    }

    public SimulatedNetworkSettings Settings { get; }

    public IAdPresenter? Presenter { get; set; }

    /// <summary>Loads asked for so far (banners, interstitials and rewarded ads).</summary>
    public int LoadRequests => Volatile.Read(ref _loadRequests);

    public int Initializations => Volatile.Read(ref _initializations);

    /// <summary>Starts the initialisation; <paramref name="done"/> (success or not) comes from a worker thread.</summary>
    public void Initialize(Action<bool>? done)
    {
        Interlocked.Increment(ref _initializations);
        var fails = Settings.InitFails;
        _initFailed = fails;
        _events.Raise(() => done?.Invoke(!fails), Settings.Latency);
    }

    /// <summary>
    /// A banner view for <paramref name="adUnitId"/>, the full width of the screen at its bottom. A new view is on
    /// screen at once (drawn as soon as its load brings an ad) until it is hidden.
    /// </summary>
    public BannerView CreateBanner(string adUnitId)
    {
        var view = new BannerView(this, adUnitId);
        view.Show();
        return view;
    }

    /// <summary>Loads an interstitial; the answer (an ad, or an error) comes from a worker thread.</summary>
    public void LoadInterstitial(string adUnitId, Action<FullScreenAd?, AdError?> done) =>
        Load(adUnitId, done, () => new FullScreenAd(this, AdKind.Interstitial, adUnitId));

    /// <summary>Loads a rewarded ad; the answer comes from a worker thread.</summary>
    public void LoadRewarded(string adUnitId, Action<FullScreenAd?, AdError?> done) =>
        Load(adUnitId, done, () => new FullScreenAd(this, AdKind.Rewarded, adUnitId));

    private void Load(string adUnitId, Action<FullScreenAd?, AdError?> done, Func<FullScreenAd> make)
    {
        var error = LoadOutcome(adUnitId);
        // Each load answers on its own, after the latency, like independent requests.
        new WorkerEvents().Raise(() =>
        {
            if (error is null)
                done(make(), null);
            else
                done(null, error);
        }, Settings.Latency);
    }

    /// <summary>Null when a load of <paramref name="adUnitId"/> is filled; counts the request.</summary>
    internal AdError? LoadOutcome(string adUnitId)
    {
        Interlocked.Increment(ref _loadRequests);
        if (_initFailed)
            return AdError.NotInitialized;
        if (string.IsNullOrEmpty(adUnitId))
            return new AdError(2, "The ad unit id is empty.");
        return Draw(Settings.Fill) ? null : AdError.NoFill;
    }

    /// <summary>True with probability <paramref name="share"/>.</summary>
    internal bool Draw(double share)
    {
        if (!(share > 0))
            return false;
        if (share >= 1)
            return true;
        lock (_gate)
            return _random.NextDouble() < share;
    }
}
