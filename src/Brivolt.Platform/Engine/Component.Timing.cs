using Brivolt.Platform.Tweening;

namespace Brivolt.Platform.Engine;

/// <summary>Timed routines, delayed calls and tweens as a component reaches them.</summary>
public abstract partial class Component
{
    /// <summary>The scene's value tweens.</summary>
    protected TweenSystem Tweens => Object.Engine.Tweens;

    /// <summary>
    /// Starts a timed routine under this component and runs it at once up to its first wait; it ends with the
    /// component and is held while the object is inactive (see <see cref="RoutineScheduler"/>).
    /// </summary>
    protected RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Object.Engine.Routines.Start(this, routine);

    /// <summary>Ends one routine of this component; a handle of another component's routine does nothing.</summary>
    protected void StopRoutine(RoutineHandle handle)
    {
        var routines = Object.Engine.Routines;
        if (routines.OwnerOf(handle) == this)
            routines.Stop(handle);
    }

    /// <summary>Ends every routine running under this component.</summary>
    protected void StopAllRoutines() => Object.Engine.Routines.StopAll(this);

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after that many seconds of game time.</summary>
    protected void CallLater(string methodName, float seconds) => Object.Engine.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of <paramref name="methodName"/> on this component.</summary>
    protected void CancelCalls(string methodName) => Object.Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call on this component.</summary>
    protected void CancelCalls() => Object.Engine.DelayedCalls.CancelAll(this);

    /// <summary>Whether a delayed call of <paramref name="methodName"/> on this component is pending.</summary>
    protected bool IsCallPending(string methodName) => Object.Engine.DelayedCalls.IsPending(this, methodName);
}
