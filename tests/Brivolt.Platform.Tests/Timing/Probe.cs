using Brivolt.Platform.Engine;
using Brivolt.Platform.Tweening;

namespace Brivolt.Platform.Tests.Timing;

/// <summary>
/// A component that opens its timing helpers to the tests and writes what happens, with the frame number, to a
/// shared trace (its frame and after-updates callbacks mark phases 5 and 8).
/// </summary>
internal class Probe : Component
{
    public List<string> Trace { get; set; } = [];

    public bool TracePhases { get; set; }

    public int Calls { get; private set; }

    public long Frame => Engine.Clock.FrameCount;

    public void Note(string what) => Trace.Add($"{Frame}:{what}");

    public RoutineHandle Run(IEnumerator<Wait> routine) => StartRoutine(routine);

    public void Halt(RoutineHandle handle) => StopRoutine(handle);

    public void HaltAll() => StopAllRoutines();

    public void Later(string method, float seconds) => CallLater(method, seconds);

    public void Cancel(string method) => CancelCalls(method);

    public void CancelAll() => CancelCalls();

    public bool Pending(string method) => IsCallPending(method);

    public TweenSystem TweenSystem => Tweens;

    protected override void OnFrame()
    {
        if (TracePhases)
            Note("frame");
    }

    protected override void OnAfterUpdates()
    {
        if (TracePhases)
            Note("after");
    }

    private void Ping()
    {
        Calls++;
        Note("ping");
    }

    public void Pong() => Note("pong");

    protected virtual void Hook() => Note("base hook");

    private void Boom() => throw new InvalidOperationException("boom");

    private void PingAgainAtOnce()
    {
        Calls++;
        CallLater(nameof(PingAgainAtOnce), 0f);
    }

    private int Answer()
    {
        Calls++;
        return 42;
    }
}

/// <summary>Overrides a virtual target and inherits private ones, to show lookup through base types.</summary>
internal sealed class DerivedProbe : Probe
{
    protected override void Hook() => Note("derived hook");
}
