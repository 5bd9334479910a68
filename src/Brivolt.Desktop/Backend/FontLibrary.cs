using System.Diagnostics;
using Brivolt.Platform.Engine;
using Raylib_cs;
using Font = Brivolt.Platform.Rendering.Font;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The system's fonts, found through fontconfig (<c>fc-match</c>) and rasterised on demand at a few pixel
/// sizes, so text is drawn from an atlas near its on-screen size whatever the window's scale. A face that
/// cannot be found or loaded falls back to the built-in font, with one warning per face.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Atlas sizes in pixels; text uses the smallest one at least as large as it is shown.</summary>
    private static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 200];

    private readonly Log _log;
    private readonly Dictionary<Font, string?> _files = [];
    private readonly Dictionary<(Font, int), FontAtlas> _atlases = [];
    private FontAtlas? _builtIn;

    public FontLibrary(Log log) => _log = log;

    /// <summary>Characters rasterised into every atlas: Latin-1 and the typographic signs the game's texts use.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>The atlas for <paramref name="font"/> shown <paramref name="pixelSize"/> pixels tall.</summary>
    public FontAtlas Atlas(Font font, float pixelSize)
    {
        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }
        if (_atlases.TryGetValue((font, size), out var atlas))
            return atlas;
        atlas = Load(font, size);
        _atlases[(font, size)] = atlas;
        return atlas;
    }

    private FontAtlas Load(Font font, int size)
    {
        var file = FileOf(font);
        if (file is not null)
        {
            var loaded = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0 && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                return new FontAtlas(loaded, owned: true);
            _log.Warning($"Font '{font.Name}' could not be loaded from {file}; using the built-in font");
            _files[font] = null;
        }
        return _builtIn ??= new FontAtlas(Raylib.GetFontDefault(), owned: false);
    }

    private string? FileOf(Font font)
    {
        if (_files.TryGetValue(font, out var known))
            return known;
        var file = Match(font);
        if (file is null)
            _log.Warning($"Font '{font.Name}' was not found on this system; using the built-in font");
        _files[font] = file;
        return file;
    }

    /// <summary>Asks fontconfig for the file of a face; null when fontconfig is missing or has no such face.</summary>
    public static string? Match(Font font)
    {
        var pattern = font.Bold ? font.Family + ":bold" : font.Family;
        try
        {
            // Arguments go straight to the program, never through a shell.
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--format=%{family}\n%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var lines = output.Split('\n');
            if (process.ExitCode != 0 || lines.Length < 2)
                return null;
            // fontconfig always answers with its nearest face; only the family asked for counts as found.
            var families = lines[0].Split(',');
            if (!families.Any(f => string.Equals(f.Trim(), font.Family, StringComparison.OrdinalIgnoreCase)))
                return null;
            return File.Exists(lines[1]) ? lines[1] : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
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
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
    }
}
