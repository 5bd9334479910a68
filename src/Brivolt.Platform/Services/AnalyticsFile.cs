using System.Text;
using System.Text.Json;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Services;

/// <summary>
/// Analytics kept as JSON lines in <c>analytics.jsonl</c> of the data folder, one event a line:
/// <c>{"time":"2026-12-24T07:00:00.000Z","event":"main_menu","parameter":"main_menu","value":"main_menu"}</c>.
/// Without a data folder the lines stay in memory (<see cref="Lines"/> holds them in both cases). A write that
/// fails is logged once and the event is dropped; the game goes on.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private bool _failureLogged;

    public AnalyticsFile(string? dataDirectory, Log log, Func<DateTime>? utcNow = null)
    {
        Path = dataDirectory is null ? null : System.IO.Path.Combine(dataDirectory, FileName);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The file, or null when events stay in memory.</summary>
    public string? Path { get; }

    public bool CollectionEnabled { get; private set; }

    /// <summary>The lines written since this client was made (or last reset).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
                return [.. _lines];
        }
    }

    /// <summary>Nothing to fetch on a desktop: it reports success from a worker thread, as the phone client does.</summary>
    public Task<bool> CheckAndFixDependenciesAsync() => Task.Run(() => true);

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (!CollectionEnabled)
            return;
        var line = Line(_utcNow(), name, parameterName, parameterValue);
        lock (_gate)
        {
            _lines.Add(line);
            if (Path is null)
                return;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, line + "\n", Encoding.UTF8);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_failureLogged)
                    _log.Warning($"Analytics could not be written to {Path}: {ex.Message}");
                _failureLogged = true;
            }
        }
    }

    public void ResetAnalyticsData()
    {
        lock (_gate)
        {
            _lines.Clear();
            if (Path is null || !File.Exists(Path))
                return;
            try
            {
                File.Delete(Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Analytics data in {Path} could not be cleared: {ex.Message}");
            }
        }
    }

    private static string Line(DateTime utc, string name, string parameterName, string parameterValue)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteString("parameter", parameterName);
            json.WriteString("value", parameterValue);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
