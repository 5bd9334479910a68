using Brivolt.Game.Play;

namespace Brivolt.Game.Services;

/// <summary>The rewarded video: readiness, the request and the delivery of its reward, once per request.</summary>
public sealed partial class PluginService
{
    /// <summary>Whether either network can show a rewarded video now.</summary>
    public bool CheckVideoReadyShow() => Sibling<ADSANDROID>()?.CheckVideoReadyShow() ?? false;

    /// <summary>Opens a request of kind <paramref name="t"/> (0: continue after game over) and asks for a video.</summary>
    public void ShowVideoReward(int t)
    {
        GotReward = false;
        type = t;
        try
        {
            Sibling<ADSANDROID>()?.UserOptToWatchAd();
        }
        catch (Exception)
        {
            // An ad network in trouble never disturbs the game.
        }
    }

    /// <summary>
    /// Delivers the reward of the pending request and closes it, so a repeated event of the same request
    /// delivers nothing. Runs on the frame loop.
    /// </summary>
    public void ResultReward()
    {
        if (type == -1)
            return;
        if (type == 0)
        {
            GotReward = true;
            if (Play.Singletons.Level is { } game)
                game.ResultShowVideo();
        }
        type = -1;
    }
}
