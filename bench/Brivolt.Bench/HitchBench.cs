using System.Diagnostics;
using System.Reflection;
using Brivolt.Desktop.Backend;
using Brivolt.Game;
using Brivolt.Game.Frontend;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Raylib_cs;

namespace Brivolt.Bench;

/// <summary>
/// <c>hitches</c>: the game in a 500 × 800 window, paced as it runs for a player, through its first scene, the
/// first showing of each dialog of the menu, the change to the game scene through the loading screen, the first
/// showing of the game's dialogs, the change back, the service screens and toasts of the menu and a second change
/// to the game. For each step it prints the longest frame: its work (input,
/// engine frame, drawing and swap) and the time from its start to the next frame's start, which is what the player
/// sees; with the number of frames over 33 ms and the full collections of the runtime during the step. Dialogs are
/// opened through their components' own operations, named here as the scenes' buttons name them; an operation the
/// scene does not have is skipped. As in the game, the first scene's first picture is drawn ahead on a worker
/// while the start-up's black picture stays (<see cref="FirstPictureAhead"/>); a frame that only waits for it has
/// no work of its own, and the frame after it starts when the worker is through. <c>--no-draw-ahead</c> draws it
/// at once instead, to compare.
/// </summary>
public static class HitchBench
{
    private const double Period = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("brivolt-hitch-").FullName;
        using var startup = new GameStartup(data, console: false);
        if (!BenchWindow.Open(500, 800))
            return 1;
        var programs = new ShaderPrograms(startup.Log);
        var renderer = new DrawListRenderer(startup.Log, programs);
        var engine = startup.CreateEngine(new HeadlessAudioDevice(), new RaylibGraphicsDevice(programs));
        var at = Array.IndexOf(args, "--shots");
        var first = engine.Scenes.LoadAsync(GameSetup.First);
        var loop = new Loop(engine, renderer, startup.Log) { Shots = at >= 0 && at + 1 < args.Length ? args[at + 1] : null, First = first, DrawAhead = !args.Contains("--no-draw-ahead") };

