using System.Globalization;
using System.Runtime.InteropServices;

namespace Brivolt.Diagnostics;

/// <summary>
/// What this process holds now: resident memory, the native heap in use (glibc's own count), the managed heap
/// after a full collection, open files and threads. For the round-trip figures; Linux only.
/// </summary>
public readonly partial record struct ProcessFigures(long Resident, long NativeHeap, long ManagedHeap, int OpenFiles, int Threads)
{
    public static ProcessFigures Now()
    {
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        var status = File.ReadAllLines("/proc/self/status");
        long Field(string name) => long.Parse(status.First(l => l.StartsWith(name, StringComparison.Ordinal))[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        var heap = mallinfo2();
        return new ProcessFigures(Field("VmRSS:") * 1024, (long)(heap.uordblks + heap.hblkhd), managed,
            Directory.GetFileSystemEntries("/proc/self/fd").Length, (int)Field("Threads:"));
    }

    public override string ToString() => FormattableString.Invariant(
        $"rss {Resident / 1048576.0:0.0} MiB, native heap {NativeHeap / 1048576.0:0.0} MiB, managed heap {ManagedHeap / 1048576.0:0.0} MiB, open files {OpenFiles}, threads {Threads}");

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc")]
    private static partial MallInfo2 mallinfo2();
}
