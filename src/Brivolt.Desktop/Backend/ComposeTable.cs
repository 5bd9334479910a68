using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The X input method's compose table, left empty for the game. The game reads keys, never typed text, yet the
/// window library opens the input method as it opens the window, and for a UTF-8 locale that reads the locale's
/// compose table: half a megabyte of text read a character at a time, twice, about 20 ms of the window's opening.
/// Pointed at an empty file (<c>XCOMPOSEFILE</c>, in the C library's environment, at the start of <c>Main</c> before any thread of the game's runs), the
/// input method has nothing to read; with no sequences to compose it also hands every key press on, a dead key's
/// included, where a full table would keep that press back as the start of a sequence.
/// <para>
/// Only the C library's copy of the environment changes. The programs the game starts through .NET (a browser
/// for an address) get .NET's copy, as it was at start; fc-match, started from the C library's, reads no compose
/// table. The variable is set once and stays: the window library opens the input method again when an input
/// method server comes up later, and that too finds the table empty.
/// </para>
/// </summary>
internal static partial class ComposeTable
{
    /// <summary>The empty file the table is read from.</summary>
    public const string Empty = "/dev/null";

    /// <summary>Leaves the table empty for the window about to open; false (nothing done) off Linux or without the call.</summary>
    public static bool LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return SetEnv("XCOMPOSEFILE", Empty, overwrite: 1) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
