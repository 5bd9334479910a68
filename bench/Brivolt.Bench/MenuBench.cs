using System.Diagnostics;
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Game;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Raylib_cs;

namespace Brivolt.Bench;

/// <summary>
/// The way from the menu into the game, in a real window with the game's own loop (pump, frame, render,
/// present, the 60 Hz pacer): the endless button is clicked, and the bench times how long after the click the
/// game scene's first frame is on screen, less the loading panel's designed wait, and the longest frame from
/// the click to one second into the game. Each round goes back to the menu through the loading screen. Before the
/// rounds it counts what 600 frames of the menu at rest allocate.
/// </summary>
public static class MenuBench
{
    private static readonly Vector2 EndlessButton = new(400, 700);

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var data = Directory.CreateTempSubdirectory("brivolt-bench-").FullName;
        using var startup = new GameStartup(data, console: false);
        var log = startup.Log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(500, 800, DesktopWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened; run under xvfb-run where there is no display.");
            return 1;
        }
        var programs = new ShaderPrograms(log);
        var renderer = new DrawListRenderer(log, programs);
        var engine = startup.CreateEngine(new HeadlessAudioDevice(), new RaylibGraphicsDevice(programs));
        var loop = new Loop(engine, renderer);
        engine.Scenes.LoadAsync(GameSetup.MainMenu);
        loop.RunUntil(() => engine.Scenes.ActiveSceneName == GameSetup.MainMenu, 60);
        loop.RunSeconds(1.5);
        // The menu standing with its animations running: what its steady frames allocate, drawing included.
        loop.RunSeconds(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int steadyFrames = 600;
        for (var i = 0; i < steadyFrames; i++)
            loop.Frame();
        var steadyBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var toGame = new List<double>();
        var longest = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            // A new game each round: the click goes straight to the loading screen.
            engine.Store.SetInt("CurrentClicks_0", 0);
            loop.RunSeconds(0.3);
            engine.Input.FeedButton(PointerButton.Primary, true, EndlessButton);
            loop.Frame();
            engine.Input.FeedButton(PointerButton.Primary, false, EndlessButton);
            var click = loop.Clock.Elapsed.TotalMilliseconds;
            loop.MaxFrame = 0;
            loop.RunUntil(() => engine.Scenes.ActiveSceneName == GameSetup.PlayGame, 30);
            // The scene became active at the end of the last frame; its first frame is the next one.
            loop.Frame();
            toGame.Add(loop.LastPresented - click - Game.Frontend.MainMenu.LoadingDelay * 1000);
            loop.RunSeconds(1);
            longest.Add(loop.MaxFrame);
            Game.Frontend.LoadingScreen.instance!.OpenLevel(Game.Frontend.MainMenu.LoadingDelay, GameSetup.MainMenu);
            loop.RunUntil(() => engine.Scenes.ActiveSceneName == GameSetup.MainMenu, 30);
            loop.RunSeconds(1.5);
        }
        renderer.Dispose();
        programs.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(data, recursive: true);

        Console.WriteLine($"menu: endless click to the game scene's first frame on screen, less the {Game.Frontend.MainMenu.LoadingDelay:0} s wait, {rounds} rounds");
        Console.WriteLine($"  median {Stats.Median(toGame):0.0} ms, worst {toGame.Max():0.0} ms (goal <= 100 ms)");
        Console.WriteLine($"  longest frame from the click to 1 s into the game: median {Stats.Median(longest):0.0} ms, worst {longest.Max():0.0} ms (goal <= {2000.0 / 60:0.0} ms)");
        Console.WriteLine($"  menu at rest: {steadyBytes} bytes allocated over {steadyFrames} frames (goal 0)");
        Console.WriteLine($"  rounds: {string.Join(", ", toGame.Select((t, i) => $"{t:0}/{longest[i]:0}"))} ms");
        return 0;
    }

    /// <summary>The desktop window's frame, paced at the engine's target rate, timing each frame start to start.</summary>
    private sealed class Loop(GameEngine engine, DrawListRenderer renderer)
    {
        private readonly FramePacer _pacer = new();
        private double _lastStart = -1;

        public Stopwatch Clock { get; } = Stopwatch.StartNew();

        /// <summary>Longest time from one frame's start to the next since it was last reset.</summary>
        public double MaxFrame { get; set; }

        /// <summary>When the latest frame's picture was handed to the screen.</summary>
        public double LastPresented { get; private set; }

        public void Frame()
        {
            var start = Clock.Elapsed.TotalMilliseconds;
            if (_lastStart >= 0)
                MaxFrame = Math.Max(MaxFrame, start - _lastStart);
            _lastStart = start;
            Raylib.PollInputEvents();
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            var box = Letterbox.Fit(w, h);
            engine.RunFrame(_pacer.Tick());
            renderer.Render(engine.DrawList, box, w, h, default);
            Raylib.SwapScreenBuffer();
            LastPresented = Clock.Elapsed.TotalMilliseconds;
            _pacer.Wait(engine.Clock.TargetFrameRate);
        }

        public void RunSeconds(double seconds)
        {
            var end = Clock.Elapsed.TotalSeconds + seconds;
            while (Clock.Elapsed.TotalSeconds < end)
                Frame();
        }

        public void RunUntil(Func<bool> condition, double maxSeconds)
        {
            var end = Clock.Elapsed.TotalSeconds + maxSeconds;
            while (!condition())
            {
                if (Clock.Elapsed.TotalSeconds > end)
                    throw new TimeoutException("the scene change did not happen in time");
                Frame();
            }
        }
    }
}
