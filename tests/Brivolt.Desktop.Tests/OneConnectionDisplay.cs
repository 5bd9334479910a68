using System.Net.Sockets;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A display that answers its first client (passed through to a real X server) and then goes away: every later
/// connection is closed at once. The game's own display check gets through; the window library, which connects
/// next, finds no display, as when the server ends between the two.
/// </summary>
public sealed class OneConnectionDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly string _path;
    private readonly List<Socket> _open = [];

    private OneConnectionDisplay(Socket listener, string path, string display)
    {
        _listener = listener;
        _path = path;
        Display = display;
    }

    /// <summary>The display name to give the game.</summary>
    public string Display { get; }

    public static OneConnectionDisplay Serve(XSession x)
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
            var display = new OneConnectionDisplay(listener, path, $":{n}");
            _ = Task.Run(() => display.Accept(real));
            return display;
        }
    }

    private async Task Accept(string real)
    {
        try
        {
            var first = true;
            while (true)
            {
                var client = await _listener.AcceptAsync();
                if (!first)
                {
                    client.Dispose();
                    continue;
                }
                first = false;
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(real));
                lock (_open)
                    _open.AddRange([client, server]);
                _ = Pipe(client, server);
                _ = Pipe(server, client);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // Disposed.
        }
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
