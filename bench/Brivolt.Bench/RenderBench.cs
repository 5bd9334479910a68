using System.Diagnostics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Raylib_cs;

namespace Brivolt.Bench;

/// <summary>
/// <c>render</c>: the median frame time of a busy picture through the desktop renderer, the same draw list
/// through hand-written raylib calls in the same process and window, their ratio, and the time from process
/// start to the first presented frame. Frames run unpaced; both sides are timed from the start of the frame to
/// the return of the buffer swap, in alternating blocks so that neither gains from warming up or drifting.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 10;
        const int perBlock = 60;
        var log = new Log(new ConsoleLogSink());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(575, 920, "Brivolt");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened; run under xvfb-run where there is no display.");
            return 1;
        }
        var scene = new BusyScene();
        var list = new DrawList();
        var programs = new ShaderPrograms(log);
        var renderer = new DrawListRenderer(log, programs);
        var raw = new RawReplay(scene);
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(w, h);

        var clock = Stopwatch.StartNew();
        var t = 0f;
        scene.Fill(list, t);
        renderer.Render(list, (int)box.Width, (int)box.Height);
        renderer.Present(box, w, h, default);
        Raylib.SwapScreenBuffer();
        var firstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;

        var ours = new List<double>();
        var theirs = new List<double>();
        var allocated = 0L;
        long measuredFrames = 0;
        for (var round = 0; round < rounds + 1; round++)
        {
            var warm = round == 0;
            for (var i = 0; i < perBlock; i++)
            {
                t += 1f / 60f;
                var start = clock.Elapsed.TotalMilliseconds;
                var before = GC.GetAllocatedBytesForCurrentThread();
                Raylib.PollInputEvents();
                scene.Fill(list, t);
                renderer.Render(list, (int)box.Width, (int)box.Height);
                renderer.Present(box, w, h, default);
                Raylib.SwapScreenBuffer();
                if (!warm)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    measuredFrames++;
                    ours.Add(clock.Elapsed.TotalMilliseconds - start);
                }
            }
            for (var i = 0; i < perBlock; i++)
            {
                t += 1f / 60f;
                var start = clock.Elapsed.TotalMilliseconds;
                Raylib.PollInputEvents();
                scene.Fill(list, t);
                raw.Render(list, box, w, h);
                Raylib.SwapScreenBuffer();
                if (!warm)
                    theirs.Add(clock.Elapsed.TotalMilliseconds - start);
            }
        }
        if (args.Contains("--shots"))
        {
            scene.Fill(list, t);
            renderer.Render(list, (int)box.Width, (int)box.Height);
            renderer.Present(box, w, h, default);
            Screenshot.Save("bench-render-ours.png");
            Raylib.SwapScreenBuffer();
            raw.Render(list, box, w, h);
            Screenshot.Save("bench-render-raw.png");
            Raylib.SwapScreenBuffer();
        }
        // GPU objects go before the context that owns them.
        raw.Dispose();
        renderer.Dispose();
        programs.Dispose();
        Raylib.CloseWindow();

        var a = Median(ours);
        var b = Median(theirs);
        Console.WriteLine($"render: {BusyScene.ShapeCount} shapes, {BusyScene.LabelCount} labels, one camera with an image effect, {box.Width}x{box.Height} picture in a {w}x{h} window");
        Console.WriteLine($"  median frame, desktop renderer : {a:0.000} ms ({ours.Count} frames)");
        Console.WriteLine($"  median frame, raw raylib calls : {b:0.000} ms ({theirs.Count} frames)");
        Console.WriteLine($"  ratio                          : {a / b:0.000} (goal <= 1.15)");
        Console.WriteLine($"  allocated per renderer frame   : {(double)allocated / Math.Max(measuredFrames, 1):0} bytes");
        Console.WriteLine($"  process start to first frame   : {firstFrame.TotalMilliseconds:0} ms");
        return 0;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }
}
