using System.Runtime.InteropServices;
using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The part of a window manager the tests' bare X server lacks: minimising a window and bringing it back, as a
/// window manager does when asked (the window unmapped and its <c>WM_STATE</c> set to iconic; mapped again and
/// set to normal), so the game sees the real X events of a minimise.
/// </summary>
internal static partial class WindowManagerStandIn
{
    private const string Library = "libX11.so.6";
    private const int NormalState = 1;
    private const int IconicState = 3;
    private const int PropModeReplace = 0;

    public static void Minimise(XSession x, string window)
    {
        x.XDo("windowunmap", window);
        SetState(x.Display, window, IconicState);
    }

    public static void Restore(XSession x, string window)
    {
        SetState(x.Display, window, NormalState);
        x.XDo("windowmap", window);
    }

    private static void SetState(string display, string window, int state)
    {
        var d = Xlib.XOpenDisplay(display);
        if (d == IntPtr.Zero)
            throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            var atom = XInternAtom(d, "WM_STATE", false);
            // State and icon window, as 32-bit items (which Xlib takes as C longs).
            long[] data = [state, 0];
            XChangeProperty(d, (IntPtr)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture), atom, atom, 32, PropModeReplace, data, 2);
            Xlib.XFlush(d);
        }
        finally
        {
            Xlib.XCloseDisplay(d);
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int elements);

}
