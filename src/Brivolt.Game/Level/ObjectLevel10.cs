using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Level;

/// <summary>
/// A sweeper: from its first frame, after a start delay drawn once from <see cref="delayMin"/>..<see cref="delayMax"/>,
/// it sweeps from <see cref="fromPos"/> to <see cref="toPos"/> (ease-out exponential, in game time), jumps back
/// and sweeps again for ever. Every pass lasts <see cref="speed"/> seconds, drawn once from
/// <see cref="speedMin"/>..<see cref="speedMax"/>. The sweep keeps the object's own height: both end points take
/// its local y at the first frame.
/// </summary>
public sealed class ObjectLevel10 : Component
{
    public Vector3 fromPos;
    public Vector3 toPos;
    public float delayMin;
    public float delayMax;
    public float speedMin;
    public float speedMax;

    /// <summary>The drawn pass time (a duration, not a speed).</summary>
    public float speed;

    /// <summary>The drawn start delay.</summary>
    public float delay;

    private Action<Vector3>? _place;
    private Action? _again;

    protected override void OnCreated()
    {
        _place = p => Object.LocalPosition = p;
        _again = Move;
    }

    protected override void OnFirstFrame()
    {
        speed = Draw(speedMin, speedMax);
        delay = Draw(delayMin, delayMax);
        var y = Object.LocalPosition.Y;
        fromPos.Y = y;
        toPos.Y = y;
        CallLater(nameof(Move), delay);
    }

    /// <summary>One pass: jump to <see cref="fromPos"/> and sweep to <see cref="toPos"/>; the next follows at once.</summary>
    public void Move()
    {
        Object.LocalPosition = fromPos;
        Tweens.Value(Object, fromPos, toPos, speed, _place!).Ease(EaseCurve.ExponentialOut).OnComplete(_again);
    }

    // Both bounds can come out: the draw is over a closed range.
    private float Draw(float min, float max)
    {
        const int steps = 1 << 24;
        var t = Engine.Random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }
}
