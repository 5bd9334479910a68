using Brivolt.Game.Content.Art;
using Brivolt.Game.Content.Masks;
using Brivolt.Game.Content.Shaders;
using Brivolt.Game.Content.Sound;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Content;

/// <summary>
/// Makes the game's generated content known to an engine: every clip under "audio/", every transition mask under
/// "FadeScene/Masks/", the interface pictures and icons under "textures/ui/", the backgrounds under "textures/bg/",
/// and the transition shader. Resources are built on their first load, not here.
/// </summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        foreach (var name in GameSounds.All)
            engine.Resources.Register(GameSounds.PathOf(name), () => GameSounds.Create(name));
        foreach (var name in TransitionMasks.Names)
            engine.Resources.Register(TransitionMasks.PathOf(name), () => TransitionMasks.Create(name));
        foreach (var path in InterfaceArt.Paths)
            engine.Resources.Register(path, () => InterfaceArt.Create(path));
        foreach (var path in MenuIcons.Paths)
            engine.Resources.Register(path, () => MenuIcons.Create(path));
        foreach (var path in Backgrounds.Paths)
            engine.Resources.Register(path, () => Backgrounds.Create(path));
        engine.Shaders.Register(ScreenTransitionShader.Create());
    }

    /// <summary>
    /// Starts generating the music loops on worker threads, side by side, so the first scene that names them
    /// finds them made (or shares the run already under way) instead of making them one after the other.
    /// </summary>
    public static void WarmUp(GameEngine engine)
    {
        foreach (var name in GameSounds.Music)
        {
            var path = GameSounds.PathOf(name);
            _ = Task.Run(() => engine.Resources.Load<Platform.Audio.AudioClip>(path));
        }
    }
}
