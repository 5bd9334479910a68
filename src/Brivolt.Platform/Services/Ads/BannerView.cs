namespace Brivolt.Platform.Services.Ads;

/// <summary>
/// Network 0's banner: a strip the full width of the screen at its bottom. <see cref="Load"/> asks for an ad
/// (answered from a worker thread with <see cref="AdLoaded"/> or <see cref="LoadFailed"/>); <see cref="Show"/>
/// and <see cref="Hide"/> put it on screen and take it off (it is drawn while shown and holding an ad). The
/// first time it is on screen with an ad it records an impression and is paid. Call everything but the events
/// on the frame loop.
/// </summary>
public sealed class BannerView
{
    private readonly AdUnitNetwork _network;
    private readonly WorkerEvents _events = new();
    private volatile bool _hasAd;
    private int _impressions;

    internal BannerView(AdUnitNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action<string>? AdLoaded;
    public event Action<AdError>? LoadFailed;
    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;

    /// <summary>Holds an ad to display.</summary>
    public bool HasAd => _hasAd;

    /// <summary>Asked to be on screen (and not destroyed).</summary>
    public bool Visible { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Load()
    {
        if (IsDestroyed)
            return;
        var error = _network.LoadOutcome(AdUnitId);
        _events.Raise(() =>
        {
            if (IsDestroyed)
                return;
            if (error is not null)
            {
                LoadFailed?.Invoke(error);
                return;
            }
            _hasAd = true;
            AdLoaded?.Invoke("Banner " + AdUnitId + " served by the simulated network 0");
            if (Visible)
                Impression();
        }, _network.Settings.Latency);
    }

    public void Show()
    {
        if (IsDestroyed)
            return;
        Visible = true;
        _network.Presenter?.SetBanner(this, true);
        if (_hasAd)
            _events.Raise(Impression);
    }

    public void Hide()
    {
        if (IsDestroyed || !Visible)
            return;
        Visible = false;
        _network.Presenter?.SetBanner(this, false);
    }

    public void Destroy()
    {
        Hide();
        IsDestroyed = true;
    }

    /// <summary>
    /// The player clicked the banner (reported by the presenter). It advertises the game the player is in, so
    /// its landing opens and closes at once.
    /// </summary>
    public void Click()
    {
        if (IsDestroyed)
            return;
        _events.Raise(() =>
        {
            Clicked?.Invoke();
            FullScreenOpened?.Invoke();
            FullScreenClosed?.Invoke();
        });
    }

    private void Impression()
    {
        if (Interlocked.Exchange(ref _impressions, 1) != 0)
            return;
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(1200, "USD");
    }
}
