namespace Brivolt.Platform.Services.Ads;

public enum OrbaltAdsInitError
{
    InitFailed,
    InvalidGameId,
}

public enum OrbaltAdsLoadError
{
    NoFill,
    NotInitialized,
    InvalidPlacement,
}

public enum OrbaltAdsShowError
{
    NotReady,
    NotInitialized,
    ShowFailed,
    NoScreen,
}

public enum OrbaltAdsShowCompletionState
{
    Completed,
    Skipped,
    Unknown,
}

/// <summary>Hears how network 1's initialisation ended; called from a worker thread.</summary>
public interface IOrbaltAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(OrbaltAdsInitError error, string message);
}

/// <summary>Hears how a placement's load ended; called from a worker thread.</summary>
public interface IOrbaltAdsLoadListener
{
    void OnOrbaltAdsAdLoaded(string placementId);

    void OnOrbaltAdsFailedToLoad(string placementId, OrbaltAdsLoadError error, string message);
}

/// <summary>Hears what happened to a show; called from a worker thread.</summary>
public interface IOrbaltAdsShowListener
{
    void OnOrbaltAdsShowFailure(string placementId, OrbaltAdsShowError error, string message);

    void OnOrbaltAdsShowStart(string placementId);

    void OnOrbaltAdsShowClick(string placementId);

    void OnOrbaltAdsShowComplete(string placementId, OrbaltAdsShowCompletionState state);
}
