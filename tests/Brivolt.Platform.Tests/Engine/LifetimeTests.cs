/*
 * Checks the two places where a component can register itself to be found by type: Engine.Scene,
 * which the next scene empties, and Engine.Run, which lasts across scenes. Settings and Jukebox
 * register in OnCreated, so an object that starts inactive is not held until it is first
 * activated. The tests register scenes as factories returning root objects, load them with
 * LoadNow, step a frame and look at which holder is given back.
 */
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Engine;

public sealed class LifetimeTests
{
    /// <summary>A scene component that puts itself in the scene's lifetime.</summary>
    private sealed class Settings : Component
    {
        public string Label = "";

        protected override void OnCreated() => Engine.Scene.Add(this);
    }

    /// <summary>What one copy of every scene brings: clips and a picture to hand over, and a plain value that stays.</summary>
    private sealed class Jukebox : Component
    {
        public AudioClip? theme;
        public AudioClip? tap;
        public Texture? cover;
        public string note = "";
        public Jukebox Kept = null!;

        protected override void OnCreated() => Kept = Engine.Run.Keep(this);
    }

    /// <summary>
    /// One shared instance of each asset lets the test tell which scene's copy a kept value came
    /// from.
    /// </summary>
    private static readonly AudioClip Menu = new("menu", new float[4]);
    private static readonly AudioClip Play = new("play", new float[4]);
    private static readonly AudioClip Tap = new("tap", new float[4]);
    private static readonly Texture Cover = new("cover", 2, 2);

    private static SceneObject[] Level(GameEngine engine, params (string Label, bool Active)[] settings)
    {
        var roots = new List<SceneObject>();
        foreach (var (label, active) in settings)
        {
            var obj = new SceneObject(engine, label);
            obj.AddComponent(new Settings { Label = label });
            // Set before the engine attaches the object, so an inactive one is not created, and so
            // not added to the scene, at load.
            obj.SetActive(active);
            roots.Add(obj);
        }
        return [.. roots];
    }

    [Fact]
    public void The_scene_gives_its_first_active_holder_drops_destroyed_ones_and_is_emptied_by_the_next_scene()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Scenes.Register("A", e => Level(e, ("off", false), ("first", true), ("second", true)));
        engine.Scenes.Register("B", _ => []);
        engine.Scenes.LoadNow("A");
        host.Step();

        Assert.Equal("first", engine.Scene.Get<Settings>().Label);
        engine.Destroy(engine.FindObject("/first"));
        host.Step();
        Assert.Equal("second", engine.Scene.Get<Settings>().Label);
        // An object switched on later is created, and so added, later: it comes after the holders before it.
        engine.FindObject("/off")!.SetActive(true);
        Assert.Equal("second", engine.Scene.Get<Settings>().Label);
        // The order of holders is now second, off. Get passes over "second" because its object is
        // inactive, although it is still alive.
        engine.FindObject("/second")!.SetActive(false);
        Assert.Equal("off", engine.Scene.Get<Settings>().Label);

        engine.Scenes.LoadNow("B");
        Assert.False(engine.Scene.TryGet(out Settings _));
        Assert.Throws<InvalidOperationException>(() => engine.Scene.Get<Settings>());
    }

    [Fact]
    public void The_run_keeps_the_first_copy_across_scenes_and_a_later_copy_hands_over_only_what_it_lacks()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        SceneObject Box(GameEngine e, Jukebox box)
        {
            var obj = new SceneObject(e, "Jukebox");
            obj.AddComponent(box);
            return obj;
        }
        engine.Scenes.Register("Menu", e => [Box(e, new Jukebox { theme = Menu, note = "menu" })]);
        engine.Scenes.Register("Game", e => [Box(e, new Jukebox { theme = Play, tap = Tap, cover = Cover, note = "game" })]);
        engine.Scenes.LoadNow("Menu");
        host.Step();
        var kept = engine.Run.Get<Jukebox>();

        engine.Scenes.LoadNow("Game");
        host.Step();

        Assert.Same(kept, engine.Run.Get<Jukebox>());
        Assert.True(kept.IsAlive);
        // A root without a Jukebox would add a null here, so this also shows that the later copy's
        // object is gone.
        Assert.Equal([kept], engine.Roots.Select(r => r.GetComponent<Jukebox>()));
        // The menu copy had a theme but no tap or cover, so it keeps Menu and takes Tap and Cover
        // from the game copy. The note stays "menu", since plain values are not handed over.
        Assert.Equal((Menu, Tap, Cover, "menu"), (kept.theme, kept.tap, kept.cover, kept.note));
        Assert.Throws<InvalidOperationException>(() => engine.Scene.Keep(kept));
    }
}
