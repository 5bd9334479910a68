using Brivolt.Platform.Engine;

namespace Brivolt.Diagnostics;

/// <summary>
/// <see cref="DesktopTestScene"/> under a <see cref="TestModalOverlay"/> (<c>--scene OverlayTest</c>): while the
/// overlay shows, a click on the button and the Back key must reach the overlay and nothing below it.
/// </summary>
public static class OverlayTestScene
{
    public const string Name = "OverlayTest";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var overlay = new SceneObject(engine, "Overlay");
        overlay.AddComponent<TestModalOverlay>();
        return [.. DesktopTestScene.Build(engine), overlay];
    }
}
