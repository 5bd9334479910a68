using System.Buffers;
using System.Text;
using System.Text.Json;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Services;

/// <summary>
/// Analytics kept as JSON lines in <c>analytics.jsonl</c> of the data folder, one event a line, in UTF-8 without
/// a byte-order mark:
/// <c>{"time":"2026-12-24T07:00:00.000Z","event":"main_menu","parameter":"main_menu","value":"main_menu"}</c>.
/// The frame only queues the event (its time and texts: the line is made off the frame, so logging allocates
/// nothing until the record outgrows its room); a thread of its own turns it into its line and appends it, so no
/// frame waits on the disk (the thread ends after a minute without work and comes back with the next line). Without a data folder the lines stay in memory
/// (<see cref="Lines"/> holds them in both cases). A write that fails is logged once and its lines are dropped;
/// the game goes on. The file is the game's own: a link or pipe in its place is moved aside, never written through.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    private const int IdleMilliseconds = 60_000;

    private readonly object _gate = new();
    // Room for a long session's events from the start: the frame adds to these lists, and their growth is the
    // only allocation an event costs it.
    private readonly List<Event> _lines = new(256);
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private List<Event> _queue = new(16);
    private List<Event> _writing = new(16);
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
            {
                var lines = new string[_lines.Count];
                for (var i = 0; i < lines.Length; i++)
                    lines[i] = _lines[i].Line();
                return lines;
            }
        }
    }

    /// <summary>Nothing to fetch on a desktop: it reports success from a worker thread, as the phone client does.</summary>
    public Task<bool> CheckAndFixDependenciesAsync() => Task.Run(() => true);

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (!CollectionEnabled)
            return;
        // Text JSON cannot hold is refused here, to the caller, as before the line was made off the frame.
        RequireText(name, nameof(name));
        RequireText(parameterName, nameof(parameterName));
        RequireText(parameterValue, nameof(parameterValue));
        var line = new Event(_utcNow(), name, parameterName, parameterValue);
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

    private void Append(List<Event> lines)
    {
        if (lines.Count == 0)
            return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var stream = SafeFile.OpenOwn(Path!, append: true, _log.Warning);
            foreach (var line in lines)
                stream.Write(Encoding.UTF8.GetBytes(line.Line() + "\n"));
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

    private static void RequireText(string? text, string parameter)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != OperationStatus.Done)
                throw new ArgumentException("Cannot encode invalid UTF-16 text as JSON.", parameter);
            rest = rest[used..];
        }
    }

    /// <summary>An event as logged; its line is made off the frame, when it is written or read.</summary>
    private readonly record struct Event(DateTime Utc, string Name, string ParameterName, string ParameterValue)
    {
        public string Line()
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
                json.WriteString("event", Name);
                json.WriteString("parameter", ParameterName);
                json.WriteString("value", ParameterValue);
                json.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
    }
}
