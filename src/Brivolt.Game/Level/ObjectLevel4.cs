using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Level;

/// <summary>
/// A bridge that crosses and rests: each cycle waits, then makes two 1 s passes (ease-out exponential, game time)
/// — from <see cref="toPos"/> to <see cref="fromPos"/> and back, the end points exchanged before every pass — and
/// pauses <see cref="delayStartMoveAgain"/> before the next. Every enable re-arms the cycle after
/// <see cref="delayMove"/>; <see cref="i"/> and the order of the end points carry over, so a cycle cut off by
/// deactivation resumes with the passes it had left.
/// </summary>
public sealed class ObjectLevel4 : Component
{
    public const float PassTime = 1f;

    public Vector3 fromPos;
    public Vector3 toPos;

    /// <summary>Passes begun in the current cycle (0..2; 3 only for the moment of the pause decision).</summary>
    public int i;

    public float delayMove = 1f;
    public float delayStartMoveAgain = 5f;

    private Action<Vector3>? _place;
    private Action? _next;

    protected override void OnCreated()
    {
        _place = p => Object.LocalPosition = p;
        _next = Move;
    }

    protected override void OnEnabled()
    {
        CancelCalls(nameof(Move));
        Tweens.StopAll(Object);
        CallLater(nameof(Move), delayMove);
    }

    /// <summary>Begins the next pass of the cycle, or the pause once both passes have run.</summary>
    public void Move()
    {
        i++;
        if (i >= 3)
        {
            Tweens.StopAll(Object);
            i = 0;
            CallLater(nameof(Move), delayStartMoveAgain);
            return;
        }
        (fromPos, toPos) = (toPos, fromPos);
        Object.LocalPosition = fromPos;
        Tweens.Value(Object, fromPos, toPos, PassTime, _place!).Ease(EaseCurve.ExponentialOut).OnComplete(_next);
    }
}
