using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// <c>--check-content</c>: without a window, builds every content file, decodes every file that replaces a
/// generated picture or sound, and reads the save file, then reports what is wrong. Standard output holds the
/// report alone (the window library's messages and the engine's log go to standard error); nothing in the data
/// folder is created, moved or written.
/// </summary>
internal static class ContentCheck
{
    /// <summary>
    /// Prints each problem and returns 0 when there is none, 1 otherwise. <paramref name="contentFolder"/>
    /// replaces the game's own content folder.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, string? contentFolder = null)
    {
        var log = new Log(new ErrorStreamSink());
        RaylibTrace.Route(log);
        var engine = new GameEngine(new EngineOptions { Log = log, AudioDevice = new HeadlessAudioDevice() });
        GameStartup.RegisterContent(engine);
        if (contentFolder is not null)
            engine.Resources.ContentDirectory = contentFolder;
        var folder = contentFolder ?? engine.Scenes.ContentDirectory ?? GameStartup.ContentDirectory;
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"No content folder at {folder}");
            return 1;
        }
        var problems = 0;
        foreach (var e in ContentChecker.Check(folder, engine))
        {
            output.WriteLine(e);
            problems++;
        }
        foreach (var (file, problem) in engine.Resources.CheckOverrides())
        {
            output.WriteLine($"{file}: {problem}");
            problems++;
        }
        if (SaveProblem(options.DataDirectory) is { } save)
        {
            output.WriteLine(save);
            problems++;
        }
        output.WriteLine(problems == 0 ? $"Content is fine ({folder})" : $"{problems} problem(s) found");
        return problems == 0 ? 0 : 1;
    }

    private static string? SaveProblem(string? dataDirectory)
    {
        string folder;
        try
        {
            folder = DataPaths.DataDirectory(dataDirectory);
        }
        catch (InvalidOperationException)
        {
            return null; // no home folder: no save either
        }
        if (!Directory.Exists(folder))
            return null;
        return PreferencesStore.Problem(folder) is { } reason
            ? $"{DataPaths.PreferencesFile(folder)}: the save file is not usable ({reason}); the game keeps it aside and starts from the defaults"
            : null;
    }

    /// <summary>Warnings and errors to standard error, so standard output is the report alone.</summary>
    private sealed class ErrorStreamSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Info)
                Console.Error.WriteLine($"{entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
        }
    }
}
