using System.Diagnostics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Raylib_cs;

namespace Brivolt.Bench;

/// <summary>
/// <c>render</c>: the median time of a whole frame of a busy scene (<see cref="BusyScene"/>) as the game runs it
/// — input, engine frame, replay of its draw list, present, swap — against the same draw list replayed through
/// hand-written raylib calls in the same process and window (its engine frame run untimed, only to move the
/// picture), their ratio, the process CPU of each side's frames (all threads, the software rasteriser's included)
/// beside their wall time, the bytes the game's frame allocates, and the time from process start to the first
/// presented frame. Both sides are first run to the runtime's steady state (<see cref="SteadyState"/>); then frames
/// run unpaced and the two sides alternate in blocks so neither gains from warming up.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 10;
        const int perBlock = 60;
        const double delta = 1.0 / 60.0;
        var data = Directory.CreateTempSubdirectory("brivolt-bench-").FullName;
        using var startup = new GameStartup(data, console: false);
        var log = startup.Log;
        if (!BenchWindow.Open(575, 920))
            return 1;
        var programs = new ShaderPrograms(log);
        // The hand-written replay uploads the same pictures from their pixels: they stay after our upload.
        var renderer = new DrawListRenderer(log, programs) { KeepPixels = true };
        var raw = new RawReplay();
        var engine = startup.CreateEngine(new HeadlessAudioDevice(), new RaylibGraphicsDevice(programs));
        BusyScene.Register(engine);
        engine.Scenes.LoadNow(BusyScene.Name);
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(w, h);

        var pump = new InputPump(engine.Input);
        GameFrame(engine, pump, renderer, box, w, h, delta);
        var firstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;

        var steady = SteadyState.WarmUp(() =>
        {
            GameFrame(engine, pump, renderer, box, w, h, delta);
            RawFrame(engine, raw, box, w, h, delta);
        });
        var clock = Stopwatch.StartNew();
        var ours = new List<double>();
        var theirs = new List<double>();
        var oursCpu = new List<double>();
        var theirsCpu = new List<double>();
        long allocated = 0;
        for (var round = 0; round <= rounds; round++)
        {
            var warm = round == 0;
            var cpu = ProcessCpu.Seconds();
            for (var i = 0; i < perBlock; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = clock.Elapsed.TotalMilliseconds;
                GameFrame(engine, pump, renderer, box, w, h, delta);
                var took = clock.Elapsed.TotalMilliseconds - start;
                if (warm)
                    continue;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                ours.Add(took);
            }
            if (!warm)
                oursCpu.Add((ProcessCpu.Seconds() - cpu) * 1000 / perBlock);
            cpu = ProcessCpu.Seconds();
            for (var i = 0; i < perBlock; i++)
            {
                Raylib.PollInputEvents();
                engine.RunFrame(delta);
                var start = clock.Elapsed.TotalMilliseconds;
                raw.Render(engine.DrawList, box, w, h);
                Raylib.SwapScreenBuffer();
                if (!warm)
                    theirs.Add(clock.Elapsed.TotalMilliseconds - start);
            }
            if (!warm)
                theirsCpu.Add((ProcessCpu.Seconds() - cpu) * 1000 / perBlock);
        }
        var (plain, masked) = TransitionCost(engine, pump, renderer, box, w, h, delta, rounds, perBlock, clock);
        if (args.Contains("--shots"))
        {
            engine.RunFrame(delta);
            renderer.Render(engine.DrawList, box, w, h, default);
            Screenshot.Save("bench-render-ours.png");
            Raylib.SwapScreenBuffer();
            raw.Render(engine.DrawList, box, w, h);
            Screenshot.Save("bench-render-raw.png");
            Raylib.SwapScreenBuffer();
        }
        // GPU objects go before the context that owns them.
        raw.Dispose();
        renderer.Dispose();
        programs.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(data, recursive: true);

        var a = Stats.Median(ours);
        var b = Stats.Median(theirs);
        Console.WriteLine($"render: {BusyScene.ShapeCount} shapes, {BusyScene.LabelCount} labels, one camera with an image effect; {box.Width}x{box.Height} picture in a {w}x{h} window");
        Console.WriteLine($"  warm-up to steady state               : {steady.Frames} frame pairs, {steady.Seconds:0.0} s");
        Console.WriteLine($"  median frame, game (engine + renderer): {a:0.000} ms wall, {Stats.Median(oursCpu):0.000} ms process CPU, over {ours.Count} frames");
        Console.WriteLine($"  median frame, raw raylib replay       : {b:0.000} ms wall, {Stats.Median(theirsCpu):0.000} ms process CPU (its untimed engine frame included), over {theirs.Count} frames");
        Console.WriteLine($"  ratio                                 : {a / b:0.000} wall (goal <= 1.15), {Stats.Median(oursCpu) / Stats.Median(theirsCpu):0.000} process CPU");
        Console.WriteLine($"  allocated per game frame              : {(double)allocated / Math.Max(ours.Count, 1):0} bytes");
        Console.WriteLine($"  process start to first presented frame: {firstFrame.TotalMilliseconds:0} ms");
        Console.WriteLine($"  scene transition (the game's effect, radial mask at 0.5) instead of the camera drawn straight into the frame:");
        Console.WriteLine($"    median frame {plain:0.000} ms without, {masked:0.000} ms with: the pass adds {(masked / plain - 1) * 100:0.0} % to the frame without it");
        MixerCost.Print();
        return 0;
    }

    /// <summary>
    /// The same busy frame with the game's scene transition (at half way) and with it switched off (the camera then
    /// draws straight into the frame), alternating in blocks.
    /// </summary>
    private static (double Plain, double Masked) TransitionCost(GameEngine engine, InputPump pump, DrawListRenderer renderer,
        Letterbox box, int w, int h, double delta, int rounds, int perBlock, Stopwatch clock)
    {
        var effect = Brivolt.Platform.Rendering.Camera.Main(engine)!.Object.GetComponent<Brivolt.Game.UI.ScreenTransitionImageEffect>()!;
        effect.maskValue = 0.5f;
        var plain = new List<double>();
        var masked = new List<double>();
        for (var round = 0; round <= rounds; round++)
        {
            foreach (var on in new[] { true, false })
            {
                effect.Enabled = on;
                for (var i = 0; i < perBlock; i++)
                {
                    var start = clock.Elapsed.TotalMilliseconds;
                    GameFrame(engine, pump, renderer, box, w, h, delta);
                    if (round > 0)
                        (on ? masked : plain).Add(clock.Elapsed.TotalMilliseconds - start);
                }
            }
        }
        return (Stats.Median(plain), Stats.Median(masked));
    }

    private static void RawFrame(GameEngine engine, RawReplay raw, Letterbox box, int w, int h, double delta)
    {
        Raylib.PollInputEvents();
        engine.RunFrame(delta);
        raw.Render(engine.DrawList, box, w, h);
        Raylib.SwapScreenBuffer();
    }

    internal static void GameFrame(GameEngine engine, InputPump pump, DrawListRenderer renderer, Letterbox box, int w, int h, double delta)
    {
        Raylib.PollInputEvents();
        pump.BeginFrame();
        pump.Pump(box, System.Numerics.Vector2.One);
        engine.RunFrame(delta);
        renderer.Render(engine.DrawList, box, w, h, default);
        Raylib.SwapScreenBuffer();
    }
}
