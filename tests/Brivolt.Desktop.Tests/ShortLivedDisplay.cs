using System.Net.Sockets;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A display passed through to a real X server that goes away early, as a server does when it ends or resets: the
/// clients it serves keep their connections, and every later connection is closed at once.
/// </summary>
public sealed class ShortLivedDisplay : IDisposable
{
    /// <summary>When the display goes away.</summary>
    public enum Ends
    {
        /// <summary>Once it has taken its first client: the game's own display check gets through, the window
        /// library, which connects next, finds no display, as when the server ends between the two.</summary>
        AfterFirstClient,

        /// <summary>Once its last client has left, as Xvfb resets (dropping the connections being made) by default.</summary>
        WhenLastClientLeaves,

        /// <summary>While its second client (the window library, after the game's check) starts: that connection is
        /// cut once the server's first answer has reached it, as when the server ends while the window is being made.</summary>
        DuringSecondClient,
    }

    private readonly Socket _listener;
    private readonly string _path;
    private readonly Ends _ends;
    private readonly List<Socket> _open = [];
    private int _clients;
    private int _served;
    private bool _gone;

    private ShortLivedDisplay(Socket listener, string path, string display, Ends ends)
    {
        _listener = listener;
        _path = path;
        _ends = ends;
        Display = display;
    }

    /// <summary>The display name to give the game.</summary>
    public string Display { get; }

    public static ShortLivedDisplay Serve(XSession x, Ends ends)
    {
        var real = $"/tmp/.X11-unix/X{x.Display.TrimStart(':')}";
        for (var n = 760; ; n++)
        {
            var path = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(path) || File.Exists($"/tmp/.X{n}-lock"))
                continue;
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
            }
            catch (SocketException)
            {
                listener.Dispose();
                continue;
            }
            listener.Listen();
            var display = new ShortLivedDisplay(listener, path, $":{n}", ends);
            _ = Task.Run(() => display.Accept(real));
            return display;
        }
    }

    private async Task Accept(string real)
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptAsync();
                lock (_open)
                {
                    if (_gone)
                    {
                        client.Dispose();
                        continue;
                    }
                    _clients++;
                    _served++;
                    _gone = _ends == Ends.AfterFirstClient || _ends == Ends.DuringSecondClient && _served == 2;
                }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(real));
                lock (_open)
                    _open.AddRange([client, server]);
                _ = _ends == Ends.DuringSecondClient && _served == 2 ? CutAfterFirstAnswer(client, server) : ServeClient(client, server);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // Disposed.
        }
    }

    private static async Task CutAfterFirstAnswer(Socket client, Socket server)
    {
        _ = Pipe(client, server);
        var buffer = new byte[65536];
        try
        {
            var n = await server.ReceiveAsync(buffer);
            await client.SendAsync(buffer.AsMemory(0, n));
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // Disposed.
        }
        client.Dispose();
        server.Dispose();
    }

    private async Task ServeClient(Socket client, Socket server)
    {
        var back = Pipe(server, client);
        await Pipe(client, server);
        lock (_open)
        {
            if (--_clients == 0 && _ends == Ends.WhenLastClientLeaves)
                _gone = true;
        }
        await back;
    }

    private static async Task Pipe(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer)) > 0)
                await to.SendAsync(buffer.AsMemory(0, n));
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // One side closed, or the display was disposed.
        }
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_open)
            _open.ForEach(s => s.Dispose());
        File.Delete(_path);
    }
}
