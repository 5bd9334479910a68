using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Everything the game needs before its first frame, shared by the window, the content check, the tests and the
/// benchmark: the data folder, the log (console and <c>logs/brivolt.log</c> in the data folder), the engine and
/// the registration of the game's content and scenes.
/// </summary>
public sealed class GameStartup : IDisposable
{
    public GameStartup(string? dataDirectory, bool console = true)
    {
        DataDirectory = Path.GetFullPath(dataDirectory ?? DefaultDataDirectory());
        Directory.CreateDirectory(DataDirectory);
        FileLog = new FileLogSink(Path.Combine(DataDirectory, "logs", "brivolt.log"));
        Log = console ? new Log(new ConsoleLogSink(), FileLog) : new Log(FileLog);
    }

    public string DataDirectory { get; }

    public Log Log { get; }

    public FileLogSink FileLog { get; }

    /// <summary><c>$XDG_DATA_HOME/brivolt</c>, or <c>~/.local/share/brivolt</c> when that is not set.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "brivolt");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "brivolt");
    }

    /// <summary>An engine on this data folder and log with the game's content registered.</summary>
    public GameEngine CreateEngine(IAudioDevice audio, IGraphicsDevice? graphics)
    {
        var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = DataDirectory,
            AudioDevice = audio,
            Graphics = graphics,
            Log = Log,
        });
        RegisterContent(engine);
        return engine;
    }

    /// <summary>The game's resources and scenes, then the desktop's own test scene after them.</summary>
    public static void RegisterContent(GameEngine engine)
    {
        DesktopTestScene.Register(engine);
    }

    /// <summary>The scene to open: the one asked for, else the first in the build list.</summary>
    public static string FirstScene(GameEngine engine, string? requested) =>
        requested ?? DesktopTestScene.Name;

    /// <summary>Builds and activates <paramref name="name"/> before the first frame.</summary>
    public static void OpenScene(GameEngine engine, string name)
    {
        if (name == DesktopTestScene.Name)
            DesktopTestScene.Build(engine);
        else
            engine.Scenes.LoadNow(name);
    }

    public void Dispose() => FileLog.Dispose();
}
