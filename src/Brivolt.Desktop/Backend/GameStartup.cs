using Brivolt.Game;
using Brivolt.Game.Content;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services;
using Brivolt.Platform.Storage;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Everything the game needs before its first frame, shared by the window, the tests and the benchmark: the
/// data folder (checked and locked for this process, see <see cref="DataFolder"/>), the folders of the settings,
/// logs and screenshots (see <see cref="DataPaths"/>), the log (console and <c>logs/brivolt.log</c>), the engine
/// and the registration of the game's content and scenes.
/// </summary>
internal sealed class GameStartup : IDisposable
{
    private readonly DataFolder _folder;

    /// <exception cref="DataFolderException">The data folder cannot be used or another instance holds it.</exception>
    public GameStartup(string? dataDirectory, bool console = true)
    {
        Func<string, string?> environment = Environment.GetEnvironmentVariable;
        DataDirectory = DataPaths.DataDirectory(dataDirectory);
        ConfigDirectory = DataPaths.ConfigDirectory(dataDirectory, environment);
        var stateDirectory = DataPaths.StateDirectory(dataDirectory, environment);
        var logFile = DataPaths.LogFile(stateDirectory);
        ScreenshotDirectory = DataPaths.ScreenshotDirectory(dataDirectory, DataDirectory, environment);
        _folder = DataFolder.Open(DataDirectory);
        var movedAside = new List<string>();
        try
        {
            SafeFile.OwnFolder(stateDirectory, Path.GetRelativePath(stateDirectory, Path.GetDirectoryName(logFile)!), movedAside.Add);
            FileLog = new FileLogSink(logFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _folder.Dispose();
            throw new DataFolderException(DataDirectory, $"the logs folder {Path.GetDirectoryName(logFile)} cannot be made ({ex.Message})");
        }
        Log = console ? new Log(new ConsoleLogSink(), FileLog) : new Log(FileLog);
        foreach (var line in _folder.Warnings.Concat(movedAside))
            Log.Warning(line);
        if (ContentCache.DefaultDirectory(Environment.GetEnvironmentVariable) is { } cache)
        {
            Cache = new ContentCache(cache, GameSetup.GeneratorVersion, Log);
            _ = Task.Run(Cache.RemoveAbandonedTemps);
        }
    }

    /// <summary>
    /// The start-up for <paramref name="dataDirectory"/>, or null after one line on <paramref name="error"/>
    /// naming the folder, or the <paramref name="diagnostics"/> assembly, and what is wrong with it (the caller
    /// exits 2, before any window).
    /// </summary>
    public static GameStartup? TryOpen(string? dataDirectory, TextWriter error, bool console = true, string? diagnostics = null)
    {
        // A test hook that cannot be used is refused before anything starts, as a bad option is.
        if (diagnostics is not null && DiagnosticsAssembly.Find(diagnostics, out var problem) is null)
        {
            error.WriteLine(problem);
            return null;
        }
        try
        {
            return new GameStartup(dataDirectory, console) { Diagnostics = diagnostics };
        }
        catch (DataFolderException ex)
        {
            error.WriteLine(ex.Message);
        }
        catch (InvalidOperationException ex)
        {
            // No home folder to put the default data folder in.
            error.WriteLine($"There is no data folder to use: {ex.Message}.");
        }
        return null;
    }

    public string DataDirectory { get; }

    /// <summary>The folder of the player's <c>settings.json</c>: <c>$XDG_CONFIG_HOME/brivolt</c>, or the data folder given.</summary>
    public string ConfigDirectory { get; }

    /// <summary>Where F12 saves its pictures (see <see cref="DataPaths.ScreenshotDirectory"/>); made when the first is saved (<see cref="MakeScreenshotDirectory"/>).</summary>
    public string ScreenshotDirectory { get; }

    /// <summary>
    /// Makes <see cref="ScreenshotDirectory"/> for a picture about to be saved. Inside the data folder it is one of
    /// the game's own folders, made as the logs' is (<see cref="SafeFile.OwnFolder"/>): a link in its place is moved
    /// aside with a warning. The pictures folder's <c>Brivolt</c> is the player's to put where they like.
    /// </summary>
    /// <exception cref="IOException">It cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">This user may not make it.</exception>
    public void MakeScreenshotDirectory()
    {
        if (Path.GetDirectoryName(ScreenshotDirectory) == DataDirectory)
            SafeFile.OwnFolder(DataDirectory, Path.GetFileName(ScreenshotDirectory), Log.Warning);
        else
            Directory.CreateDirectory(ScreenshotDirectory);
    }

    /// <summary>The user's cache of generated content (<c>$XDG_CACHE_HOME/brivolt</c>); null when there is no home folder.</summary>
    public ContentCache? Cache { get; }

    /// <summary>An assembly of test scenes to register after the game's (<c>--diagnostics</c>); null in a player's run.</summary>
    public string? Diagnostics { get; init; }

    public Log Log { get; }

    public FileLogSink FileLog { get; }

    /// <summary>The game's settings, read once at start-up (see <see cref="DesktopServices.LoadSettings"/>).</summary>
    public GameSettings Settings => _settings ??= DesktopServices.LoadSettings(ContentDirectory, ConfigDirectory, DataDirectory, Log);

    private GameSettings? _settings;

    /// <summary>The folder of scene, level and prefab files (and of files that replace generated resources).</summary>
    public static string ContentDirectory => GameSetup.DefaultContentDirectory;

    /// <summary>
    /// An engine on this data folder and log with the game's content registered; <paramref name="screen"/> is the
    /// window the game shows in (none: the design-sized stand-in).
    /// With <paramref name="warmUp"/>, the music and masks the game's scenes need start loading at once (see
    /// <see cref="GameSetup.WarmUp"/>); a run that opens another scene first loads them when it names them.
    /// <paramref name="screenSaver"/> is the inhibitor to use (a new one by default).
    /// </summary>
    public GameEngine CreateEngine(IAudioDevice audio, IGraphicsDevice? graphics, IScreen? screen = null, bool warmUp = true, string? soundOff = null,
        ScreenSaverInhibitor? screenSaver = null)
    {
        var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = DataDirectory,
            AudioDevice = audio,
            Graphics = graphics,
            Log = Log,
            Services = DesktopServices.Create(Settings, DataDirectory, Log, screen ?? new HeadlessScreen(), new PictureShake(),
                screenSaver ?? new ScreenSaverInhibitor(Log), soundOff),
        });
        RegisterContent(engine, Cache, Diagnostics, silentSounds: !audio.IsAvailable);
        if (warmUp)
            GameSetup.WarmUp(engine, Cache);
        return engine;
    }

    /// <summary>
    /// The game (<see cref="GameSetup.Register"/>) with the decoders for the picture and sound files an artist may
    /// drop in and the cache of generated content, then the test scenes of <paramref name="diagnostics"/> when given (after the game's, so its first
    /// scene keeps build index 0). With <paramref name="silentSounds"/> (no sound device) no clip is made or held.
    /// </summary>
    public static void RegisterContent(GameEngine engine, ContentCache? cache = null, string? diagnostics = null, bool silentSounds = false)
    {
        GameSetup.Register(engine, ContentDirectory, [new RaylibFileDecoder()], cache, silentSounds);
        if (diagnostics is not null)
            DiagnosticsAssembly.Register(engine, diagnostics);
    }

    /// <summary>The scene to open: the one asked for, else the game's own first scene.</summary>
    public static string FirstScene(string? requested) => requested ?? GameSetup.First;

    /// <summary>
    /// The names of the scenes a run may open, in build order, before any engine of the run is made: the game's,
    /// then those of the <paramref name="diagnostics"/> assembly when given (registered on a bare engine of their
    /// own, with no data folder, sound or content; none when it cannot be loaded).
    /// </summary>
    public static List<string> SceneNames(string? diagnostics)
    {
        if (diagnostics is null)
            return [.. GameSetup.Scenes];
        var bare = new GameEngine(new EngineOptions { Log = new Log() });
        foreach (var scene in GameSetup.Scenes)
            bare.Scenes.Register(scene, "scenes/" + scene + ".json");
        DiagnosticsAssembly.Register(bare, diagnostics);
        return SceneNames(bare);
    }

    /// <summary>The names of the scenes in the engine's build list, in build order.</summary>
    public static List<string> SceneNames(GameEngine engine)
    {
        var names = new List<string>(engine.Scenes.SceneCount);
        for (var i = 0; i < engine.Scenes.SceneCount; i++)
            names.Add(engine.Scenes.GetNameByBuildIndex(i));
        return names;
    }

    public void Dispose()
    {
        FileLog.Dispose();
        _folder.Dispose();
    }
}
