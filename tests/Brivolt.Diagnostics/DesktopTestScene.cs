using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Diagnostics;

/// <summary>
/// The desktop's own scene for the real-window tests (<c>--scene DesktopTest</c>), built by code: a camera over
/// the design picture (100 pixels per unit, world origin at the design's centre), shapes at known places, a
/// canvas with a push button and a title label, a looping <see cref="ToneHz"/> tone, and an image effect that covers the bottom eighth of the picture through a mask under the
/// INVERT_MASK keyword. Its probe logs every press with its design coordinate, so a test that clicks with real
/// X events can check the whole road from the window to the engine. Every place and colour is a constant here,
/// for the tests to read.
/// </summary>
public static class DesktopTestScene
{
    public const string Name = "DesktopTest";
    public const string MaskShaderName = "Desktop/TestMask";

    public static readonly Color Background = new(0.1f, 0.1f, 0.3f);
    public static readonly Color CircleColor = new(0.9f, 0.1f, 0.1f);
    public static readonly Color BoxColor = new(0.1f, 0.8f, 0.2f);
    public static readonly Color ButtonColor = new(1f, 0.6f, 0.1f);
    public static readonly Color MaskColor = new(1f, 0f, 1f);

    /// <summary>Design points (logical pixels, y up) at the centre of each thing.</summary>
    public static readonly Vector2 CirclePoint = new(200, 840);
    public static readonly Vector2 BoxPoint = new(600, 840);
    public static readonly Vector2 ButtonPoint = new(400, 400);
    public static readonly Vector2 BackgroundPoint = new(400, 1100);
    public static readonly Vector2 MaskPoint = new(400, 60);

    /// <summary>The title label's box: centre and size in design pixels; its text is white.</summary>
    public static readonly Vector2 TitlePoint = new(400, 1180);
    public static readonly Vector2 TitleSize = new(600, 100);
    public const string TitleText = "Brivolt";

    /// <summary>The looping tone the scene plays from its start, at <see cref="ToneVolume"/>.</summary>
    public const float ToneHz = 440f;
    public const float ToneVolume = 0.5f;

    /// <summary>The button's size in design pixels.</summary>
    public static readonly Vector2 ButtonSize = new(300, 120);

    /// <summary>Draws "_MainTex", replaced by "_MaskColor" where the (inverted) mask is at or under "_MaskValue".</summary>
    public const string MaskShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        uniform float _MaskValue;
        uniform vec4 _MaskColor;
        out vec4 finalColor;
        void main()
        {
            float m = texture(_MaskTex, fragTexCoord).r;
        #ifdef INVERT_MASK
            m = 1.0 - m;
        #endif
            finalColor = mix(texture(_MainTex, fragTexCoord), _MaskColor, step(m, _MaskValue));
        }
        """;

    /// <summary>Adds the scene (built by <see cref="Build"/>) and its shader to the engine.</summary>
    public static void Register(GameEngine engine)
    {
        engine.Shaders.Register(new Shader(MaskShaderName, MaskShader));
        engine.Scenes.Register(Name, Build);
    }

    /// <summary>The scene's root objects, detached, as the scene loader wants them.</summary>
    public static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera");
        camera.Tag = Camera.MainTag;
        camera.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.ClearColor = Background;
        camera.AddComponent<TestMaskEffect>();

        var circle = Shape(engine, "Circle", CirclePoint, ShapeKind.Circle, CircleColor, s => s.Radius = 1f);
        var box = Shape(engine, "Box", BoxPoint, ShapeKind.RoundedRect, BoxColor, s =>
        {
            s.Size = new Vector2(2f, 1.2f);
            s.CornerRadius = 0.3f;
        });
        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddComponent<Canvas>();
        var button = Element(engine, canvas, "Button", ButtonPoint, ButtonSize);
        var image = button.AddComponent<Image>();
        image.Color = ButtonColor;
        image.CornerRadius = 24f;
        var push = button.AddComponent<PushButton>();
        // Hovering or selecting must not change the colour the picture test reads.
        push.Colors.Highlighted = Color.White;
        push.Colors.Selected = Color.White;
        button.AddComponent<TestButton>();
        var title = Element(engine, canvas, "Title", TitlePoint, TitleSize).AddComponent<TextLabel>();
        title.Text = TitleText;
        title.FontSize = 64f;
        title.Color = Color.White;
        var probe = new SceneObject(engine, "Probe");
        probe.AddComponent<PressProbe>();
        var tone = probe.AddComponent<AudioSource>();
        tone.Clip = Tone();
        tone.Loop = true;
        tone.Volume = ToneVolume;
        return [camera, circle, box, canvas, probe];
    }

    /// <summary>One second of a sine at <see cref="ToneHz"/>, a whole number of cycles so the loop joins cleanly.</summary>
    private static AudioClip Tone()
    {
        const int rate = 44100;
        var samples = new float[rate];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = FloatMath.Sin(FloatMath.Tau * ToneHz * i / rate);
        return new AudioClip("desktop-test/tone", samples, rate);
    }

    /// <summary>The world point shown at a design point.</summary>
    public static Vector3 World(Vector2 design) => new((design.X - 400f) / 100f, (design.Y - 640f) / 100f, 0f);

    private static SceneObject Element(GameEngine engine, SceneObject canvas, string name, Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject(engine, name);
        obj.SetParent(canvas);
        var rect = obj.MakeRect();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Size = size;
        rect.AnchoredPosition = new Vector3(centre, 0f);
        return obj;
    }

    private static SceneObject Shape(GameEngine engine, string name, Vector2 at, ShapeKind kind, Color color, Action<ShapeRenderer> setup)
    {
        var obj = new SceneObject(engine, name);
        obj.LocalPosition = World(at);
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Kind = kind;
        shape.Color = color;
        setup(shape);
        return obj;
    }
}
