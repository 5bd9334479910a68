using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop;

/// <summary>The game's entry point: parse the command line, then check the content or open the window.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        StartClock.Mark();
        ProcessLimits.IgnoreFileSizeSignal();
        NativeMemory.LimitArenas();
        // The game reads keys, not typed text: the input method the window library opens need not read a compose
        // table. Set here, while no thread of ours runs yet: the C library's environment is not safe to change
        // while another thread reads it.
        ComposeTable.LeaveEmpty();
        var (options, exit) = DesktopCommandLine.Parse(args, Console.Out, Console.Error);
        if (options is null)
            return exit;
        if (options.CheckContent)
            return ContentCheck.Run(options, Console.Out);
        if ((ProcessLimits.CheckOpenFiles() ?? ProcessLimits.CheckAddressSpace()) is { } tooFew)
        {
            Console.Error.WriteLine(tooFew);
            return 1;
        }
        return new DesktopWindow(options).Run();
    }
}
