using Brivolt.Game.Audio;
using Brivolt.Game.Content;
using Brivolt.Game.Frontend;
using Brivolt.Game.Services;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Services;

public sealed class ShippedFacadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ShippedFacadeTests()
    {
        ServicesFixture.Reset();
        SoundManager.instance = null;
        LoadingScreen.instance = null;
        GameSetup.Register(_host.Engine);
    }

    public void Dispose()
    {
        ServicesFixture.Reset();
        SoundManager.instance = null;
        LoadingScreen.instance = null;
        _host.Dispose();
    }

    [Fact]
    public void The_menus_facade_comes_with_its_siblings_and_stays_the_one_facade_through_both_scenes()
    {
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        _host.Step();
        var facade = PluginService.INSTANCE!;
        Assert.NotNull(facade.GetComponent<GoogleAnalytic>());
        Assert.NotNull(facade.GetComponent<ShareAndRate>());
        Assert.NotNull(facade.GetComponent<EZ_TimeInitialize>());
        Assert.NotNull(facade.GetComponent<ADSANDROID>());
        Assert.NotNull(facade.GetComponent<GooglePlayServiceANDROID>());

        _host.Engine.Scenes.LoadNow(GameSetup.PlayGame);
        _host.Step(2);
        Assert.Same(facade, PluginService.INSTANCE);
        var facades = new List<PluginService>();
        _host.Engine.FindAll(facades);
        Assert.Same(facade, Assert.Single(facades));
        facade.ShowToast("Video is not ready now. Please try again later!");
        Assert.True(facade.toastTemp!.IsAlive);
    }
}
