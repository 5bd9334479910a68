namespace Brivolt.Platform.Engine;

/// <summary>Running one step of a routine, taking up its next wait, and ending it.</summary>
public sealed partial class RoutineScheduler
{
    /// <summary>Runs the routine to its next wait, or to its end.</summary>
    private void Step(int index)
    {
        ref var s = ref _slots[index];
        var body = s.Body!;
        var owner = s.Owner!;
        var generation = s.Generation;
        s.Stepping = true;
        bool moved;
        var failed = false;
        var wait = default(Wait);
        try
        {
            moved = body.MoveNext();
            if (moved)
                wait = body.Current;
        }
        catch (Exception ex)
        {
            Report(owner, body, null, ex);
            moved = false;
            failed = true;
        }

        // The body may have started routines (growing the arrays) or stopped this one.
        s = ref _slots[index];
        s.Stepping = false;
        if (s.Generation != generation)
        {
            Dispose(owner, body);
            return;
        }
        if (!moved || IsGone(owner))
        {
            End(index, failed);
            return;
        }
        Suspend(index, wait);
    }

    private void Suspend(int index, in Wait wait)
    {
        ref var s = ref _slots[index];
        var clock = _engine.Clock;
        s.Kind = wait.Kind;
        s.Request = null;
        s.Child = default;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
                s.Frame = clock.FrameCount;
                break;
            case WaitKind.GameSeconds:
                s.Mark = clock.Time;
                s.Deadline = s.Mark + Positive(wait.Amount);
                break;
            case WaitKind.RealSeconds:
                s.Mark = clock.RealTime;
                s.Deadline = s.Mark + Positive(wait.Amount);
                break;
            case WaitKind.Request:
                s.Request = wait.Request;
                if (wait.Request is null)
                    _engine.Log.Warning($"{Where(s.Owner!, s.Body!)} waited for a request that is null; it does not wait for it");
                break;
            case WaitKind.Routine:
                s.Child = wait.Routine;
                if (IsRunning(wait.Routine) && !IsRunning(_slots[wait.Routine.Index].Waiter))
                    _slots[wait.Routine.Index].Waiter = new RoutineHandle(index, s.Generation);
                break;
        }
    }

    private static float Positive(float seconds) => seconds > 0f ? seconds : 0f;

    /// <summary>
    /// Ends the routine; its body is disposed now, or after its step when it stopped itself. The routine waiting on
    /// it is woken (phase 6) or, when this one failed, ended as well.
    /// </summary>
    private void End(int index, bool failed = false)
    {
        ref var s = ref _slots[index];
        if (!s.Alive)
            return;
        var body = s.Body!;
        var owner = s.Owner!;
        var waiter = s.Waiter;
        var stepping = s.Stepping;
        var self = new RoutineHandle(index, s.Generation);
        if (failed)
            s.FailedGeneration = s.Generation;
        _slots.End(index);
        s.Body = null;
        s.Owner = null;
        s.Request = null;
        s.Waiter = default;
        if (!stepping)
            Dispose(owner, body);
        if (!IsRunning(waiter) || _slots[waiter.Index].Kind != WaitKind.Routine || _slots[waiter.Index].Child != self)
            return;
        if (failed)
            EndAfterFailedChild(waiter.Index);
        else if (_inUpdate)
        {
            if (_wakeCount == _wake.Length)
                Array.Resize(ref _wake, _wake.Length * 2);
            _wake[_wakeCount++] = waiter;
        }
    }

    private void Dispose(Component owner, IEnumerator<Wait> body)
    {
        try
        {
            body.Dispose();
        }
        catch (Exception ex)
        {
            Report(owner, body, "ending", ex);
        }
    }

    private void Report(Component owner, IEnumerator<Wait> body, string? when, Exception ex)
    {
        var callback = when is null ? $"{RoutineName(body)} (timed routine)" : $"{RoutineName(body)} (timed routine, {when})";
        _engine.ReportCallbackFailure(owner, callback, ex);
    }

    private static string Where(Component owner, IEnumerator<Wait> body) =>
        $"{owner.GetType().Name}.{RoutineName(body)} (timed routine) on '{owner.Object.Path}'";

    /// <summary>
    /// The iterator method's name, read from the compiler's class name: "&lt;Name&gt;d__N" for a method,
    /// "&lt;&lt;Outer&gt;g__Name|N_M&gt;d" for a local function.
    /// </summary>
    private static string RoutineName(IEnumerator<Wait> body)
    {
        var name = body.GetType().Name;
        var local = name.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            var bar = name.IndexOf('|', local);
            if (bar > local + 3)
                return name[(local + 3)..bar];
        }
        var close = name.IndexOf('>');
        return name.StartsWith('<') && close > 1 ? name[1..close] : name;
    }
}
