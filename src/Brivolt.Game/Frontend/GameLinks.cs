using Brivolt.Platform.Engine;

namespace Brivolt.Game.Frontend;

/// <summary>What the front end asks of the service facade, when there is one.</summary>
public interface IBannerService
{
    void ShowBanner();

    void unShowBanner();
}

/// <summary>
/// The service facade as the front end reaches it: it registers itself here when it is created; a link to a
/// component that no longer exists reads as none, and the call is skipped.
/// </summary>
public static class GameLinks
{
    private static IBannerService? _banner;

    public static IBannerService? Banner
    {
        get => Alive(_banner);
        set => _banner = value;
    }

    private static T? Alive<T>(T? link) where T : class =>
        link is Component c && !Component.Exists(c) ? null : link;
}
