/*
 * Checks the shipped content in a headless engine: first that the content checker finds nothing
 * wrong, then that a click carries the player from the first scene through the loading panel into
 * the game with the right music. Singletons are static, so they are reset before registration and
 * again on disposal.
 */
using System.Numerics;
using Brivolt.Game;
using Brivolt.Game.Audio;
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Platform.Content;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;

namespace Brivolt.Game.Tests.Frontend;

public sealed class ShippedScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ShippedScenesTests()
    {
        Singletons.Reset();
        GameSetup.Register(_host.Engine);
    }

    public void Dispose()
    {
        Singletons.Reset();
        _host.Dispose();
    }

    [Fact]
    public void Every_shipped_scene_level_and_prefab_loads_cleanly() =>
        Assert.Empty(ContentChecker.Check(GameSetup.DefaultContentDirectory, _host.Engine));

    [Fact]
    public void The_menu_plays_its_music_and_its_endless_button_goes_through_the_loading_panel_to_the_game()
    {
        _host.Engine.Scenes.LoadNow(GameSetup.First);
        _host.StepSeconds(0.6);
        var music = SoundManager.instance!.aSrc!;
        Assert.Equal("theme", music.Clip?.Name);
        Assert.True(music.IsPlaying);
        // The game's music is not held on the menu; the game scene brings it.
        Assert.Null(SoundManager.instance.themeMusicPlay);

        var button = _host.Engine.FindObject("/Frame/Canvas/EndlessButton")!;
        var r = button.Rect!.CanvasRect;
        _host.Click(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
        Assert.True(_host.Engine.FindObject("/Frame/LoadingCanvas/LoadingPanel")!.ActiveInHierarchy);
        // Each check first waits up to 20 s of real time for background builds, so a slow machine
        // does not use up the stepped limit of 6.
        Assert.True(_host.StepUntil(() =>
            _host.Engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(20)) && _host.Engine.Scenes.ActiveSceneName == GameSetup.PlayGame, 6));
        _host.Step();
        Assert.Equal("theme_play", SoundManager.instance!.aSrc!.Clip?.Name);
        // SoundManager.instance is read afresh after the scene change, and exactly one such root
        // may remain, or two players could sound together.
        Assert.Single(_host.Engine.Roots, r => r.Name == "SoundManager");
    }
}
