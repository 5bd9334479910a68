using Brivolt.Platform.Engine;

namespace Brivolt.Game.Services;

/// <summary>The game's ad component, driving both ad networks.</summary>
public sealed partial class ADSANDROID : Component
{
    public BannerViewStub? bannerView;

    public void ShowBanner() { }

    public void ShowInterstitial() { }

    public void UserOptToWatchAd() { }

    public bool CheckVideoReadyShow() => false;
}

public sealed class BannerViewStub
{
    public void Hide() { }
}
