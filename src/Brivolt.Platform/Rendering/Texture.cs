namespace Brivolt.Platform.Rendering;

/// <summary>
/// An RGBA8 picture held in memory (rows top to bottom). The backend uploads it on first use and again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a positive size, not {width}×{height}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {Pixels.Length}");
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering (true) or nearest pixel.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public object? BackendHandle { get; set; }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)FloatMath.Round(v * 255f), 0, 255);

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
