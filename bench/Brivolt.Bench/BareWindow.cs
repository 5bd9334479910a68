using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brivolt.Bench;

/// <summary>
/// <c>bare</c>: the yardstick the game is measured against, a plain raylib program with nothing of ours in it. It
/// opens the same 500 × 800 window and draws a frame like the menu's (a vertical gradient, a title, four rounded
/// buttons with labels) at 60 frames a second through raylib's own frame timing, until SIGTERM or SIGINT, or until
/// <c>--frames N</c> frames after the first are shown. It prints "First frame shown N ms after start", as the game
/// prints its first scene.
/// </summary>
public static class BareWindow
{
    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames");
        var stop = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop = true; });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(500, 800, "Brivolt");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened; run under xvfb-run where there is no display.");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        long shown = 0;
        while (!stop && !Raylib.WindowShouldClose() && (frames <= 0 || shown <= frames))
        {
            Raylib.BeginDrawing();
            DrawMenuLike(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            if (++shown == 1)
                Console.WriteLine($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The menu's kind of picture: background, title, buttons and their labels.</summary>
    public static void DrawMenuLike(int w, int h)
    {
        Raylib.ClearBackground(new Color(14, 16, 48, 255));
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(58, 31, 107, 255), new Color(20, 22, 64, 255));
        var title = "Brivolt";
        var size = h / 20;
        Raylib.DrawText(title, (w - Raylib.MeasureText(title, size)) / 2, h / 6, size, Color.RayWhite);
        string[] labels = ["Endless", "Free", "Settings", "Quit"];
        for (var i = 0; i < labels.Length; i++)
        {
            var box = new Rectangle(w * 0.2f, h * (0.4f + 0.12f * i), w * 0.6f, h * 0.08f);
            Raylib.DrawRectangleRounded(box, 0.5f, 12, new Color(90, 70, 200, 255));
            var text = size * 2 / 3;
            Raylib.DrawText(labels[i], (int)(box.X + (box.Width - Raylib.MeasureText(labels[i], text)) / 2), (int)(box.Y + (box.Height - text) / 2), text, Color.White);
        }
        Raylib.DrawCircleV(new Vector2(w * 0.5f, h * 0.32f), h * 0.03f, new Color(120, 230, 255, 255));
    }

    internal static int Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) ? v : 0;
    }
}
