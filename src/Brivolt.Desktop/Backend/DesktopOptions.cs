namespace Brivolt.Desktop.Backend;

/// <summary>How the player (or a test) started the game, from the command line.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Start in a borderless full-screen window (<c>--fullscreen</c>); without it or <c>--windowed</c>, as the last run ended.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Start in a window whatever the last run ended in (<c>--windowed</c>).</summary>
    public bool Windowed { get; init; }

    /// <summary>Window size in pixels; null takes the last run's size, else the default from the monitor.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Folder of the save file, logs and screenshots; null for the platform's default.</summary>
    public string? DataDirectory { get; init; }

    public bool Mute { get; init; }

    /// <summary>Frames per second at most (<c>--fps N</c>); null: the display's rate with vsync, else the game's own.</summary>
    public int? Fps { get; init; }

    /// <summary>Scene to open first; null for the game's own first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Load every content file, report problems and exit, without a window.</summary>
    public bool CheckContent { get; init; }

    /// <summary>Test hook: save the window's picture after this many frames (with <see cref="ScreenshotPath"/>).</summary>
    public int? ScreenshotAfter { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Test hook: the folder that receives every frame of each scene's first second (<see cref="Backend.ScreenshotStrip"/>).</summary>
    public string? ScreenshotStrip { get; init; }

    /// <summary>Bench hook: quit as the player would after this many frames of the first scene, for timing whole runs.</summary>
    public int? QuitAfter { get; init; }

    /// <summary>Test hook: the assembly whose test scenes are registered after the game's (see <see cref="DiagnosticsAssembly"/>).</summary>
    public string? Diagnostics { get; init; }

    /// <summary>Test hook: every change of the store is appended to this file as it is made (<c>--trace-store FILE</c>).</summary>
    public string? TraceStore { get; init; }
}
