using System.Reflection;
using Brivolt.Game.Audio;
using Brivolt.Game.Content;
using Brivolt.Game.Content.Art;
using Brivolt.Game.Content.Masks;
using Brivolt.Game.Content.Shaders;
using Brivolt.Game.Content.Sound;
using Brivolt.Game.Services;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game;

/// <summary>
/// The one place that makes the game known to an engine, called once by every host (the desktop, the headless
/// tests, the benchmarks) before the first scene loads: the generated content (clips under "audio/", transition
/// masks under "FadeScene/Masks/", interface pictures, switch pictures and icons under "textures/ui/", backgrounds under
/// "textures/bg/", the transition shader, the fonts), every public component class of this assembly, the physics
/// layers and the scenes in build order. The machine's services are not registered here: the host gives them to
/// the engine (<c>engine.Services</c>).
/// </summary>
public static class GameSetup
{
    public const string MainMenu = "MainMenu";
    public const string PlayGame = "PlayGame";

    /// <summary>The scenes in build order: index 0 is the one the game opens with.</summary>
    public static readonly string[] Scenes = [MainMenu, PlayGame];

    /// <summary>The scene the game opens with.</summary>
    public const string First = MainMenu;

    /// <summary>The physics layers the levels use.</summary>
    public static readonly (int Index, string Name)[] GameLayers = [(8, "Wall"), (9, "Finish"), (10, "Tap"), (11, "Player")];

    /// <summary>The content folder shipped beside the game's assemblies.</summary>
    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The game's own assembly, whose component classes scene files may name.</summary>
    public static Assembly Assembly => typeof(GameSetup).Assembly;

    /// <summary>
    /// The version of the generators, for the content cache: the number is raised by hand when a change should
    /// remake every cached entry, and the game assembly's build identity follows every change of its code.
    /// </summary>
    public static string GeneratorVersion { get; } = $"1-{Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>
    /// Registers everything the game is made of on <paramref name="engine"/>. Scene files are read from
    /// <paramref name="contentDirectory"/> (default <see cref="DefaultContentDirectory"/>), where a picture or
    /// sound file at a resource's path also replaces the generated one when a <paramref name="decoders"/> entry
    /// reads it. Resources are built on their first load, not here; with a <paramref name="cache"/>, the content
    /// that takes time to make (music, masks, backgrounds) comes from it when it holds it and is kept in it when made.
    /// With <paramref name="silentSounds"/> (a run without a sound device) every clip, music and effects, is a silent
    /// stand-in of its length that holds no samples (<see cref="GameSounds.Silent"/>): neither read nor made.
    /// </summary>
    public static void Register(GameEngine engine, string? contentDirectory = null, IEnumerable<IResourceDecoder>? decoders = null,
        ContentCache? cache = null, bool silentSounds = false)
    {
        var content = contentDirectory ?? DefaultContentDirectory;
        RegisterResources(engine, cache, silentSounds);
        engine.ComponentTypes.Register(Assembly);
        foreach (var (index, name) in GameLayers)
            engine.Layers.Define(index, name);
        engine.Scenes.ContentDirectory = content;
        foreach (var scene in Scenes)
            engine.Scenes.Register(scene, "scenes/" + scene + ".json");
        engine.Resources.ContentDirectory ??= content;
        foreach (var decoder in decoders ?? [])
            engine.Resources.AddDecoder(decoder);
        // The static vibration finds the machine's vibrator (the host's picture shake) through this engine.
        Vibration.Bind(engine);
        OnOffButton.ApplySavedWakeUp(engine);
    }

