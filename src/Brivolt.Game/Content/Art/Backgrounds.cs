using Brivolt.Game.Content.Masks;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Art;

/// <summary>
/// The background pictures, "textures/bg/1" to "textures/bg/3": a deep navy-to-violet gradient, a soft light
/// from one corner, a faint haze and a few out-of-focus glows, each picture with its own hues and layout. They
/// are drawn at half the design size and filtered up; nothing in them is sharp enough to show it.
/// </summary>
public static class Backgrounds
{
    public const string Folder = "textures/bg/";
    public const int Width = 400;
    public const int Height = 640;

    private static readonly Look[] Looks =
    [
        new(new Color(0.055f, 0.063f, 0.19f), new Color(0.23f, 0.12f, 0.42f), new Color(0.37f, 0.84f, 0.94f), 0.18f, 0.85f, 11u),
        new(new Color(0.04f, 0.08f, 0.2f), new Color(0.16f, 0.1f, 0.36f), new Color(0.55f, 0.45f, 0.95f), 0.82f, 0.78f, 23u),
        new(new Color(0.08f, 0.05f, 0.17f), new Color(0.3f, 0.1f, 0.4f), new Color(0.95f, 0.5f, 0.75f), 0.3f, 0.2f, 37u),
    ];

    public static IReadOnlyList<string> Paths { get; } = [.. Enumerable.Range(1, Looks.Length).Select(n => Folder + n)];

    public static Texture Create(string path)
    {
        var index = Paths.ToList().IndexOf(path);
        if (index < 0)
            throw new ArgumentException($"no background is called '{path}'", nameof(path));
        return Paint(path[Folder.Length..], Looks[index]);
    }

    /// <summary>The picture's name, as <see cref="Create"/> names it ("bg_1" for "textures/bg/1").</summary>
    public static string NameOf(string path) => "bg_" + path[Folder.Length..];

    private readonly record struct Look(Color Bottom, Color Top, Color Light, float LightX, float LightY, uint Seed);

    private readonly record struct Glow(float X, float Y, float Radius, float Strength);

    private static Texture Paint(string name, Look look)
    {
        var texture = new Texture(NameOf(Folder + name), Width, Height);
        var random = new Random((int)look.Seed);
        var glows = new Glow[7];
        for (var g = 0; g < glows.Length; g++)
            glows[g] = new Glow((float)random.NextDouble(), (float)random.NextDouble(), 0.05f + 0.12f * (float)random.NextDouble(),
                0.05f + 0.08f * (float)random.NextDouble());
        var aspect = (float)Height / Width;
        for (var y = 0; y < Height; y++)
        {
            // u, v in 0..1 with v up, so the gradient rises from navy at the bottom to violet at the top.
            var v = 1f - (y + 0.5f) / Height;
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                var diagonal = Math.Clamp(v * 0.8f + u * 0.2f, 0f, 1f);
                var c = Color.Lerp(look.Bottom, look.Top, diagonal * diagonal * (3f - 2f * diagonal));
                var dx = u - look.LightX;
                var dy = (v - look.LightY) * aspect;
                var light = FloatMath.Pow(Math.Clamp(1f - FloatMath.Sqrt(dx * dx + dy * dy) / 1.1f, 0f, 1f), 2.5f) * 0.22f;
                var haze = (float)ValueNoise.Fractal(u * 3.0, v * 4.8, 4, look.Seed) - 0.5f;
                var glow = 0f;
                foreach (var g in glows)
                {
                    var gx = u - g.X;
                    var gy = (v - g.Y) * aspect;
                    var r = FloatMath.Sqrt(gx * gx + gy * gy) / g.Radius;
                    glow += g.Strength * Math.Clamp(1f - r * r, 0f, 1f);
                }
                var lift = light + glow + haze * 0.05f;
                texture.SetPixel(x, y, new Color(c.R + look.Light.R * lift, c.G + look.Light.G * lift, c.B + look.Light.B * lift));
            }
        }
        return texture;
    }
}
