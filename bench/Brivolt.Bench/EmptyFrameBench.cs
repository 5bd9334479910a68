using System.Diagnostics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Raylib_cs;

namespace Brivolt.Bench;

/// <summary>
/// <c>emptyframe</c>: the cost of a frame with nothing to draw, in a 500 × 800 window, unpaced: the game's whole
/// frame (input, engine frame with no scene, replay of its draw list, present, swap) against a bare raylib clear
/// and swap, in alternating blocks in one process. Prints the median of each side's blocks as process CPU per
/// frame (all threads) and wall time per frame, and their ratios.
/// </summary>
public static class EmptyFrameBench
{
    public const string CpuLine = "empty frame CPU";

    public static int Run(string[] args)
    {
        var rounds = BareWindow.Option(args, "--rounds") is > 0 and var r ? r : 12;
        const int perBlock = 120;
        if (!BenchWindow.Open(500, 800))
            return 1;
        var log = new Log(new MemoryLogSink());
        var programs = new ShaderPrograms(log);
        var renderer = new DrawListRenderer(log, programs);
        // No scene and no generated content: the draw list holds only the frame's clear.
        var engine = new GameEngine(new EngineOptions { Log = log, AudioDevice = new HeadlessAudioDevice(), Graphics = new RaylibGraphicsDevice(programs) });
        var pump = new InputPump(engine.Input);
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(w, h);

        var ours = new List<(double Cpu, double Wall)>();
        var bare = new List<(double Cpu, double Wall)>();
        for (var round = 0; round <= rounds; round++)
        {
            var game = Block(perBlock, () => RenderBench.GameFrame(engine, pump, renderer, box, w, h, 1.0 / 60.0));
            var plain = Block(perBlock, ClearAndSwap);
            if (round == 0)
                continue;
            ours.Add(game);
            bare.Add(plain);
        }
        renderer.Dispose();
        programs.Dispose();
        Raylib.CloseWindow();

        double cpuA = Stats.Median(ours.Select(x => x.Cpu)), cpuB = Stats.Median(bare.Select(x => x.Cpu));
        double wallA = Stats.Median(ours.Select(x => x.Wall)), wallB = Stats.Median(bare.Select(x => x.Wall));
        Console.WriteLine($"empty frame, {box.Width}x{box.Height} picture in a {w}x{h} window, {rounds} blocks of {perBlock} unpaced frames a side");
        Console.WriteLine($"  {CpuLine} (ms): game {cpuA:0.000}  bare clear and swap {cpuB:0.000}  ratio {cpuA / cpuB:0.00}");
        Console.WriteLine($"  empty frame wall (ms): game {wallA:0.000}  bare clear and swap {wallB:0.000}  ratio {wallA / wallB:0.00}");
        return 0;
    }

    /// <summary>What raylib's own loop does with nothing to draw: clear, swap, poll.</summary>
    private static void ClearAndSwap()
    {
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    /// <summary>CPU and wall milliseconds per frame over one block.</summary>
    private static (double Cpu, double Wall) Block(int frames, Action frame)
    {
        var cpu = ProcessCpu.Seconds();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            frame();
        var wall = clock.Elapsed.TotalMilliseconds / frames;
        return ((ProcessCpu.Seconds() - cpu) * 1000 / frames, wall);
    }
}
