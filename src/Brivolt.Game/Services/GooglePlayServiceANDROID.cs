using Brivolt.Platform.Engine;

namespace Brivolt.Game.Services;

/// <summary>Game services over the local account.</summary>
public sealed class GooglePlayServiceANDROID : Component
{
    public bool LoginSuccess;

    public void SignIn() { }

    public void showLeaderBoard() { }

    public void AddScore(long score, string id) { }

    public void showAchievement() { }

    public void UnlockAchievement(string id) { }

    public void IncrementingAchievement(string id, int step) { }
}
