using System.Buffers;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Storage;

/// <summary>
/// Writes the store's snapshots to <c>prefs.json</c> on a thread of its own, so the frame never waits for the
/// disk. The frame hands over a snapshot (<see cref="Submit"/>); one that arrives while a write is under way
/// replaces the one still waiting, so the disk gets the newest contents with as few writes as it can keep up
/// with. A failed write is logged once and retried a second after the failure (or at once when someone waits
/// for it), however many changes arrive meanwhile; the first success after failures is logged too. The thread ends after a minute without work and comes back
/// with the next snapshot.
/// </summary>
internal sealed class PreferencesWriter(string path, Log log)
{
    private const int RetryMilliseconds = 1000;
    private const int IdleMilliseconds = 60_000;

    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private PreferencesSnapshot? _pending;
    // Copies not in use. At most two are ever needed (one being written, one waiting): both are made with the
    // writer and kept here, so no hand-over, during a write or not, makes a copy on the frame.
    private readonly Stack<PreferencesSnapshot> _spares = new([new PreferencesSnapshot(), new PreferencesSnapshot()]);
    private Thread? _thread;
    private long _written;
    private long _attempted;
    private bool _failing;
    private long _retryAt;
    private bool _hurry;

    /// <summary>Runs on the writer thread before each write, with the snapshot's generation (tests hold writes back with it).</summary>
    internal Action<long>? BeforeWrite { get; set; }

    /// <summary>The generation of the newest snapshot known to be on disk.</summary>
    public long Written => Volatile.Read(ref _written);

    /// <summary>Copies the maps as snapshot <paramref name="generation"/> and wakes the writer. Frame thread.</summary>
    public void Submit(Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> others, long generation, bool hurry)
    {
        lock (_gate)
        {
            var snapshot = _pending ?? (_spares.TryPop(out var spare) ? spare : new PreferencesSnapshot());
            snapshot.Fill(ints, floats, others, generation);
            _pending = snapshot;
            _hurry |= hurry;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Brivolt save writer" };
                _thread.Start();
            }
            else
                Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until snapshot <paramref name="generation"/> has been tried (written or failed); false on timeout.</summary>
    public bool WaitFor(long generation, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_attempted < generation)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    private void Run()
    {
        while (true)
        {
            PreferencesSnapshot snapshot;
            lock (_gate)
            {
                while (true)
                {
                    if (_pending is null)
                    {
                        if (!Monitor.Wait(_gate, IdleMilliseconds) && _pending is null)
                        {
                            _thread = null;
                            return;
                        }
                        continue;
                    }
                    // New changes wake the thread but do not move the retry: it comes at its time, pulses or not.
                    var left = _failing && !_hurry ? _retryAt - Environment.TickCount64 : 0;
                    if (left <= 0)
                        break;
                    Monitor.Wait(_gate, (int)Math.Min(left, RetryMilliseconds));
                }
                snapshot = _pending!;
                _pending = null;
                _hurry = false;
            }
            BeforeWrite?.Invoke(snapshot.Generation);
            var ok = Write(snapshot);
            lock (_gate)
            {
                _attempted = Math.Max(_attempted, snapshot.Generation);
                if (ok)
                    Volatile.Write(ref _written, Math.Max(_written, snapshot.Generation));
                else
                    _retryAt = Environment.TickCount64 + RetryMilliseconds;
                // A failed copy is kept for the retry unless a newer one came meanwhile.
                if (!ok && _pending is null)
                    _pending = snapshot;
                else
                    _spares.Push(snapshot);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Write(PreferencesSnapshot snapshot)
    {
        try
        {
            PreferencesFile.Serialize(_buffer, snapshot);
            if (_buffer.WrittenCount > PreferencesFile.MaxBytes)
                throw new IOException($"the contents ({_buffer.WrittenCount} bytes) are more than the {PreferencesFile.MaxBytes} bytes a save may hold");
            PreferencesFile.WriteAtomically(path, _buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
                log.Error($"Could not write the preferences file '{path}': {ex.Message}; the changes are kept in memory and the write is retried.");
            _failing = true;
            return false;
        }
        if (_failing)
        {
            _failing = false;
            log.Info($"The preferences file '{path}' is written again.");
        }
        return true;
    }
}
