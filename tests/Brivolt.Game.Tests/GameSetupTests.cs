using Brivolt.Game.Content;
using Brivolt.Game.Content.Art;
using Brivolt.Game.Content.Masks;
using Brivolt.Game.Content.Sound;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests;

public sealed class GameSetupTests
{
    [Fact]
    public void Every_component_class_of_the_game_can_be_named_in_a_scene_file()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine);
        var components = GameSetup.Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
            .ToList();
        Assert.NotEmpty(components);

        // A class the loader cannot find (not public, or without a parameterless constructor) is a scene file
        // error waiting for whoever first names it.
        Assert.All(components, type => Assert.True(host.Engine.ComponentTypes.Find(type.Name) == type || host.Engine.ComponentTypes.Find(type.FullName!) == type,
            $"{type.FullName} cannot be named in a scene file: component classes are public with a public parameterless constructor"));
    }

    [Fact]
    public void Without_a_sound_device_every_clip_is_a_silent_stand_in_of_its_length_and_format()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine, silentSounds: true);
        foreach (var (name, frames) in new[] { (GameSounds.Theme, MenuTheme.Frames), (GameSounds.ThemePlay, PlayTheme.Frames) })
        {
            var clip = host.Engine.Resources.Load<AudioClip>(GameSounds.PathOf(name))!;
            Assert.True(clip.IsSilence, name);
            Assert.Null(clip.Pcm16);
            Assert.Equal((frames, 2, EffectSounds.SampleRate), (clip.Frames, clip.Channels, clip.SampleRate));
            // A loop of several bars, not a blip.
            Assert.InRange(clip.Length, 20f, 120f);
        }
        // An effect's stand-in lasts exactly as long as the made sound: the sound manager times its players by it.
        foreach (var name in GameSounds.Effects)
        {
            var clip = host.Engine.Resources.Load<AudioClip>(GameSounds.PathOf(name))!;
            var made = GameSounds.Create(name);
            Assert.True(clip.IsSilence, name);
            Assert.Equal((made.Frames, made.Channels, made.SampleRate), (clip.Frames, clip.Channels, clip.SampleRate));
        }

        using var heard = new HeadlessHost();
        GameSetup.Register(heard.Engine);
        var tap = heard.Engine.Resources.Load<AudioClip>(GameSounds.PathOf(GameSounds.Tap))!;
        Assert.False(tap.IsSilence);
        Assert.Contains(tap.Samples, s => s != 0f);
    }

    [Fact]
    public void Only_the_masks_and_backgrounds_give_up_their_pixels_after_their_upload()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine);
        var dropped = TransitionMasks.Names.Select(TransitionMasks.PathOf).Concat(Backgrounds.Paths);
        foreach (var path in dropped)
            Assert.True(host.Engine.Resources.Load<Texture>(path)!.GpuOnly, path);
        // The small interface pictures keep theirs.
        foreach (var path in InterfaceArt.Paths.Concat(LevelArt.Paths).Concat(SwitchArt.Paths).Concat(MenuIcons.Paths))
            Assert.False(host.Engine.Resources.Load<Sprite>(path)!.Texture.GpuOnly, path);
        // Headless, nothing is uploaded: the pixels stay where a test can read them.
        Assert.True(host.Engine.Resources.Load<Texture>(Backgrounds.Paths[0])!.HasPixels);
    }

    // A mask or background the cache holds is read only when first drawn; one it lacks, or holds from other
    // generators, is made (and kept) when its scene names it, never on a frame. Either way it is the picture made.
    [Theory]
    [InlineData("held", false)]
    [InlineData("missing", true)]
    [InlineData("other generators", true)]
    public void A_cached_mask_or_background_is_read_when_first_drawn_and_one_the_cache_lacks_is_made_at_once(string cache, bool madeAtOnce)
    {
        var folder = Directory.CreateTempSubdirectory("brivolt-pictures-").FullName;
        try
        {
            string[] paths = [Backgrounds.Paths[1], TransitionMasks.PathOf(TransitionMasks.Spiral)];
            if (cache != "missing")
            {
                var filler = new ContentCache(folder, cache == "held" ? GameSetup.GeneratorVersion : "0-other", new Log());
                foreach (var path in paths)
                    _ = filler.Texture(path, () => path == paths[0] ? Backgrounds.Create(path) : TransitionMasks.Create(TransitionMasks.Spiral));
            }
            using var host = new HeadlessHost();
            GameSetup.Register(host.Engine, cache: new ContentCache(folder, GameSetup.GeneratorVersion, new Log()));
            foreach (var path in paths)
            {
                var picture = host.Engine.Resources.Load<Texture>(path)!;
                Assert.Equal(madeAtOnce, picture.HasPixels);
                Assert.True(picture.GpuOnly, path);
                var made = path == paths[0] ? Backgrounds.Create(path) : TransitionMasks.Create(TransitionMasks.Spiral);
                Assert.Equal((made.Name, made.Width, made.Height, made.Smooth), (picture.Name, picture.Width, picture.Height, picture.Smooth));
                Assert.Equal(made.Pixels, picture.Pixels);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
