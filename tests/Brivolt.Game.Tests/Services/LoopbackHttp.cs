using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brivolt.Game.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the tests: each request's first line is kept, and the reply is the
/// status and body given, or none at all (<see cref="Hang"/>: the connection stays open unanswered). Stops on
/// dispose, closing every connection. With <see cref="Endless"/> the body is chunked and never ends.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];
    private readonly List<string> _requests = [];

    public LoopbackHttp(int status = 200, string body = "", bool hang = false)
    {
        (Status, Body, Hang) = (status, body, hang);
        _listener.Start();
        _ = Serve();
    }

    public int Status { get; set; }
    public string Body { get; set; }
    public bool Hang { get; set; }
    public bool Endless { get; set; }

    /// <summary>The reply says nothing of its length: the body ends when the connection closes.</summary>
    public bool NoLength { get; set; }

    /// <summary>Bytes of body sent so far (an endless one keeps counting while the client reads).</summary>
    public long Sent => Interlocked.Read(ref _sent);

    private long _sent;

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests)
                return [.. _requests];
        }
    }

    /// <summary>An address on which nothing listens: connections to it are refused.</summary>
    public static string RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            lock (_clients)
                _clients.Add(client);
            _ = Answer(client);
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var head = new StringBuilder();
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0)
                    return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            lock (_requests)
                _requests.Add(head.ToString().Split("\r\n")[0]);
            if (Hang)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (Endless)
            {
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), _stop.Token);
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('x', 0x10000) + "\r\n");
                while (true)
                {
                    await stream.WriteAsync(chunk, _stop.Token);
                    Interlocked.Add(ref _sent, 0x10000);
                }
            }
            var payload = Encoding.UTF8.GetBytes(Body);
            var reply = $"HTTP/1.1 {Status} {(Status == 200 ? "OK" : "Error")}\r\nContent-Type: text/xml\r\n{(NoLength ? "" : $"Content-Length: {payload.Length}\r\n")}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
            await stream.WriteAsync(payload, _stop.Token);
            Interlocked.Add(ref _sent, payload.Length);
            client.Close();
        }
        catch (Exception)
        {
            // The test is over or the game gave the request up.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients)
                c.Dispose();
    }
}
