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
/// to ".3") and a new file begins. An old copy that cannot move up (a folder in its place) is dropped, so the
/// files stay bounded whatever stands beside them. The file is the game's own: never written through a link or
/// into a pipe (such a thing in its place is moved aside, with a line saying so). A file that cannot be written
/// (a full disk, a size limit) is never fatal: one line on the console says so and the log goes on there only.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;
    private const int Keep = 3;
    private readonly string _path;
    private readonly TextWriter _console;
    // Written through the log (under its lock) and directly (the window's start-up lines) from several threads.
    private readonly Lock _gate = new();
    private FileStream? _stream;
    private bool _broken;
    private bool _closed;

    /// <param name="console">Where the one line about a log file that cannot be written goes (standard error by default).</param>
    public FileLogSink(string path, TextWriter? console = null)
    {
        _path = path;
        _console = console ?? Console.Error;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
    }

    public string FilePath => _path;

    /// <summary>True once the file could not be written and the log went on without it.</summary>
    public bool Broken => _broken;

    public void Write(in LogEntry entry)
    {
        lock (_gate)
            WriteLocked(entry);
    }

    private void WriteLocked(in LogEntry entry)
    {
        // Closed: a worker's late line does not open the file again.
        if (_broken || _closed)
            return;
        try
        {
            _stream ??= Open();
            _stream.Write(System.Text.Encoding.UTF8.GetBytes(Line(entry.Time, entry.Level, entry.Message)));
            if (_stream.Length > MaxBytes)
            {
                _stream.Dispose();
                _stream = null;
                Rotate();
            }
        }
        catch (Exception ex) when (ex is NotSupportedException || Storage.SafeFile.IsWriteFailure(ex))
        {
            _broken = true;
            Close();
            var why = Storage.SafeFile.WhyNotWritten(ex);
            try
            {
                _console.WriteLine(ConsoleLine(DateTime.Now, LogLevel.Warning,
                    $"The log file {_path} cannot be written ({why}); the log goes on on the console only"));
            }
            catch (Exception)
            {
                // No console either: nothing is left to tell.
            }
        }
    }

    private static string Line(DateTime time, LogLevel level, string message) =>
        $"{time:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Tag(level)} {message}\n";

    private static string ConsoleLine(DateTime time, LogLevel level, string message) =>
        $"{time:HH:mm:ss.fff} {ConsoleLogSink.Tag(level)} {message}";

    private FileStream Open()
    {
        string? moved = null;
        var stream = Storage.SafeFile.OpenOwn(_path, append: true, line => moved = line);
        if (moved is not null)
        {
            // Said in the new file and on the console, once; the log itself is busy writing this very line.
            stream.Write(System.Text.Encoding.UTF8.GetBytes(Line(DateTime.Now, LogLevel.Warning, moved)));
            try
            {
                _console.WriteLine(ConsoleLine(DateTime.Now, LogLevel.Warning, moved));
            }
            catch (Exception)
            {
            }
        }
        return stream;
    }

    private void Rotate()
    {
        for (var i = Keep - 1; i >= 1; i--)
        {
            var from = $"{_path}.{i}";
            if (Storage.NativeFiles.DescribeEntry(from) is not { Kind: Storage.FileKind.Regular })
                continue;
            if (!Storage.NativeFiles.Rename(from, $"{_path}.{i + 1}"))
                File.Delete(from);
        }
        if (!Storage.NativeFiles.Rename(_path, _path + ".1"))
            File.Delete(_path);
    }

    private void Close()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception)
        {
            // Nothing is buffered here; a failing close loses nothing.
        }
        _stream = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Close();
        }
    }
}
