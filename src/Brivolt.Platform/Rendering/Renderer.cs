using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Rendering;

/// <summary>
/// A component that draws its object into the world. While enabled on an active object it is registered with
/// <see cref="RenderSystem"/>, and every camera whose culling mask holds the object's layer draws it, in
/// increasing <see cref="SortingOrder"/> and, within one order, in hierarchy order (parents before children,
/// earlier siblings and earlier components first). A renderer enabled while the frame is being drawn joins at
/// the next frame; one disabled meanwhile is skipped at once.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The tint of everything this renderer draws; its alpha fades the whole renderer.</summary>
    public Color Color = Color.White;

    /// <summary>Lower orders are drawn first, so higher ones lie on top.</summary>
    public int SortingOrder;

    // Registry state, kept by RenderSystem: wanted while enabled, listed once the registry has taken it in.
    internal bool RegistryWanted;
    internal bool RegistryListed;

    /// <summary>
    /// Emits this renderer's commands. <paramref name="world"/> maps the object's local plane (x, y) to world
    /// units, with z dropped: the camera looks straight along z. Must only read the scene, never change it.
    /// </summary>
    protected abstract void Draw(DrawList draw, in Matrix3x2 world);

    protected sealed override void OnEnabled() => Engine.Render.AddRenderer(this);

    protected sealed override void OnDisabled() => Engine.Render.RemoveRenderer(this);

    internal void DrawInto(DrawList draw)
    {
        var world = To2D(Object.LocalToWorld);
        Draw(draw, world);
    }

    /// <summary>The 2D part of a 3D local-to-world matrix, for an orthographic view along z.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
