namespace Brivolt.Platform.Services.Ads;

public enum AdKind
{
    Interstitial,
    Rewarded,
    /// <summary>Network 1's full-screen "video" placement.</summary>
    Video,
    /// <summary>Network 1's "rewardedVideo" placement.</summary>
    RewardedVideo,
}

/// <summary>How a full-screen ad ended for the player.</summary>
public enum AdEnding
{
    /// <summary>Watched to the end of its countdown, then closed.</summary>
    Completed,
    /// <summary>Closed before its countdown ended.</summary>
    Skipped,
}

/// <summary>
/// One full-screen ad handed to the presenter (<see cref="IAdPresenter"/>). The presenter shows it for
/// <see cref="Seconds"/> with a countdown, offers its close button from <see cref="CloseAfter"/> seconds on, and
/// reports on the frame loop what the player did; the network then raises its own events from a worker thread.
/// Each report counts once; later repeats are ignored.
/// </summary>
public sealed class AdShow
{
    private readonly Action _opened;
    private readonly Action _clicked;
    private readonly Action _earned;
    private readonly Action<AdEnding> _closed;
    private int _openedOnce;
    private int _earnedOnce;
    private int _closedOnce;

    internal AdShow(AdKind kind, string unit, double seconds, double closeAfter, Action opened, Action clicked, Action earned,
        Action<AdEnding> closed)
    {
        Kind = kind;
        Unit = unit;
        Seconds = seconds;
        CloseAfter = closeAfter;
        _opened = opened;
        _clicked = clicked;
        _earned = earned;
        _closed = closed;
    }

    public AdKind Kind { get; }

    /// <summary>The ad unit or placement it was shown for.</summary>
    public string Unit { get; }

    public double Seconds { get; }

    /// <summary>Seconds after which the close button is offered (0: from the start).</summary>
    public double CloseAfter { get; }

    public bool IsRewarded => Kind is AdKind.Rewarded or AdKind.RewardedVideo;

    public bool IsClosed => _closedOnce != 0;

    public void Opened()
    {
        if (Interlocked.Exchange(ref _openedOnce, 1) == 0)
            _opened();
    }

    public void Clicked() => _clicked();

    /// <summary>The countdown ran out: a rewarded ad has earned its reward.</summary>
    public void Finished()
    {
        if (Interlocked.Exchange(ref _earnedOnce, 1) == 0)
            _earned();
    }

    public void Closed()
    {
        if (Interlocked.Exchange(ref _closedOnce, 1) == 0)
            _closed(_earnedOnce != 0 ? AdEnding.Completed : AdEnding.Skipped);
    }
}
