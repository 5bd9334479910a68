namespace Brivolt.Platform.Services.Ads;

/// <summary>A failure reported by an ad network: a code and a description for the log.</summary>
public sealed record AdError(int Code, string Description)
{
    public static readonly AdError NoFill = new(3, "No ad to show.");
    public static readonly AdError NotInitialized = new(1, "The ad network is not initialised.");
    public static readonly AdError NoScreen = new(4, "There is no screen to show the ad on.");
    public static readonly AdError ShowFailed = new(5, "The ad could not be shown.");
    public static readonly AdError AlreadyShown = new(6, "The ad has already been shown.");
}
