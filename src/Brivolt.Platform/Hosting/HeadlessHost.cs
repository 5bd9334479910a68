using System.Numerics;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Hosting;

/// <summary>
/// An engine without a window, for tests and tools: frames are stepped with a chosen real delta, the pointer
/// and keys are fed as a backend would, and the log, draw list, store and audio can be read back. A data folder
/// of its own is created under the system's temp folder (removed on dispose) unless one is given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultDelta = 1.0 / 60.0;
    private readonly bool _ownsDataDirectory;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        LogSink = new MemoryLogSink();
        var log = new Log(LogSink);
        if (options.EchoLog)
            log.AddSink(new ConsoleLogSink());
        if (options.DataDirectory is { } dir)
            DataDirectory = dir;
        else if (options.PersistentStore)
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "brivolt-test-" + Guid.NewGuid().ToString("N"));
            _ownsDataDirectory = true;
        }
        if (DataDirectory is not null)
            Directory.CreateDirectory(DataDirectory);
        Audio = new HeadlessAudioDevice();
        Engine = new GameEngine(new EngineOptions
        {
            Log = log,
            Seed = options.Seed,
            DataDirectory = DataDirectory,
            AudioDevice = Audio,
            Graphics = options.Graphics,
            Services = options.Services,
        });
    }

    public GameEngine Engine { get; }
    public MemoryLogSink LogSink { get; }
    public HeadlessAudioDevice Audio { get; }
    public string? DataDirectory { get; }
    public DrawList DrawList => Engine.DrawList;
    public Clock Clock => Engine.Clock;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="realDelta"/> real seconds each.</summary>
    public void Step(int frames = 1, double realDelta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
            Engine.RunFrame(realDelta);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds, double realDelta = DefaultDelta)
    {
        var frames = (int)Math.Ceiling(seconds / realDelta - 1e-9);
        Step(Math.Max(frames, 0), realDelta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> of real time ran out first.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds, double realDelta = DefaultDelta)
    {
        var elapsed = 0.0;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
                return false;
            Engine.RunFrame(realDelta);
            elapsed += realDelta;
        }
        return true;
    }

    /// <summary>Presses the primary pointer at a screen point (logical pixels, y up) and runs one frame.</summary>
    public void Press(Vector2 screen, PointerButton button = PointerButton.Primary)
    {
        Engine.Input.FeedButton(button, true, screen);
        Step();
    }

    public void Release(Vector2 screen, PointerButton button = PointerButton.Primary)
    {
        Engine.Input.FeedButton(button, false, screen);
        Step();
    }

    /// <summary>Press and release in two consecutive frames.</summary>
    public void Click(Vector2 screen, PointerButton button = PointerButton.Primary)
    {
        Press(screen, button);
        Release(screen, button);
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var camera = Camera.Main(Engine) ?? throw new InvalidOperationException("the scene has no camera");
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public void PressWorld(Vector3 world) => Press(ScreenOf(world));

    public void MovePointer(Vector2 screen) => Engine.Input.FeedPointerMove(screen);

    /// <summary>Feeds a key press (down, then up after one frame).</summary>
    public void PressKey(Key key)
    {
        Engine.Input.FeedKey(key, true);
        Step();
        Engine.Input.FeedKey(key, false);
    }

    public void PressBack() => PressKey(Key.Back);

    public void SetFocus(bool focused)
    {
        Engine.Input.FeedFocus(focused);
        Step();
    }

    public void Dispose()
    {
        if (_ownsDataDirectory && DataDirectory is not null)
        {
            try
            {
                // A write still under way would make the folder again after it is gone.
                Engine.Store.WaitForWrites(TimeSpan.FromSeconds(10));
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}

public sealed class HeadlessOptions
{
    /// <summary>Seed of the engine's random numbers; fixed by default so runs repeat.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Use this folder for the save file and logs (kept on dispose).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Give the host a temporary data folder so the store writes a real file.</summary>
    public bool PersistentStore { get; init; }

    public IGraphicsDevice? Graphics { get; init; }

    /// <summary>The machine's services for the engine; null gives the headless stand-ins.</summary>
    public Services.PlatformServices? Services { get; init; }

    /// <summary>Also print the log to the console.</summary>
    public bool EchoLog { get; init; }
}
