using Raylib_cs;

namespace Brivolt.Bench;

/// <summary>The window a bench draws in, titled as the game's; says so and gives false when there is no display.</summary>
public static class BenchWindow
{
    public static bool Open(int width, int height, ConfigFlags flags = ConfigFlags.HighDpiWindow)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Brivolt.Desktop.Backend.DesktopWindow.Title);
        if (Raylib.IsWindowReady())
            return true;
        Console.Error.WriteLine("No window could be opened; run under xvfb-run where there is no display.");
        return false;
    }
}
