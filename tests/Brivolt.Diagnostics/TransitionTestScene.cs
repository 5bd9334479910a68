using System.Globalization;
using System.Numerics;
using Brivolt.Game.UI;
using Brivolt.Platform;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Diagnostics;

/// <summary>
/// The desktop's scene for checking the game's own scene transition in a real window
/// (<c>--scene TransitionTest</c>): the left half of the picture red, the right half blue, the transition effect on
/// the camera with the radial mask at the mask value given by <see cref="MaskValueVariable"/> (0.5 when unset),
/// covering in <see cref="CoverColor"/>; and the game's tap sound looping, for a test that listens to the
/// device.
/// </summary>
public static class TransitionTestScene
{
    public const string Name = "TransitionTest";
    public const string MaskValueVariable = "BRIVOLT_TEST_MASK_VALUE";
    public const string MaskPath = "FadeScene/Masks/radial";

    public static readonly Color Left = new(0.9f, 0.2f, 0.2f);
    public static readonly Color Right = new(0.2f, 0.3f, 0.9f);
    public static readonly Color CoverColor = new(0f, 1f, 0f);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { ClearColor = Color.Black });
        var value = float.TryParse(Environment.GetEnvironmentVariable(MaskValueVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0.5f;
        camera.AddComponent(new ScreenTransitionImageEffect
        {
            maskValue = value,
            maskColor = CoverColor,
            maskTexture = engine.Resources.Load<Texture>(MaskPath),
        });
        var left = Half(engine, "Left", -2f, Left);
        var right = Half(engine, "Right", 2f, Right);
        var sound = new SceneObject(engine, "Tap");
        sound.AddComponent(new AudioSource { Clip = engine.Resources.Load<AudioClip>("audio/tap"), Loop = true, PlayOnWake = true, Volume = 1f });
        return [camera, left, right, sound];
    }

    private static SceneObject Half(GameEngine engine, string name, float x, Color color)
    {
        var obj = new SceneObject(engine, name) { LocalPosition = new Vector3(x, 0, 0) };
        obj.AddComponent(new ShapeRenderer { Kind = ShapeKind.RoundedRect, Size = new Vector2(4f, 12.8f), Color = color });
        return obj;
    }
}
