using Brivolt.Game.Services;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Play;

/// <summary>
/// The game's one door to the service facade (ads, game services, analytics, sharing, the store page, toasts):
/// every call goes to <see cref="Singletons.Facade"/> when a live facade exists and is skipped otherwise, which
/// is the whole failure policy: a missing facade never stops the caller. Nothing here depends on a result except
/// the readiness of a rewarded video, which reads as not ready without a facade.
/// </summary>
internal static class ServiceCalls
{
    private static PluginService? Facade => Singletons.Facade;

    /// <summary>Whether a live facade exists to take the calls.</summary>
    public static bool HasFacade => Facade is not null;

    public static void ShowBanner() => Facade?.ShowBanner();

    public static void unShowBanner() => Facade?.unShowBanner();

    public static void ShowInterstitial() => Facade?.ShowInterstitial();

    public static bool CheckVideoReadyShow() => Facade?.CheckVideoReadyShow() ?? false;

    public static void ShowVideoReward(int placement) => Facade?.ShowVideoReward(placement);

    public static void ShowToast(string message) => Facade?.ShowToast(message);

    public static void RateButton() => Facade?.RateButton();

    public static void UnlockAchievement(string id) => Facade?.UnlockAchievement(id);

    public static void AddScore(int score, string id) => Facade?.AddScore(score, id);

    public static void showLeaderBoard() => Facade?.showLeaderBoard();

    public static void showAchievement() => Facade?.showAchievement();

    public static void ShowToastIOSAndAndroid(string content) => Facade?.ShowToastIOSAndAndroid(content);

    public static void FeedBackButton() => Facade?.FeedBackButton();

    public static void ShareButton() => Facade?.ShareButton();

    public static void GA_AddOncreat(string screenName) => Facade?.GA_AddOncreat(screenName);

    public static void ResultReward() => Facade?.ResultReward();

    /// <summary>
    /// Vibrates for <paramref name="milliseconds"/>. A vibrator that fails is logged and otherwise ignored: the
    /// tap or death that asked for it goes on.
    /// </summary>
    public static void Vibrate(Component caller, long milliseconds)
    {
        try
        {
            Vibration.Vibrate(milliseconds);
        }
        catch (Exception ex)
        {
            caller.Log.Warning($"Vibration failed: {ex.Message}");
        }
    }
}
