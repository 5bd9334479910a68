using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;

namespace Brivolt.Desktop.Backend;

/// <summary><c>--check-content</c>: builds every content file without a window and reports what is wrong.</summary>
public static class ContentCheck
{
    /// <summary>
    /// Prints each problem and returns 0 when there is none, 1 otherwise. <paramref name="contentFolder"/>
    /// replaces the game's own content folder.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, string? contentFolder = null)
    {
        using var startup = new GameStartup(options.DataDirectory, console: false);
        var engine = startup.CreateEngine(new HeadlessAudioDevice(), graphics: null);
        var folder = contentFolder ?? engine.Scenes.ContentDirectory ?? GameStartup.ContentDirectory;
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"No content folder at {folder}");
            return 1;
        }
        var errors = ContentChecker.Check(folder, engine);
        foreach (var e in errors)
            output.WriteLine(e);
        output.WriteLine(errors.Count == 0 ? $"Content is fine ({folder})" : $"{errors.Count} content file(s) have errors");
        return errors.Count == 0 ? 0 : 1;
    }
}
