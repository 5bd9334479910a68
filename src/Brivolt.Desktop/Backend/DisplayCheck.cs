using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Asks the X server, before the window library does, whether the game's window can exist: a display that opens,
/// and on it an OpenGL 3.3 core context made the way the window library makes one (GLX 1.3, a double-buffered
/// window configuration, <c>GLX_ARB_create_context</c>). The window library cannot report either failure: it goes on
/// without a context and the process dies in the driver. Everything opened here is closed again before it returns.
/// </summary>
internal static unsafe class DisplayCheck
{

    // GLX constants of the configuration and context the window library asks for.
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private static volatile int _errors;

    /// <summary>
    /// Null when a window with an OpenGL 3.3 context can be opened on <paramref name="display"/> (the value of
    /// <c>DISPLAY</c>); otherwise the one line that tells the player why not.
    /// </summary>
    public static string? Problem(string? display) => Problem(display, out _);

    /// <summary>
    /// <see cref="Problem(string?)"/>, also reading the X resources the desktop has set on that display
    /// (<c>RESOURCE_MANAGER</c>, where <c>Xft.dpi</c> says its scale); null when there are none or no display.
    /// </summary>
    public static string? Problem(string? display, out string? resources)
    {
        var problem = Problem(display, out resources, out var held);
        held?.Dispose();
        return problem;
    }

    /// <summary>
    /// <see cref="Problem(string?, out string?)"/> for the window about to open: when the display will do, the
    /// check's own connection stays open in <paramref name="held"/> until the caller disposes it, once the window
    /// library has connected. An X server that resets when its last client leaves (Xvfb's default, as under
    /// xvfb-run) would otherwise do so the moment the check lets go, and drop the window library's connection while
    /// it is still being made: a display that is there refused, or a crash in the GL driver halfway through.
    /// </summary>
    public static string? Problem(string? display, out string? resources, out IDisposable? held)
    {
        held = null;
        if (Begin(display, out resources, out var context, inBackground: false) is { } problem)
            return problem;
        (problem, held) = context.Result;
        return problem;
    }

    /// <summary>
    /// <see cref="Problem(string?, out string?, out IDisposable?)"/> in two halves: whether the display opens is
    /// answered at once (its line, or null with its <paramref name="resources"/>), and whether it makes the OpenGL
    /// context, which takes tens of milliseconds while the driver loads, by <paramref name="context"/>, asked on a
    /// worker: its line, or null and the connection held. Nothing else may talk to the display until it has
    /// answered: the check counts the X errors of the whole process.
    /// </summary>
    public static string? Begin(string? display, out string? resources, out Task<(string? Problem, IDisposable? Held)> context) =>
        Begin(display, out resources, out context, inBackground: true);

    private static string? Begin(string? display, out string? resources, out Task<(string? Problem, IDisposable? Held)> context, bool inBackground)
    {
        resources = null;
        context = Task.FromResult<(string?, IDisposable?)>((null, null));
        if (!OperatingSystem.IsLinux())
            return null;
        var noDesktop = NoDesktop(display);
        if (string.IsNullOrEmpty(display))
            return noDesktop;
        nint connection;
        try
        {
            connection = Xlib.XOpenDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"{noDesktop}: the X11 library ({Xlib.Library}) is not installed";
        }
        if (connection == 0)
            return noDesktop;
        resources = Marshal.PtrToStringUTF8(Xlib.XResourceManagerString(connection));
        (string?, IDisposable?) Context()
        {
            Connection? connected = new(connection);
            try
            {
                if (GlProblem(connection) is { } why)
                    return ($"Brivolt needs OpenGL 3.3: the display {display} cannot make its context ({why})", null);
                IDisposable held = connected;
                connected = null;
                return (null, held);
            }
            finally
            {
                connected?.Dispose();
            }
        }
        context = inBackground ? Task.Run(Context) : Task.FromResult(Context());
        return null;
    }

    /// <summary>A connection of the check's own, closed once.</summary>
    private sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _display, 0) is var display and not 0)
                Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>The line for a display that cannot be opened (<paramref name="display"/> is the value of <c>DISPLAY</c>).</summary>
    public static string NoDesktop(string? display) =>
        $"Brivolt needs a graphical desktop: no X display could be opened ({(string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"DISPLAY={display}")})";

    private static string? GlProblem(nint display)
    {
        try
        {
            if (LibGL.glXQueryExtension(display, out _, out _) == 0)
                return "the X server offers no GLX";
            if (LibGL.glXQueryVersion(display, out var major, out var minor) == 0 || major < 1 || major == 1 && minor < 3)
                return $"GLX {major}.{minor} is older than 1.3";
            var attributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            var configs = LibGL.glXChooseFBConfig(display, Xlib.XDefaultScreen(display), attributes, out var count);
            if (configs == 0 || count < 1)
                return "no double-buffered window configuration";
            try
            {
                var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)LibGL.glXGetProcAddressARB("glXCreateContextAttribsARB"u8);
                if (create is null)
                    return "its GLX cannot ask for a core profile";
                var context = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
                // A refused context is reported as an X error, which Xlib's own handler would answer by ending the process.
                _errors = 0;
                var previous = Xlib.XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
                nint made;
                try
                {
                    made = create(display, *(nint*)configs, 0, 1, context);
                    Xlib.XSync(display, 0);
                }
                finally
                {
                    Xlib.XSetErrorHandler(previous);
                }
                if (made == 0 || _errors > 0)
                    return "the driver refused an OpenGL 3.3 core context";
                LibGL.glXDestroyContext(display, made);
                return null;
            }
            finally
            {
                Xlib.XFree(configs);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the OpenGL library ({LibGL.Library}) is not installed";
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        _errors++;
        return 0;
    }
}
