using System.Globalization;
using System.Numerics;
using Brivolt.Game.Services;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Diagnostics;

/// <summary>
/// The desktop's scene for seeing a vibration in a real window (<c>--scene ShakeTest</c>): the left half of the
/// picture <see cref="Left"/>, the right half <see cref="Right"/>, and at the first frame a vibration of the
/// milliseconds given by <see cref="MillisecondsVariable"/> (none when unset), through the game's own
/// <see cref="Vibration"/>.
/// </summary>
public static class ShakeTestScene
{
    public const string Name = "ShakeTest";
    public const string MillisecondsVariable = "BRIVOLT_TEST_SHAKE_MS";

    public static readonly Color Left = new(0.9f, 0.2f, 0.2f);
    public static readonly Color Right = new(0.2f, 0.3f, 0.9f);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { ClearColor = Color.Black });
        var ms = long.TryParse(Environment.GetEnvironmentVariable(MillisecondsVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        camera.AddComponent(new VibrateAtStart { Milliseconds = ms });
        return [camera, Half(engine, "Left", -2f, Left), Half(engine, "Right", 2f, Right)];
    }

    private static SceneObject Half(GameEngine engine, string name, float x, Color color)
    {
        var obj = new SceneObject(engine, name) { LocalPosition = new Vector3(x, 0, 0) };
        obj.AddComponent(new ShapeRenderer { Kind = ShapeKind.RoundedRect, Size = new Vector2(4f, 12.8f), Color = color });
        return obj;
    }

    private sealed class VibrateAtStart : Component
    {
        public long Milliseconds;

        protected override void OnFirstFrame()
        {
            if (Milliseconds > 0)
                Vibration.Vibrate(Milliseconds);
        }
    }
}
