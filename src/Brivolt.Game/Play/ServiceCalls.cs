namespace Brivolt.Game.Play;

/// <summary>
/// The level play's one-way calls into the service facade (ads, game services) and the vibrator. Until those
/// components exist in the game every call here is skipped; nothing in the level play depends on their results
/// except the readiness of a rewarded video, which reads as not ready.
/// </summary>
internal static class ServiceCalls
{
    public static void ShowBanner() { }

    public static void unShowBanner() { }

    public static void ShowInterstitial() { }

    /// <summary>Whether a rewarded video can be shown now; false while no facade exists.</summary>
    public static bool CheckVideoReadyShow() => false;

    public static void ShowVideoReward(int placement) { _ = placement; }

    public static void ShowToast(string message) { _ = message; }

    public static void RateButton() { }

    public static void UnlockAchievement(string id) { _ = id; }

    public static void Vibrate(long milliseconds) { _ = milliseconds; }
}
