using System.Globalization;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Shaders;

/// <summary>
/// The screen transition's fragment program. Per pixel it covers the picture with <c>_MaskColor</c> by
/// <c>cover = smoothstep(0, Softness, _MaskValue · (1 + Softness) − mask)</c>, where mask is the red channel of
/// <c>_MaskTex</c> (1 − that under <c>INVERT_MASK</c>). <c>_MaskValue</c> 0 gives cover 0 on every mask value and
/// so the picture itself; 1 gives cover 1 everywhere and so exactly the colour; in between dark mask parts are
/// covered first, behind an edge <see cref="ScreenTransitionMapping.Softness"/> wide.
/// <see cref="ScreenTransitionMapping"/> is its twin in C#, term for term.
/// </summary>
public static class ScreenTransitionShader
{
    public const string Name = "Hidden/ScreenTransitionImageEffect";

    public const string InvertKeyword = "INVERT_MASK";

    /// <summary>GLSL 330 source; the backend inserts enabled keywords as <c>#define</c> lines after the first line.</summary>
    public static string Source { get; } = $$"""
        #version 330

        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        uniform float _MaskValue;
        uniform vec4 _MaskColor;

        out vec4 finalColor;

        const float SOFTNESS = {{ScreenTransitionMapping.Softness.ToString("0.0#######", CultureInfo.InvariantCulture)}};

        void main()
        {
            vec4 picture = texture(_MainTex, fragTexCoord);
            float mask = texture(_MaskTex, fragTexCoord).r;
        #ifdef INVERT_MASK
            mask = 1.0 - mask;
        #endif
            float cover = smoothstep(0.0, SOFTNESS, _MaskValue * (1.0 + SOFTNESS) - mask);
            // Weighted sum rather than mix(): exact at both ends, whichever way a driver expands mix().
            finalColor = picture * (1.0 - cover) + _MaskColor * cover;
        }
        """;

    public static Shader Create() => new(Name, Source);
}
