using System.Numerics;

namespace Brivolt.Platform.Rendering;

/// <summary>A region of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> texture pixels per world unit.</summary>
public sealed class Sprite(Texture texture, string? name = null)
{
    public Texture Texture { get; } = texture;
    public string Name { get; } = name ?? texture.Name;

    /// <summary>Region in texture pixels (x, y from the top-left, width, height); the whole texture by default.</summary>
    public Vector4 Region { get; init; } = new(0, 0, texture.Width, texture.Height);

    /// <summary>Pivot in 0..1 of the region, from the bottom-left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Z / PixelsPerUnit, Region.W / PixelsPerUnit);

    /// <summary>Normalised uv rect (u0, v0, u1, v1) with v down.</summary>
    public Vector4 Uv => new(Region.X / Texture.Width, Region.Y / Texture.Height,
        (Region.X + Region.Z) / Texture.Width, (Region.Y + Region.W) / Texture.Height);

    public override string ToString() => Name;
}
