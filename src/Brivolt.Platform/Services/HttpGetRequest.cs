using System.Net;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Services;

/// <summary>
/// One plain HTTP GET that a timed routine can wait for. It is done when the reply has been read, when it
/// failed, or when no complete reply came within the time limit (then it fails as timed out and the request is
/// cancelled). <see cref="Error"/> is written by this class from the failure's kind and never holds the
/// address, so an address that carries a key can't leak through it. Safe to poll from the frame loop while the
/// request runs on the thread pool.
/// </summary>
public sealed class HttpGetRequest : IRequest, IDisposable
{
    private readonly CancellationTokenSource _cancel;
    private volatile bool _done;

    private HttpGetRequest(TimeSpan limit)
    {
        _cancel = new CancellationTokenSource(limit);
    }

    public bool IsDone => _done;

    /// <summary>Null on success (a 2xx status); otherwise what went wrong, without the address.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the request was given up because the time limit ran out.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>The reply's text (empty when none was read).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Starts a GET of <paramref name="url"/> on <paramref name="http"/>, given up after <paramref name="limit"/>.</summary>
    public static HttpGetRequest Start(HttpClient http, string url, TimeSpan limit)
    {
        var request = new HttpGetRequest(limit);
        _ = request.Run(http, url);
        return request;
    }

    private async Task Run(HttpClient http, string url)
    {
        var token = _cancel.Token;
        try
        {
            using var reply = await http.GetAsync(url, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            Text = await reply.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                Error = $"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}";
        }
        catch (OperationCanceledException)
        {
            // Our limit, or the client's own timeout.
            TimedOut = true;
            Error = "no complete answer in time";
        }
        catch (HttpRequestException ex)
        {
            Error = ex.StatusCode is HttpStatusCode status ? $"HTTP {(int)status}" : $"request failed ({ex.HttpRequestError})";
        }
        catch (Exception ex)
        {
            // Whatever else the client throws (a scheme it does not speak, a malformed address) is a failed
            // request too; an escaped one would leave the request done with no error, read as a success.
            Error = $"request failed ({ex.GetType().Name})";
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>Gives the request up (its routine was stopped); it then ends as timed out.</summary>
    public void Cancel()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        Cancel();
        _cancel.Dispose();
    }
}
