/*
 * Checks that content registered by GameSetup can be found under the paths and names the game
 * looks it up by. The constructor registers it on a fresh headless host, and each test then asks
 * the engine's resources or shaders for it.
 */
using Brivolt.Game;
using Brivolt.Game.Content.Masks;
using Brivolt.Game.Content.Shaders;
using Brivolt.Game.Frontend;
using Brivolt.Game.UI;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Content;

public sealed class GameContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public GameContentTests() => GameSetup.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("audio/click")]
    [InlineData("audio/tap")]
    [InlineData("audio/move")]
    [InlineData("audio/die")]
    [InlineData("audio/win")]
    [InlineData("audio/gameover")]
    [InlineData("audio/hitfinish")]
    [InlineData("audio/theme")]
    [InlineData("audio/theme_play")]
    public void Each_clip_loads_by_its_path_and_is_named_after_its_last_segment(string path)
    {
        var clip = _host.Engine.Resources.Load<AudioClip>(path);

        Assert.NotNull(clip);
        // The slice drops the folder, so "audio/click" must give a clip named "click".
        Assert.Equal(path["audio/".Length..], clip.Name);
        // A second load has to return the same object, not an equal copy.
        Assert.Same(clip, _host.Engine.Resources.Load<AudioClip>(path));
    }

    [Fact]
    public void The_loading_screen_finds_every_mask_in_its_folder()
    {
        var masks = _host.Engine.Resources.LoadAll<Texture>(LoadingScreen.MaskFolder);

        // The loaded masks must come in ordinal name order, so the expected names are sorted that
        // way; a missing or extra mask fails too.
        Assert.Equal(TransitionMasks.Names.Order(StringComparer.Ordinal), masks.Select(m => m.Name));
    }

    [Fact]
    public void The_transition_effect_finds_the_shader_by_its_name()
    {
        var shader = _host.Engine.Shaders.Find(ScreenTransitionImageEffect.ShaderName);

        Assert.NotNull(shader);
        Assert.Equal(ScreenTransitionShader.Source, shader.FragmentSource);
        // The effect and the shader each hold the keyword, and inverting works only while the two
        // agree.
        Assert.Equal(ScreenTransitionImageEffect.InvertKeyword, ScreenTransitionShader.InvertKeyword);
    }
}
