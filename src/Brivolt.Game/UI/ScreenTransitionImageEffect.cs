using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.UI;

/// <summary>
/// Redraws its camera's picture through the transition shader: <see cref="maskValue"/> 0 leaves the picture as it
/// is, 1 covers it with <see cref="maskColor"/>, and the greyscale <see cref="maskTexture"/> decides how the
/// covering spreads in between. The material lives only while the effect is enabled.
/// </summary>
public sealed class ScreenTransitionImageEffect : Component
{
    public const string ShaderName = "Hidden/ScreenTransitionImageEffect";
    public const string InvertKeyword = "INVERT_MASK";

    public Shader? shader;
    public float maskValue;
    public Color maskColor = new(0, 0, 0, 1);
    public Texture? maskTexture;
    public bool maskInvert;
    public Material? m_Material;

    /// <summary>The material, built from <see cref="shader"/> when there is none (or it was destroyed).</summary>
    public Material? material
    {
        get
        {
            if ((m_Material is null || m_Material.IsDestroyed) && shader is not null)
                m_Material = new Material(shader);
            return m_Material;
        }
    }

    protected override void OnFirstFrame()
    {
        if (!Engine.Shaders.SupportsImageEffects)
        {
            Enabled = false;
            return;
        }
        shader = Engine.Shaders.Find(ShaderName);
        if (shader is null)
            Enabled = false;
    }

    protected override void OnAfterRender(RenderImage source, RenderImage destination, DrawList draw)
    {
        var mat = Enabled ? material : null;
        if (mat is null)
        {
            draw.Blit(source, destination, null);
            return;
        }
        mat.SetColor("_MaskColor", maskColor);
        mat.SetFloat("_MaskValue", maskValue);
        mat.SetTexture("_MainTex", source);
        mat.SetTexture("_MaskTex", maskTexture);
        var on = mat.IsKeywordEnabled(InvertKeyword);
        if (on && !maskInvert)
            mat.DisableKeyword(InvertKeyword);
        else if (!on && maskInvert)
            mat.EnableKeyword(InvertKeyword);
        // At 0 the shader leaves every pixel as it is, so a copy draws the same picture without the shader's pass.
        draw.Blit(source, destination, maskValue <= 0f ? null : mat);
    }

    protected override void OnDisabled()
    {
        if (m_Material is not null)
        {
            m_Material.Destroy();
            m_Material = null;
        }
    }
}
