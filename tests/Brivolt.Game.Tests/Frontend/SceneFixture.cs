/*
 * Builds minimal scenes in code, so scene changes can be tested without content files.
 * RegisterScenes gives the engine one builder per name, and Build makes that scene's objects when
 * the engine asks for them. A root named after the scene lets a test see which one is in place.
 */
using Brivolt.Game.Frontend;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Frontend;

/// <summary>Two small code-built scenes, each with a camera and a loading screen with its panel, bar and label.</summary>
internal static class SceneFixture
{
    public static void RegisterScenes(HeadlessHost host, params string[] names)
    {
        // Each builder captures its own name: registering "PlayGame" yields a scene with the root
        // "scene-PlayGame".
        foreach (var name in names)
            host.Engine.Scenes.Register(name, e => Build(e, name));
    }

    /// <summary>
    /// Returns the roots and leaves attaching them to the caller. Panel, bar and label come along
    /// as descendants of the canvas.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(GameEngine engine, string marker)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag };
        camera.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        var canvas = new SceneObject(engine, "Canvas");
        canvas.MakeRect();
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject(engine, "LoadingPanel");
        panel.SetParent(canvas);
        panel.MakeRect();
        panel.SetActive(false);
        var bar = new SceneObject(engine, "Bar");
        bar.SetParent(panel);
        bar.MakeRect();
        var image = new Image { Type = ImageType.Filled, FillAmount = 0.3f };
        bar.AddComponent(image);
        var label = new SceneObject(engine, "Percent");
        label.SetParent(panel);
        label.MakeRect();
        var text = new TextLabel();
        label.AddComponent(text);

        var loader = new SceneObject(engine, "LoadingScreen");
        // The references are set before the component is added, so it has them from its start.
        loader.AddComponent(new LoadingScreen { loadingPanel = panel, barProcess = image, percent = text, canShowPercent = true });
        var markerObj = new SceneObject(engine, "scene-" + marker);
        return [camera, canvas, loader, markerObj];
    }
}
