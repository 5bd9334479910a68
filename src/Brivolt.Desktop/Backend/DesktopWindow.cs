using System.Diagnostics;
using System.Numerics;
using Brivolt.Game;
using Brivolt.Game.Play;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The game's native window: opens it titled "Brivolt" (portrait, resizable, high-DPI aware), opens the sound
/// output or falls back to silence, and runs the engine's frame loop at <see cref="Clock.TargetFrameRate"/>,
/// one frame per pass: input, <see cref="GameEngine.RunFrame"/>, replay of the draw list, present. Closing the
/// window, SIGTERM, SIGINT and the game's own quit all end the loop the same way: the store is written, the
/// window closed, exit code 0. F11 and Alt+Enter toggle full screen; F12 saves a screenshot (see <see cref="GameStartup.ScreenshotDirectory"/>).
/// </summary>
internal sealed class DesktopWindow
{
    public const string Title = "Brivolt";
    public static readonly (int Width, int Height) MinimumSize = (250, 400);

    private readonly DesktopOptions _options;

    // Why this run is silent, for the settings' Music and Sound switches; null when sound plays.
    private string? _soundOff;

    public DesktopWindow(DesktopOptions options) => _options = options;

    /// <summary>Opens the window, runs the game until it quits, and returns the process's exit code.</summary>
    public int Run()
    {
        using var startup = GameStartup.TryOpen(_options.DataDirectory, Console.Error, diagnostics: _options.Diagnostics);
        if (startup is null)
            return DesktopCommandLine.BadUsage;
        var log = startup.Log;
        using var signals = new ShutdownSignals();
        RaylibTrace.Route(log);

        // Bad usage first, whether or not there is a display: a scene name that does not exist.
        var scene = GameStartup.FirstScene(_options.Scene);
        var scenes = GameStartup.SceneNames(_options.Diagnostics);
        if (!scenes.Contains(scene))
        {
            Console.Error.WriteLine($"There is no scene called '{scene}'. Scenes: {string.Join(", ", scenes)}");
            return DesktopCommandLine.BadUsage;
        }

        // The window library cannot say that it has no display or no GL context: it crashes. Asked before any
        // sound or content is made for a window that cannot open; one line. Whether the display makes the OpenGL
        // context takes tens of milliseconds in its driver, so that is asked on a worker while the engine is made.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        IAudioDevice? opened = null;
        // A display that goes away while the check or the window library talks to it: the same line, not Xlib's own.
        X11Shutdown.TryWatchConnection(() =>
        {
            Refuse(DisplayCheck.NoDesktop(display), startup);
            (opened as IDisposable)?.Dispose();
            return 1;
        });
        if (DisplayCheck.Begin(display, out var resources, out var context) is { } noWindow)
        {
            Refuse(noWindow, startup);
            return 1;
        }
        var icons = Task.Run(WindowIcon.Paint);

        IAudioDevice audio = opened = OpenAudio(log);
        var programs = new ShaderPrograms(log);
        // A saved "WakeUp" is carried out once the first scene shows (see ScreenSaverInhibitor.Hold).
        var screenSaver = new ScreenSaverInhibitor(log);
        screenSaver.Hold();
        var engine = startup.CreateEngine(audio, new RaylibGraphicsDevice(programs), new WindowScreen(), soundOff: _soundOff,
            warmUp: GameSetup.Scenes.Contains(scene), screenSaver: screenSaver);
        if (_options.TraceStore is { } trace)
            engine.Store.TraceChangesTo(trace);
        // The first scene is built off the frame (its music is generated then) while the window opens, so the
        // window answers at once and shows the scene as soon as both are ready.
        var first = engine.Scenes.LoadAsync(scene);
        var (noContext, checkConnection) = context.Result;
        if (noContext is not null)
        {
            Refuse(noContext, startup);
            (audio as IDisposable)?.Dispose();
            return 1;
        }

        // Always-run: a minimised window keeps the game's clock and sound going; the game pauses on focus itself.
        // raylib's high-DPI mode is for window systems that count in units larger than pixels; X11 counts in pixels,
        // and there that mode scales the window, the picture and the capture by the desktop's scale a second time.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(OperatingSystem.IsLinux() ? flags : flags | ConfigFlags.HighDpiWindow);
        // A display that went away since the check (its server ended, or it was still starting) fails inside the
        // library, which would crash on: the same one line and exit 1, its own messages kept in the log file.
        RaylibTrace.HoldWhileOpening((failure, held) =>
        {
            foreach (var message in held)
                startup.FileLog.Write(new LogEntry(DateTime.Now, LogLevel.Warning, "Window library: " + message));
            Refuse(failure == "display" ? DisplayCheck.NoDesktop(display) : $"Brivolt's window could not be made on the display {display}", startup);
            (audio as IDisposable)?.Dispose();
            Environment.Exit(1);
        });
        JitAhead.Start();
        Raylib.InitWindow(MinimumSize.Width, MinimumSize.Height, Title);
        RaylibTrace.Opened();
        // The window holds its own connection now: the check's may go.
        checkConnection?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened (is there a display?)");
            (audio as IDisposable)?.Dispose();
            return 1;
        }
        WindowIcon.Set(icons.Result);
        // Escape is the game's Back key; only the game decides to quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!X11ButtonEvents.TryInstall())
            log.Info("Mouse buttons read once a frame (no X11 event hook here)");
        if (X11Shutdown.TryInstall())
        {
            X11Shutdown.ConnectionLost = () =>
            {
                log.Warning("The connection to the display was lost; saving and closing");
                var saved = SaveStore(engine, log);
                (engine.Services.Analytics as AnalyticsFile)?.Flush(TimeSpan.FromSeconds(2));
                // The screen-saver inhibitor is left alone: this handler may be running inside its own X call on the
                // failing connection, and the server and the bus drop its hold with the process anyway.
                (audio as IDisposable)?.Dispose();
                log.Info("Brivolt closed");
                startup.Dispose();
                // A save that failed is a failed run, as at any quit.
                return saved ? 0 : 1;
            };
        }
        var scale = DesktopScale.Read(Environment.GetEnvironmentVariable("GDK_SCALE"), resources, Raylib.GetWindowScaleDPI().X);
        log.Info($"Desktop scale {scale}");
        PlaceWindow(scale, startup.ConfigDirectory, log);
        // Black, not whatever the buffer held, while the first scene loads.
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Raylib.SwapScreenBuffer();
        var renderer = new DrawListRenderer(log, programs);
        var exit = 0;
        try
        {
            exit = Loop(engine, first, renderer, signals, startup, screenSaver, log);
            log.Info("Brivolt closed");
        }
        catch (Exception ex)
        {
            log.Error($"The game stopped on {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            exit = 1;
        }
        finally
        {
            // A save that failed at quit is a failed run, whatever the loop said.
            if (!SaveStore(engine, log))
                exit = 1;
            // Analytics lines still queued go to their file too; a file that will not take them costs only those lines.
            (engine.Services.Analytics as AnalyticsFile)?.Flush(TimeSpan.FromSeconds(2));
            // A window destroyed from outside has no place to ask the window system about.
            if (!X11Shutdown.WindowLost && X11Shutdown.OtherError == 0)
                KeepPlacement(startup.ConfigDirectory, log);
            // The screen saver is the desktop's again once the game has gone.
            (engine.Services.ScreenSaver as IDisposable)?.Dispose();
            renderer.Dispose();
            programs.Dispose();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static void Refuse(string line, GameStartup startup)
    {
        Console.Error.WriteLine(line);
        startup.FileLog.Write(new LogEntry(DateTime.Now, LogLevel.Error, line));
    }

    /// <summary>
    /// Sizes in pixels: the default a share of the monitor, so it has the same physical size at every scale; the
    /// smallest size grows with the desktop's scale unless the player asked for a size in pixels. The window goes
    /// where it was when the game last closed (see <see cref="WindowPlacement"/>), on a screen that exists now,
    /// unless <c>--size</c>, <c>--fullscreen</c> or <c>--windowed</c> say otherwise for this run; else it is centred.
    /// </summary>
    private void PlaceWindow(DesktopScale scale, string configDirectory, Log log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var (ww, wh) = _options.Size ?? Letterbox.DefaultWindowSize(mw, mh, Letterbox.DesignSize);
        var (minW, minH) = _options.Size is null ? scale.Pixels(MinimumSize, (ww, wh)) : MinimumSize;
        var origin = Raylib.GetMonitorPosition(monitor);
        var place = new WindowPlacement((int)origin.X + Math.Max((mw - ww) / 2, 0), (int)origin.Y + Math.Max((mh - wh) / 2, 0), ww, wh,
            _options.Fullscreen);
        if (WindowPlacement.Read(configDirectory, log) is { } last)
        {
            if (_options.Size is null)
                place = last.ClampTo(Screens(), (minW, minH)) with { Fullscreen = place.Fullscreen };
            if (!_options.Fullscreen && !_options.Windowed)
                place = place with { Fullscreen = last.Fullscreen };
        }
        Raylib.SetWindowMinSize(minW, minH);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        _windowed = place with { Fullscreen = false };
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (place.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
    }

    private static List<WindowPlacement.Screen> Screens()
    {
        var screens = new List<WindowPlacement.Screen>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }

    /// <summary>The window's place while windowed, as it is now (read from the window system: not every frame).</summary>
    private static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Where the window stands when the game closes, for the next start: full screen keeps the windowed place it left.</summary>
    private void KeepPlacement(string configDirectory, Log log)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen && !Raylib.IsWindowMinimized())
            _windowed = Current();
        if (_windowed is { } place)
            (place with { Fullscreen = fullscreen }).Write(configDirectory, log);
    }

    /// <summary>The window's last place while windowed: where it was put, or where it stood when it went full screen.</summary>
    private WindowPlacement? _windowed;

    private IAudioDevice OpenAudio(Log log)
    {
        if (_options.Mute)
        {
            _soundOff = "--mute";
            log.Info("Sound is off (--mute)");
            return new HeadlessAudioDevice();
        }
        AlsaMessages.Silence();
        if (RaylibAudioDevice.TryOpen() is { } device)
        {
            log.Info("Sound through the system's audio device");
            return device;
        }
        _soundOff = "no sound device";
        log.Warning("No audio device could be opened; playing without sound");
        return new HeadlessAudioDevice();
    }

    private int Loop(GameEngine engine, SceneLoad first, DrawListRenderer renderer, ShutdownSignals signals, GameStartup startup,
        ScreenSaverInhibitor screenSaver, Log log)
    {
        var pump = new InputPump(engine.Input);
        var pacer = new FramePacer();
        // The game runs every frame; the picture is drawn only when it changed enough to be seen (see RedrawGate).
        var gate = new RedrawGate(Letterbox.DesignSize.Y);
        var clock = Stopwatch.StartNew();
        (int, int, Letterbox) drawnFor = default;
        long presented = 0;
        long shown = 0;
        var strip = _options.ScreenshotStrip is { } stripFolder ? new ScreenshotStrip(stripFolder, log) : null;
        var vsync = AskForVsync(startup.Settings, log);
        var swapped = false;
        var announced = false;
        var handBack = new StartupHandBack(log);
        var quit = false;
        using var ahead = new FirstPictureAhead(renderer, log);
        pacer.Tick();
        while (!signals.Requested && !engine.QuitRequested && !Raylib.WindowShouldClose() && !X11Shutdown.WindowLost && X11Shutdown.OtherError == 0)
        {
            Raylib.PollInputEvents();
            // The first scene's picture is being drawn ahead (see FirstPictureAhead): the black picture stays and the
            // game waits a frame for the worker; only the window's events are read meanwhile.
            if (ahead.Covering(1.0 / engine.Clock.TargetFrameRate))
            {
                pacer.Tick();
                continue;
            }
            pump.BeginFrame();
            var shot = WindowKeys(pump, startup, log);
            var renderW = Raylib.GetRenderWidth();
            var renderH = Raylib.GetRenderHeight();
            var box = Letterbox.Fit(renderW, renderH);
            var units = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var scale = units.X > 0 && units.Y > 0 ? new Vector2(renderW / units.X, renderH / units.Y) : Vector2.One;
            pump.Pump(box, scale);

            var delta = pacer.Tick();
            var minimized = Raylib.IsWindowMinimized();
            // Only a frame after a swap tells whether swaps wait for the display.
            if (vsync is not null && swapped && !minimized && vsync.Add(delta))
                ReportVsync(vsync, log);
            // Nobody shows the first scene's progress: it comes in between frames as soon as it is built, and the
            // frame after that is the first to draw it.
            // A scene's activation and its first frame together take longer than a frame: the first frame is the
            // next. It follows at once: the black picture shows until the scene's own, so a wait here is only later.
            if (!first.IsDone && engine.Scenes.ActivateIfReady(first))
            {
                swapped = false;
                continue;
            }
            var sceneIn = first.IsDone && first.Error is null;
            engine.RunFrame(delta);
            if (first.Error is not null)
            {
                // A scene asked for on the command line falls back to the menu; a menu that cannot open ends the game.
                if (first.SceneName == GameStartup.FirstScene(null))
                {
                    log.Error($"The first scene could not be opened; closing. {first.Error}");
                    return 1;
                }
                log.Warning($"'{first.SceneName}' could not be opened; opening '{GameStartup.FirstScene(null)}' instead");
                first = engine.Scenes.LoadAsync(GameStartup.FirstScene(null));
            }

            var drew = false;
            // Each kind of drawing while the first scene is being built, then that scene's first picture, are drawn
            // ahead on a worker (see FirstPictureAhead); the frames meanwhile draw nothing.
            var drawable = box.Width >= 1 && box.Height >= 1 && !minimized;
            if (drawable && (sceneIn ? ahead.TryStart(engine.DrawList, box, renderW, renderH) : ahead.TryStartKinds(box, renderW, renderH)))
            {
                swapped = false;
                continue;
            }
            if (drawable)
            {
                // A vibration moves the finished picture, never the scene.
                var shake = engine.Services.Shake is PictureShake picture ? picture.Offset(box.Scale) : Vector2.Zero;
                var scene = sceneIn ? shown + 1 : 0;
                // A screenshot, a quit after a number of frames and a new window size need this frame's picture.
                var force = shot is not null || scene == _options.ScreenshotAfter || scene == _options.QuitAfter || drawnFor != (renderW, renderH, box);
                if (gate.ShouldDraw(engine.DrawList, clock.Elapsed.TotalSeconds, shake, force))
                {
                    renderer.Render(engine.DrawList, box, renderW, renderH, shake);
                    drawnFor = (renderW, renderH, box);
                    drew = true;
                    presented++;
                    if (presented == 1)
                        log.Info($"First frame presented {SinceStart():0} ms after start");
                }
                if (sceneIn)
                    shown++;
                if (shot is not null)
                {
                    // The player pressed F12: a toast says where the picture went (or that it could not be kept).
                    var saved = SaveShot(shot, log, startup.MakeScreenshotDirectory);
                    var toast = saved ? ScreenshotSavedText + "\n" + Path.GetFileName(shot) : ScreenshotFailedText;
                    engine.Post(() => Singletons.Facade?.ShowToast(toast));
                }
                // Counted from the first frame of the scene, so a test reads the scene and not the wait for it.
                if (_options.ScreenshotAfter == shown && _options.ScreenshotPath is { } path)
                    SaveShot(path, log);
                if (drew)
                    strip?.Presented(engine.Scenes.Activations);
                quit = _options.QuitAfter == shown;
            }
            else
                gate.Invalidate();
            // A frame not drawn keeps the picture on screen as it is.
            if (drew)
                Raylib.SwapScreenBuffer();
            if (shown == 1 && !announced)
            {
                // Counted once the picture that holds the scene has gone to the display.
                announced = true;
                log.Info($"First scene shown {SinceStart():0} ms after start");
                screenSaver.Resume();
                JitAhead.StopRecording();
            }
            if (quit)
                break;
            handBack.Frame(clock.Elapsed.TotalSeconds, announced);
            pacer.Wait(FrameRate(engine, vsync, minimized, drew));
            swapped = drew;
        }
        strip?.Flush();
        var (drawn, held) = gate.Counts;
        log.Info($"{drawn} of {drawn + held} frames drawn; the others showed the picture before them unchanged");
        if (signals.Requested)
            log.Info("Quit on a signal");
        if (X11Shutdown.WindowLost)
            log.Warning("The window was destroyed from outside; saving and closing");
        if (X11Shutdown.OtherError is var code and not 0)
        {
            log.Error($"The display reported error {code}; saving and closing");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Asks the driver to wait for the display at each swap when the "Window:Vsync" setting is on (the default)
    /// and no <c>--fps</c> cap is given, and returns the probe that finds out whether it does; null when it is not asked for.
    /// </summary>
    private VsyncProbe? AskForVsync(GameSettings settings, Log log)
    {
        if (!settings.GetBool(VsyncSetting, true))
        {
            log.Info("Vsync is off (setting Window:Vsync); the game paces its own frames");
            return null;
        }
        // The interval is asked for even under a cap: where the display waits, the capped frames do not tear.
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
        if (_options.Fps is { } fps)
        {
            log.Info($"Frames capped at {fps} per second (--fps)");
            return null;
        }
        return new VsyncProbe(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
    }

    /// <summary>The setting that turns vsync off: <c>"Window": { "Vsync": false }</c>, or <c>BRIVOLT_Window__Vsync=false</c>.</summary>
    public const string VsyncSetting = "Window:Vsync";

    private static void ReportVsync(VsyncProbe vsync, Log log)
    {
        if (vsync.Paces == true)
            log.Info($"Vsync on: the display paces the frames (one every {vsync.MedianFrame * 1000:0.0} ms)");
        else
            log.Info($"Vsync was asked for, but the swaps do not wait for the display (one every {vsync.MedianFrame * 1000:0.0} ms); the game paces its own frames");
    }

    /// <summary>
    /// The rate the game's own pacer holds this frame to (0: none): the <c>--fps</c> cap when given; none while vsync
    /// is measured or paces a frame that was swapped; the display's rate for a frame that was not swapped (nothing
    /// waited for the display); otherwise, and always while minimised (a hidden window's swaps need not wait),
    /// the game's target rate.
    /// </summary>
    private int FrameRate(GameEngine engine, VsyncProbe? vsync, bool minimized, bool swapped)
    {
        if (_options.Fps is { } fps)
            return fps;
        if (!minimized && vsync is { Paces: null or true })
            return swapped ? 0 : vsync.RefreshRate;
        return engine.Clock.TargetFrameRate;
    }

    private static double SinceStart() => StartClock.Milliseconds;

    /// <summary>The window's own keys: full screen, screenshot. Returns where to save a screenshot this frame, if any.</summary>
    private string? WindowKeys(InputPump pump, GameStartup startup, Log log)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (pump.WasPressed(KeyboardKey.F11) || alt && pump.WasPressed(KeyboardKey.Enter))
        {
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized())
                _windowed = Current();
            Raylib.ToggleBorderlessWindowed();
            log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
        }
        return pump.WasPressed(KeyboardKey.F12) ? Screenshot.NewPath(startup.ScreenshotDirectory) : null;
    }

    /// <summary>The toast after F12, above the file's name.</summary>
    public const string ScreenshotSavedText = "Screenshot saved";

    public const string ScreenshotFailedText = "The screenshot could not be saved";

    /// <param name="makeFolder">Makes the folder of F12's pictures first (see <see cref="GameStartup.MakeScreenshotDirectory"/>).</param>
    private static bool SaveShot(string path, Log log, Action? makeFolder = null)
    {
        try
        {
            makeFolder?.Invoke();
            if (Screenshot.Save(path))
            {
                log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
                return true;
            }
            log.Warning($"The screenshot could not be written to {path}");
        }
        catch (IOException ex)
        {
            log.Warning($"The screenshot could not be written to {path}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            log.Warning($"The screenshot could not be written to {path}: {ex.Message}");
        }
        return false;
    }

    /// <summary>Writes the store and waits for it; false (with an error line) when the last changes could not be kept.</summary>
    private static bool SaveStore(GameEngine engine, Log log)
    {
        if (engine.Store.Save())
            return true;
        log.Error("The save file could not be written at quit; the changes of this session since the last good write are lost");
        return false;
    }
}
