using System.Reflection;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

/// <summary>
/// An event without arguments raised by an interface control, with listeners added by code or bound from scene
/// data by name (<see cref="AddListener(object, string)"/>). Listeners run in the order they were added; a
/// listener added or removed while the event runs takes part from the next time on.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Listener> _listeners = [];
    private Listener[] _running = [];
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(new Listener(listener, null));
    }

    /// <summary>Binds the public method <paramref name="method"/>() of <paramref name="target"/>; returns the listener added.</summary>
    public Action AddListener(object target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        var info = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public method {method}() to call on a click", nameof(method));
        var action = (Action)Delegate.CreateDelegate(typeof(Action), target, info);
        _listeners.Add(new Listener(action, $"{target.GetType().Name}.{method}"));
        return action;
    }

    /// <summary>
    /// Binds the public one-argument method <paramref name="method"/> of <paramref name="target"/>, called with
    /// <paramref name="argument"/>; returns the listener added.
    /// </summary>
    public Action AddListener(object target, string method, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        MethodInfo? found = null;
        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method)
                continue;
            var parameters = m.GetParameters();
            if (parameters.Length == 1 && Accepts(parameters[0].ParameterType, argument))
            {
                found = m;
                break;
            }
        }
        if (found is null)
            throw new ArgumentException($"{target.GetType().Name} has no public method {method}({argument?.GetType().Name ?? "null"}) to call on a click", nameof(method));
        object?[] args = [argument];
        Action action = () => found.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
        _listeners.Add(new Listener(action, $"{target.GetType().Name}.{method}"));
        return action;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i].Action == listener)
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
        Listener[] run;
        if (outermost)
        {
            if (_running.Length < count)
                _running = new Listener[Math.Max(count, 4)];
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
                    run[i].Action();
                }
                catch (Exception ex)
                {
                    if (log is null)
                        (failures ??= []).Add(ex);
                    else
                        log.Error($"{owner ?? "an interface event"}: listener {run[i].Describe()} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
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

    private static bool Accepts(Type type, object? argument) =>
        argument is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(argument);

    private readonly record struct Listener(Action Action, string? Name)
    {
        public string Describe() => Name ?? $"{Action.Method.DeclaringType?.Name}.{Action.Method.Name}";
    }
}
