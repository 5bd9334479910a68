namespace Brivolt.Platform.Services.Ads;

/// <summary>
/// A loaded full-screen ad of network 0, an interstitial or a rewarded ad, shown once. Its events come from a
/// worker thread: opened with an impression and the paid events (as many as the settings say), clicks, the
/// reward of a rewarded ad when its countdown has run out, and closed, or failed to open. Call
/// <see cref="CanShowAd"/>, <see cref="Show"/> and <see cref="Destroy"/> on the frame loop.
/// </summary>
public sealed class FullScreenAd
{
    private readonly AdUnitNetwork _network;
    private readonly WorkerEvents _events = new();
    private bool _shown;

    internal FullScreenAd(AdUnitNetwork network, AdKind kind, string adUnitId)
    {
        _network = network;
        Kind = kind;
        AdUnitId = adUnitId;
    }

    public AdKind Kind { get; }

    public string AdUnitId { get; }

    public string ResponseDescription => $"{Kind} {AdUnitId} served by the simulated network 0";

    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;

    public bool IsDestroyed { get; private set; }

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !_shown && !IsDestroyed;

    /// <summary>Shows an interstitial.</summary>
    public void Show() => Show(null);

    /// <summary>Shows the ad; <paramref name="onReward"/> (a rewarded ad's) comes once its countdown has run out.</summary>
    public void Show(Action? onReward)
    {
        if (!CanShowAd())
        {
            _events.Raise(() => FullScreenFailed?.Invoke(IsDestroyed ? AdError.ShowFailed : AdError.AlreadyShown));
            return;
        }
        _shown = true;
        var presenter = _network.Presenter;
        if (presenter is null || _network.Draw(_network.Settings.ShowFailure))
        {
            var error = presenter is null ? AdError.NoScreen : AdError.ShowFailed;
            _events.Raise(() => FullScreenFailed?.Invoke(error));
            return;
        }
        var rewarded = Kind == AdKind.Rewarded;
        var paidEvents = Math.Max(0, _network.Settings.PaidEventsPerShow);
        var show = new AdShow(Kind, AdUnitId, _network.Settings.AdSeconds, rewarded ? 0 : _network.Settings.AdSeconds,
            opened: () => _events.Raise(() =>
            {
                FullScreenOpened?.Invoke();
                ImpressionRecorded?.Invoke();
                for (var i = 0; i < paidEvents; i++)
                    Paid?.Invoke(rewarded ? 4500 : 2500, "USD");
            }),
            clicked: () => _events.Raise(() => Clicked?.Invoke()),
            earned: () =>
            {
                if (rewarded && onReward is not null)
                    _events.Raise(onReward);
            },
            closed: _ => _events.Raise(() => FullScreenClosed?.Invoke()));
        if (!presenter.Present(show))
            _events.Raise(() => FullScreenFailed?.Invoke(AdError.NoScreen));
    }

    public void Destroy() => IsDestroyed = true;
}
