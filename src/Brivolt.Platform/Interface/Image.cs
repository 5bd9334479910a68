using System.Numerics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Interface;

/// <summary>
/// A sprite stretched over the element's rectangle, or, without a sprite, a plain colour panel with rounded
/// corners (<see cref="CornerRadius"/> in canvas pixels, at most half the shorter side; sprites are drawn square).
/// A filled image draws only the <see cref="FillAmount"/> part of its rectangle, from <see cref="FillOrigin"/>
/// along <see cref="FillMethod"/>, with the sprite cropped to match rather than squeezed.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite;

    public float CornerRadius;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    public FillOrigin FillOrigin = FillOrigin.Start;

    /// <summary>Part of a filled image that shows, kept in 0..1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Draw(DrawList draw, float scale, float alpha)
    {
        if (!Shows(alpha, out var rect, out var color))
            return;
        // The covered part of the unit square, (x0, y0)-(x1, y1).
        var part = new Vector4(0f, 0f, 1f, 1f);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
                return;
            part = FilledPart();
        }
        var transform = Matrix3x2.CreateScale(part.Z - part.X, part.W - part.Y)
            * Matrix3x2.CreateTranslation(part.X, part.Y) * rect.UnitToCanvas * Matrix3x2.CreateScale(scale);
        if (Sprite is { } sprite)
        {
            // Texture rows run top to bottom: the bottom of the rectangle is v1.
            var uv = sprite.Uv;
            var du = uv.Z - uv.X;
            var dv = uv.W - uv.Y;
            var source = new Vector4(uv.X + part.X * du, uv.W - part.W * dv, uv.X + part.Z * du, uv.W - part.Y * dv);
            draw.Sprite(sprite.Texture, source, transform, color);
            return;
        }
        var local = rect.LocalRect;
        var width = local.Z * (part.Z - part.X);
        var height = local.W * (part.W - part.Y);
        var radius = Math.Clamp(CornerRadius, 0f, FloatMath.Min(width, height) * 0.5f);
        ref var c = ref draw.Shape(ShapeKind.RoundedRect, transform, color);
        c.Params = new Vector4(radius / width, radius / height, 0f, 0f);
    }

    private Vector4 FilledPart()
    {
        var f = _fillAmount;
        var fromEnd = FillOrigin == FillOrigin.End;
        return FillMethod == FillMethod.Horizontal
            ? (fromEnd ? new Vector4(1f - f, 0f, 1f, 1f) : new Vector4(0f, 0f, f, 1f))
            : (fromEnd ? new Vector4(0f, 1f - f, 1f, 1f) : new Vector4(0f, 0f, 1f, f));
    }
}
