using Brivolt.Game.Services;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Play;

/// <summary>
/// The level play's one-way calls into the service facade (ads, game services, the store page): each goes through
/// <see cref="PluginService.INSTANCE"/> when a facade exists and is skipped otherwise. Nothing here depends on a
/// result except the readiness of a rewarded video, which reads as not ready without a facade.
/// </summary>
internal static class ServiceCalls
{
    private static PluginService? Facade => Component.Exists(PluginService.INSTANCE) ? PluginService.INSTANCE : null;

    public static void ShowBanner() => Facade?.ShowBanner();

    public static void unShowBanner() => Facade?.unShowBanner();

    public static void ShowInterstitial() => Facade?.ShowInterstitial();

    public static bool CheckVideoReadyShow() => Facade?.CheckVideoReadyShow() ?? false;

    public static void ShowVideoReward(int placement) => Facade?.ShowVideoReward(placement);

    public static void ShowToast(string message) => Facade?.ShowToast(message);

    public static void RateButton() => Facade?.RateButton();

    public static void UnlockAchievement(string id) => Facade?.UnlockAchievement(id);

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
