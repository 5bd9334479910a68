using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Game.Services;

/// <summary>
/// The game's one ad component, attached by the facade when it is created. It drives network 0 (a banner, an
/// interstitial and a rewarded ad) and network 1, Orbalt Ads ("video" in place of an interstitial,
/// "rewardedVideo"). Network 0 is tried first; no two full-screen ads of <see cref="ShowInterstitial"/> and
/// <see cref="ShowOrbaltVideo"/> are shown less than <see cref="delayShowInterstitial"/> real seconds apart.
/// The networks answer from worker threads; every answer is handed to the frame loop before it touches any
/// state here or in the game, and answers that reach a component already destroyed are dropped.
/// </summary>
public sealed partial class ADSANDROID : Component, IOrbaltAdsInitializationListener, IOrbaltAdsLoadListener, IOrbaltAdsShowListener
{
    public const string VideoPlacement = OrbaltAdsNetwork.VideoPlacement;
    public const string RewardedPlacement = OrbaltAdsNetwork.RewardedPlacement;

    public float delayShowInterstitial = 30f;
    public bool inDelayTimeShowInterstitial;
    public BannerView? bannerView;
    public string bannerID = "";
    public FullScreenAd? interstitial;
    public string interstitialID = "";
    public string _adUnitId = "";
    public FullScreenAd? _rewardedAd;
    public string _gameId = "";
    public bool fullAdsReady;
    public bool rewardAdsReady;
    public int typeOrbaltVideo;

    private GameEngine _engine = null!;

    private AdUnitNetwork Network0 => _engine.Services.AdNetwork0;

    private OrbaltAdsNetwork Network1 => _engine.Services.AdNetwork1;

    private AdScreens? _screens;

    /// <summary>The screens the ads are shown on.</summary>
    public AdScreens Screens => _screens ??= AdScreens.For(_engine);

    protected override void OnCreated()
    {
        _engine = Engine;
        var settings = _engine.Services.Settings;
        bannerID = settings.GetString(SettingKeys.BannerId);
        interstitialID = settings.GetString(SettingKeys.InterstitialId);
        _adUnitId = settings.GetString(SettingKeys.RewardedId);
        Network0.Presenter = Screens;
        Network1.Presenter = Screens;
        try
        {
            InitAds();
            InitOrbaltAd();
        }
        catch (Exception ex)
        {
            // The ads never stop the game; a failure of the first step skips the second.
            Log.Warning($"The ad networks could not be started: {ex.Message}");
        }
    }

    /// <summary>Runs the full-screen ad's countdown (its input comes to the screens before the frame's).</summary>
    protected override void OnFrame() => Screens.Update();

    // The screens outlive the scene: a banner left on them would keep this component, its object and its scene
    // alive, and be drawn for a component that is gone.
    protected override void OnDestroyed()
    {
        bannerView?.Destroy();
        interstitial?.Destroy();
        _rewardedAd?.Destroy();
    }

    public void InitAds()
    {
        Network0.Initialize(_ => { });
        RequestBanner();
        RequestInterstitial();
        LoadRewardedAd();
    }

    public void InitOrbaltAd()
    {
        _gameId = _engine.Services.Settings.GetString(SettingKeys.GameId);
        Network1.Initialize(_gameId, false, this);
    }

    // ---- banner ----

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Network0.CreateBanner(bannerID);
        ListenToAdEvents();
        Log.Info("Loading banner ad.");
        bannerView.Load();
    }

    /// <summary>Shows the banner, requesting one first when none exists. A banner whose load failed is only shown.</summary>
    public void ShowBanner()
    {
        if (bannerView is not null)
            bannerView.Show();
        else
            RequestBanner();
    }

    public void ListenToAdEvents()
    {
        var view = bannerView!;
        view.AdLoaded += response => LogOnFrame(LogLevel.Info, "Banner view loaded an ad with response : " + response);
        view.LoadFailed += error => LogOnFrame(LogLevel.Error, "Banner view failed to load an ad with error : " + error.Description);
        view.Paid += (value, currency) => LogOnFrame(LogLevel.Info, $"Banner view paid {value} {currency}.");
        view.ImpressionRecorded += ToFrame(() => Log.Info("Banner view recorded an impression."));
        view.Clicked += ToFrame(() => Log.Info("Banner view was clicked."));
        view.FullScreenOpened += ToFrame(() => Log.Info("Banner view full screen content opened."));
        view.FullScreenClosed += ToFrame(() => Log.Info("Banner view full screen content closed."));
    }

    /// <summary>
    /// Logs an answer of a network on the frame loop with its text made on the thread that raised it, so the
    /// frame only hands a finished text to the log.
    /// </summary>
    private void LogOnFrame(LogLevel level, string text) => PostToFrame(() => Log.Write(level, text));

    // ---- interstitial ----

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        Network0.LoadInterstitial(interstitialID, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                LogOnFrame(LogLevel.Error, "interstitial ad failed to load an ad with error : " + error?.Description);
                return;
            }
            PostToFrame(() =>
            {
                Log.Info("Interstitial ad loaded with response : " + ad.ResponseDescription);
                interstitial = ad;
                RegisterEventHandlers(ad);
            });
        });
    }

    public void RegisterEventHandlers(FullScreenAd ad)
    {
        if (ad.Kind == AdKind.Rewarded)
        {
            RegisterRewardedHandlers(ad);
            return;
        }
        ad.Paid += (value, currency) => LogOnFrame(LogLevel.Info, $"Interstitial ad paid {value} {currency}.");
        ad.ImpressionRecorded += ToFrame(() => Log.Info("Interstitial ad recorded an impression."));
        ad.Clicked += ToFrame(() => Log.Info("Interstitial ad was clicked."));
        ad.FullScreenOpened += ToFrame(() => Log.Info("Interstitial ad full screen content opened."));
        ad.FullScreenClosed += ToFrame(() =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            RequestInterstitial();
        });
        ad.FullScreenFailed += ToFrame((AdError error) =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error.Description);
            RequestInterstitial();
        });
    }

    /// <summary>A full-screen ad: network 0's interstitial, else network 1's "video"; nothing within the gap.</summary>
    public void ShowInterstitial()
    {
        if (inDelayTimeShowInterstitial)
            return;
        if (interstitial is null || !interstitial.CanShowAd())
        {
            RequestInterstitial();
            ShowOrbaltVideo();
            return;
        }
        interstitial.Show();
        StartRoutine(delayShowInterstitia());
    }

    public void ShowOrbaltVideo()
    {
        if (inDelayTimeShowInterstitial)
            return;
        if (!Network1.IsInitialized)
        {
            InitOrbaltAd();
            return;
        }
        if (fullAdsReady)
        {
            Network1.Show(VideoPlacement, this);
            StartRoutine(delayShowInterstitia());
            typeOrbaltVideo = 0;
        }
    }

    /// <summary>The gap: the flag is set at once and cleared after the delay in real time, from the show request.</summary>
    public IEnumerator<Wait> delayShowInterstitia()
    {
        inDelayTimeShowInterstitial = true;
        yield return Wait.RealSeconds(delayShowInterstitial);
        inDelayTimeShowInterstitial = false;
    }

    public void LoadAdFullScreen() => Network1.Load(VideoPlacement, this);
}
