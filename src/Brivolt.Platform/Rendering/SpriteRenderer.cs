using System.Numerics;

namespace Brivolt.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> at its world size around its pivot, which sits on the object's origin,
/// tinted by <see cref="Renderer.Color"/>. Flipping mirrors the picture about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture; nothing is drawn without one.</summary>
    public Sprite? Sprite;

    public bool FlipX;

    public bool FlipY;

    /// <summary>
    /// Maps the unit square of a sprite command to local units: (0, 0) to the sprite's bottom-left corner and
    /// (1, 1) to its top-right, the pivot at the origin; mirrored about the origin on a flipped axis.
    /// </summary>
    public Matrix3x2 LocalQuad
    {
        get
        {
            if (Sprite is not { } sprite)
                return Matrix3x2.Identity;
            var size = sprite.WorldSize;
            var sx = FlipX ? -size.X : size.X;
            var sy = FlipY ? -size.Y : size.Y;
            return Matrix3x2.CreateTranslation(-sprite.Pivot.X, -sprite.Pivot.Y) * Matrix3x2.CreateScale(sx, sy);
        }
    }

    protected override void Draw(DrawList draw, in Matrix3x2 world)
    {
        if (Sprite is not { } sprite)
            return;
        draw.Sprite(sprite.Texture, sprite.Uv, LocalQuad * world, Color);
    }
}
