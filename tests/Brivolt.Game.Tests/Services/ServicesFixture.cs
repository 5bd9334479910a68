using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Services;
using Brivolt.Platform.Services.Ads;
using Brivolt.Platform.Services.Games;

namespace Brivolt.Game.Tests.Services;

/// <summary>A headless engine with the facade's object built in code: facade, analytics, share and the time component.</summary>
internal sealed class ServicesFixture : IDisposable
{
    public ServicesFixture(PlatformServices? services = null, bool withToast = true)
    {
        Reset();
        Host = new HeadlessHost(new HeadlessOptions { Services = services });
        Facade = CreateFacade(withToast);
    }

    /// <summary>
    /// Services whose ad networks and account answer at once (still from worker threads), each network set up by
    /// its callback; <paramref name="settings"/> gives the ad unit ids and the rest.
    /// </summary>
    public static PlatformServices Quick(Action<SimulatedNetworkSettings>? network0 = null, Action<SimulatedNetworkSettings>? network1 = null,
        GameSettings? settings = null)
    {
        var n0 = new SimulatedNetworkSettings { LoadLatencySeconds = 0 };
        var n1 = new SimulatedNetworkSettings { LoadLatencySeconds = 0 };
        network0?.Invoke(n0);
        network1?.Invoke(n1);
        return new PlatformServices
        {
            AdNetwork0 = new AdUnitNetwork(n0, seed: 7),
            AdNetwork1 = new OrbaltAdsNetwork(n1, seed: 8),
            GameAccount = new LocalGameAccount(null, new Log()) { LatencySeconds = 0 },
            Settings = settings ?? GameSettings.FromPairs(
            [
                new(SettingKeys.BannerId, "banner-unit"), new(SettingKeys.InterstitialId, "interstitial-unit"),
                new(SettingKeys.RewardedId, "rewarded-unit"), new(SettingKeys.GameId, "game-1"),
            ]),
        };
    }

    public HeadlessHost Host { get; }

    public ADSANDROID Ads => Facade.GetComponent<ADSANDROID>()!;

    public AdScreens Screens => AdScreens.For(Engine);

    public AdUnitNetwork Network0 => Engine.Services.AdNetwork0;

    public OrbaltAdsNetwork Network1 => Engine.Services.AdNetwork1;
    public GameEngine Engine => Host.Engine;
    public PluginService Facade { get; }

    public PluginService CreateFacade(bool withToast = true)
    {
        var obj = new SceneObject(Engine, "PluginService");
        var facade = new PluginService { toast = withToast ? new ToastTemplate() : null };
        obj.AddComponent(new GoogleAnalytic());
        obj.AddComponent(new ShareAndRate());
        obj.AddComponent(facade);
        Engine.Attach(obj);
        return facade;
    }

    /// <summary>The text of the toast on screen, or null.</summary>
    public string? ToastShown => SceneObject.Exists(PluginService.INSTANCE?.toastTemp)
        ? PluginService.INSTANCE!.toastTemp!.GetComponent<ToastText>()!.textContent!.Text
        : null;

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, sleeping between them, for work that finishes on
    /// another thread; false after <paramref name="wallSeconds"/> of wall-clock time.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double wallSeconds = 10) => Pump.Until(Host, condition, wallSeconds);

    public static void Reset()
    {
        Singletons.Reset();
        EZ_TimeInitialize.isInitialized = false;
        EZ_Time.Reset();
    }

    public void Dispose()
    {
        Reset();
        Host.Dispose();
    }

    /// <summary>A toast as the shipped prefab builds it: a canvas with a <see cref="ToastText"/> and its label.</summary>
    public sealed class ToastTemplate : ITemplate
    {
        public SceneObject Build(GameEngine engine)
        {
            var root = new SceneObject(engine, "Toast");
            root.MakeRect();
            root.AddComponent(new Canvas { SortOrder = 1000 });
            var label = new SceneObject(engine, "Text");
            label.SetParent(root);
            label.MakeRect();
            var text = new TextLabel();
            label.AddComponent(text);
            root.AddComponent(new ToastText { textContent = text });
            return root;
        }
    }
}
