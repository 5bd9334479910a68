namespace Brivolt.Platform.Services;

/// <summary>
/// The analytics client: events with one string parameter, kept while collection is on. Every member may be
/// called from the frame loop; the dependency check completes on a worker thread.
/// </summary>
public interface IAnalyticsClient
{
    bool CollectionEnabled { get; }

    /// <summary>Checks (and would fix) what the client needs; the task's result says whether all is available.</summary>
    Task<bool> CheckAndFixDependenciesAsync();

    void SetCollectionEnabled(bool enabled);

    /// <summary>Records one event; dropped while collection is off.</summary>
    void LogEvent(string name, string parameterName, string parameterValue);

    /// <summary>Clears every event kept on this machine.</summary>
    void ResetAnalyticsData();
}
