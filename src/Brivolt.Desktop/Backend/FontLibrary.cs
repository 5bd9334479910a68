using System.Collections.Concurrent;
using System.Diagnostics;
using Brivolt.Platform.Engine;
using Raylib_cs;
using Font = Brivolt.Platform.Rendering.Font;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The system's fonts, found through fontconfig (<c>fc-match</c>) and rasterised at a few pixel sizes, so text is
/// drawn from an atlas near its on-screen size whatever the window's scale. Rasterising happens on worker threads
/// (the design's body size is started as soon as the window's scale is known); only the upload of a
/// finished atlas happens on the frame. Text of a size whose atlas is not ready yet is drawn from the nearest
/// ready one of its face for the few frames it takes, so a dialog growing in or a new label never stalls a frame;
/// only the very first text of a face waits for its atlas. A face that cannot be found or loaded falls back to the
/// built-in font, with one warning per face.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Atlas sizes in pixels; text uses the smallest one at least as large as it is shown.</summary>
    private static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 200];

    /// <summary>
    /// The design's body text size, prepared for both faces once the scale is known, so every later size has a
    /// ready atlas of its face to borrow while its own is made; the others are made when first shown.
    /// </summary>
    private const float BodySize = 34;

    private const int Padding = 4;

    private readonly Log _log;
    private readonly ConcurrentDictionary<Font, Lazy<byte[]?>> _files = new();
    private readonly ConcurrentDictionary<(Font, int), Task<Rasterised?>> _jobs = new();
    private readonly Dictionary<(Font, int), FontAtlas> _atlases = [];
    private FontAtlas? _builtIn;
    private float _preparedScale;

    public FontLibrary(Log log) => _log = log;

    /// <summary>Characters rasterised into every atlas: Latin-1 and the typographic signs the game's texts use.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>
    /// The atlas for <paramref name="font"/> shown <paramref name="pixelSize"/> pixels tall: its own size when
    /// ready, else the nearest ready size of the face while its own is rasterised.
    /// </summary>
    public FontAtlas Atlas(Font font, float pixelSize)
    {
        var size = Bucket(pixelSize);
        if (_atlases.TryGetValue((font, size), out var atlas))
            return atlas;
        return Miss(font, size);
    }

    // Apart from Atlas, so the lambda's closure is made only on a miss, not on every call.
    private FontAtlas Miss(Font font, int size)
    {
        var job = Start(font, size);
        if (!job.IsCompleted)
        {
            var near = Nearest(size, s => Ready(font, s));
            if (near > 0)
                return _atlases[(font, near)];
        }
        return Upload(font, size, job.Result);
    }

    /// <summary>Starts rasterising the atlases the design's texts need at <paramref name="pixelsPerDesignPixel"/>, if not done for this scale.</summary>
    public void Prepare(float pixelsPerDesignPixel)
    {
        if (pixelsPerDesignPixel == _preparedScale)
            return;
        _preparedScale = pixelsPerDesignPixel;
        Start(Font.Regular, Bucket(BodySize * pixelsPerDesignPixel));
        Start(Font.BoldFace, Bucket(BodySize * pixelsPerDesignPixel));
    }

    /// <summary>The ready size nearest to <paramref name="size"/>: the next larger one first (it scales down cleanly), else the next smaller; 0 for none.</summary>
    public static int Nearest(int size, Func<int, bool> ready)
    {
        var at = Array.IndexOf(Sizes, size);
        for (var i = at + 1; i < Sizes.Length; i++)
        {
            if (ready(Sizes[i]))
                return Sizes[i];
        }
        for (var i = at - 1; i >= 0; i--)
        {
            if (ready(Sizes[i]))
                return Sizes[i];
        }
        return 0;
    }

    private static int Bucket(float pixelSize)
    {
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
                return s;
        }
        return Sizes[^1];
    }

    private Task<Rasterised?> Start(Font font, int size)
    {
        if (_jobs.TryGetValue((font, size), out var job))
            return job;
        return _jobs.GetOrAdd((font, size), key => Task.Run(() => Rasterise(key.Item1, key.Item2)));
    }

    /// <summary>Whether the atlas is on the GPU, uploading it when its rasterising has just finished.</summary>
    private bool Ready(Font font, int size)
    {
        if (_atlases.ContainsKey((font, size)))
            return true;
        if (!_jobs.TryGetValue((font, size), out var job) || !job.IsCompleted)
            return false;
        Upload(font, size, job.Result);
        return true;
    }

    private FontAtlas Upload(Font font, int size, Rasterised? glyphs)
    {
        FontAtlas atlas;
        if (glyphs is { } g)
        {
            var texture = Raylib.LoadTextureFromImage(g.Image);
            AlphaAtlas.ReadAsAlpha(texture);
            Raylib.UnloadImage(g.Image);
            var loaded = new Raylib_cs.Font
            {
                BaseSize = size,
                GlyphCount = g.Count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = g.Recs,
                Glyphs = g.Glyphs,
            };
            atlas = new FontAtlas(loaded, owned: true);
        }
        else
        {
            atlas = _builtIn ??= new FontAtlas(Raylib.GetFontDefault(), owned: false);
        }
        _atlases[(font, size)] = atlas;
        return atlas;
    }

    /// <summary>On a worker: the glyphs of the face at <paramref name="size"/> pixels packed into an image; null when the face is missing.</summary>
    private Rasterised? Rasterise(Font font, int size)
    {
        var data = _files.GetOrAdd(font, f => new Lazy<byte[]?>(() => Read(f))).Value;
        if (data is null)
            return null;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                _log.Warning($"Font '{font.Name}' could not be rasterised at {size} px; using the built-in font");
                return null;
            }
            Rectangle* recs = null;
            // One channel of coverage: the atlas's grey is white everywhere (see AlphaAtlas).
            var image = AlphaAtlas.FromGrayAlpha(Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, Padding, 0));
            // The atlas holds every glyph now; their own pictures would only take memory.
            for (var i = 0; i < Codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterised(glyphs, recs, image, Codepoints.Length);
        }
    }

    /// <summary>The face's file, once per face; null (with one warning) when fontconfig has no such face or it cannot be read.</summary>
    private byte[]? Read(Font font)
    {
        var file = Match(font);
        if (file is null)
        {
            _log.Warning($"Font '{font.Name}' was not found on this system; using the built-in font");
            return null;
        }
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Font '{font.Name}' could not be loaded from {file}; using the built-in font");
            return null;
        }
    }

    private sealed class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Image { get; } = image;
        public int Count { get; } = count;
    }

    /// <summary>Asks fontconfig for the file of a face; null when fontconfig is missing or has no such face.</summary>
    public static string? Match(Font font)
    {
        var pattern = font.Bold ? font.Family + ":bold" : font.Family;
        // Arguments go straight to the program, never through a shell.
        var output = ProgramOutput.Run("fc-match", "--format=%{family}\n%{file}", pattern);
        var lines = output?.Split('\n');
        if (lines is null || lines.Length < 2)
            return null;
        // fontconfig always answers with its nearest face; only the family asked for counts as found.
        var families = lines[0].Split(',');
        if (!families.Any(f => string.Equals(f.Trim(), font.Family, StringComparison.OrdinalIgnoreCase)))
            return null;
        return File.Exists(lines[1]) ? lines[1] : null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
            0x2193, 0x2605, 0x2606, 0x266A, 0x2713, 0x2715, 0x25B6, 0x2764]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values.Distinct())
            atlas.Dispose();
        _atlases.Clear();
    }
}
