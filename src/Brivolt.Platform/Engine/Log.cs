using System.Collections.Concurrent;

namespace Brivolt.Platform.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>Where log lines go (console, file, memory).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: every line goes to each sink. Safe to call from any thread.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _gate = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Add(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, message);
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception)
                {
                    // A broken sink (full disk, closed console) must not take the game down with it.
                }
            }
        }
    }
}

/// <summary>Keeps every line in memory, for tests and the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => [.. _entries];

    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    public bool Contains(string text, LogLevel? level = null) =>
        _entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Clear() => _entries.Clear();
}

/// <summary>Writes lines to standard error (warnings and errors) or standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = $"{entry.Time:HH:mm:ss.fff} {Tag(entry.Level)} {entry.Message}";
        if (entry.Level == LogLevel.Info)
            Console.Out.WriteLine(line);
        else
            Console.Error.WriteLine(line);
    }

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "error",
    };
}

/// <summary>
/// Appends lines to a file; when it grows past <see cref="MaxBytes"/> it is renamed to ".1" (older copies move up
/// to ".3") and a new file begins.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;
    private const int Keep = 3;
    private readonly string _path;
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        _path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
    }

    public string FilePath => _path;

    public void Write(in LogEntry entry)
    {
        _writer ??= Open();
        _writer.WriteLine($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Tag(entry.Level)} {entry.Message}");
        _writer.Flush();
        if (_writer.BaseStream.Length > MaxBytes)
        {
            _writer.Dispose();
            _writer = null;
            Rotate();
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));

    private void Rotate()
    {
        for (var i = Keep - 1; i >= 1; i--)
        {
            var from = $"{_path}.{i}";
            if (File.Exists(from))
                File.Move(from, $"{_path}.{i + 1}", overwrite: true);
        }
        File.Move(_path, _path + ".1", overwrite: true);
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
