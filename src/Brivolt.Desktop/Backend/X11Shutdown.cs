using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// What happens when the X server takes the window away: by default Xlib prints the error and ends the process
/// on the spot, so nothing is saved. With these handlers a destroyed window (another program destroying it)
/// becomes a request to quit, handled by the frame loop as a closed window is, and a lost connection (the client
/// killed from outside, the server gone) runs <see cref="ConnectionLost"/>, the game's own last steps, before
/// the process ends.
/// </summary>
internal static unsafe partial class X11Shutdown
{
    private const int BadWindow = 3;
    private const int BadDrawable = 9;
    private const int ErrorCodeOffset = 32;

    private static volatile bool _windowLost;
    private static volatile int _otherError;

    /// <summary>The window is gone: the loop ends and quits as if the window had been closed.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>An X error other than a lost window, as its code (0: none); the loop ends with an error.</summary>
    public static int OtherError => _otherError;

    /// <summary>Runs on the window's thread when the connection is gone; the process then ends with the exit code it returns.</summary>
    public static Func<int>? ConnectionLost { get; set; }

    /// <summary>
    /// For the start, before the window is open: only a lost connection is handled, by <paramref name="lost"/> (as
    /// <see cref="ConnectionLost"/>); X errors stay with Xlib and the window library. <see cref="TryInstall"/> and a
    /// new <see cref="ConnectionLost"/> take over once the window is open. False where there is no Xlib.
    /// </summary>
    public static bool TryWatchConnection(Func<int> lost)
    {
        ConnectionLost = lost;
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            Xlib.XSetIOErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnConnectionLost);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Installs the handlers; false where there is no Xlib (another platform).</summary>
    public static bool TryInstall()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            Xlib.XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
            Xlib.XSetIOErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnConnectionLost);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        var code = *(byte*)(error + ErrorCodeOffset);
        if (code is BadWindow or BadDrawable)
            _windowLost = true;
        else if (_otherError == 0)
            _otherError = code;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        // Xlib ends the process when this returns, so the game's last steps run here and the exit is ours.
        var exit = 1;
        try
        {
            exit = ConnectionLost?.Invoke() ?? 0;
        }
        catch (Exception)
        {
            // Ending anyway; the last steps did not all run, so not with success.
        }
        Environment.Exit(exit);
        return 0;
    }
}