        Console.WriteLine($"hitches: the game at 60 frames a second in a 500x800 window; goal: no frame over {2000 * Period:0.0} ms");
        Console.WriteLine($"  {"step",-44} {"worst work",12} {"worst frame",12} {"> 33",5} {"full GCs",9}   (the worst work's parts, ms)");
        // The black picture shown while the first scene loads and its first picture is drawn ahead, then the
        // scene's own first second.
        loop.Step("start-up, black until the first scene", () => loop.SceneShown, 1);
        if (loop.Ahead.KindsMilliseconds is { } kinds)
            Console.WriteLine($"  (each kind of drawing done ahead off the frame thread in {kinds:0.0} ms, while the first scene was built)");
        if (loop.Ahead.Milliseconds is { } ahead)
            Console.WriteLine($"  (the first scene's picture drawn ahead off the frame thread in {ahead:0.0} ms)");
        loop.Step("first scene's first second", () => true, 60);
        loop.Step("menu standing still", () => true, 120);
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"  memory on the menu: managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MiB ({GC.GetTotalMemory(true) / 1048576.0:0.0} MiB live after a full collection), committed {gc.TotalCommittedBytes / 1048576.0:0.0} MiB, resident {Environment.WorkingSet / 1048576.0:0.0} MiB");
        foreach (var op in new[] { "Settings", "Settings", "QuitAsk", "QuitAsk", "Help", "Help", "PlayModeAskEndless", "CloseAskMode" })
            loop.Operation("MainMenu", op);
        ChangeScene(loop, engine, GameSetup.PlayGame);
        foreach (var op in new[] { "Paused", "Paused", "Settings", "Settings", "ShowRate", "x" })
            loop.Operation("GameManager", op);
        ChangeScene(loop, engine, GameSetup.MainMenu);
        // The service screens and toasts last: a screen stays open over what follows.
        foreach (var op in new[] { "Share", "Rate", "Leaderboard", "Achievement" })
            loop.Operation("MainMenu", op);
        ChangeScene(loop, engine, GameSetup.PlayGame);

        renderer.Dispose();
        programs.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(data, recursive: true);
        return 0;
    }

    private static void ChangeScene(Loop loop, GameEngine engine, string scene)
    {
        var from = engine.Scenes.ActiveSceneName;
        if (LoadingScreen.instance is not { } screen)
        {
            Console.WriteLine($"  {from} has no loading screen; no change to {scene}");
            return;
        }
        screen.OpenLevel(3, scene);
        loop.Step($"{from} -> {scene} (loading screen, load, reveal)", () => engine.Scenes.ActiveSceneName == scene && LoadingScreen.instance?.Object.IsAlive == true, 90);
    }

    private sealed class Loop(GameEngine engine, DrawListRenderer renderer, Brivolt.Platform.Engine.Log log)
    {
        private readonly FirstPictureAhead _ahead = new(renderer, log);
        private readonly InputPump _pump = new(engine.Input);
        private readonly FramePacer _pacer = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private int _step;
        private bool _shoot;
        private bool _activated;

        /// <summary>
        /// A folder for a picture of the last frame of every step (<c>--shots DIR</c>), to look at what was measured;
        /// saving a picture takes its frame's time, so read the figures of a run without it.
        /// </summary>
        public string? Shots { get; init; }

        /// <summary>The first scene's load: activated as soon as it is built and its first picture drawn ahead before it shows, as the game does.</summary>
        public required SceneLoad First { get; init; }

        /// <summary>Whether the first scene's picture is drawn ahead as the game does (<c>--no-draw-ahead</c>: drawn at once, to compare).</summary>
        public bool DrawAhead { get; init; } = true;

        /// <summary>Whether the first scene's picture has been shown.</summary>
        public bool SceneShown { get; private set; }

        /// <summary>The drawing ahead before the first scene shows, with its times.</summary>
        public FirstPictureAhead Ahead => _ahead;

        /// <summary>Runs frames until <paramref name="done"/>, then <paramref name="after"/> more, and prints the worst.</summary>
        public void Step(string name, Func<bool> done, int after)
        {
            double worstWork = 0, worstFrame = 0;
            var over = 0;
            var worstParts = (0.0, 0.0, 0.0);
            var gcs = GC.CollectionCount(2);
            var left = after;
            var last = _clock.Elapsed.TotalMilliseconds;
            for (var frames = 0; frames < 60 * 30 && left > 0; frames++)
            {
                var start = _clock.Elapsed.TotalMilliseconds;
                if (frames > 0)
                {
                    worstFrame = Math.Max(worstFrame, start - last);
                    if (start - last > 2000 * Period)
                        over++;
                }
                last = start;
                // Waiting for the worker that draws ahead is a frame with no work of its own.
                if (_ahead.Covering(Period))
                {
                    _pacer.Tick();
                    continue;
                }
                // The frame after that wait starts when the worker is through.
                start = _clock.Elapsed.TotalMilliseconds;
                _shoot = Shots is not null && left == 1;
                var parts = Frame();
                var work = _clock.Elapsed.TotalMilliseconds - start;
                // As in the game, the frame after the first scene's activation follows it at once.
                if (!_activated)
                    _pacer.Wait(engine.Clock.TargetFrameRate);
                _activated = false;
                if (work > worstWork)
                    (worstWork, worstParts) = (work, parts);
                if (done())
                    left--;
            }
            // The step's last frame lasts until now, where the next step's first frame starts.
            var end = _clock.Elapsed.TotalMilliseconds;
            worstFrame = Math.Max(worstFrame, end - last);
            if (end - last > 2000 * Period)
                over++;
            var (update, draw, swap) = worstParts;
            Console.WriteLine($"  {name,-44} {worstWork,9:0.0} ms {worstFrame,9:0.0} ms {over,5} {GC.CollectionCount(2) - gcs,9}   (engine {update:0.0}, drawing {draw:0.0}, swap {swap:0.0})");
        }

        /// <summary>Calls <paramref name="operation"/> on the live component of type <paramref name="component"/> and watches the dialog come in.</summary>
        public void Operation(string component, string operation)
        {
            var target = Find(engine, component);
            var method = target?.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method is null)
            {
                Console.WriteLine($"  {component}.{operation}() is not in this scene; skipped");
                return;
            }
            method.Invoke(target, null);
            Step($"{component}.{operation}()", () => true, 30);
        }

        /// <summary>One frame; the milliseconds of its engine frame, its drawing and its swap.</summary>
        private (double Engine, double Drawing, double Swap) Frame()
        {
            Raylib.PollInputEvents();
            _pump.BeginFrame();
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            var box = Letterbox.Fit(w, h);
            _pump.Pump(box, System.Numerics.Vector2.One);
            var t0 = _clock.Elapsed.TotalMilliseconds;
            // The first scene comes in between frames as soon as it is built: the frame after that draws it.
            // As in the game, its activation has a frame of its own.
            if (!First.IsDone && engine.Scenes.ActivateIfReady(First))
            {
                _activated = true;
                return (_clock.Elapsed.TotalMilliseconds - t0, 0, 0);
            }
            var ready = First.IsDone;
            engine.RunFrame(_pacer.Tick());
            var t1 = _clock.Elapsed.TotalMilliseconds;
            if (DrawAhead && (ready ? _ahead.TryStart(engine.DrawList, box, w, h) : _ahead.TryStartKinds(box, w, h)))
                return (t1 - t0, 0, 0);
            if (ready)
                SceneShown = true;
            renderer.Render(engine.DrawList, box, w, h, default);
            var t2 = _clock.Elapsed.TotalMilliseconds;
            if (_shoot)
                Screenshot.Save(Path.Combine(Shots!, $"step-{++_step:00}.png"));
            Raylib.SwapScreenBuffer();
            return (t1 - t0, t2 - t1, _clock.Elapsed.TotalMilliseconds - t2);
        }

        private static Component? Find(GameEngine engine, string type)
        {
            foreach (var root in engine.Roots)
            {
                if (Find(root, type) is { } found)
                    return found;
            }
            return null;
        }

        private static Component? Find(SceneObject obj, string type)
        {
            foreach (var c in obj.Components)
            {
                if (c.GetType().Name == type && c.IsAlive)
                    return c;
            }
            foreach (var child in obj.Children)
            {
                if (Find(child, type) is { } found)
                    return found;
            }
            return null;
        }
    }
}
