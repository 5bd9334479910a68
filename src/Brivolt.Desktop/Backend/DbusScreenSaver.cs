/*
 * Talks to libdbus directly through P/Invoke to take and release one screen saver inhibition.
 * TryOpen is the way in: it connects, registers on the bus and hands out an instance, or returns
 * null with a reason. SetInhibited then builds a message with one of the Call overloads, blocks
 * for the reply and records the new state. The cookie from a successful Inhibit is what the later
 * UnInhibit sends back, so the two must go over the same instance. Dispose releases a held
 * inhibition before it closes the connection.
 */
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Holds off the desktop's screen saver through the freedesktop interface on the session bus
/// (org.freedesktop.ScreenSaver Inhibit / UnInhibit), on a private bus connection kept open while inhibited:
/// the desktop drops an inhibition whose connection has gone, so a killed game never leaves one behind. Only an
/// existing session bus is used, at the address the environment names; none is started.
/// </summary>
internal sealed unsafe partial class DbusScreenSaver : IDisposable
{
    private const string Library = "libdbus-1.so.3";
    private const string Service = "org.freedesktop.ScreenSaver";
    private const string ObjectPath = "/org/freedesktop/ScreenSaver";
    /// <summary>
    /// D-Bus type codes are the ASCII characters of its signatures, so this is 115 for a string and
    /// the next is 117 for an unsigned 32-bit integer.
    /// </summary>
    private const int TypeString = 's';
    private const int TypeUInt32 = 'u';
    private const int TimeoutMs = 500;

    // Opaque to us; the library's structs are smaller than these.
    private const int ErrorSize = 64;
    private const int IterSize = 256;

    /// <summary>
    /// Non-zero from construction until Dispose, which zeroes it; both SetInhibited and Dispose
    /// test it before calling the library.
    /// </summary>
    private IntPtr _connection;
    /// <summary>
    /// Meaningful only while _inhibited is true; the next successful Inhibit overwrites it.
    /// </summary>
    private uint _cookie;
    private bool _inhibited;

    private DbusScreenSaver(IntPtr connection) => _connection = connection;

    /// <summary>
    /// A connection to the running session bus — at DBUS_SESSION_BUS_ADDRESS, else the usual socket in
    /// XDG_RUNTIME_DIR — or null and why not.
    /// </summary>
    public static DbusScreenSaver? TryOpen(Func<string, string?> environment, out string? problem)
    {
        problem = null;
        var address = environment("DBUS_SESSION_BUS_ADDRESS");
        var runtime = environment("XDG_RUNTIME_DIR");
        // The fallback applies only when the variable is unset or empty. File.Exists accepts a
        // socket, since it rules out only directories. With XDG_RUNTIME_DIR at /run/user/1000, the
        // address becomes unix:path=/run/user/1000/bus.
        if (string.IsNullOrEmpty(address) && !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus")))
            address = "unix:path=" + Path.Combine(runtime, "bus");
        if (string.IsNullOrEmpty(address))
        {
            problem = "no session bus";
            return null;
        }
        var error = stackalloc byte[ErrorSize];
        try
        {
            // The library needs an initialised error before any call that may fill it. As the
            // first native call here, it is also where a missing library shows up, as a
            // DllNotFoundException caught below.
            dbus_error_init(error);
            var connection = dbus_connection_open_private(address, error);
            // A privately opened connection is not yet known to the bus and must register before
            // it can send other messages. On failure it is closed and then unreferenced, and the
            // zeroed handle leads into the same error report as a failed open.
            if (connection != IntPtr.Zero && dbus_bus_register(connection, error) == 0)
            {
                dbus_connection_close(connection);
                dbus_connection_unref(connection);
                connection = IntPtr.Zero;
            }
            if (connection == IntPtr.Zero)
            {
                // Describe copies the text into a managed string, so it has to run before the
                // error is freed.
                problem = "the session bus could not be reached: " + Describe(error);
                dbus_error_free(error);
                return null;
            }
            // A connection that ends the whole process when the bus goes away is the library's default for buses.
            dbus_connection_set_exit_on_disconnect(connection, 0);
            return new DbusScreenSaver(connection);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the D-Bus library is missing ({ex.Message})";
            return null;
        }
    }

    /// <summary>Asks for (or gives back) the inhibition; false, with why, when the desktop refused.</summary>
    public bool SetInhibited(bool inhibited, out string? problem)
    {
        problem = null;
        // Asking for the state already held succeeds without bus traffic, so repeated calls
        // neither stack inhibitions nor lose the cookie.
        if (_connection == IntPtr.Zero || inhibited == _inhibited)
            return _connection != IntPtr.Zero;
        var message = inhibited ? Call("Inhibit", "Brivolt", "Playing") : Call("UnInhibit", _cookie);
        var error = stackalloc byte[ErrorSize];
        dbus_error_init(error);
        // Blocks the calling thread for up to 500 ms. An error reply from the service also comes
        // back as a null reply with the error filled in.
        var reply = dbus_connection_send_with_reply_and_block(_connection, message, TimeoutMs, error);
        // The caller still owns its reference after sending, so it is dropped here on success and
        // failure alike.
        dbus_message_unref(message);
        if (reply == IntPtr.Zero)
        {
            // _inhibited stays as it was, so a later call with the same argument tries again.
            problem = Describe(error);
            dbus_error_free(error);
            return false;
        }
        try
        {
            if (inhibited)
            {
                var iter = stackalloc byte[IterSize];
                uint cookie = 0;
                // Reading a basic value does no type conversion, so the type is checked before
                // four bytes are written into cookie. An init result of 0 means the reply carries
                // no arguments.
                if (dbus_message_iter_init(reply, iter) == 0 || dbus_message_iter_get_arg_type(iter) != TypeUInt32)
                {
                    problem = "the screen saver answered Inhibit without a cookie";
                    return false;
                }
                dbus_message_iter_get_basic(iter, &cookie);
                _cookie = cookie;
            }
            _inhibited = inhibited;
            return true;
        }
        finally
        {
            dbus_message_unref(reply);
        }
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero)
            return;
        // The result is ignored because closing the connection ends the inhibition anyway.
        if (_inhibited)
            SetInhibited(false, out _);
        // A private connection must be closed before its last reference is dropped.
        dbus_connection_close(_connection);
        dbus_connection_unref(_connection);
        _connection = IntPtr.Zero;
    }

