using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Art;

/// <summary>
/// Pictures of the level itself drawn by code. The piece in play is white with a cyan rim like the interface's,
/// inside a dark edge of its own, so it stands out from the light track by brightness and not by hue alone.
/// </summary>
public static class LevelArt
{
    public const string Piece = "textures/level/piece";

    private static readonly Color Edge = new(0.04f, 0.06f, 0.16f);

    public static IReadOnlyList<string> Paths { get; } = [Piece];

    public static Sprite Create(string path) => path switch
    {
        Piece => new Sprite(OutlinedDisc(96), path),
        _ => throw new ArgumentException($"no level picture is called '{path}'", nameof(path)),
    };

    private static Texture OutlinedDisc(int size)
    {
        var texture = new Texture("level_piece", size, size);
        var px = 2f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = FloatMath.Sqrt(dx * dx + dy * dy);
                var body = Coverage(0.97f - r, px);
                var rim = Coverage(0.78f - r, px);
                var core = Coverage(0.58f - r, px);
                var c = Color.Lerp(Edge, Color.Lerp(InterfaceArt.Cyan, Color.White, core), rim);
                texture.SetPixel(x, y, c.WithAlpha(body));
            }
        }
        return texture;
    }

    // How much of a pixel lies inside an edge at signed distance d (positive inside).
    private static float Coverage(float d, float px) => Math.Clamp(d / px + 0.5f, 0f, 1f);
}
