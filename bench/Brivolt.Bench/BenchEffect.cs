/*
 * Builds a radial mask and a material once, on the first frame, then draws the source image
 * through that material after each render. The per-frame step only rebinds the source, so it
 * relies on the material already existing.
 */
using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Bench;

/// <summary>A masked transition a fifth of the way through, the busiest image effect the game runs.</summary>
public sealed class BenchEffect : Component
{
    private Material? _material;

    protected override void OnFirstFrame()
    {
        var mask = new Texture("bench/mask", 128, 128);
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                // Dividing by 90 scales the distance to roughly 0 to 1: pixel (64, 64) gives 0,
                // and corner (0, 0), about 90.5 pixels away, gives 1.006.
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) / 90f;
                mask.SetPixel(x, y, new Color(d, d, d, 1));
            }
        _material = new Material(Engine.Shaders.Find(BusyScene.ShaderName)!);
        _material.SetTexture("_MaskTex", mask);
        _material.SetFloat("_MaskValue", 0.2f);
        _material.SetColor("_MaskColor", Color.Black);
    }

    protected override void OnAfterRender(RenderImage source, RenderImage destination, DrawList draw)
    {
        _material!.SetTexture("_MainTex", source);
        draw.Blit(source, destination, _material);
    }
}
