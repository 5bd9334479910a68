using System.Globalization;
using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Diagnostics;

/// <summary>
/// A scene that loads itself again as soon as it is active (<c>--scene CameraCycleTest</c>), each time with a
/// new camera and a shape, and logs <see cref="Line"/> with the number of loads so far: a real window then
/// goes through one scene change after another, and a test can watch the process's memory across them.
/// </summary>
public static class CameraCycleTestScene
{
    public const string Name = "CameraCycleTest";
    public const string Line = "camera cycle ";

    private static int _loads;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { ClearColor = new Color(0.1f, 0.1f, 0.2f) });
        camera.AddComponent(new Reload());
        var shape = new SceneObject(engine, "Shape");
        shape.AddComponent(new ShapeRenderer { Kind = ShapeKind.Circle, Size = new Vector2(3f, 3f), Color = new Color(0.9f, 0.6f, 0.1f) });
        return [camera, shape];
    }

    private sealed class Reload : Component
    {
        protected override void OnFirstFrame()
        {
            var n = Interlocked.Increment(ref _loads);
            Log.Info(Line + n.ToString(CultureInfo.InvariantCulture));
            Engine.Scenes.LoadAsync(Name);
        }
    }
}
