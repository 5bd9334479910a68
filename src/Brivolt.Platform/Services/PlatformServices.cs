using Brivolt.Platform.Engine;
using Brivolt.Platform.Services.Ads;
using Brivolt.Platform.Services.Games;

namespace Brivolt.Platform.Services;

/// <summary>
/// The one slot through which a host gives the game the machine's services. The desktop backend fills it with
/// real ones; a headless host leaves the defaults (stand-ins that only remember what they were asked) or sets its
/// own. The game reads them from <see cref="GameEngine.Services"/> and never creates a platform client itself,
/// so a test can swap any of them. New services are added here as init properties with a headless default.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>
    /// Why this run plays no sound though the settings may say otherwise (the player's "--mute", or no sound
    /// device), in a few words; null when sound plays as the settings say.
    /// </summary>
    public string? SoundOff { get; init; }

    public IClipboard Clipboard { get; init; } = new HeadlessClipboard();

    public IAddressOpener AddressOpener { get; init; } = new HeadlessAddressOpener();

    public IScreenSaverInhibitor ScreenSaver { get; init; } = new HeadlessScreenSaverInhibitor();

    private IPictureShake? _shake;

    /// <summary>Defaults to a stand-in on the engine's real clock.</summary>
    public IPictureShake Shake
    {
        get => _shake ?? throw new InvalidOperationException("The services are not bound to an engine yet");
        init => _shake = value;
    }

    public IDeviceInfo Device { get; init; } = new HeadlessDeviceInfo();

    /// <summary>The screen's size in pixels and its orientations.</summary>
    public IScreen Screen { get; init; } = new HeadlessScreen();

    private HttpClient? _http;

    /// <summary>
    /// Plain HTTP GETs (the time service). Owned by the host. The default client is made at its first use: a run
    /// that never asks the network for anything never loads the network stack.
    /// </summary>
    public HttpClient Http
    {
        get => _http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        init => _http = value;
    }

    /// <summary>The game's settings; the headless default has none, so every key reads as its fallback.</summary>
    public GameSettings Settings { get; init; } = GameSettings.Empty;

    private IAnalyticsClient? _analytics;

    /// <summary>Defaults to JSON lines in the engine's data folder (in memory without one).</summary>
    public IAnalyticsClient Analytics
    {
        get => _analytics ?? throw new InvalidOperationException("The services are not bound to an engine yet");
        init => _analytics = value;
    }

    /// <summary>Simulated ad network 0 (banner, interstitial, rewarded ad units).</summary>
    public AdUnitNetwork AdNetwork0 { get; init; } = new();

    /// <summary>Simulated ad network 1 (a game id and named placements).</summary>
    public OrbaltAdsNetwork AdNetwork1 { get; init; } = new();

    private LocalGameAccount? _account;

    /// <summary>The game-services account; defaults to one kept in the engine's data folder (in memory without one).</summary>
    public LocalGameAccount GameAccount
    {
        get => _account ?? throw new InvalidOperationException("The services are not bound to an engine yet");
        init => _account = value;
    }

    /// <summary>Gives the stand-ins that need the engine (its clock, data folder and log) their engine.</summary>
    internal void BindDefaults(GameEngine engine)
    {
        _shake ??= new HeadlessPictureShake(() => engine.Clock.RealTime);
        _analytics ??= new AnalyticsFile(engine.Options.DataDirectory, engine.Log);
        _account ??= new LocalGameAccount(engine.Options.DataDirectory, engine.Log);
    }
}
