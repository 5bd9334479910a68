using Brivolt.Platform.Rendering;
using Raylib_cs;
using Material = Brivolt.Platform.Rendering.Material;
using Texture = Brivolt.Platform.Rendering.Texture;

namespace Brivolt.Desktop.Backend;

internal sealed unsafe partial class DrawListRenderer
{
    private const string MainTexture = "_MainTex";

    /// <summary>
    /// Draws the source picture over the whole destination, replacing it (no blending): as a plain copy, or
    /// through the material's program with <c>_MainTex</c> = the source and the material's other values set by
    /// name. A material whose shader did not compile draws as a copy.
    /// </summary>
    private void Blit(in DrawCommand c)
    {
        var source = c.Target;
        var destination = c.Extra as RenderImage ?? RenderImage.Frame;
        if (source is null || ReferenceEquals(source, destination))
            return;
        var picture = _gpu.TextureOf(source);
        if (picture.Id == 0)
            return;
        BindTarget(destination);
        CanvasProjection();
        var material = c.Resource as Material;
        var program = material is { IsDestroyed: false } ? _programs.For(material) : null;

        if (program is null)
        {
            CopyWhole(picture.Id);
            return;
        }
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program.Handle);
        SetValues(material!, program);
        Quad(picture.Id);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Replaces the whole bound picture with the rendered picture <paramref name="texture"/> (no blending), in the
    /// canvas projection; <paramref name="upright"/>: its first row is its bottom, as in the window.
    /// </summary>
    private void CopyWhole(uint texture, bool upright = false)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Quad(texture, upright);
        Rlgl.EnableColorBlend();
    }

    /// <summary>The full-picture quad of a rendered picture, drawn and flushed.</summary>
    private void Quad(uint texture, bool upright = false)
    {
        var w = LogicalSize.X;
        var h = LogicalSize.Y;
        float bottom = upright ? 0 : 1, top = 1 - bottom;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, bottom);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, bottom);
        Rlgl.Vertex2f(w, 0);
        Rlgl.TexCoord2f(1, top);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(0, top);
        Rlgl.Vertex2f(0, h);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private void SetValues(Material material, ShaderPrograms.Program program)
    {
        var shader = program.Handle;
        // The concrete dictionaries enumerate without allocating; the read-only views would box their enumerators.
        if (material.Floats is Dictionary<string, float> floats)
        {
            foreach (var (name, value) in floats)
            {
                var loc = program.Location(name);
                if (loc >= 0)
                    Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
            }
        }
        if (material.Colors is Dictionary<string, Brivolt.Platform.Color> colors)
        {
            foreach (var (name, value) in colors)
            {
                var loc = program.Location(name);
                if (loc >= 0)
                    Raylib.SetShaderValue(shader, loc, value.ToVector4(), ShaderUniformDataType.Vec4);
            }
        }
        if (material.Textures is Dictionary<string, object?> textures)
        {
            foreach (var (name, value) in textures)
            {
                if (name == MainTexture)
                    continue;
                var loc = program.Location(name);
                if (loc < 0)
                    continue;
                var id = value switch
                {
                    Texture t => _gpu.Upload(t).Id,
                    RenderImage r => _gpu.TextureOf(r).Id,
                    _ => 0u,
                };
                // An unset texture reads as white rather than whatever the unit last held.
                Raylib.SetShaderValueTexture(shader, loc, new Texture2D { Id = id != 0 ? id : _white, Width = 1, Height = 1, Mipmaps = 1 });
            }
        }
    }
}
