using System.Collections.Concurrent;
using System.Reflection;

namespace Brivolt.Platform.Engine;

/// <summary>
/// Calls of a component's parameterless method by name after a number of seconds of game time.
/// <list type="bullet">
/// <item>The method (any access level, declared on the component's type or a base) is found by reflection once
/// per type and name and kept as a cached open delegate; an unknown name logs a warning and schedules nothing.</item>
/// <item>Due calls run in phase 6 (after the timed routines), in the order they were scheduled; a call scheduled
/// while the calls run is not run by the same pass, even with 0 seconds.</item>
/// <item>While the component's object is inactive in the hierarchy its calls are held (time held does not count);
/// calls of a destroyed component are dropped.</item>
/// <item>A call that throws is logged with the component's type, method and object path.</item>
/// </list>
/// Pending calls are pooled: scheduling and running them allocates nothing once the pool has grown.
/// </summary>
public sealed class DelayedCalls
{
    private const double TimeEpsilon = 1e-6;
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>?> Methods = new();

    private readonly GameEngine _engine;
    private readonly SlotPool<DelayedCallSlot> _slots = new(64);

    public DelayedCalls(GameEngine engine) => _engine = engine;

    /// <summary>Calls scheduled and not yet run or cancelled.</summary>
    public int PendingCount => _slots.Live;

    /// <summary>
    /// Calls <paramref name="target"/>'s method <paramref name="methodName"/> once <paramref name="seconds"/> of
    /// game time have passed (a negative count is 0). Every call is independent: scheduling a name twice runs it
    /// twice.
    /// </summary>
    public void Schedule(Component target, string methodName, float seconds)
    {
        if (target is null || methodName is null || target.Object is null)
        {
            _engine.Log.Warning($"A delayed call of '{methodName}' without a component in the scene was not scheduled");
            return;
        }
        var call = Resolve(target.GetType(), methodName);
        if (call is null)
        {
            _engine.Log.Warning($"{target.GetType().Name} has no parameterless method '{methodName}': the delayed call on '{target.Object.Path}' was not scheduled");
            return;
        }
        if (IsGone(target))
            return;
        var index = _slots.Allocate();
        ref var s = ref _slots[index];
        s.Mark = _engine.Clock.Time;
        s.Due = s.Mark + (seconds > 0f ? seconds : 0f);
        s.Target = target;
        s.Name = methodName;
        s.Call = call;
    }

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on <paramref name="target"/>.</summary>
    public void Cancel(Component target, string methodName)
    {
        for (var i = 0; i < _slots.OrderCount; i++)
        {
            var index = _slots.OrderAt(i);
            ref var s = ref _slots[index];
            if (s.Alive && s.Target == target && string.Equals(s.Name, methodName, StringComparison.Ordinal))
                Kill(index);
        }
    }

    /// <summary>Cancels every pending call on <paramref name="target"/>.</summary>
    public void CancelAll(Component target)
    {
        for (var i = 0; i < _slots.OrderCount; i++)
        {
            var index = _slots.OrderAt(i);
            if (_slots[index].Alive && _slots[index].Target == target)
                Kill(index);
        }
    }

    /// <summary>Whether a call of <paramref name="methodName"/> on <paramref name="target"/> is pending.</summary>
    public bool IsPending(Component target, string methodName)
    {
        for (var i = 0; i < _slots.OrderCount; i++)
        {
            ref var s = ref _slots[_slots.OrderAt(i)];
            if (s.Alive && s.Target == target && string.Equals(s.Name, methodName, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Whether any call on <paramref name="target"/> is pending.</summary>
    public bool IsPending(Component target)
    {
        for (var i = 0; i < _slots.OrderCount; i++)
        {
            ref var s = ref _slots[_slots.OrderAt(i)];
            if (s.Alive && s.Target == target)
                return true;
        }
        return false;
    }

    /// <summary>Phase 6: runs every call that is due.</summary>
    internal void Update()
    {
        var now = _engine.Clock.Time;
        // Calls scheduled while this pass runs are added after the count: the next pass sees them first.
        var count = _slots.OrderCount;
        for (var i = 0; i < count; i++)
        {
            var index = _slots.OrderAt(i);
            ref var s = ref _slots[index];
            if (!s.Alive)
                continue;
            var target = s.Target!;
            if (IsGone(target))
            {
                Kill(index);
                continue;
            }
            if (!target.Object.ActiveInHierarchy)
            {
                s.Due += now - s.Mark;
                s.Mark = now;
                continue;
            }
            s.Mark = now;
            if (now + TimeEpsilon < s.Due)
                continue;
            // Ended before it runs: the method may schedule its own name again, and sees itself not pending.
            var call = s.Call!;
            var name = s.Name!;
            Kill(index);
            try
            {
                call(target);
            }
            catch (Exception ex)
            {
                _engine.ReportCallbackFailure(target, $"{name} (delayed call)", ex);
            }
        }
        _slots.Compact();
    }

    private static bool IsGone(Component c) =>
        c.Destroyed || c.DestroyPending || !c.Object.IsAlive || c.Object.IsDestroying;

    private void Kill(int index)
    {
        _slots.End(index);
        ref var s = ref _slots[index];
        s.Target = null;
        s.Name = null;
        s.Call = null;
    }

    // ---- resolving methods ----

    private static Action<Component>? Resolve(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    private static Action<Component>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags))
            {
                if (method.Name != name || method.IsGenericMethodDefinition || method.GetParameters().Length != 0)
                    continue;
                // A by-ref or ref-struct result cannot be discarded through a generic delegate: not callable by name.
                if (method.ReturnType.IsByRef || method.ReturnType.IsByRefLike || method.ReturnType.IsPointer)
                    continue;
                var adapter = method.ReturnType == typeof(void)
                    ? typeof(DelayedCalls).GetMethod(nameof(OpenAction), BindingFlags.Static | BindingFlags.NonPublic)!
                        .MakeGenericMethod(t)
                    : typeof(DelayedCalls).GetMethod(nameof(OpenFunc), BindingFlags.Static | BindingFlags.NonPublic)!
                        .MakeGenericMethod(t, method.ReturnType);
                return (Action<Component>)adapter.Invoke(null, [method])!;
            }
        }
        return null;
    }

    private static Action<Component> OpenAction<T>(MethodInfo method) where T : Component
    {
        var open = method.CreateDelegate<Action<T>>();
        return c => open((T)c);
    }

    private static Action<Component> OpenFunc<T, TResult>(MethodInfo method) where T : Component
    {
        var open = method.CreateDelegate<Func<T, TResult>>();
        return c => open((T)c);
    }
}
