using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Keeps the sound library's own error lines off the terminal. On a machine without sound, opening the output
/// walks through every ALSA device name and the library prints a line for each failure (some forty) before the
/// game's one warning that it plays without sound; that warning says all the player needs. The handler is set in
/// the process's copy of <c>libasound</c>, the one the window library opens, and stays for the process's life.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static nint _library;

    /// <summary>Silences the library's messages when it is installed; false (nothing done) when it is not.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        if (_library == 0 && !NativeLibrary.TryLoad("libasound.so.2", out _library))
            return false;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var set))
            return false;
        // The handler is variadic in C; one that takes the fixed arguments and ignores the rest is called the same way.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
