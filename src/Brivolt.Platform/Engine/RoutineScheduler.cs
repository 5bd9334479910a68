namespace Brivolt.Platform.Engine;

/// <summary>
/// Timed routines: C# iterators yielding <see cref="Wait"/>, each running under a component.
/// <list type="bullet">
/// <item><see cref="Start"/> runs the routine at once up to its first wait.</item>
/// <item>Waits resume in phase 6 (<see cref="Update"/>), in the order the routines were started, except
/// <see cref="Wait.EndOfFrame"/> which resumes in phase 10 (<see cref="RunEndOfFrame"/>). Each pass looks at a
/// routine once, so a wait yielded during a pass is resumed by a later one (save the nested case below).</item>
/// <item>A routine waiting on a nested routine that ends during phase 6 resumes in that same phase; when the
/// nested routine fails, the routine waiting on it ends too (a failure propagates like one in a nested call).</item>
/// <item>A routine ends with its component (destroyed, or its destruction asked for). While the component's
/// object is inactive in the hierarchy it is held: it does not resume, and time spent held does not count
/// towards its wait.</item>
/// <item>A routine that throws is logged with its component's type and object path, and ends.</item>
/// </list>
/// Slots are pooled with a free list; nothing is allocated per frame once the routines exist.
/// </summary>
public sealed partial class RoutineScheduler
{
    private const double TimeEpsilon = 1e-6;

    private readonly GameEngine _engine;
    private readonly SlotPool<RoutineSlot> _slots = new(128);
    private RoutineHandle[] _wake = new RoutineHandle[16];
    private int _wakeCount;
    private bool _inUpdate;

    public RoutineScheduler(GameEngine engine) => _engine = engine;

    /// <summary>Routines that have not ended.</summary>
    public int RunningCount => _slots.Live;

