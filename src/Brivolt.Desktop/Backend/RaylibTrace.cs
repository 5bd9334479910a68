using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brivolt.Platform.Engine;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The window library's own messages, taken off standard output (where it prints them itself, in the way of a
/// report on standard output such as the content check's) and into the game's log: its warnings and errors as
/// warnings, its chatter dropped.
/// </summary>
internal static unsafe class RaylibTrace
{
    private static Log? _log;

    /// <summary>Sends the library's warnings and errors to <paramref name="log"/> from now on.</summary>
    public static void Route(Log log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || _log is not { } log)
            return;
        try
        {
            log.Warning("Window library: " + Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
