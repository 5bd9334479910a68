/*
 * Loads one large scene that uses nearly every value kind the probe component has, and checks the
 * resulting object tree, field values, references and event calls. PlayScene, together with the
 * level and prefab files of PlayContent, forms the shared input, and LoadPlay registers the
 * resources it names before loading it. Two tests work on that scene: one compares the built tree,
 * the other instantiates the template it refers to. The last test calls the scene builder directly
 * on a generated scene to watch its progress reports. Expected values are tied to the JSON, so a
 * change there has to be matched in the assertions.
 */
using System.Numerics;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Content;

public sealed class SceneFileTests
{
    /// <summary>
    /// GameManager comes first on purpose: its references name objects under levels and Canvas that
    /// appear later in the file, so they can be resolved only after those objects exist.
    /// </summary>
    private const string PlayScene = """
        {
          "children": [
            {
              "name": "GameManager",
              "components": [
                {
                  "type": "LoaderProbe",
                  "count": 3, "speed": 2.5, "flag": true, "label": "hi", "mode": "Free",
                  "toPos": [1, 2], "size": [3, 4], "tint": "#FF000080", "mask": ["LoaderTrack", "LoaderTap"],
                  "pars": [3, 4, 5], "times": [0.5, 1],
                  "target": "/levels/6/Trap",
                  "targets": ["/levels", "./Child", "../Canvas/Button"],
                  "other": "/levels/6/Trap",
                  "receivers": ["/Canvas/Button", "/levels/6"],
                  "rect": "/Canvas/Button",
                  "effect": "prefabs/Spark",
                  "picture": "textures/bg/2",
                  "pictures": ["textures/bg/1", "textures/bg/2"],
                  "page": { "resource": "help/page1" },
                  "Score": 7,
                  "onClick": [
                    { "target": "/Canvas/Button", "component": "LoaderTarget", "method": "Ping" },
                    { "target": "/Canvas/Button", "component": "LoaderTarget", "method": "Take", "arg": 2 },
                    { "target": "/Canvas/Button", "component": "LoaderTarget", "method": "Take", "arg": 2.5 },
                    { "target": "/Canvas/Button", "component": "LoaderTarget", "method": "Say", "arg": "PlayGame" },
                    { "target": "/Canvas/Button", "component": "LoaderTarget", "method": "Point", "arg": "/levels/6/Trap" },
                    { "target": "/Canvas/Button", "component": "LoaderTarget", "method": "Hear", "arg": "/levels/6" }
                  ],
                  "onHold": [{ "target": "../levels/6", "component": "LoaderTarget", "method": "Say", "arg": "held" }]
                }
              ],
              "children": [{ "name": "Child" }]
            },
            {
              "name": "levels",
              "children": [{ "include": "levels/1" }, { "include": "levels/6", "active": false }]
            },
            {
              "name": "Canvas", "layer": "Interface",
              "children": [
                {
                  "prefab": "Button", "name": "Button", "rect": { "anchoredPosition": [0, -200] },
                  "fields": {
                    "LoaderTarget": { "calls": ["placed"] },
                    "LoaderProbe": { "other": "../../GameManager" },
                    "Label/LoaderProbe": { "label": "Play" }
                  },
                  "components": [{ "type": "LoaderJournal", "label": "extra" }],
                  "childrenOf": { "Label": [{ "name": "Icon", "components": [{ "type": "LoaderProbe", "target": "/GameManager" }] }] }
                }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Keys such as "levels/6" and "prefabs/Spark" in the JSON correspond to these paths without
    /// their .json ending. Spark names itself as its effect, so a loader that expanded templates
    /// while loading would never finish.
    /// </summary>
    private static ContentFolder PlayContent() => new(
        ("scenes/Play.json", PlayScene),
        ("levels/1.json", """{ "name": "1", "position": [0, 1, 0], "children": [{ "name": "StartPlayerPos", "position": [0, -4] }] }"""),
        ("levels/6.json", """
            {
              "name": "6", "components": [{ "type": "LoaderTarget" }],
              "children": [{
                "name": "Trap", "tag": "Trap", "layer": "LoaderTrack",
                "position": [0, -9.51], "rotation": 45, "scale": [2, 2],
                "components": [{ "type": "LoaderProbe", "target": "../.." }]
              }]
            }
            """),
        ("prefabs/Button.json", """
            {
              "name": "ButtonRoot",
              "rect": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "size": [300, 100], "alpha": 0.5 },
              "components": [
                { "type": "LoaderTarget" },
                { "type": "LoaderProbe", "other": "./Label",
                  "onClick": [{ "target": ".", "component": "LoaderTarget", "method": "Ping" }] }
              ],
              "children": [{ "name": "Label", "rect": {}, "components": [{ "type": "LoaderProbe", "target": ".." }] }]
            }
            """),
        ("prefabs/Spark.json", """{ "name": "Spark", "components": [{ "type": "LoaderProbe", "count": 9, "effect": "prefabs/Spark" }] }"""));

    /// <summary>
    /// The caller keeps ownership of the folder and must also dispose the returned host. Resources
    /// are registered ahead of LoadNow because the scene's picture, pictures and page fields are
    /// looked up by these keys.
    /// </summary>
    private static HeadlessHost LoadPlay(ContentFolder content)
    {
        var host = ContentFolder.NewHost();
        host.Engine.Resources.Register("textures/bg/1", new Texture("bg1", 2, 2));
        // Registered as a factory, unlike the ready texture above, so both ways of supplying a
        // resource are covered.
        host.Engine.Resources.Register("textures/bg/2", () => new Texture("bg2", 2, 2));
        host.Engine.Resources.Register("help/page1", "Tap where the piece should go.");
        host.Engine.Scenes.ContentDirectory = content.Directory;
        host.Engine.Scenes.Register("Play", "scenes/Play.json");
        host.Engine.Scenes.LoadNow("Play");
        return host;
    }

    /// <summary>
    /// Throws with the path when nothing is found, so later assertions can use the result without a
    /// null check.
    /// </summary>
    private static SceneObject At(GameEngine engine, string path) =>
        engine.FindObject(path) ?? throw new Xunit.Sdk.XunitException($"no object at {path}");

    [Fact]
    public void A_scene_with_prefabs_includes_and_references_in_any_order_builds_the_tree_it_describes()
    {
        // Locals declared with using are disposed in reverse order, so the host goes before the
        // folder it loaded from.
        using var content = PlayContent();
        using var host = LoadPlay(content);
        var engine = host.Engine;

        Assert.Equal(["GameManager", "levels", "Canvas"], engine.Roots.Select(r => r.Name));
        var probe = At(engine, "/GameManager").GetComponent<LoaderProbe>()!;
        var trap = At(engine, "/levels/6/Trap");
        var button = At(engine, "/Canvas/Button");

        Assert.Equal((3, 2.5f, true, "hi", LoaderMode.Free), (probe.count, probe.speed, probe.flag, probe.label, probe.mode));
        // The JSON gives two numbers, [1, 2], and the missing Z becomes 0.
        Assert.Equal(new Vector3(1, 2, 0), probe.toPos);
        Assert.Equal(new Vector2(3, 4), probe.size);
        // The last two hex digits are alpha: 80 in hex is 128, giving 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.tint);
        Assert.Equal(engine.Layers.Mask("LoaderTrack", "LoaderTap"), probe.mask);
        Assert.Equal([3, 4, 5], probe.pars);
        Assert.Equal([0.5f, 1f], probe.times);
        Assert.Equal(7, probe.Score);
        var resources = engine.Resources;
        // The factory behind this key creates a new texture per call, so sameness means its result
        // is kept and shared by later loads.
        Assert.Same(resources.Load<Texture>("textures/bg/2"), probe.picture);
        Assert.Equal(["bg1", "bg2"], probe.pictures.Select(t => t.Name));
        Assert.Equal("Tap where the piece should go.", probe.page);

        // References point forward and backward, across includes and into prefab copies.
        Assert.Same(trap, probe.target);
        // From /GameManager, "./Child" is a child and "../Canvas/Button" climbs to the root level
        // first. The array keeps the order of the JSON.
        Assert.Equal([At(engine, "/levels"), At(engine, "/GameManager/Child"), button], probe.targets);
        Assert.Same(trap.GetComponent<LoaderProbe>(), probe.other);
        // The paths name objects, but the field's element type is a component, so the loader takes
        // the matching component from each object.
        Assert.Equal([button.GetComponent<LoaderTarget>()!, At(engine, "/levels/6").GetComponent<LoaderTarget>()!], probe.receivers);
        Assert.Same(button.Rect, probe.rect);
        // The path "../.." starts at /levels/6/Trap: one step up is /levels/6, two are /levels,
        // which lies outside the included file.
        Assert.Same(At(engine, "/levels"), trap.GetComponent<LoaderProbe>()!.target);

        // Object values, and the include's own override.
        Assert.Equal(("Trap", 20), (trap.Tag, trap.Layer));
        Assert.Equal(new Vector3(0, -9.51f, 0), trap.LocalPosition);
        // A single number as rotation turns about Z.
        Assert.Equal(new Vector3(0, 0, 45), trap.LocalEulerAngles);
        // A missing Z in a scale becomes 1, not the 0 used for positions.
        Assert.Equal(new Vector3(2, 2, 1), trap.LocalScale);
        Assert.False(At(engine, "/levels/6").ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), At(engine, "/levels/1").LocalPosition);
        Assert.Equal(new Vector3(0, -4, 0), At(engine, "/levels/1/StartPlayerPos").LocalPosition);
        Assert.Equal(5, At(engine, "/Canvas").Layer);

        // The placed prefab: renamed, its rect merged with the placement's, fields overridden where placed.
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(300, 100), 0.5f), (button.Rect!.AnchorMin, button.Rect.Size, button.Rect.Alpha));
        Assert.Equal(new Vector3(0, -200, 0), button.Rect.AnchoredPosition);
        // From /Canvas/Button, "../.." reaches the root level, and GameManager follows from there.
        // This replaces the "./Label" the prefab had set.
        Assert.Same(probe, button.GetComponent<LoaderProbe>()!.other);
        var label = At(engine, "/Canvas/Button/Label").GetComponent<LoaderProbe>()!;
        // The override key "Label/LoaderProbe" is a child path followed by the component type,
        // reaching below the placed root.
        Assert.Equal("Play", label.label);
        // The prefab's ".." is resolved inside the placed copy, so it finds the renamed Button.
        Assert.Same(button, label.target);
        Assert.Equal("extra", button.GetComponent<LoaderJournal>()!.label);
        // A child the placement adds below the prefab's own objects belongs to the scene, absolute paths and all.
        Assert.Same(At(engine, "/GameManager"), At(engine, "/Canvas/Button/Label/Icon").GetComponent<LoaderProbe>()!.target);

        // This is the live list, so calls made further down show up in it. It already holds
        // "placed", set by the placement's fields.
        var calls = button.GetComponent<LoaderTarget>()!.calls;
        probe.onClick.Invoke();
        // The argument picks the overload of Take: 2 goes to the int version and 2.5 to the float
        // one. For Point and Hear the string is a path, turned into the object or its component.
        Assert.Equal(["placed", "Ping", "int 2", "float 2.5", "say PlayGame", "point /levels/6/Trap", "hear /levels/6"], calls);
        button.GetComponent<LoaderProbe>()!.onClick.Invoke();
        // The prefab's own listener targets ".", which has to mean this copy of the button.
        Assert.Equal("Ping", calls[^1]);
        // The onHold field is readonly, so its listeners have to be added to the event the
        // component already made.
        probe.onHold.Invoke();
        Assert.Equal(["say held"], At(engine, "/levels/6").GetComponent<LoaderTarget>()!.calls);
    }

    [Fact]
    public void A_template_builds_fresh_copies_of_its_prefab_in_the_scene()
    {
        using var content = PlayContent();
        using var host = LoadPlay(content);
        var template = host.Engine.FindObject("/GameManager")!.GetComponent<LoaderProbe>()!.effect!;

        var first = host.Engine.Instantiate(template, new Vector3(1, 2, 0));
        // The second copy comes from the first copy's own effect field, which shows that a
        // template reference inside an instantiated prefab is usable in turn.
        var second = host.Engine.Instantiate(first.GetComponent<LoaderProbe>()!.effect!, Vector3.Zero);

        Assert.NotSame(first, second);
        Assert.True(first.InScene && first.ActiveInHierarchy);
        Assert.Equal(("Spark", 9), (first.Name, first.GetComponent<LoaderProbe>()!.count));
        Assert.Equal(new Vector3(1, 2, 0), first.WorldPosition);
        Assert.NotSame(first.GetComponent<LoaderProbe>(), second.GetComponent<LoaderProbe>());
    }

    [Fact]
    public void Progress_rises_with_the_objects_built_and_stays_below_ready()
    {
        // Sixty children plus their parent give the builder enough objects to report progress
        // several times.
        var levels = string.Join(",", Enumerable.Range(1, 60).Select(i => $$"""{ "name": "o{{i}}" }"""));
        using var content = new ContentFolder(("scenes/Big.json", $$"""{ "children": [{ "name": "levels", "children": [{{levels}}] }] }"""));
        using var host = ContentFolder.NewHost();
        var seen = new List<float>();

        // Going straight to the builder leaves out the scene manager, so the values seen are the
        // builder's own reports.
        SceneBuilder.BuildScene(host.Engine, new ContentFiles(content.Directory), "scenes/Big.json", seen.Add);

        Assert.True(seen.Count >= 5, $"only {seen.Count} progress reports");
        // Comparing with the sorted list allows equal neighbours but no step back.
        Assert.Equal(seen.Order(), seen);
        // A report in the middle range rules out a builder that only reports at its start and end.
        Assert.Contains(seen, p => p is > 0.3f and < 0.7f);
        // Loads show exactly 0.9 once their data is ready, so a build still running must stay
        // below it.
        Assert.All(seen, p => Assert.True(p < 0.9f));
    }
}
