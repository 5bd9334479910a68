using System.Net;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Services;

/// <summary>
/// One plain HTTP GET that a timed routine can wait for. It is done when the reply has been read, when it
/// failed, or when no complete reply came within the time limit (then it fails as timed out and the request is
/// cancelled). <see cref="Error"/> is written by this class from the failure's kind and never holds the
/// address, so an address that carries a key can't leak through it. A reply is read up to
/// <see cref="MaxReplyBytes"/> and no further: a longer one (an endless body, a huge file) fails and nothing of it
/// is kept. Safe to poll from the frame loop while the request runs on the thread pool.
/// </summary>
public sealed class HttpGetRequest : IRequest, IDisposable
{
    /// <summary>The longest reply that is read; the answers asked for are well under a kilobyte.</summary>
    public const int MaxReplyBytes = 64 * 1024;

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

    /// <summary>True when the reply ran past <see cref="MaxReplyBytes"/> and was given up unread.</summary>
    public bool TooLong { get; private set; }

    /// <summary>No complete answer came: the time ran out or the reply never ended within the bound.</summary>
    public bool GivenUp => TimedOut || TooLong;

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
            // Headers first: the body is read here, within the bound, never buffered whole by the client.
            using var reply = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var text = reply.Content.Headers.ContentLength > MaxReplyBytes ? null : await ReadBounded(reply.Content, token).ConfigureAwait(false);
            if (text is null)
            {
                TooLong = true;
                Error = $"the reply is longer than {MaxReplyBytes} bytes";
            }
            else
            {
                Text = text;
                if (!reply.IsSuccessStatusCode)
                    Error = $"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}";
            }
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

    /// <summary>The body as text, or null once it runs past <see cref="MaxReplyBytes"/> (reading stops there).</summary>
    private static async Task<string?> ReadBounded(HttpContent content, CancellationToken token)
    {
        using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[MaxReplyBytes + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = await body.ReadAsync(buffer.AsMemory(read), token).ConfigureAwait(false);
            if (n == 0)
                break;
            read += n;
        }
        if (read > MaxReplyBytes)
            return null;
        // As the client would decode it: the charset the reply names, UTF-8 otherwise.
        var encoding = System.Text.Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = System.Text.Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        var bom = encoding.Preamble.Length > 0 && buffer.AsSpan(0, read).StartsWith(encoding.Preamble) ? encoding.Preamble.Length : 0;
        return encoding.GetString(buffer, bom, read - bom);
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