    /// <summary>
    /// Arguments are appended in the order Inhibit expects, application then reason. The service
    /// name doubles as the interface name. The caller owns the returned message and must
    /// unreference it.
    /// </summary>
    private static IntPtr Call(string method, string application, string reason)
    {
        var message = dbus_message_new_method_call(Service, ObjectPath, Service, method);
        var iter = stackalloc byte[IterSize];
        dbus_message_iter_init_append(message, iter);
        AppendString(iter, application);
        AppendString(iter, reason);
        return message;
    }

    private static IntPtr Call(string method, uint cookie)
    {
        var message = dbus_message_new_method_call(Service, ObjectPath, Service, method);
        var iter = stackalloc byte[IterSize];
        dbus_message_iter_init_append(message, iter);
        dbus_message_iter_append_basic(iter, TypeUInt32, &cookie);
        return message;
    }

    private static void AppendString(byte* iter, string text)
    {
        // The library copies the string; it wants the address of a pointer to it.
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            dbus_message_iter_append_basic(iter, TypeString, &utf8);
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    private static string Describe(byte* error)
    {
        // The error struct begins with two pointers, name then message, so index 1 is the message,
        // at byte 8 in a 64-bit process.
        var message = ((IntPtr*)error)[1];
        return message == IntPtr.Zero ? "no reason given" : Marshal.PtrToStringUTF8(message) ?? "no reason given";
    }

    [LibraryImport(Library)]
    private static partial void dbus_error_init(byte* error);

    [LibraryImport(Library)]
    private static partial void dbus_error_free(byte* error);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dbus_connection_open_private(string address, byte* error);

    /// <summary>
    /// The library's booleans are 32-bit integers, hence uint here and in the other imports, with 0
    /// for false.
    /// </summary>
    [LibraryImport(Library)]
    private static partial uint dbus_bus_register(IntPtr connection, byte* error);

    [LibraryImport(Library)]
    private static partial void dbus_connection_set_exit_on_disconnect(IntPtr connection, uint exit);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dbus_message_new_method_call(string destination, string path, string iface, string method);

    [LibraryImport(Library)]
    private static partial void dbus_message_iter_init_append(IntPtr message, byte* iter);

    [LibraryImport(Library)]
    private static partial uint dbus_message_iter_append_basic(byte* iter, int type, void* value);

    [LibraryImport(Library)]
    private static partial IntPtr dbus_connection_send_with_reply_and_block(IntPtr connection, IntPtr message, int timeoutMs, byte* error);

    [LibraryImport(Library)]
    private static partial uint dbus_message_iter_init(IntPtr message, byte* iter);

    [LibraryImport(Library)]
    private static partial int dbus_message_iter_get_arg_type(byte* iter);

    [LibraryImport(Library)]
    private static partial void dbus_message_iter_get_basic(byte* iter, void* value);

    [LibraryImport(Library)]
    private static partial void dbus_message_unref(IntPtr message);

    [LibraryImport(Library)]
    private static partial void dbus_connection_close(IntPtr connection);

    [LibraryImport(Library)]
    private static partial void dbus_connection_unref(IntPtr connection);
}
