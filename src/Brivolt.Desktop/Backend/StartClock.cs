using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Time since the process started, on clocks that never jump with the wall clock: the system's boot clock for the
/// part before <see cref="Mark"/> (the runtime's own start) and a stopwatch after it. The process's start time in
/// wall-clock terms would turn a clock set back or forward during the start into a nonsense figure.
/// </summary>
internal static partial class StartClock
{
    private static readonly Stopwatch SinceMark = new();
    private static double _beforeMark;

    /// <summary>Starts the count; called first thing in the entry point.</summary>
    public static void Mark()
    {
        _beforeMark = BeforeMain();
        SinceMark.Restart();
    }

    /// <summary>Milliseconds since the process started (since the first use when <see cref="Mark"/> was never called).</summary>
    public static double Milliseconds
    {
        get
        {
            if (!SinceMark.IsRunning)
                Mark();
            return _beforeMark + SinceMark.Elapsed.TotalMilliseconds;
        }
    }

    // The process's start in clock ticks since boot (/proc/self/stat, field 22) against the boot clock now.
    private static double BeforeMain()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = double.Parse(fields[19], System.Globalization.CultureInfo.InvariantCulture);
            var hertz = sysconf(ClockTicks);
            if (hertz <= 0 || clock_gettime(BootClock, out var now) != 0)
                return 0;
            var ms = (now.Seconds + now.Nanoseconds / 1e9 - ticks / hertz) * 1000;
            return ms is >= 0 and < 60_000 ? ms : 0;
        }
        catch (Exception ex) when (ex is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private const int ClockTicks = 2;
    private const int BootClock = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial long sysconf(int name);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
