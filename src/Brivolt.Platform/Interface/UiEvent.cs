using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

/// <summary>
/// An event without arguments raised by an interface control; its listeners are added by code or, through
/// <see cref="AddListener"/>, by the scene loader. Listeners run in the order they were added; a listener added
/// or removed while the event runs takes part from the next time on.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _running = [];
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i] == listener)
            {
                _listeners.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; when some throw, the others still run and the failures are thrown together after.</summary>
    public void Invoke() => Invoke(null, null);

    /// <summary>
    /// Runs every listener; a listener that throws is logged as an error on <paramref name="log"/>, naming
    /// <paramref name="owner"/> and the listener, and the others still run. Without a log the failures are thrown
    /// together after all listeners ran.
    /// </summary>
    public void Invoke(Log? log, object? owner)
    {
        var count = _listeners.Count;
        if (count == 0)
            return;
        var outermost = !_invoking;
        Action[] run;
        if (outermost)
        {
            if (_running.Length < count)
                _running = new Action[Math.Max(count, 4)];
            _listeners.CopyTo(_running);
            run = _running;
        }
        else
            run = [.. _listeners];
        _invoking = true;
        List<Exception>? failures = null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    run[i]();
                }
                catch (Exception ex)
                {
                    if (log is null)
                        (failures ??= []).Add(ex);
                    else
                        log.Error($"{owner ?? "an interface event"}: listener {Describe(run[i])} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                }
            }
        }
        finally
        {
            if (outermost)
            {
                _invoking = false;
                Array.Clear(_running, 0, count);
            }
        }
        if (failures is not null)
            throw new AggregateException($"{failures.Count} listener(s) of {owner ?? "an interface event"} threw", failures);
    }

    private static string Describe(Action listener) => $"{listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
}
