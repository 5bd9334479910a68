using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Holds off the X server's screen saver (and its display power saving) through the screen-saver extension's
/// suspend request, on a display connection of its own: the server keeps the suspension for as long as that
/// connection asks for it and drops it when the connection closes, so a killed game never leaves it behind.
/// </summary>
internal sealed partial class X11ScreenSaver : IDisposable
{
    private const string Xss = "libXss.so.1";
    private IntPtr _display;

    private X11ScreenSaver(IntPtr display) => _display = display;

    /// <summary>A connection to <paramref name="displayName"/> with the extension (1.1 or later), or null and why not.</summary>
    public static X11ScreenSaver? TryOpen(string? displayName, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(displayName))
        {
            problem = "no X display";
            return null;
        }
        try
        {
            var display = Xlib.XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                problem = "the X display could not be opened";
                return null;
            }
            if (XScreenSaverQueryExtension(display, out _, out _) == 0
                || XScreenSaverQueryVersion(display, out var major, out var minor) == 0 || major < 1 || (major == 1 && minor < 1))
            {
                Xlib.XCloseDisplay(display);
                problem = "the X server has no screen-saver extension 1.1";
                return null;
            }
            return new X11ScreenSaver(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 screen-saver library is missing ({ex.Message})";
            return null;
        }
    }

    public void Suspend(bool suspend)
    {
        if (_display == IntPtr.Zero)
            return;
        XScreenSaverSuspend(_display, suspend ? 1 : 0);
        Xlib.XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        Xlib.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport(Xss)]
    private static partial int XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport(Xss)]
    private static partial int XScreenSaverQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport(Xss)]
    private static partial void XScreenSaverSuspend(IntPtr display, int suspend);
}
