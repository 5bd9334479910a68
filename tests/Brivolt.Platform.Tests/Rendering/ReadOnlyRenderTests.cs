/*
 * Checks that the scene cannot be changed while a frame is being drawn, and that a tree outside
 * the scene can. Each entry of Changes pairs a change with a reading of its effect. The theory
 * runs the change inside the camera effect's Body, where it must throw and leave the reading as it
 * was, then runs it again with the hook removed, where the reading must differ. Scene sets up a
 * fixture with the objects the changes work on, new for each case.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class ReadOnlyRenderTests
{
    /// <summary>Each change of the scene, and how to read whether it happened.</summary>
    private static readonly Dictionary<string, (Action<Scene> Make, Func<Scene, object> Read)> Changes = new()
    {
        ["create"] = (s => s.Engine.CreateObject("spawned"), s => s.Engine.FindObject("/spawned") is not null),
        ["attach"] = (s => s.Engine.Attach(s.Detached), s => s.Detached.InScene),
        ["instantiate"] = (s => s.Engine.Instantiate(new Template(), Vector3.Zero), s => s.Engine.FindObject("/copy") is not null),
        ["switch on"] = (s => s.Off.Object.SetActive(true), s => s.Off.Object.ActiveSelf),
        ["switch off"] = (s => s.On.Object.SetActive(false), s => s.On.Object.ActiveSelf),
        ["disable"] = (s => s.On.Enabled = false, s => s.On.Enabled),
        ["add a component"] = (s => s.On.Object.AddComponent<Probe>(), s => s.On.Object.GetComponent<Probe>() is not null),
        ["move"] = (s => s.On.Object.SetParent(s.Off.Object), s => s.On.Object.Parent?.Name ?? "root"),
        ["destroy"] = (s => s.Engine.Destroy(s.On.Object), s => s.On.Object.IsDestroying),
        ["destroy a component"] = (s => s.Engine.Destroy(s.On), s => s.On.DestroyPending),
        ["keep across scenes"] = (s => s.Engine.KeepAcrossScenes(s.On.Object), s => s.On.Object.SurvivesSceneLoads),
    };

    /// <summary>
    /// The names alone are the theory data; the test looks the two delegates up again by key, so a
    /// new entry in Changes becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_of_the_scene_while_drawing_is_refused_and_the_frame_goes_on(string name)
    {
        var (make, read) = Changes[name];
        using var scene = new Scene();
        // Read before the frame so that both comparisons have a base: for "move" it is "root",
        // which must still be "root" after the frame and "off" after the change outside drawing.
        var before = read(scene);
        Exception? refused = null;
        scene.Hook.Body = (source, destination, draw) =>
        {
            draw.Blit(source, destination, null);
            try
            {
                make(scene);
            }
            catch (InvalidOperationException ex)
            {
                // Caught within the hook, so the drawing code around it does not see the
                // exception; if nothing is thrown, refused stays null and the message check fails.
                refused = ex;
            }
        };

        var frame = scene.F.Frame();

        Assert.Contains("while the frame is being drawn", refused?.Message);
        Assert.Equal(before, read(scene));
        Assert.Contains(frame, c => c.Op == DrawOp.Blit && ReferenceEquals(c.Extra, RenderImage.Frame));
        // Outside drawing the same change is made.
        scene.Hook.Body = null;
        make(scene);
        Assert.NotEqual(before, read(scene));
    }

    [Fact]
    public void A_detached_tree_is_not_the_scene_and_may_be_built_while_drawing()
    {
        // A scene load builds its tree on a worker, whatever the engine's thread is doing.
        using var scene = new Scene();
        SceneObject? built = null;
        scene.Hook.Body = (source, destination, draw) =>
        {
            draw.Blit(source, destination, null);
            var root = new SceneObject(scene.Engine, "loaded");
            var child = new SceneObject(scene.Engine, "child");
            child.SetParent(root);
            child.AddComponent<Probe>().Enabled = false;
            child.SetActive(false);
            // Assigned last, so a throw at any earlier step leaves built null and fails the check
            // after the frame.
            built = root;
        };

        scene.F.Frame();

        Assert.NotNull(built);
        Assert.False(built.Find("child")!.ActiveSelf);
        Assert.DoesNotContain(scene.F.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>A camera with a hook, a shape switched off, a shape switched on, and an object not yet in the scene.</summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Off = F.Marker("off", 0.1f);
            // Starts inactive so that "switch on" has something to change; On stays active for
            // "switch off".
            Off.Object.SetActive(false);
            On = F.Marker("on", 0.2f);
            Detached = new SceneObject(F.Engine, "detached");
            Hook = (Effect)F.Camera.Object.AddComponent(new Effect());
        }

        public RenderFixture F { get; } = new();
        public GameEngine Engine => F.Engine;
        public ShapeRenderer Off { get; }
        public ShapeRenderer On { get; }
        public SceneObject Detached { get; }
        public Effect Hook { get; }

        public void Dispose() => F.Dispose();
    }

    private sealed class Template : ITemplate
    {
        /// <summary>
        /// The name is what the "instantiate" reading looks up as /copy.
        /// </summary>
        public SceneObject Build(GameEngine engine) => new(engine, "copy");
    }

    public sealed class Probe : Component;
}
