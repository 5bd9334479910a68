using Brivolt.Platform.Engine;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Game.Services;

/// <summary>
/// Rewarded video and network 1's listener operations. The reward is paid when a network says the video was
/// watched (network 0's reward callback, network 1's completed show), never on a paid event: revenue is no
/// proof of watching and may come late, twice or not at all.
/// </summary>
public sealed partial class ADSANDROID
{
    /// <summary>Hands the reward to the facade, unless it has been destroyed meanwhile.</summary>
    private static void DeliverReward() => Play.ServiceCalls.ResultReward();

    /// <summary>Shows network 0's rewarded ad when it can, else network 1's "rewardedVideo" when loaded.</summary>
    public void UserOptToWatchAd()
    {
        if (_rewardedAd is not null && _rewardedAd.CanShowAd())
        {
            _rewardedAd.Show(ToFrame(DeliverReward));
            return;
        }
        ShowOrbaltVideoReward();
    }

    public void ShowOrbaltVideoReward()
    {
        if (!rewardAdsReady)
            return;
        Network1.Show(RewardedPlacement, this);
        typeOrbaltVideo = 1;
    }

    public bool CheckVideoReadyShow() => (_rewardedAd is not null && _rewardedAd.CanShowAd()) || rewardAdsReady;

    public void LoadRewardedAd()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Log.Info("Loading the rewarded ad.");
        Network0.LoadRewarded(_adUnitId, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                LogOnFrame(LogLevel.Error, "Rewarded ad failed to load an ad with error : " + error?.Description);
                return;
            }
            PostToFrame(() =>
            {
                Log.Info("Rewarded ad loaded with response : " + ad.ResponseDescription);
                _rewardedAd = ad;
                RegisterEventHandlers(ad);
            });
        });
    }

    public void LoadAdRewardVideo() => Network1.Load(RewardedPlacement, this);

    private void RegisterRewardedHandlers(FullScreenAd ad)
    {
        ad.Paid += (value, currency) => LogOnFrame(LogLevel.Info, $"Rewarded ad paid {value} {currency}.");
        ad.ImpressionRecorded += ToFrame(() => Log.Info("Rewarded ad recorded an impression."));
        ad.Clicked += ToFrame(() => Log.Info("Rewarded ad was clicked."));
        ad.FullScreenOpened += ToFrame(() => Log.Info("Rewarded ad full screen content opened."));
        ad.FullScreenClosed += ToFrame(() =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        });
        ad.FullScreenFailed += ToFrame((AdError error) =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error.Description);
            LoadRewardedAd();
        });
    }

    // ---- network 1's listener operations, each handed to the frame loop ----

    public void OnInitializationComplete() => PostToFrame(() =>
    {
        Log.Info("Orbalt Ads initialization complete.");
        LoadAdFullScreen();
        // Nothing else ever loads "rewardedVideo" before its first show, which would leave network 1's rewarded
        // fallback empty for good; it is loaded here with "video".
        LoadAdRewardVideo();
    });

    public void OnInitializationFailed(OrbaltAdsInitError error, string message) =>
        LogOnFrame(LogLevel.Info, "Orbalt Ads Initialization Failed: " + error + " - " + message);

    public void OnOrbaltAdsAdLoaded(string placementId)
    {
        var text = "Ad Loaded: " + placementId;
        PostToFrame(() =>
        {
            Log.Info(text);
            MarkReady(placementId, true);
        });
    }

    public void OnOrbaltAdsFailedToLoad(string placementId, OrbaltAdsLoadError error, string message)
    {
        var text = "Error loading Ad Unit " + placementId + ": " + error + " - " + message;
        PostToFrame(() =>
        {
            Log.Info(text);
            MarkReady(placementId, false);
        });
    }

    // A placement's ad became ready to show, or stopped being so.
    private void MarkReady(string placementId, bool ready)
    {
        if (placementId == VideoPlacement)
            fullAdsReady = ready;
        else if (placementId == RewardedPlacement)
            rewardAdsReady = ready;
    }

    public void OnOrbaltAdsShowFailure(string placementId, OrbaltAdsShowError error, string message) =>
        LogOnFrame(LogLevel.Info, "Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnOrbaltAdsShowStart(string placementId) { }

    public void OnOrbaltAdsShowClick(string placementId) { }

    public void OnOrbaltAdsShowComplete(string placementId, OrbaltAdsShowCompletionState state) => PostToFrame(() =>
    {
        if (state != OrbaltAdsShowCompletionState.Completed)
            return;
        if (placementId == RewardedPlacement)
        {
            Log.Info("Orbalt Ads Rewarded Ad Completed");
            if (typeOrbaltVideo == 1)
                DeliverReward();
            LoadAdRewardVideo();
        }
        else if (placementId == VideoPlacement)
            LoadAdFullScreen();
    });
}
