using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>The C library's allocator as the game wants it, set first thing in <c>Main</c>.</summary>
internal static partial class NativeMemory
{
    private const int ArenaMax = -8;

    /// <summary>
    /// At most two malloc arenas. glibc gives each thread that meets contention an arena of its own, up to eight a
    /// core, each keeping its freed memory; the game's native allocations (the rasteriser's, the window's, the
    /// sound's) are few and made by a handful of threads, so two are plenty and the others' leftovers are not kept.
    /// Does nothing off glibc.
    /// </summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallOpt(ArenaMax, 2);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such setting and needs none.
        }
    }

    /// <summary>
    /// Hands the malloc heap's free pages back to the system, from its middle too (glibc trims only its top by
    /// itself). Does nothing off glibc.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such call.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
