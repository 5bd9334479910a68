using Brivolt.Platform.Engine;

namespace Brivolt.Game.Frontend;

/// <summary>What the front end asks of the game scene's level controller, when there is one.</summary>
public interface ILevelController
{
    /// <summary>Refreshes the on-screen counters and saves the run.</summary>
    void UpdateInfor();

    /// <summary>The tap zone that must be active for taps to reach the level.</summary>
    SceneObject? controlZone { get; }
}

/// <summary>What the front end asks of the service facade, when there is one.</summary>
public interface IBannerService
{
    void ShowBanner();

    void unShowBanner();
}

/// <summary>
/// The level controller and the service facade as the front end reaches them: each registers itself here when
/// it is created; a link to a component that no longer exists reads as none, and the call is skipped.
/// </summary>
public static class GameLinks
{
    private static ILevelController? _level;
    private static IBannerService? _banner;

    public static ILevelController? Level
    {
        get => Alive(_level);
        set => _level = value;
    }

    public static IBannerService? Banner
    {
        get => Alive(_banner);
        set => _banner = value;
    }

    private static T? Alive<T>(T? link) where T : class =>
        link is Component c && !Component.Exists(c) ? null : link;
}
