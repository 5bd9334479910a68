using Tmds.DBus.Protocol;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Holds off the desktop's screen saver over the session bus: through the desktop portal's Inhibit
/// (org.freedesktop.portal.Inhibit, the way a sandboxed game is let through) where the session runs the portal,
/// else through the freedesktop screen-saver service (org.freedesktop.ScreenSaver Inhibit / UnInhibit). The
/// connection is the game's own and stays open while inhibited: the desktop drops an inhibition whose connection
/// has gone, so a killed game never leaves one behind. Only an existing session bus is used, at the address the
/// environment names; none is started. Every call waits at most <see cref="DefaultTimeout"/>. An inhibition asked
/// for and not granted in that time is given up on, and given back at once should the desktop grant it later.
/// </summary>
internal sealed class DbusScreenSaver : IDisposable
{
    private const string PortalService = "org.freedesktop.portal.Desktop";
    private const string PortalPath = "/org/freedesktop/portal/desktop";
    private const string PortalInhibit = "org.freedesktop.portal.Inhibit";
    private const string PortalRequest = "org.freedesktop.portal.Request";
    private const string SaverService = "org.freedesktop.ScreenSaver";
    private const string SaverPath = "/org/freedesktop/ScreenSaver";

    /// <summary>The portal's flag for "the session going idle", the screen saver's trigger.</summary>
    private const uint IdleFlag = 8;

    // Generous for a bus that answers in a millisecond: a loaded machine compiling the first call of each kind can
    // take a good part of a second, and a refusal for want of time would leave the screen saver on.
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    private readonly TimeSpan _timeout;
    private DBusConnection? _connection;
    private uint _cookie;
    private string? _request;
    private bool _inhibited;

    private DbusScreenSaver(DBusConnection connection, TimeSpan timeout)
    {
        _connection = connection;
        _timeout = timeout;
    }

    /// <summary>Which service took the last inhibition: "desktop portal", "freedesktop", or null before one did.</summary>
    public string? Way { get; private set; }

    /// <summary>
    /// A connection to the running session bus (at DBUS_SESSION_BUS_ADDRESS, else the usual socket in
    /// XDG_RUNTIME_DIR), or null and why not. Each later call waits at most <paramref name="callTimeout"/> (else
    /// <see cref="DefaultTimeout"/>); the connection is waited for <see cref="DefaultTimeout"/>.
    /// </summary>
    public static DbusScreenSaver? TryOpen(Func<string, string?> environment, out string? problem, TimeSpan? callTimeout = null)
    {
        problem = null;
        var address = environment("DBUS_SESSION_BUS_ADDRESS");
        var runtime = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(address) && !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus")))
            address = "unix:path=" + Path.Combine(runtime, "bus");
        if (string.IsNullOrEmpty(address))
        {
            problem = "no session bus";
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            connection.ConnectAsync().AsTask().WaitAsync(DefaultTimeout).GetAwaiter().GetResult();
            return new DbusScreenSaver(connection, callTimeout ?? DefaultTimeout);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or ArgumentException)
        {
            connection.Dispose();
            problem = "the session bus could not be reached: " + ex.Message;
            return null;
        }
    }

    /// <summary>Asks for (or gives back) the inhibition; false, with why, when neither service took it.</summary>
    public bool SetInhibited(bool inhibited, out string? problem)
    {
        problem = null;
        if (_connection is not { } connection || inhibited == _inhibited)
            return _connection is not null;
        try
        {
            if (inhibited)
                Inhibit(connection);
            else if (_request is { } request)
                Wait(connection.CallMethodAsync(Call(connection, PortalService, request, PortalRequest, "Close", null)));
            else
                Wait(connection.CallMethodAsync(UnInhibitCall(connection, _cookie)));
            _inhibited = inhibited;
            if (!inhibited)
                _request = null;
            return true;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException)
        {
            problem = ex is DBusErrorReplyException reply ? $"{reply.ErrorName}: {reply.ErrorMessage}" : ex.Message;
            return false;
        }
    }

    // The portal first: inside a sandbox it is the only way out; on a desktop without it, the screen saver's own service.
    private void Inhibit(DBusConnection connection)
    {
        if (Way != "freedesktop")
        {
            try
            {
                _request = Granted(connection, connection.CallMethodAsync(PortalInhibitCall(connection), (m, _) => m.GetBodyReader().ReadObjectPathAsString(), null),
                    request => Call(connection, PortalService, request, PortalRequest, "Close", null));
                Way = "desktop portal";
                return;
            }
            catch (DBusErrorReplyException) when (Way is null)
            {
                // No portal, or one without Inhibit: the screen saver's service is asked next.
            }
        }
        _cookie = Granted(connection, connection.CallMethodAsync(InhibitCall(connection), (m, _) => m.GetBodyReader().ReadUInt32(), null),
            cookie => UnInhibitCall(connection, cookie));
        Way = "freedesktop";
    }

    private static MessageBuffer PortalInhibitCall(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(PortalService, PortalPath, PortalInhibit, "Inhibit", "sua{sv}");
        writer.WriteString("");
        writer.WriteUInt32(IdleFlag);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("reason");
        writer.WriteVariantString("Playing");
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    private static MessageBuffer InhibitCall(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(SaverService, SaverPath, SaverService, "Inhibit", "ss");
        writer.WriteString("Brivolt");
        writer.WriteString("Playing");
        return writer.CreateMessage();
    }

    private static MessageBuffer UnInhibitCall(DBusConnection connection, uint cookie)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(SaverService, SaverPath, SaverService, "UnInhibit", "u");
        writer.WriteUInt32(cookie);
        return writer.CreateMessage();
    }

    private static MessageBuffer Call(DBusConnection connection, string service, string path, string iface, string member, string? signature)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(service, path, iface, member, signature);
        return writer.CreateMessage();
    }

    // The frame waits for the answer, as it waited for the library's blocking call before; a bus that hangs costs
    // at most the timeout per request, and the reply's own error (not a wrapper) is what is reported.
    private void Wait(Task task) => task.WaitAsync(_timeout).GetAwaiter().GetResult();

    /// <summary>
    /// The grant of an inhibition asked for with <paramref name="call"/>. One not given in time is given up on (the
    /// timeout is thrown), yet the request is still on its way and the desktop may grant it later: then it is given
    /// back at once with the call <paramref name="giveBack"/> makes, so the screen saver is never held off behind
    /// the game's back after the game stopped asking, or after it switched the inhibition off since.
    /// </summary>
    private T Granted<T>(DBusConnection connection, Task<T> call, Func<T, MessageBuffer> giveBack)
    {
        try
        {
            return call.WaitAsync(_timeout).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            _ = GiveBackLate(connection, call, giveBack);
            throw;
        }
    }

    private async Task GiveBackLate<T>(DBusConnection connection, Task<T> call, Func<T, MessageBuffer> giveBack)
    {
        try
        {
            var granted = await call.ConfigureAwait(false);
            await connection.CallMethodAsync(giveBack(granted)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Refused after all, or the connection closed with the game: the desktop holds nothing for it either way.
        }
    }

    public void Dispose()
    {
        if (_connection is null)
            return;
        if (_inhibited)
            SetInhibited(false, out _);
        _connection.Dispose();
        _connection = null;
    }
}
