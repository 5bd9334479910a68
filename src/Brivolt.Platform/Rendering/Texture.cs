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
        CheckSize(name, width, height);
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {_pixels.Length}");
    }

    /// <summary>
    /// A picture of known size whose pixels are got from <paramref name="load"/> only when first needed (its
    /// upload, a read): a picture a scene may show but seldom does costs no memory until it is shown.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> load)
    {
        CheckSize(name, width, height);
        Name = name;
        Width = width;
        Height = height;
        _load = load;
    }

    private static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a positive size, not {width}×{height}");
    }

    private byte[]? _pixels;
    private Func<byte[]>? _load;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The RGBA8 pixels; reading them after <see cref="DropPixels"/> is a fault of the caller and throws.</summary>
    public byte[] Pixels => _pixels ?? Load();

    /// <summary>Whether the pixels are held in memory now (not before a deferred picture's first need, nor after <see cref="DropPixels"/>).</summary>
    public bool HasPixels => _pixels is not null;

    private byte[] Load()
    {
        var load = _load ?? throw new InvalidOperationException(
            $"texture '{Name}' holds no pixels any more: it is drawn from its GPU copy only");
        var pixels = load();
        if (pixels.Length != Width * Height * 4)
            throw new InvalidOperationException($"texture '{Name}' needs {Width * Height * 4} bytes, its loading gave {pixels.Length}");
        _load = null;
        return _pixels = pixels;
    }

    /// <summary>
    /// The pixels are needed only until the GPU holds a copy, and the backend drops them after the upload. Only
    /// for a picture that is never read on the CPU, painted again, or uploaded once more (default false).
    /// </summary>
    public bool GpuOnly { get; set; }

    /// <summary>Lets go of the pixels (the GPU copy stays); a later read, paint or <see cref="MarkChanged"/> throws.</summary>
    public void DropPixels()
    {
        _pixels = null;
        _load = null;
    }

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
