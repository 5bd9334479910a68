/*
 * Starts a dbus-daemon of its own and answers screen-saver calls on it through libdbus, so tests
 * can see what a client asked for without a real desktop. Start launches the daemon, reads its
 * address and builds the object, whose constructor starts the Serve thread and waits for it to
 * request its bus names. Serve then polls for messages, records each known call, and replies.
 * Tests read Calls and set AnswerLate from their own thread, so the call list is locked and the
 * late counter is accessed atomically. Dispose ends the thread before it kills the daemon.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A private session bus (dbus-daemon) with a stand-in of the desktop's freedesktop screen-saver service on it: it
/// answers Inhibit with a cookie and UnInhibit with nothing, and writes down every call it was given. With the
/// portal it also stands in for the desktop portal: its Inhibit answers with a request's path, whose Close ends it.
/// </summary>
internal sealed unsafe partial class FakeScreenSaverService : IDisposable
{
    /// <summary>
    /// Handed out for each Inhibit. UnInhibit records whatever number arrives, so a test can
    /// compare it with this one.
    /// </summary>
    public const uint Cookie = 4711;
    private const string Library = "libdbus-1.so.3";
    private const string Name = "org.freedesktop.ScreenSaver";
    private const string Portal = "org.freedesktop.portal.Desktop";
    public const string Request = "/org/freedesktop/portal/desktop/request/1_1/brivolt";
    private readonly bool _portal;
    private readonly Process _daemon;
    private readonly Thread _thread;
    /// <summary>
    /// Set by Dispose on the caller's thread and read by the Serve loop, hence volatile.
    /// </summary>
    private volatile bool _stop;
    /// <summary>
    /// Also serves as the lock for its own contents.
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// How many Inhibit replies are still to be delayed; it drops below zero once they are used up.
    /// </summary>
    private int _late;
    private TimeSpan _lateBy;

    private FakeScreenSaverService(Process daemon, string address, bool portal)
    {
        _daemon = daemon;
        _portal = portal;
        Address = address;
        using var ready = new ManualResetEventSlim();
        // Address and the portal flag are assigned before this point because Serve reads them as
        // soon as it runs. A background thread does not keep the test process alive.
        _thread = new Thread(() => Serve(ready)) { IsBackground = true };
        _thread.Start();
        if (!ready.Wait(TimeSpan.FromSeconds(5)))
            throw new InvalidOperationException("the stand-in screen saver did not take its name on the bus");
    }

    public string Address { get; }

    /// <summary>The calls so far, as "Inhibit(app, reason)", "UnInhibit(cookie)", "Portal.Inhibit(window, flags)" and "Close(path)".</summary>
    public string[] Calls
    {
        get
        {
            // Returns a copy, so the caller can go through it while Serve adds more.
            lock (_calls)
                return [.. _calls];
        }
    }

    /// <summary>The next <paramref name="inhibits"/> Inhibit calls (either service's) are answered only <paramref name="by"/> later.</summary>
    public void AnswerLate(int inhibits, TimeSpan by)
    {
        // The delay is stored before the counter is published, so a Serve pass that sees the new
        // count also sees the matching delay.
        _lateBy = by;
        Volatile.Write(ref _late, inhibits);
    }

    public static bool CanRun() => File.Exists("/usr/bin/dbus-daemon");

    public static FakeScreenSaverService Start(bool portal = false)
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so Dispose can kill it. The
        // address goes to descriptor 1, the redirected standard output.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" })
            start.ArgumentList.Add(a);
        var daemon = Process.Start(start)!;
        // Blocks until the daemon prints its address; null means it closed its output without
        // doing so.
        var address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon gave no address");
        return new FakeScreenSaverService(daemon, address.Trim(), portal);
    }

    private void Serve(ManualResetEventSlim ready)
    {
        // Raw storage for libdbus's error and iterator structures, which the library fills in
        // place, so neither may be smaller than its structure. Both are reserved once, outside the
        // loop, because stackalloc memory is freed only when the method returns.
        var error = stackalloc byte[64];
        var iter = stackalloc byte[256];
        dbus_error_init(error);
        // A private connection is not shared with other libdbus users in this process, which is
        // what allows closing it at the end.
        var connection = dbus_connection_open_private(Address, error);
        // Registering has to come first: the bus accepts no name request from a connection that
        // has not introduced itself.
        dbus_bus_register(connection, error);
        dbus_bus_request_name(connection, Name, 0, error);
        if (_portal)
            dbus_bus_request_name(connection, Portal, 0, error);
        ready.Set();
        while (!_stop)
        {
            // Waits at most 50 ms, so the loop notices the stop flag soon even when no calls
            // arrive.
            dbus_connection_read_write(connection, 50);
            var message = dbus_connection_pop_message(connection);
            if (message == IntPtr.Zero)
                continue;
            var reply = IntPtr.Zero;
            // The screen-saver interface has the same name as its service, so one constant serves
            // for both.
            if (dbus_message_is_method_call(message, Name, "Inhibit") != 0)
            {
                dbus_message_iter_init(message, iter);
                IntPtr app, reason;
                dbus_message_iter_get_basic(iter, &app);
                dbus_message_iter_next(iter);
                dbus_message_iter_get_basic(iter, &reason);
                // The two pointers refer to memory inside the message, so the text is copied into
                // managed strings before the message is released.
                Record($"Inhibit({Marshal.PtrToStringUTF8(app)}, {Marshal.PtrToStringUTF8(reason)})");
                reply = dbus_message_new_method_return(message);
                dbus_message_iter_init_append(reply, iter);
                // A constant has no address, so the value goes into a local first. The type code u
                // stands for an unsigned 32-bit integer.
                var cookie = Cookie;
                dbus_message_iter_append_basic(iter, 'u', &cookie);
            }
            else if (_portal && dbus_message_is_method_call(message, "org.freedesktop.portal.Inhibit", "Inhibit") != 0)
            {
                dbus_message_iter_init(message, iter);
                IntPtr window;
                uint flags;
                dbus_message_iter_get_basic(iter, &window);
                dbus_message_iter_next(iter);
                dbus_message_iter_get_basic(iter, &flags);
                Record($"Portal.Inhibit({Marshal.PtrToStringUTF8(window)}, {flags})");
                reply = dbus_message_new_method_return(message);
                dbus_message_iter_init_append(reply, iter);
                var path = Marshal.StringToCoTaskMemUTF8(Request);
                // For an object path, type code o, libdbus expects the address of the string
                // pointer and copies the text, so the memory can be freed right after.
                dbus_message_iter_append_basic(iter, 'o', &path);
                Marshal.FreeCoTaskMem(path);
            }
            else if (_portal && dbus_message_is_method_call(message, "org.freedesktop.portal.Request", "Close") != 0)
            {
                // Close carries no arguments; the object path it is addressed to tells which
                // request is ended.
                Record($"Close({Marshal.PtrToStringUTF8(dbus_message_get_path(message))})");
                reply = dbus_message_new_method_return(message);
            }
            else if (dbus_message_is_method_call(message, Name, "UnInhibit") != 0)
            {
                dbus_message_iter_init(message, iter);
                uint cookie;
                dbus_message_iter_get_basic(iter, &cookie);
                Record($"UnInhibit({cookie})");
                reply = dbus_message_new_method_return(message);
            }
            // Other messages, such as the bus's own signals, leave the reply at zero and are only
            // released.
            if (reply != IntPtr.Zero)
            {
                // The member is tested first, so other calls do not use up the count. After
                // AnswerLate(2, ...) the counter goes to 1 and then 0 for two late replies, and to
                // -1 for the third, which is prompt. The sleep holds up this thread, so later
                // calls wait too, but the delayed call is already in Calls.
                if (dbus_message_get_member(message) is var member && Marshal.PtrToStringUTF8(member) == "Inhibit" && Interlocked.Decrement(ref _late) >= 0)
                    Thread.Sleep(_lateBy);
                // Sending only queues the reply and takes a reference of its own; the flush writes
                // it out, and the reference held here can then be dropped.
                dbus_connection_send(connection, reply, null);
                dbus_connection_flush(connection);
                dbus_message_unref(reply);
            }
            dbus_message_unref(message);
        }
        // A private connection must be closed before its last reference is released.
        dbus_connection_close(connection);
        dbus_connection_unref(connection);
    }

    private void Record(string call)
    {
        lock (_calls)
            _calls.Add(call);
    }

    /// <summary>
    /// The thread is stopped while the bus is still up, so it can close its connection in order.
    /// The wait is limited to two seconds because a late answer may still be sleeping.
    /// </summary>
    public void Dispose()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(2));
        _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
    }

    [LibraryImport(Library)]
    private static partial void dbus_error_init(byte* error);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dbus_connection_open_private(string address, byte* error);

    [LibraryImport(Library)]
    private static partial uint dbus_bus_register(IntPtr connection, byte* error);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int dbus_bus_request_name(IntPtr connection, string name, uint flags, byte* error);

    [LibraryImport(Library)]
    private static partial uint dbus_connection_read_write(IntPtr connection, int timeoutMs);

    /// <summary>
    /// Gives zero when nothing is queued; otherwise the caller owns the message and must release
    /// it.
    /// </summary>
    [LibraryImport(Library)]
    private static partial IntPtr dbus_connection_pop_message(IntPtr connection);

    /// <summary>
    /// The library's boolean is 32 bits wide, so it is declared as uint and compared with zero.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial uint dbus_message_is_method_call(IntPtr message, string iface, string method);

    [LibraryImport(Library)]
    private static partial uint dbus_message_iter_init(IntPtr message, byte* iter);

    [LibraryImport(Library)]
    private static partial IntPtr dbus_message_get_path(IntPtr message);

    [LibraryImport(Library)]
    private static partial IntPtr dbus_message_get_member(IntPtr message);

    [LibraryImport(Library)]
    private static partial uint dbus_message_iter_next(byte* iter);

    /// <summary>
    /// The value must point to storage of the argument's own type: a pointer for text, a uint for a
    /// number.
    /// </summary>
    [LibraryImport(Library)]
    private static partial void dbus_message_iter_get_basic(byte* iter, void* value);

    [LibraryImport(Library)]
    private static partial IntPtr dbus_message_new_method_return(IntPtr message);

    [LibraryImport(Library)]
    private static partial void dbus_message_iter_init_append(IntPtr message, byte* iter);

    [LibraryImport(Library)]
    private static partial uint dbus_message_iter_append_basic(byte* iter, int type, void* value);

    [LibraryImport(Library)]
    private static partial uint dbus_connection_send(IntPtr connection, IntPtr message, uint* serial);

    [LibraryImport(Library)]
    private static partial void dbus_connection_flush(IntPtr connection);

    [LibraryImport(Library)]
    private static partial void dbus_message_unref(IntPtr message);

    [LibraryImport(Library)]
    private static partial void dbus_connection_close(IntPtr connection);

    [LibraryImport(Library)]
    private static partial void dbus_connection_unref(IntPtr connection);
}
