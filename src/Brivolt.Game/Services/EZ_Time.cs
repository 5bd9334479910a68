using System.Globalization;
using System.Runtime.CompilerServices;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Services;

/// <summary>
/// The current time as a time-zone web service tells it, and the difference to the device's clock. One request
/// (<see cref="GetServerTime"/>) fills the static state; nothing else in the game reads it but
/// <see cref="ConvertLocalToServerTime"/>.
/// </summary>
public static class EZ_Time
{
    public const string Path = "/v2/get-time-zone";
    public const string QueryTail = "&format=xml&by=zone&zone=Europe/London";

    /// <summary>Seconds a failed request is waited on before the device clock is used; also the longest a request may hang.</summary>
    public static float timeout = 5f;

    public static DateTime myDateTime;
    public static bool noInternet;
    public static bool isReady;
    public static TimeSpan LocalTimeMinusServerTime = TimeSpan.Zero;

    /// <summary>The device's UTC clock; tests replace it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>The request address for <paramref name="host"/> and <paramref name="key"/>; empty without a host.</summary>
    public static string Address(string host, string key) =>
        host.Length == 0 ? "" : host.TrimEnd('/') + Path + "?key=" + Uri.EscapeDataString(key) + QueryTail;

    public static DateTime ConvertLocalToServerTime(DateTime localTime) => localTime - LocalTimeMinusServerTime;

    /// <summary>Forgets every result (for a fresh start in tests).</summary>
    internal static void Reset()
    {
        timeout = 5f;
        myDateTime = default;
        noInternet = false;
        isReady = false;
        LocalTimeMinusServerTime = TimeSpan.Zero;
    }

    /// <summary>
    /// One request of <paramref name="url"/> on <paramref name="engine"/>'s HTTP client. A failed request (an error
    /// status or no connection) falls back to the device clock <see cref="timeout"/> seconds of real time after
    /// it failed; one that gets no complete answer within <see cref="timeout"/> seconds, or whose reply runs past
    /// <see cref="HttpGetRequest.MaxReplyBytes"/>, is given up and falls back at once, so the device clock is never waited for longer. Without an address the device clock is
    /// used at once. A reply without a "formatted" line leaves the previous result; a value that does not parse
    /// ends the routine with that failure.
    /// </summary>
    public static IEnumerator<Wait> GetServerTime(GameEngine engine, string url)
    {
        isReady = false;
        if (url.Length == 0)
        {
            FallBack();
            yield return Wait.EndOfFrame;
            yield break;
        }
        var request = Request(engine, url);
        try
        {
            yield return Wait.For(request);
            var start = engine.Clock.RealTime;
            noInternet = false;
            while (request.Error is not null)
            {
                if (request.GivenUp || start < engine.Clock.RealTime - timeout)
                {
                    noInternet = true;
                    break;
                }
                yield return Wait.EndOfFrame;
            }
            if (noInternet)
            {
                engine.Log.Warning($"The time service did not answer ({request.Error}); the device clock is used");
                FallBack();
            }
            else
                Read(request.Text);
            yield return Wait.EndOfFrame;
        }
        finally
        {
            request.Dispose();
        }
    }

    // Apart from the routine, so that compiling the routine does not load the network stack in a run without an
    // address (the default), which never asks for anything.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static HttpGetRequest Request(GameEngine engine, string url) =>
        HttpGetRequest.Start(engine.Services.Http, url, TimeSpan.FromSeconds(timeout));

    private static void FallBack()
    {
        noInternet = true;
        myDateTime = UtcNow();
        LocalTimeMinusServerTime = TimeSpan.Zero;
        isReady = true;
    }

    private static readonly string[] LineBreaks = ["\r", "\n"];
    private static readonly string[] ValueSplit = ["\r", "formatted"];

    /// <summary>Reads the reply's last "formatted" line; throws <see cref="FormatException"/> on a value that does not parse.</summary>
    internal static void Read(string reply)
    {
        foreach (var line in reply.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.Contains("formatted", StringComparison.Ordinal))
                continue;
            var pieces = line.Split(ValueSplit, StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < 2)
                throw new FormatException("the time service's \"formatted\" line holds no value");
            var text = pieces[1].Replace(">", "", StringComparison.Ordinal).Replace("</", "", StringComparison.Ordinal);
            var parsed = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces);
            myDateTime = parsed;
            LocalTimeMinusServerTime = UtcNow() - parsed;
            isReady = true;
        }
    }
}
