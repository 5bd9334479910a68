using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The calls into the X client library that the window's helpers make on connections of their own or of the window
/// library: the display check, the screen-saver suspension, the error handlers and the button hook. A caller that
/// cannot count on X being there (another platform, a machine without the library) catches
/// <see cref="DllNotFoundException"/> and <see cref="EntryPointNotFoundException"/> around its first call.
/// </summary>
internal static partial class Xlib
{
    /// <summary>The library's file, as named in the messages that say it is missing.</summary>
    public const string Library = "libX11.so.6";

    /// <summary>A connection to <paramref name="name"/> (a value of <c>DISPLAY</c>); 0 when it cannot be opened.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial int XDefaultScreen(nint display);

    /// <summary>The server's <c>RESOURCE_MANAGER</c> text, owned by the connection; 0 when there is none.</summary>
    [LibraryImport(Library)]
    public static partial nint XResourceManagerString(nint display);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);

    /// <summary>Sets the handler of X errors for every connection of the process; returns the one before.</summary>
    [LibraryImport(Library)]
    public static partial nint XSetErrorHandler(nint handler);

    /// <summary>Sets the handler of a lost connection for every connection of the process; returns the one before.</summary>
    [LibraryImport(Library)]
    public static partial nint XSetIOErrorHandler(nint handler);

    /// <summary>Replaces the conversion of one event type off the wire on <paramref name="display"/>; returns the one before.</summary>
    [LibraryImport(Library)]
    public static partial nint XESetWireToEvent(nint display, int eventNumber, nint proc);
}
