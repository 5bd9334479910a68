/*
 * Checks when a requested scene becomes the active one, in what order requests are served, and
 * what a failure leaves behind. Game supplies a host with two working scenes and a broken one,
 * whose journal components record creation, enabling and destruction. Loads build in the
 * background, so a test first waits with WaitBuilt and then advances frames with Step, or calls
 * ActivateIfReady, and looks at the scene between those steps. RegisterSlow adds a scene whose
 * build stays blocked until the test releases it, which makes the order of completion predictable.
 */
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Content;

public sealed class SceneManagerTests
{
    /// <summary>
    /// Each label becomes a root object with a journal of the same label, so "menu" later yields
    /// the entries "created menu" and "enabled menu".
    /// </summary>
    private static string JournalScene(params string[] labels) =>
        $$"""{ "children": [{{string.Join(",", labels.Select(l => $$"""{ "name": "{{l}}", "components": [{ "type": "LoaderJournal", "label": "{{l}}" }] }"""))}}] }""";

    /// <summary>
    /// The caller disposes both results. The registration order matters, since an error message
    /// checked below lists the names in that order.
    /// </summary>
    private static (HeadlessHost Host, ContentFolder Content) Game()
    {
        var content = new ContentFolder(
            ("scenes/MainMenu.json", JournalScene("menu", "dialog")),
            ("scenes/PlayGame.json", JournalScene("game", "levels")),
            ("scenes/Broken.json", """{ "children": [{ "name": "a" }, { "name": "b", "components": [{ "type": "LoaderProbe", "pars": [1, "2"] }] }] }"""));
        var host = ContentFolder.NewHost();
        var scenes = host.Engine.Scenes;
        scenes.ContentDirectory = content.Directory;
        scenes.Register("MainMenu", "scenes/MainMenu.json");
        scenes.Register("PlayGame", "scenes/PlayGame.json");
        scenes.Register("Broken", "scenes/Broken.json");
        return (host, content);
    }

    /// <summary>
    /// Waiting on the handle returns after success and failure alike and does not rethrow, so
    /// failed loads can be awaited too. There is no timeout: a build that never ends hangs the
    /// test.
    /// </summary>
    private static void WaitBuilt(SceneLoad load) => ((IAsyncResult)load.Work).AsyncWaitHandle.WaitOne();

    private static string[] RootNames(GameEngine engine) => [.. engine.Roots.Select(r => r.Name)];

    [Fact]
    public void A_load_is_ready_at_0_9_and_replaces_the_scene_at_the_end_of_a_frame_keeping_survivors()
    {
        var (host, content) = Game();
        using var _ = content;
        using var __ = host;
        var engine = host.Engine;
        engine.Scenes.LoadNow("MainMenu");
        var keeper = new SceneObject(engine, "SoundManager");
        // The component marks its object to be kept across scenes when it is created.
        keeper.AddComponent<LoaderKeeper>();
        engine.Attach(keeper);
        var menu = engine.FindObject("/menu")!;
        var journal = LoaderJournal.Of(engine);
        // Drops the entries of the first load, so the journal holds only what the switch to
        // PlayGame causes.
        journal.Clear();

        var load = engine.Scenes.LoadAsync("PlayGame");
        WaitBuilt(load);

        // The build has finished but no frame has run, so the old scene is still active and no
        // component of the new one has been created or enabled.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("MainMenu", engine.Scenes.ActiveSceneName);
        Assert.Empty(journal);

        // Ready data is shown complete for one whole frame before the scene changes.
        host.Step();
        Assert.Equal((0.9f, false, "MainMenu"), (load.Progress, load.IsDone, engine.Scenes.ActiveSceneName));
        host.Step();

        Assert.Equal((1f, true, null), (load.Progress, load.IsDone, load.Error));
        Assert.Equal("PlayGame", engine.Scenes.ActiveSceneName);
        Assert.False(menu.IsAlive);
        Assert.True(keeper.IsAlive && keeper.InScene);
        // The surviving object comes before the new scene's roots.
        Assert.Equal(["SoundManager", "game", "levels"], RootNames(engine));
        // The old scene goes first; the new one is created whole before any of it is enabled.
        Assert.Equal(["destroyed dialog", "destroyed menu"], journal.Take(2).Order());
        // The two destroy entries were sorted before comparing, which leaves their order open;
        // these four must match exactly.
        Assert.Equal(["created game", "created levels", "enabled game", "enabled levels"], journal.Skip(2));
    }

    [Fact]
    public void Requests_are_carried_out_in_call_order_one_per_frame_so_the_later_scene_remains()
    {
        var (host, content) = Game();
        using var _ = content;
        using var __ = host;
        var engine = host.Engine;
        using var release = new ManualResetEventSlim();
        RegisterSlow(engine, release);
        engine.Scenes.LoadNow("MainMenu");

        var first = engine.Scenes.LoadAsync("Slow");
        var second = engine.Scenes.LoadAsync("PlayGame");
        // PlayGame can finish while Slow is still blocked, so builds do not wait for each other;
        // only activation is queued.
        WaitBuilt(second);
        host.Step();

        // The later request is ready but waits for the earlier one.
        Assert.Equal(("MainMenu", false, false), (engine.Scenes.ActiveSceneName, first.IsDone, second.IsDone));

        release.Set();
        WaitBuilt(first);
        // The first frame shows Slow's finished progress and the second activates it. PlayGame,
        // though long ready, does not follow within the same frame.
        host.Step(2);
        Assert.Equal(("Slow", true, false), (engine.Scenes.ActiveSceneName, first.IsDone, second.IsDone));
        Assert.Equal(["slow"], RootNames(engine));

        host.Step();
        Assert.Equal(("PlayGame", true), (engine.Scenes.ActiveSceneName, second.IsDone));
        Assert.Equal(["game", "levels"], RootNames(engine));
    }

