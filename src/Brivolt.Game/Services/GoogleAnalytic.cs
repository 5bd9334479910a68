using System.Collections.Concurrent;
using System.Globalization;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Services;

/// <summary>
/// Sends the game's analytics: a screen event for each scene's <see cref="PluginJava"/> report and named events
/// on request, each with one parameter that carries the normalised name as its name and value. Collection is
/// switched on once the client's dependency check completes, whatever its outcome.
/// </summary>
public sealed class GoogleAnalytic : Component
{
    private const int MaxLength = 40;
    private const int MaxKept = 64;

    // Names already fixed, for the whole process: every scene reports the same few screen and event names, and
    // fixing one anew makes up to three strings on the frame each time.
    private static readonly ConcurrentDictionary<string, string> Fixed = new(StringComparer.Ordinal);

    private IAnalyticsClient Client => Engine.Services.Analytics;

    protected override void OnFirstFrame()
    {
        var engine = Engine;
        var client = Client;
        // The check completes on a worker thread; the switch is thrown on the frame loop.
        client.CheckAndFixDependenciesAsync().ContinueWith(_ => engine.Post(() => client.SetCollectionEnabled(true)),
            TaskScheduler.Default);
    }

    public void GA_AddOncreat(string ScreenName) => Send(ScreenName);

    public void GA_GetEvent(string EventName) => Send(EventName);

    public void ResetAnalyticsData() => Client.ResetAnalyticsData();

    /// <summary>
    /// Trims, lower-cases, keeps the first 39 characters of a name of 40 or more, then turns each space into an
    /// underscore. Lower-casing uses the invariant culture so a screen has one name on every machine (a
    /// culture-bound lower case turns "I" into a dotless i on some).
    /// </summary>
    public static string fixString(string t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var s = t.Trim().ToLower(CultureInfo.InvariantCulture);
        if (s.Length >= MaxLength)
            s = s[..(MaxLength - 1)];
        return s.Replace(" ", "_", StringComparison.Ordinal);
    }

    private void Send(string name)
    {
        if (name is null || !Fixed.TryGetValue(name, out var n))
        {
            n = fixString(name!);
            if (Fixed.Count < MaxKept)
                Fixed.TryAdd(name!, n);
        }
        Client.LogEvent(n, n, n);
    }
}
