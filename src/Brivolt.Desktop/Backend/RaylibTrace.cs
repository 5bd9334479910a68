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

    // What the library said while the window opened, and what to do when the opening failed (see HoldWhileOpening).
    private static List<string>? _held;
    private static Action<string, IReadOnlyList<string>>? _openFailed;

    /// <summary>
    /// Holds the library's messages while the window opens, until <see cref="Opened"/>. The library goes on after
    /// it failed to reach the display or to make the window, and then crashes; so when it reports that failure,
    /// <paramref name="failed"/> runs there and then, with why ("display": the display
    /// could not be opened, "window": the window could not be made) and the messages held, and must end the process.
    /// </summary>
    public static void HoldWhileOpening(Action<string, IReadOnlyList<string>> failed)
    {
        _held = [];
        _openFailed = failed;
    }

    /// <summary>The window is open: the messages held go to the log, and later ones straight there.</summary>
    public static void Opened()
    {
        var held = _held ?? [];
        (_held, _openFailed) = (null, null);
        foreach (var message in held)
            _log?.Warning("Window library: " + message);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || _log is not { } log)
            return;
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            if (_held is not { } held)
            {
                log.Warning("Window library: " + message);
                return;
            }
            held.Add(message);
            var failure = message switch
            {
                "GLFW: Failed to initialize GLFW" => "display",
                "GLFW: Failed to initialize Window" => "window",
                _ => null,
            };
            if (failure is not null)
                _openFailed?.Invoke(failure, held);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