    /// <summary>
    /// Starts reading (or making) the menu's music loop and the transition masks beside it, on worker threads, so
    /// the first scene that names them finds them ready (or shares the run under way) and no scene's first frame
    /// waits for its masks. The game's music is not among them: only the game scene names it, so it is read in
    /// that scene's worker build, behind the loading screen, and the menu never holds it. Whenever the
    /// <paramref name="cache"/> has to make a loop, the memory the making used is handed back to the system
    /// afterwards: the runtime would otherwise keep it for the whole run. The sound effects and the interface
    /// pictures, which both scenes name and which are made rather than read, are made side by side on workers
    /// too, each on its own, so the first scene's build waits for the longest of them instead of their sum. The
    /// task ends when all of it has.
    /// </summary>
    public static Task WarmUp(GameEngine engine, ContentCache? cache = null)
    {
        var masks = Task.Run(() => engine.Resources.LoadAll<Texture>(TransitionMasks.Folder));
        var music = Task.Run(() => engine.Resources.Load<AudioClip>(GameSounds.PathOf(GameSounds.Theme)));
        List<Task> all = [masks, music];
        // The longest to make first, so the last ones started are the quick ones.
        foreach (var name in GameSounds.Effects.Reverse())
            all.Add(Task.Run(() => engine.Resources.Load<AudioClip>(GameSounds.PathOf(name))));
        foreach (var path in (IEnumerable<string>)[.. InterfaceArt.Paths, .. SwitchArt.Paths, .. MenuIcons.Paths])
            all.Add(Task.Run(() => engine.Resources.Load<Sprite>(path)));
        return Task.WhenAll(all);
    }

    // A full, compacting collection that returns free memory to the system; it stops every thread for a moment,
    // so it runs only after a loop was made, which happens at the first start of a build.
    private static void HandBack(Log log)
    {
        var paused = GC.GetTotalPauseDuration();
        var before = Environment.WorkingSet;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        log.Info($"A music loop was made; {(before - Environment.WorkingSet) / 1048576.0:0} MiB its making used handed back in a pause of {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} ms");
    }

    private static void RegisterResources(GameEngine engine, ContentCache? cache, bool silentSounds)
    {
        foreach (var name in GameSounds.All)
        {
            var path = GameSounds.PathOf(name);
            if (silentSounds)
            {
                engine.Resources.Register(path, () => GameSounds.Silent(name));
                continue;
            }
            if (!GameSounds.Music.Contains(name))
            {
                // Effects are short and take milliseconds to make: kept as made, never in a file.
                engine.Resources.Register(path, () => GameSounds.Create(name));
                continue;
            }
            Func<AudioClip> make = () => GameSounds.Create(name);
            engine.Resources.Register(path, cache is null ? make : () =>
            {
                var made = cache.Made;
                var clip = cache.Clip(path, make);
                if (cache.Made > made)
                    HandBack(engine.Log);
                return clip;
            });
        }
        foreach (var name in TransitionMasks.Names)
        {
            RegisterPicture(engine, cache, TransitionMasks.PathOf(name), name, TransitionMasks.Width, TransitionMasks.Height,
                () => TransitionMasks.Create(name));
        }
        foreach (var path in InterfaceArt.Paths)
            engine.Resources.Register(path, () => InterfaceArt.Create(path));
        foreach (var path in LevelArt.Paths)
            engine.Resources.Register(path, () => LevelArt.Create(path));
        foreach (var path in SwitchArt.Paths)
            engine.Resources.Register(path, () => SwitchArt.Create(path));
        foreach (var path in MenuIcons.Paths)
            engine.Resources.Register(path, () => MenuIcons.Create(path));
        foreach (var path in Backgrounds.Paths)
            RegisterPicture(engine, cache, path, Backgrounds.NameOf(path), Backgrounds.Width, Backgrounds.Height, () => Backgrounds.Create(path));
        engine.Shaders.Register(ScreenTransitionShader.Create());
        engine.Resources.Register("fonts/regular", Font.Regular);
        engine.Resources.Register("fonts/bold", Font.BoldFace);
    }

    // Masks and backgrounds are drawn as they stand, never read back on the CPU nor painted again: their pixels
    // go once the GPU holds them (a cache entry is written from them before that, at their making). A scene names
    // every mask and background it may show but shows one at a time (the menu one of each), so one the cache
    // holds is read only when first drawn, a fraction of a millisecond; one the cache lacks (a first start, a new
    // build) is made at once, on the loader's thread, since making it takes tens of milliseconds.
    private static void RegisterPicture(GameEngine engine, ContentCache? cache, string path, string name, int width, int height,
        Func<Texture> make) =>
        engine.Resources.Register(path, () =>
        {
            if (cache is not null && cache.HoldsTexture(path))
                return new Texture(name, width, height, () => cache.Texture(path, make).Pixels) { GpuOnly = true };
            var picture = cache is null ? make() : cache.Texture(path, make);
            picture.GpuOnly = true;
            return picture;
        });
}