    /// <summary>
    /// Starts <paramref name="routine"/> under <paramref name="owner"/> and runs it up to its first wait. A missing
    /// routine or owner is refused with a warning; a destroyed owner refuses silently. Either way the result is
    /// <c>default</c>.
    /// </summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        if (owner is null || routine is null)
        {
            _engine.Log.Warning(owner is null
                ? "A timed routine without a component was refused"
                : $"{owner.GetType().Name} on '{owner.Object?.Path}' started a timed routine that is null");
            return default;
        }
        if (owner.Object is null)
        {
            _engine.Log.Warning($"{owner.GetType().Name} started a timed routine before it was added to an object; it was refused");
            return default;
        }
        if (IsGone(owner))
            return default;
        var index = _slots.Allocate();
        ref var s = ref _slots[index];
        s.Stepping = false;
        s.Owner = owner;
        s.Body = routine;
        s.Kind = WaitKind.NextFrame;
        s.Request = null;
        s.Child = default;
        s.Waiter = default;
        var handle = new RoutineHandle(index, s.Generation);
        Step(index);
        return handle;
    }

    public bool IsRunning(RoutineHandle handle) =>
        handle.Generation != 0 && _slots.IsCurrent(handle.Index, handle.Generation);

    /// <summary>The component a running routine belongs to; null for a routine that has ended.</summary>
    public Component? OwnerOf(RoutineHandle handle) => IsRunning(handle) ? _slots[handle.Index].Owner : null;

    /// <summary>Ends the routine where it is (its <c>finally</c> blocks run); a stale handle does nothing.</summary>
    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle))
            End(handle.Index);
    }

    /// <summary>Ends every routine running under <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        for (var i = 0; i < _slots.OrderCount; i++)
        {
            var index = _slots.OrderAt(i);
            if (_slots[index].Alive && _slots[index].Owner == owner)
                End(index);
        }
    }

    /// <summary>Routines running under <paramref name="owner"/>.</summary>
    public int CountFor(Component owner)
    {
        var n = 0;
        for (var i = 0; i < _slots.OrderCount; i++)
        {
            ref var s = ref _slots[_slots.OrderAt(i)];
            if (s.Alive && s.Owner == owner)
                n++;
        }
        return n;
    }

    /// <summary>Phase 6: resumes every routine whose wait is over (all but end-of-frame waits).</summary>
    internal void Update()
    {
        _inUpdate = true;
        try
        {
            // Each routine is looked at once; those started during the pass come after the count.
            var count = _slots.OrderCount;
            for (var i = 0; i < count; i++)
            {
                var index = _slots.OrderAt(i);
                if (_slots[index].Alive)
                    Poll(index);
            }
            // Parents whose nested routine ended in this pass; waking may end more routines, so the list grows.
            for (var w = 0; w < _wakeCount; w++)
            {
                var parent = _wake[w];
                if (!IsRunning(parent))
                    continue;
                ref var s = ref _slots[parent.Index];
                if (s.Kind == WaitKind.Routine && !IsRunning(s.Child) && !IsGone(s.Owner!) && s.Owner!.Object.ActiveInHierarchy)
                    ResumeAfterChild(parent.Index);
            }
        }
        finally
        {
            _wakeCount = 0;
            _inUpdate = false;
        }
        _slots.Compact();
    }

    /// <summary>Phase 10: resumes the routines waiting for the end of this frame.</summary>
    internal void RunEndOfFrame()
    {
        var count = _slots.OrderCount;
        for (var i = 0; i < count; i++)
        {
            var index = _slots.OrderAt(i);
            ref var s = ref _slots[index];
            if (!s.Alive || s.Kind != WaitKind.EndOfFrame)
                continue;
            if (IsGone(s.Owner!))
                End(index);
            else if (s.Owner!.Object.ActiveInHierarchy)
                Step(index);
        }
    }

    private void Poll(int index)
    {
        ref var s = ref _slots[index];
        var owner = s.Owner!;
        if (IsGone(owner))
        {
            End(index);
            return;
        }
        var clock = _engine.Clock;
        var now = s.Kind == WaitKind.RealSeconds ? clock.RealTime : clock.Time;
        if (!owner.Object.ActiveInHierarchy)
        {
            s.Deadline += now - s.Mark;
            s.Mark = now;
            return;
        }
        s.Mark = now;
        bool ready;
        switch (s.Kind)
        {
            case WaitKind.EndOfFrame:
                return;
            case WaitKind.NextFrame:
                ready = clock.FrameCount > s.Frame;
                break;
            case WaitKind.GameSeconds:
            case WaitKind.RealSeconds:
                ready = now + TimeEpsilon >= s.Deadline;
                break;
            case WaitKind.Request:
                if (!TryIsDone(index, out ready))
                    return;
                break;
            default:
                if (!IsRunning(s.Child))
                    ResumeAfterChild(index);
                return;
        }
        if (ready)
            Step(index);
    }

    /// <summary>The nested routine has ended: the waiting one goes on, or ends too when the nested one failed.</summary>
    private void ResumeAfterChild(int index)
    {
        var child = _slots[index].Child;
        if (child.Generation != 0 && _slots.Holds(child.Index) && _slots[child.Index].FailedGeneration == child.Generation)
            EndAfterFailedChild(index);
        else
            Step(index);
    }

    private void EndAfterFailedChild(int index)
    {
        ref var s = ref _slots[index];
        _engine.Log.Warning($"{Where(s.Owner!, s.Body!)} ended: the nested routine it waited for failed");
        End(index, failed: true);
    }

    private bool TryIsDone(int index, out bool done)
    {
        ref var s = ref _slots[index];
        try
        {
            done = s.Request is null || s.Request.IsDone;
            return true;
        }
        catch (Exception ex)
        {
            done = false;
            Report(s.Owner!, s.Body!, "waiting for a request", ex);
            End(index, failed: true);
            return false;
        }
    }

    private static bool IsGone(Component c) =>
        c.Destroyed || c.DestroyPending || !c.Object.IsAlive || c.Object.IsDestroying;
}
