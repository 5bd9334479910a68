namespace Brivolt.Platform.Services.Games;

public enum SignInStatus
{
    Success,
    InternalError,
    Canceled,
}

/// <summary>A leaderboard the account keeps: its id, its title on the screens, and which way is better.</summary>
public sealed record LeaderboardDefinition(string Id, string Title, bool LowerIsBetter = false);

/// <summary>An achievement the account keeps: its id, title and description.</summary>
public sealed record AchievementDefinition(string Id, string Title, string Description);

/// <summary>One kept score: the value and when it was reported (UTC).</summary>
public sealed record ScoreEntry(long Value, DateTime Time);

/// <summary>An achievement as kept: unlocked (with its date) or not.</summary>
public sealed record AchievementState(AchievementDefinition Definition, DateTime? Unlocked);

/// <summary>A leaderboard as kept: the player's best entries, best first.</summary>
public sealed record LeaderboardState(LeaderboardDefinition Definition, IReadOnlyList<ScoreEntry> Best);

/// <summary>
/// What shows the account's own screens (the game draws them as overlays). Every member is called on the frame
/// loop; <c>answer</c> is called there too, once.
/// </summary>
public interface IGameServicesPresenter
{
    /// <summary>Asks the player to sign in: true when accepted, false when cancelled.</summary>
    void AskSignIn(string playerName, Action<bool> answer);

    /// <summary>Shows the leaderboards (one, when <paramref name="only"/> is given).</summary>
    void ShowLeaderboards(IReadOnlyList<LeaderboardState> boards, string? only);

    void ShowAchievements(IReadOnlyList<AchievementState> achievements);
}
