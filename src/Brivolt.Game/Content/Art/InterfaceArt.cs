using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Art;

/// <summary>
/// Pictures of the interface drawn by code: the finish ring (green, glowing) and the piece (white with a cyan
/// rim), as sprites that an image tints. Soft edges come from coverage over a pixel's width, so they stay clean
/// at any size the interface draws them.
/// </summary>
public static class InterfaceArt
{
    public const string FinishRing = "textures/ui/finish_ring";
    public const string Piece = "textures/ui/piece";

    public static readonly Color Green = new(0.24f, 0.88f, 0.56f);
    public static readonly Color Cyan = new(0.37f, 0.84f, 0.94f);

    public static IReadOnlyList<string> Paths { get; } = [FinishRing, Piece];

    public static Sprite Create(string path) => path switch
    {
        FinishRing => new Sprite(Ring(128), path),
        Piece => new Sprite(Disc(96), path),
        _ => throw new ArgumentException($"no interface picture is called '{path}'", nameof(path)),
    };

    /// <summary>A ring between 58 % and 84 % of the radius with a glow that fades out to the edge.</summary>
    private static Texture Ring(int size) => Paint(size, "finish_ring", (r, px) =>
    {
        var ring = Band(r, 0.58f, 0.84f, px);
        var glow = FloatMath.Pow(Math.Clamp(1f - FloatMath.Abs(r - 0.71f) / 0.29f, 0f, 1f), 2f) * 0.45f;
        var a = FloatMath.Max(ring, glow);
        return Green.WithAlpha(a);
    });

    /// <summary>A white disc inside a cyan rim.</summary>
    private static Texture Disc(int size) => Paint(size, "piece", (r, px) =>
    {
        var body = Band(r, -1f, 0.92f, px);
        var core = Band(r, -1f, 0.74f, px);
        var c = Color.Lerp(Cyan, Color.White, core);
        return c.WithAlpha(body);
    });

    /// <summary>How much of a pixel at radius <paramref name="r"/> lies between the two radii.</summary>
    private static float Band(float r, float inner, float outer, float px) =>
        Math.Clamp((r - inner) / px + 0.5f, 0f, 1f) * Math.Clamp((outer - r) / px + 0.5f, 0f, 1f);

    private static Texture Paint(int size, string name, Func<float, float, Color> shade)
    {
        var texture = new Texture(name, size, size);
        var px = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                texture.SetPixel(x, y, shade(FloatMath.Sqrt(dx * dx + dy * dy), px));
            }
        }
        return texture;
    }
}
