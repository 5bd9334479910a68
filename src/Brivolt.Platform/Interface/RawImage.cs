using System.Numerics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Interface;

/// <summary>
/// A texture, or the part of it given by <see cref="UvRect"/>, stretched over the element's rectangle; without a
/// texture it is a plain colour rectangle. Raw images are full-screen backgrounds and pictures, so unlike other
/// graphics they let the pointer through unless <see cref="RaycastTarget"/> is switched on.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;

    /// <summary>Part of the texture shown: (x, y, width, height) in 0..1 from its bottom-left, y up.</summary>
    public Vector4 UvRect = new(0f, 0f, 1f, 1f);

    public RawImage() => RaycastTarget = false;

    internal override void Draw(DrawList draw, float scale, float alpha)
    {
        if (!Shows(alpha, out var rect, out var color))
            return;
        var transform = rect.UnitToCanvas * Matrix3x2.CreateScale(scale);
        if (Texture is null)
        {
            ref var c = ref draw.Shape(ShapeKind.RoundedRect, transform, color);
            c.Params = Vector4.Zero;
            return;
        }
        // Texture rows run top to bottom, so y up becomes v down.
        var source = new Vector4(UvRect.X, 1f - (UvRect.Y + UvRect.W), UvRect.X + UvRect.Z, 1f - UvRect.Y);
        draw.Sprite(Texture, source, transform, color);
    }
}
