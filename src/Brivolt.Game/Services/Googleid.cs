using Brivolt.Platform.Services;

namespace Brivolt.Game.Services;

/// <summary>
/// The game-services identifiers of the three leaderboards and four achievements. The values belong to the
/// game's service account and come from the settings (<c>GameServices:Ids:&lt;name&gt;</c>); until those are read
/// (<see cref="Configure"/>, when game services start) they hold the local account's own ids.
/// </summary>
public static class Googleid
{
    public static string leaderboard_top_highscore = "leaderboard_top_highscore";
    public static string leaderboard_top_level_passed = "leaderboard_top_level_passed";
    public static string leaderboard_smallest_tap = "leaderboard_smallest_tap";
    public static string achievement_passed_level_1 = "achievement_passed_level_1";
    public static string achievement_passed_level_5 = "achievement_passed_level_5";
    public static string achievement_passed_level_10 = "achievement_passed_level_10";
    public static string achievement_unlocked_free_mode = "achievement_unlocked_free_mode";

    public const string Section = "GameServices:Ids:";

    public static void Configure(GameSettings settings)
    {
        leaderboard_top_highscore = Read(settings, nameof(leaderboard_top_highscore));
        leaderboard_top_level_passed = Read(settings, nameof(leaderboard_top_level_passed));
        leaderboard_smallest_tap = Read(settings, nameof(leaderboard_smallest_tap));
        achievement_passed_level_1 = Read(settings, nameof(achievement_passed_level_1));
        achievement_passed_level_5 = Read(settings, nameof(achievement_passed_level_5));
        achievement_passed_level_10 = Read(settings, nameof(achievement_passed_level_10));
        achievement_unlocked_free_mode = Read(settings, nameof(achievement_unlocked_free_mode));
    }

    private static string Read(GameSettings settings, string name)
    {
        var value = settings.GetString(Section + name).Trim();
        return value.Length > 0 ? value : name;
    }
}
