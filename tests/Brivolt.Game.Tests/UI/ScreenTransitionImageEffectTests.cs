/*
 * Tests how the screen transition effect brings the camera picture to the frame, by stepping a
 * headless host and reading the draw list it leaves behind. A test builds the main camera with
 * OnCamera, steps one or more frames, and asks BlitMaterial what the copy to the frame was drawn
 * with. A material there means the picture went through the shader; null means it was copied
 * plainly. OnCamera leaves the mask value at 0.3, so a plain copy needs a value of zero, a
 * disabled effect or a missing shader.
 */
using Brivolt.Game.UI;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.UI;

public sealed class ScreenTransitionImageEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private ScreenTransitionImageEffect OnCamera(bool withShader)
    {
        // Registered before the component is added, so the shader can be found by name however
        // early the effect looks for it.
        if (withShader)
            _host.Engine.Shaders.Register(new Shader(ScreenTransitionImageEffect.ShaderName, "void main() {}"));
        var cam = _host.Engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        // Part way through a transition, where the picture goes through the shader.
        var effect = cam.AddComponent<ScreenTransitionImageEffect>();
        effect.maskValue = 0.3f;
        return effect;
    }

    /// <summary>
    /// Returns the material of the first blit to the frame, or null for a plain copy. A frame with
    /// no such blit throws, so a lost picture cannot pass for an unshaded one.
    /// </summary>
    private Material? BlitMaterial()
    {
        foreach (var c in _host.DrawList.Commands)
            if (c.Op == DrawOp.Blit && c.Extra == RenderImage.Frame)
                return c.Resource as Material;
        throw new InvalidOperationException("nothing reached the frame");
    }

    [Fact]
    public void Each_frame_draws_the_picture_through_the_material_with_the_current_values()
    {
        var effect = OnCamera(withShader: true);
        var mask = new Texture("mask", 2, 2);
        effect.maskTexture = mask;
        effect.maskValue = 0.5f;
        effect.maskColor = Color.Red;
        _host.Step();
        var material = BlitMaterial()!;
        Assert.Equal(0.5f, material.GetFloat("_MaskValue"));
        Assert.Equal(Color.Red, material.GetColor("_MaskColor"));
        Assert.Same(mask, material.GetTexture("_MaskTex"));
        Assert.Same(Camera.Main(_host.Engine)!.Target, material.GetTexture("_MainTex"));
        Assert.False(material.IsKeywordEnabled(ScreenTransitionImageEffect.InvertKeyword));
    }

    [Fact]
    public void The_invert_keyword_changes_on_the_next_frame_only_when_the_flag_changes()
    {
        var effect = OnCamera(withShader: true);
        _host.Step();
        var material = BlitMaterial()!;
        // Read after the first frame, so that only later keyword changes are counted.
        var version = material.KeywordVersion;
        effect.maskInvert = true;
        // Three frames with the flag held steady must raise the version by one, not three.
        _host.Step(3);
        Assert.True(material.IsKeywordEnabled(ScreenTransitionImageEffect.InvertKeyword));
        Assert.Equal(version + 1, material.KeywordVersion);
        effect.maskInvert = false;
        _host.Step();
        Assert.Equal(version + 2, material.KeywordVersion);
    }

    [Fact]
    public void Disabling_releases_the_material_and_enabling_builds_a_new_one()
    {
        var effect = OnCamera(withShader: true);
        _host.Step();
        var first = BlitMaterial()!;
        effect.Enabled = false;
        // Checked before another frame runs: disabling must release the material at once.
        Assert.True(first.IsDestroyed);
        Assert.Null(effect.m_Material);
        _host.Step();
        Assert.Null(BlitMaterial());
        effect.Enabled = true;
        _host.Step();
        var second = BlitMaterial()!;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, true)]
    [InlineData(1f, true)]
    public void Only_a_mask_value_above_zero_costs_a_pass_through_the_shader(float value, bool throughShader)
    {
        var effect = OnCamera(withShader: true);
        effect.maskValue = value;
        _host.Step();

        Assert.Equal(throughShader, BlitMaterial() is not null);
        // The material keeps the current values either way, ready for the next frame that needs it.
        Assert.Equal(value, effect.m_Material!.GetFloat("_MaskValue"));
    }

    [Fact]
    public void Without_the_shader_the_effect_switches_itself_off_and_the_picture_passes_unchanged()
    {
        var effect = OnCamera(withShader: false);
        _host.Step();
        Assert.False(effect.Enabled);
        Assert.Null(BlitMaterial());
        // The shader is still missing, so enabling the effect again must leave the picture plain.
        effect.Enabled = true;
        _host.Step();
        Assert.Null(BlitMaterial());
    }
}
