namespace Brivolt.Desktop.Backend;

/// <summary><c>--check-content</c>: loads every content file without a window and reports what is wrong.</summary>
public static class ContentCheck
{
    /// <summary>Prints each problem and returns 0 when there is none, 1 otherwise.</summary>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        using var startup = new GameStartup(options.DataDirectory, console: false);
        output.WriteLine("The content checker is not part of this build yet");
        return 1;
    }
}
