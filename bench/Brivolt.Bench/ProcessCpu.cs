using System.Diagnostics;

namespace Brivolt.Bench;

/// <summary>
/// CPU time of a whole process (every thread: the software rasteriser's workers and the runtime's count too), and
/// its memory figures, as the kernel reports them.
/// </summary>
public static class ProcessCpu
{
    /// <summary>User plus system seconds this process has used so far.</summary>
    public static double Seconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>User plus system seconds of process <paramref name="pid"/>, from /proc; NaN once it is gone.</summary>
    public static double Seconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name may hold spaces; the fields after it are counted from its closing parenthesis.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
            return ticks / (double)TicksPerSecond;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    /// <summary>A line of /proc/PID/status in MiB ("VmHWM" the peak resident set, "VmRSS" the present one); NaN when gone.</summary>
    public static double StatusMiB(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0]) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }

    // USER_HZ: 100 on every Linux this runs on.
    private const int TicksPerSecond = 100;
}
