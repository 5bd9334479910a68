namespace Brivolt.Game.Services;

/// <summary>
/// The settings the services read (see the README for the player's ones). A key "A:B" is the JSON path
/// <c>{"A": {"B": …}}</c> of a settings file and the environment variable <c>BRIVOLT_A__B</c>.
/// </summary>
public static class SettingKeys
{
    public const string StoreAppId = "Store:AppId";
    public const string StorePage = "Store:Page";
    public const string FeedbackAddress = "Feedback:Address";

    public const string TimeHost = "TimeService:Host";
    public const string TimeKey = "TimeService:Key";

    public const string BannerId = "Ads:Network0:BannerId";
    public const string InterstitialId = "Ads:Network0:InterstitialId";
    public const string RewardedId = "Ads:Network0:RewardedId";
    public const string GameId = "Ads:Network1:GameId";
}
