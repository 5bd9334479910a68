namespace Brivolt.Platform.Services.Ads;

/// <summary>
/// What shows the simulated networks' ads to the player (the game draws them in its own look). Every member is
/// called on the frame loop.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows a full-screen ad; false when it cannot (another is on screen).</summary>
    bool Present(AdShow show);

    /// <summary>The banner asks to be on screen (drawn while it also holds an ad) or off it.</summary>
    void SetBanner(BannerView banner, bool visible);
}
