using Brivolt.Platform.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// The one object through which the game reaches ads, game services, analytics, sharing and toasts. It lives on
/// an object of its own that survives scene loads; each request goes to a sibling component looked up on that
/// object at the moment of the call (no reference is kept). The ad calls swallow every failure of the ad
/// component, so a network in trouble never disturbs the game; the other calls let a failure reach the caller.
/// Everything here runs on the frame loop.
/// </summary>
public sealed partial class PluginService : Component
{
    /// <summary>The registered facade; set by the first one created and never cleared; claimed and read only through <see cref="Play.Singletons"/>.</summary>
    public static PluginService? INSTANCE;

    /// <summary>Template of the toast message; carries a <see cref="ToastText"/>.</summary>
    public ITemplate? toast;

    /// <summary>The toast now on screen, if any.</summary>
    public SceneObject? toastTemp;

    /// <summary>Mirror of the game-services sign-in state, written every frame by the game-services component.</summary>
    public bool logined;

    /// <summary>Kind of the pending rewarded-video request; -1 means none.</summary>
    public int type = -1;

    /// <summary>Cleared at each rewarded-video request, set when its reward is delivered.</summary>
    public bool GotReward;

    /// <summary>
    /// Registers itself unless a live facade exists (then its object goes at the end of the frame, but the steps
    /// below still run on it), keeps its object across scene loads and attaches game services and ads, which
    /// starts both ad networks.
    /// </summary>
    protected override void OnCreated()
    {
        if (!Play.Singletons.Claim(this))
            Engine.Destroy(Object);
        Engine.KeepAcrossScenes(Object);
        Object.AddComponent<GooglePlayServiceANDROID>();
        Object.AddComponent<ADSANDROID>();
    }

    /// <summary>The sibling of type <typeparamref name="T"/> on this object; when missing, the call is skipped with a warning.</summary>
    private T? Sibling<T>() where T : Component
    {
        var sibling = GetComponent<T>();
        if (sibling is null)
            Log.Warning($"{typeof(T).Name} is missing on '{Object.Path}': the request was skipped");
        return sibling;
    }

    // ---- ads (failures of the ad component are swallowed here) ----

    public void ShowBanner()
    {
        try
        {
            Sibling<ADSANDROID>()?.ShowBanner();
        }
        catch (Exception)
        {
            // An ad network in trouble never disturbs the game.
        }
    }

    public void unShowBanner()
    {
        try
        {
            Sibling<ADSANDROID>()?.bannerView?.Hide();
        }
        catch (Exception)
        {
            // As above.
        }
    }

    public void ShowInterstitial()
    {
        try
        {
            Sibling<ADSANDROID>()?.ShowInterstitial();
        }
        catch (Exception)
        {
            // As above.
        }
    }

    // ---- game services ----

    public void showLeaderBoard() => Sibling<GooglePlayServiceANDROID>()?.showLeaderBoard();

    public void AddScore(int score, string id) => Sibling<GooglePlayServiceANDROID>()?.AddScore(score, id);

    public void AddScore_Ex(long score, string id) => Sibling<GooglePlayServiceANDROID>()?.AddScore(score, id);

    public void showAchievement() => Sibling<GooglePlayServiceANDROID>()?.showAchievement();

    public void UnlockAchievement(string id) => Sibling<GooglePlayServiceANDROID>()?.UnlockAchievement(id);

    public void IncrementingAchievement(string id, int step) =>
        Sibling<GooglePlayServiceANDROID>()?.IncrementingAchievement(id, step);

    public bool CheckSigninGoogle() => logined;

    public void signinGoogle() => Sibling<GooglePlayServiceANDROID>()?.SignIn();

    // ---- analytics ----

    public void GA_AddOncreat(string ScreenName) => Sibling<GoogleAnalytic>()?.GA_AddOncreat(ScreenName);

    public void GA_GetEvent(string EventName) => Sibling<GoogleAnalytic>()?.GA_GetEvent(EventName);

    /// <summary>Always true: no network test is made.</summary>
    public bool isOnline() => true;

    // ---- share, rate, feedback ----

    public void RateButton() => Sibling<ShareAndRate>()?.RateUs();

    /// <summary>Starts the share routine under the share component, so it ends with that component.</summary>
    public void ShareButton() => Sibling<ShareAndRate>()?.OnTextSharingClick();

    public void FeedBackButton() => Sibling<ShareAndRate>()?.FeedBack();

    // ---- toasts ----

    public void ShowToast(string mes) => ShowToastIOSAndAndroid(mes);

    /// <summary>
    /// Shows <paramref name="content"/> in a toast for 3 seconds. Without a template, or while a toast is on
    /// screen, the message is dropped, not queued.
    /// </summary>
    public void ShowToastIOSAndAndroid(string content)
    {
        if (toast is null || SceneObject.Exists(toastTemp))
            return;
        toastTemp = Engine.Instantiate(toast, Object.WorldPosition);
        var text = toastTemp.GetComponent<ToastText>();
        if (text is null)
            return;
        text.content = content;
        text.ShowContent();
    }
}
