using Brivolt.Platform;

namespace Brivolt.Game.Content.Shaders;

/// <summary>
/// The per-pixel mapping of <see cref="ScreenTransitionShader"/> in C#, in the same single-precision steps, for
/// whatever must know what the shader draws without a GPU.
/// </summary>
public static class ScreenTransitionMapping
{
    /// <summary>Width of the soft edge, in mask units.</summary>
    public const float Softness = 0.08f;

    /// <summary>How much of the covering colour a pixel with <paramref name="mask"/> (0..1) gets, 0..1.</summary>
    public static float Cover(float mask, float maskValue, bool invert)
    {
        if (invert)
            mask = 1f - mask;
        return SmoothStep(0f, Softness, maskValue * (1f + Softness) - mask);
    }

    /// <summary>The colour the shader writes for one pixel.</summary>
    public static Color Apply(Color picture, Color maskColor, float mask, float maskValue, bool invert)
    {
        var cover = Cover(mask, maskValue, invert);
        var keep = 1f - cover;
        return new Color(
            picture.R * keep + maskColor.R * cover,
            picture.G * keep + maskColor.G * cover,
            picture.B * keep + maskColor.B * cover,
            picture.A * keep + maskColor.A * cover);
    }

    /// <summary>GLSL's smoothstep.</summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
