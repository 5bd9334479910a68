namespace Brivolt.Game.Content.Masks;

/// <summary>Smooth lattice noise in several octaves, fixed by its seed.</summary>
internal static class ValueNoise
{
    /// <summary>Sum of <paramref name="octaves"/> layers, each twice as fine and half as strong; roughly in 0..1.</summary>
    public static double Fractal(double x, double y, int octaves, uint seed)
    {
        double sum = 0, weight = 0, amplitude = 1, frequency = 1;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * Lattice(x * frequency, y * frequency, seed + (uint)o * 0x9E37u);
            weight += amplitude;
            amplitude *= 0.5;
            frequency *= 2;
        }
        return sum / weight;
    }

    private static double Lattice(double x, double y, uint seed)
    {
        var x0 = (int)Math.Floor(x);
        var y0 = (int)Math.Floor(y);
        var fx = Fade(x - x0);
        var fy = Fade(y - y0);
        var top = Lerp(Hash(x0, y0, seed), Hash(x0 + 1, y0, seed), fx);
        var bottom = Lerp(Hash(x0, y0 + 1, seed), Hash(x0 + 1, y0 + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    // Quintic fade: the field's slope is continuous across lattice lines, so no creases show.
    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private static double Hash(int x, int y, uint seed)
    {
        var h = seed ^ (uint)x * 0x27D4EB2Du ^ (uint)y * 0x165667B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE3Du;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (double)0xFFFFFF;
    }
}
