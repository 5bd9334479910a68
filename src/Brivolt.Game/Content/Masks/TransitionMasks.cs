using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Masks;

/// <summary>
/// The greyscale masks of the screen transition, 200 × 320 (the design picture's portrait shape). The transition
/// covers dark parts of a mask first and white parts last. Every mask is equalised so its grey levels are spread
/// evenly over 0..1: the covered area then grows in step with the transition's progress, whatever the shape.
/// </summary>
public static class TransitionMasks
{
    public const int Width = 200;
    public const int Height = 320;

    /// <summary>Folder of the masks among the resources.</summary>
    public const string Folder = "FadeScene/Masks";

    public const string Radial = "radial";
    public const string Diagonal = "diagonal";
    public const string Diamonds = "diamonds";
    public const string Blinds = "blinds";
    public const string Spiral = "spiral";
    public const string Noise = "noise";
    public const string Curtain = "curtain";
    public const string Waves = "waves";

    public static IReadOnlyList<string> Names { get; } = [Radial, Diagonal, Diamonds, Blinds, Spiral, Noise, Curtain, Waves];

    public static string PathOf(string name) => $"{Folder}/{name}";

    /// <summary>Draws the mask called <paramref name="name"/>: r = g = b = the mask value, a = 255; the same bytes every time.</summary>
    public static Texture Create(string name)
    {
        Func<double, double, double> shape = name switch
        {
            // x and y run over the picture in units of its width, y down; (cx, cy) is its centre.
            Radial => (x, y) => Distance(x - Cx, y - Cy),
            Diagonal => (x, y) => x + y,
            Diamonds => (x, y) => 0.55 * CellDiamond(x, y, 0.2) + 0.45 * (x + y) / (1 + Cy * 2),
            Blinds => (x, y) => 0.8 * Math.Abs(2 * Frac(y / 0.16) - 1) + 0.2 * x,
            Spiral => (x, y) => SpiralArms(x - Cx, y - Cy),
            Noise => (x, y) => ValueNoise.Fractal(x * 3.5, y * 3.5, 4, 0xB71u),
            Curtain => (x, y) => 1 - 2 * Math.Abs(x - Cx) + 0.04 * Math.Sin(2 * Math.PI * y / 0.5),
            Waves => (x, y) => y + 0.05 * Math.Sin(2 * Math.PI * 3 * x) + 0.03 * Math.Sin(2 * Math.PI * 7 * x + 1),
            _ => throw new ArgumentException($"no mask called '{name}'", nameof(name)),
        };
        var field = new double[Width * Height];
        for (var py = 0; py < Height; py++)
        {
            for (var px = 0; px < Width; px++)
                field[py * Width + px] = shape((px + 0.5) / Width, (py + 0.5) / Width);
        }
        var levels = Equalise(field);
        var pixels = new byte[Width * Height * 4];
        for (var i = 0; i < levels.Length; i++)
        {
            var v = (byte)Math.Round(levels[i] * 255);
            pixels[4 * i] = pixels[4 * i + 1] = pixels[4 * i + 2] = v;
            pixels[4 * i + 3] = 255;
        }
        return new Texture(name, Width, Height, pixels);
    }

    private const double Cx = 0.5;
    private const double Cy = 0.5 * Height / Width;

    private static double Distance(double dx, double dy) => Math.Sqrt(dx * dx + dy * dy);

    private static double Frac(double v) => v - Math.Floor(v);

    /// <summary>0 at the middle of each square cell of side <paramref name="cell"/>, 1 at its corners.</summary>
    private static double CellDiamond(double x, double y, double cell)
    {
        var u = Frac(x / cell) - 0.5;
        var v = Frac(y / cell) - 0.5;
        return Math.Abs(u) + Math.Abs(v);
    }

    /// <summary>Two arms winding out from the centre: growing distance, bent by the angle.</summary>
    private static double SpiralArms(double dx, double dy)
    {
        var r = Distance(dx, dy);
        var angle = Math.Atan2(dy, dx);
        // The arms fade in away from the centre, where the angle has no meaning.
        return r + 0.3 * Math.Min(1, r / 0.12) * Math.Cos(2 * angle - 12 * r);
    }

    /// <summary>Rank of each value among all, scaled to 0..1; equal values share their mean rank.</summary>
    private static double[] Equalise(double[] field)
    {
        var order = Enumerable.Range(0, field.Length).ToArray();
        var keys = (double[])field.Clone();
        Array.Sort(keys, order);
        var levels = new double[field.Length];
        var last = field.Length - 1;
        for (var start = 0; start < keys.Length;)
        {
            var end = start;
            while (end + 1 < keys.Length && keys[end + 1] == keys[start])
                end++;
            var level = (start + end) / 2.0 / last;
            for (var k = start; k <= end; k++)
                levels[order[k]] = level;
            start = end + 1;
        }
        return levels;
    }
}
