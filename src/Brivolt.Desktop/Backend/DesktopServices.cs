using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;
using Brivolt.Platform.Services.Ads;
using Brivolt.Platform.Services.Games;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The desktop's services from its settings: the address opener, the clipboard, the machine's description,
/// HTTP, the two simulated ad networks and the local game-services account as the settings make them behave.
/// </summary>
internal static class DesktopServices
{
    /// <summary>
    /// The settings: the shipped defaults, the player's file in the configuration folder (and one an earlier
    /// version left in the data folder), the environment.
    /// </summary>
    public static GameSettings LoadSettings(string contentDirectory, string configDirectory, string dataDirectory, Log log) =>
        GameSettings.Load(Path.Combine(contentDirectory, GameSettings.FileName), dataDirectory, log, configDirectory: configDirectory);

    public static PlatformServices Create(GameSettings settings, string dataDirectory, Log log, IScreen screen, IPictureShake shake,
        IScreenSaverInhibitor screenSaver, string? soundOff = null)
    {
        var account = new LocalGameAccount(dataDirectory, log)
        {
            SilentSignInFails = settings.GetBool("GameServices:SilentSignInFails"),
            PlayerName = settings.GetString("GameServices:PlayerName", "Player"),
        };
        return new PlatformServices
        {
            SoundOff = soundOff,
            Settings = settings,
            AddressOpener = new AddressOpener(log),
            Clipboard = new DesktopClipboard(log),
            Device = new DesktopDeviceInfo(),
            Screen = screen,
            Shake = shake,
            ScreenSaver = screenSaver,
            AdNetwork0 = new AdUnitNetwork(SimulatedNetworkSettings.From(settings, "Ads:Network0")),
            AdNetwork1 = new OrbaltAdsNetwork(SimulatedNetworkSettings.From(settings, "Ads:Network1")),
            GameAccount = account,
            Analytics = new AnalyticsFile(dataDirectory, log),
        };
    }
}