    [Fact]
    public void A_failed_load_is_logged_leaves_the_running_scene_and_does_not_hold_back_the_next_request()
    {
        var (host, content) = Game();
        using var _ = content;
        using var __ = host;
        var engine = host.Engine;
        engine.Scenes.LoadNow("MainMenu");
        var menu = engine.FindObject("/menu")!;

        var broken = engine.Scenes.LoadAsync("Broken");
        // An unregistered name does not throw here; it gives a load that ends with an error.
        var unknown = engine.Scenes.LoadAsync("Nowhere");
        WaitBuilt(broken);
        WaitBuilt(unknown);
        // One frame settles both failures, without the extra frame a successful load spends at
        // 0.9.
        host.Step();

        Assert.True(broken.IsDone && unknown.IsDone);
        // The path counts from zero: second child, first component, second element of pars, where
        // the string "2" stands in an int array.
        Assert.Contains("scenes/Broken.json at $.children[1].components[0].pars[1]", broken.Error);
        Assert.Contains("'Nowhere'", unknown.Error);
        Assert.Contains("MainMenu, PlayGame, Broken", unknown.Error);
        Assert.True(host.LogSink.Contains("scenes/Broken.json at $.children[1]", LogLevel.Error));
        Assert.True(host.LogSink.Contains("'Nowhere'", LogLevel.Error));
        Assert.Equal("MainMenu", engine.Scenes.ActiveSceneName);
        Assert.Equal(["menu", "dialog"], RootNames(engine));
        Assert.True(menu.IsAlive && menu.ActiveInHierarchy);

        // This request fails as well, and now a working one queues behind it. Two frames are
        // enough for PlayGame, the same as for a load on its own.
        var good = engine.Scenes.LoadAsync("Broken");
        var next = engine.Scenes.LoadAsync("PlayGame");
        WaitBuilt(good);
        WaitBuilt(next);
        host.Step(2);
        Assert.NotNull(good.Error);
        Assert.Equal("PlayGame", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_first_scene_activated_when_ready_skips_the_frame_of_progress_but_never_jumps_the_queue()
    {
        var (host, content) = Game();
        using var _ = content;
        using var __ = host;
        var engine = host.Engine;
        using var release = new ManualResetEventSlim();
        RegisterSlow(engine, release);

        var slow = engine.Scenes.LoadAsync("Slow");
        var menu = engine.Scenes.LoadAsync("MainMenu");
        WaitBuilt(menu);
        // Still building, or behind a request still building: nothing changes.
        Assert.False(engine.Scenes.ActivateIfReady(slow));
        Assert.False(engine.Scenes.ActivateIfReady(menu));
        // No scene was loaded beforehand, so the active name is still null.
        Assert.Equal((false, false, null), (slow.IsDone, menu.IsDone, engine.Scenes.ActiveSceneName));

        release.Set();
        WaitBuilt(slow);
        // No Step has run since the build finished, so activation happens within this call.
        Assert.True(engine.Scenes.ActivateIfReady(slow));
        Assert.Equal(("Slow", true, 1f), (engine.Scenes.ActiveSceneName, slow.IsDone, slow.Progress));
        Assert.Equal(["slow"], RootNames(engine));

        // The next one now leads the queue and goes at once too; the frames after it find nothing left to do.
        Assert.True(engine.Scenes.ActivateIfReady(menu));
        Assert.Equal(["menu", "dialog"], RootNames(engine));
        host.Step(2);
        // One "created menu" entry shows that the later frames did not activate the same request
        // again.
        Assert.Equal(("MainMenu", 1), (engine.Scenes.ActiveSceneName, LoaderJournal.Of(engine).Count(e => e == "created menu")));

        var broken = engine.Scenes.LoadAsync("Broken");
        WaitBuilt(broken);
        // True means the request was settled, not that a scene was shown: the load carries an
        // error and MainMenu stays.
        Assert.True(engine.Scenes.ActivateIfReady(broken));
        Assert.Contains("scenes/Broken.json", broken.Error);
        Assert.True(broken.IsDone);
        Assert.Equal("MainMenu", engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Each_build_index_has_its_scene_name_and_a_build_path()
    {
        using var host = ContentFolder.NewHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("MainMenu", "scenes/MainMenu.json");
        scenes.Register("PlayGame", "Content/scenes/extra/PlayGame.json");
        scenes.Register("Tools", _ => []);

        // Build indexes follow the order of registration, starting at 0.
        Assert.Equal(["MainMenu", "PlayGame", "Tools"], Enumerable.Range(0, scenes.SceneCount).Select(scenes.GetNameByBuildIndex));
        // The file ending becomes .scene and the folders stay as registered. A scene registered as
        // a function has no file, so its path is made from its name under code/.
        Assert.Equal(["scenes/MainMenu.scene", "Content/scenes/extra/PlayGame.scene", "code/Tools.scene"],
            Enumerable.Range(0, scenes.SceneCount).Select(scenes.GetPathByBuildIndex));
        // With three scenes the valid indexes are 0 to 2, so 3 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.GetPathByBuildIndex(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.GetNameByBuildIndex(-1));
        Assert.Throws<ArgumentException>(() => scenes.Register("MainMenu", "scenes/Other.json"));
    }

    /// <summary>A scene "Slow" whose build waits for <paramref name="release"/>.</summary>
    private static void RegisterSlow(GameEngine engine, ManualResetEventSlim release) =>
        engine.Scenes.Register("Slow", e =>
        {
            // Blocks the thread doing the build, so a test has to call Set before it waits for
            // this load.
            release.Wait();
            return [new SceneObject(e, "slow")];
        });
}
