using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Diagnostics;

/// <summary>
/// Part of <see cref="DesktopTestScene"/>: an image effect through <see cref="DesktopTestScene.MaskShader"/>
/// with a mask that is white only in its bottom row, inverted by the INVERT_MASK keyword at a mask value of
/// 0.5, so exactly the bottom eighth of the picture turns <see cref="DesktopTestScene.MaskColor"/>. A wrong
/// texture orientation, a missing define or an unset uniform each show as a different picture.
/// </summary>
public sealed class TestMaskEffect : Component
{
    private Material? _material;

    protected override void OnFirstFrame()
    {
        var shader = Engine.Shaders.Find(DesktopTestScene.MaskShaderName);
        if (shader is null)
        {
            Log.Warning($"{PressProbe.Prefix} the mask shader is not available; the picture is copied as it is");
            return;
        }
        var mask = new Texture("desktop-test/mask", 4, 8) { Smooth = false };
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 8; y++)
                mask.SetPixel(x, y, y == 7 ? Color.White : Color.Black);
        }
        _material = new Material(shader);
        _material.SetTexture("_MaskTex", mask);
        _material.SetFloat("_MaskValue", 0.5f);
        _material.SetColor("_MaskColor", DesktopTestScene.MaskColor);
        _material.EnableKeyword("INVERT_MASK");
    }

    protected override void OnAfterRender(RenderImage source, RenderImage destination, DrawList draw) =>
        draw.Blit(source, destination, _material);
}
