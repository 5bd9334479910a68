using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The limits a session may set on the game's process, met before the window opens: a file-size limit makes a
/// write fail (ignored SIGXFSZ: the write reports EFBIG, which every writer handles as a failed write) instead of
/// killing the game, and a limit on open files too low for the window, the sound and the workers is refused with
/// one line instead of failing somewhere deep inside a library.
/// </summary>
internal static partial class ProcessLimits
{
    /// <summary>Open files the game needs: about 110 in play (the window, the GPU driver, sound, workers), with room to spare.</summary>
    public const int MinOpenFiles = 256;

    /// <summary>
    /// Address space the game needs, in bytes: the runtime reserves ranges for its collector and its code, the GPU
    /// driver maps its own; under about 3.8 GiB one of them fails and the process aborts ("Out of memory.").
    /// </summary>
    public const long MinAddressSpace = 4L << 30;

    private const int SigXfsz = 25;
    private const int OpenFilesResource = 7;
    private const int AddressSpaceResource = 9;

    /// <summary>Ignores SIGXFSZ, so a file past the size limit is a failed write, never the game's end.</summary>
    public static void IgnoreFileSizeSignal()
    {
        if (OperatingSystem.IsLinux())
            _ = signal(SigXfsz, 1);
    }

    /// <summary>
    /// Raises the limit on open files to what the session allows at most; null when there is enough, otherwise the
    /// line to show (the caller exits 1).
    /// </summary>
    public static string? CheckOpenFiles()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var limit = new Limit();
        if (getrlimit(OpenFilesResource, ref limit) != 0)
            return null;
        if (limit.Current < limit.Maximum)
        {
            var raised = limit with { Current = limit.Maximum };
            if (setrlimit(OpenFilesResource, in raised) == 0)
                limit = raised;
        }
        return limit.Current >= MinOpenFiles ? null
            : $"Brivolt needs at least {MinOpenFiles} open files, but this session allows only {limit.Current} (ulimit -n); raise the limit and start it again.";
    }

    /// <summary>
    /// As <see cref="CheckOpenFiles"/> for the limit on the process's address space (<c>ulimit -v</c>): raised to
    /// what the session allows at most; null when there is enough, otherwise the line to show (the caller exits 1).
    /// </summary>
    public static string? CheckAddressSpace()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var limit = new Limit();
        if (getrlimit(AddressSpaceResource, ref limit) != 0)
            return null;
        if (limit.Current < limit.Maximum)
        {
            var raised = limit with { Current = limit.Maximum };
            if (setrlimit(AddressSpaceResource, in raised) == 0)
                limit = raised;
        }
        return limit.Current >= MinAddressSpace ? null
            : string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Brivolt needs at least {MinAddressSpace >> 30} GiB of address space, but this session allows only {limit.Current / (double)(1L << 30):0.0} GiB (ulimit -v); raise the limit and start it again.");
    }

    [StructLayout(LayoutKind.Sequential)]
    private record struct Limit(ulong Current, ulong Maximum);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint signal(int signal, nint handler);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrlimit(int resource, ref Limit limit);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setrlimit(int resource, in Limit limit);
}
