using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Bench;

/// <summary>
/// The render benchmark's picture as a draw list: one camera with 200 moving shapes of every kind, its picture
/// drawn into the frame through an image effect, then 30 labels on a canvas.
/// </summary>
public sealed class BusyScene
{
    public const int ShapeCount = 200;
    public const int LabelCount = 30;
    public const string ShaderSource = """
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
            vec4 c = texture(_MainTex, fragTexCoord);
            finalColor = mix(c, _MaskColor, step(m, _MaskValue));
        }
        """;

    private readonly Vector2[] _star = Star(7, 0.45f, 1f);

    public BusyScene()
    {
        Mask = new Texture("bench/mask", 128, 128);
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) / 90f;
                Mask.SetPixel(x, y, new Color(d, d, d, 1));
            }
        Effect = new Material(new Shader("Bench/Transition", ShaderSource));
        Effect.SetTexture("_MaskTex", Mask);
        Effect.SetFloat("_MaskValue", 0.2f);
        Effect.SetColor("_MaskColor", Color.Black);
        for (var i = 0; i < LabelCount; i++)
            Labels[i] = $"Label {i}: steer the piece";
    }

    public RenderImage CameraTarget { get; } = new("bench camera", 800, 1280);
    public Texture Mask { get; }
    public Material Effect { get; }
    public string[] Labels { get; } = new string[LabelCount];

    /// <summary>Star-shaped (concave) outline of <paramref name="points"/> tips.</summary>
    public Vector2[] StarOutline => _star;

    /// <summary>Fills <paramref name="list"/> with the picture at time <paramref name="t"/> seconds.</summary>
    public void Fill(DrawList list, float t)
    {
        list.Clear();
        list.BeginCamera(CameraTarget, Vector2.Zero, 6.4f, 0.625f, new Color(0.08f, 0.06f, 0.2f));
        list.Shape(ShapeKind.Gradient, Matrix3x2.CreateScale(8f, 12.8f) * Matrix3x2.CreateTranslation(-4f, -6.4f),
            new Color(0.05f, 0.05f, 0.2f)).Color2 = new Color(0.3f, 0.1f, 0.4f);
        for (var i = 1; i < ShapeCount; i++)
        {
            var kind = (ShapeKind)(i % 6);
            var angle = t * 0.5f + i * 0.7f;
            var pos = new Vector2(MathF.Sin(i * 1.3f + t * 0.3f) * 3.5f, MathF.Cos(i * 0.9f + t * 0.2f) * 6f);
            var size = 0.25f + (i % 7) * 0.08f;
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pos);
            var color = new Color((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, (i * 53 % 255) / 255f, 0.9f);
            ref var c = ref list.Shape(kind, m, color);
            switch (kind)
            {
                case ShapeKind.Polygon:
                    c.Extra = _star;
                    break;
                case ShapeKind.Ring:
                    c.Params = new Vector4(0.7f, 0, 0, 0);
                    break;
                case ShapeKind.RoundedRect:
                    c.Transform = Matrix3x2.CreateScale(size * 2f, size) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pos);
                    c.Params = new Vector4(0.15f, 0.3f, 0, 0);
                    break;
                case ShapeKind.Line:
                    c.Transform = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pos);
                    c.Params = new Vector4(-0.6f, 0, 0.6f, 0);
                    c.FontSize = 0.08f;
                    break;
                case ShapeKind.Gradient:
                    c.Color2 = new Color(1, 1, 1, 0.5f);
                    break;
            }
        }
        list.EndCamera();
        list.Blit(CameraTarget, RenderImage.Frame, Effect);
        list.BeginCanvas();
        for (var i = 0; i < LabelCount; i++)
        {
            var rect = new Vector4(40 + (i % 2) * 380, 40 + i * 40, 340, 40);
            list.Text(Labels[i], Font.Regular, 28 + (i % 3) * 6, Color.White, rect, (TextAlignment)(i % 9), wrap: false);
        }
        list.EndCanvas();
    }

    private static Vector2[] Star(int tips, float inner, float outer)
    {
        var p = new Vector2[tips * 2];
        for (var i = 0; i < p.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = i * MathF.PI / tips;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }
}
