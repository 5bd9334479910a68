namespace Brivolt.Platform.Rendering;

/// <summary>
/// An RGBA8 picture held in memory (rows top to bottom). The backend uploads it on first use and again whenever
/// <see cref="Version"/> changes. A picture marked <see cref="GpuOnly"/> gives up its pixels once the GPU holds
/// its copy (<see cref="DropPixels"/>): it is then drawn as it stands and can be neither read nor painted again.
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
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {_pixels.Length}");
    }

    private byte[]? _pixels;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The RGBA8 pixels; reading them after <see cref="DropPixels"/> is a fault of the caller and throws.</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException(
        $"texture '{Name}' holds no pixels any more: it is drawn from its GPU copy only");

    /// <summary>Whether the pixels are still held in memory (always, unless <see cref="DropPixels"/> ran).</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>
    /// The pixels are needed only until the GPU holds a copy, and the backend drops them after the upload. Only
    /// for a picture that is never read on the CPU, painted again, or uploaded once more (default false).
    /// </summary>
    public bool GpuOnly { get; set; }

    /// <summary>Lets go of the pixels (the GPU copy stays); a later read, paint or <see cref="MarkChanged"/> throws.</summary>
    public void DropPixels() => _pixels = null;

    /// <summary>Bilinear filtering (true) or nearest pixel.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public object? BackendHandle { get; set; }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged()
    {
        _ = Pixels;
        Version++;
    }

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
