using System.Text;
using System.Text.Json;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Services;

/// <summary>
/// Analytics kept as JSON lines in <c>analytics.jsonl</c> of the data folder, one event a line, in UTF-8 without
/// a byte-order mark:
/// <c>{"time":"2026-12-24T07:00:00.000Z","event":"main_menu","parameter":"main_menu","value":"main_menu"}</c>.
/// The frame only queues a line; a thread of its own appends it, so no frame waits on the disk (the thread ends
/// after a minute without work and comes back with the next line). Without a data folder the lines stay in memory
/// (<see cref="Lines"/> holds them in both cases). A write that fails is logged once and its lines are dropped;
/// the game goes on. The file is the game's own: a link or pipe in its place is moved aside, never written through.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    private const int IdleMilliseconds = 60_000;

    private readonly object _gate = new();
    private readonly List<string> _lines = [];
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private List<string> _queue = [];
    private List<string> _writing = [];
    private bool _resetPending;
    private bool _busy;
    private Thread? _thread;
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

    /// <summary>The lines logged since this client was made (or last reset), written or still queued.</summary>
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
            _queue.Add(line);
            Wake();
        }
    }

    public void ResetAnalyticsData()
    {
        lock (_gate)
        {
            _lines.Clear();
            if (Path is null)
                return;
            // Lines not yet written go with the file.
            _queue.Clear();
            _resetPending = true;
            Wake();
        }
    }

    /// <summary>Blocks until every queued line is written (or dropped) and a pending reset done; false on timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_queue.Count > 0 || _resetPending || _busy)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    // Under the gate.
    private void Wake()
    {
        if (_thread is null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Brivolt analytics writer" };
            _thread.Start();
        }
        else
            Monitor.PulseAll(_gate);
    }

    private void Run()
    {
        while (true)
        {
            bool reset;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_resetPending)
                {
                    Monitor.PulseAll(_gate);
                    if (!Monitor.Wait(_gate, IdleMilliseconds) && _queue.Count == 0 && !_resetPending)
                    {
                        _thread = null;
                        return;
                    }
                }
                (_queue, _writing) = (_writing, _queue);
                reset = _resetPending;
                _resetPending = false;
                _busy = true;
            }
            if (reset)
                Delete();
            Append(_writing);
            _writing.Clear();
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Append(List<string> lines)
    {
        if (lines.Count == 0)
            return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var stream = SafeFile.OpenOwn(Path!, append: true, _log.Warning);
            foreach (var line in lines)
                stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception ex) when (SafeFile.IsWriteFailure(ex))
        {
            if (!_failureLogged)
                _log.Warning($"Analytics could not be written to {Path}: {SafeFile.WhyNotWritten(ex)}");
            _failureLogged = true;
        }
    }

    private void Delete()
    {
        try
        {
            // A link is removed itself, never what it points to.
            if (SafeFile.Exists(Path!))
                File.Delete(Path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Analytics data in {Path} could not be cleared: {ex.Message}");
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
