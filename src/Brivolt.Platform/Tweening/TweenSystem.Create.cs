using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tweening;

/// <summary>Starting tweens and changing their settings through a <see cref="TweenHandle"/>.</summary>
public sealed partial class TweenSystem
{
    /// <summary>Duration of a tween that names none.</summary>
    public const float DefaultDuration = 1f;

    /// <summary>Curve of a tween that names none.</summary>
    public const EaseCurve DefaultCurve = EaseCurve.ExponentialOut;

    /// <summary>
    /// Tweens a number from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>
    /// seconds, owned by <paramref name="owner"/>: no delay, no loop, game time, ease-out exponential until the
    /// handle's setters say otherwise. A missing update callback (or owner) is refused with a warning: the
    /// returned handle is not running and its setters do nothing. A negative duration counts as 0.
    /// </summary>
    public TweenHandle Value(SceneObject owner, float from, float to, float duration, Action<float> onUpdate) =>
        Create(owner, TweenValueKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, onUpdate);

    /// <summary>As the number tween, over <see cref="DefaultDuration"/>.</summary>
    public TweenHandle Value(SceneObject owner, float from, float to, Action<float> onUpdate) =>
        Value(owner, from, to, DefaultDuration, onUpdate);

    /// <summary>Tweens a 2D vector component by component (see the number tween).</summary>
    public TweenHandle Value(SceneObject owner, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Create(owner, TweenValueKind.Vector2, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration, onUpdate);

    public TweenHandle Value(SceneObject owner, Vector2 from, Vector2 to, Action<Vector2> onUpdate) =>
        Value(owner, from, to, DefaultDuration, onUpdate);

    /// <summary>Tweens a 3D vector component by component (see the number tween).</summary>
    public TweenHandle Value(SceneObject owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Create(owner, TweenValueKind.Vector3, new Vector4(from, 0), new Vector4(to, 0), duration, onUpdate);

    public TweenHandle Value(SceneObject owner, Vector3 from, Vector3 to, Action<Vector3> onUpdate) =>
        Value(owner, from, to, DefaultDuration, onUpdate);

    /// <summary>Tweens a colour channel by channel, alpha included (see the number tween).</summary>
    public TweenHandle Value(SceneObject owner, Color from, Color to, float duration, Action<Color> onUpdate) =>
        Create(owner, TweenValueKind.Color, from.ToVector4(), to.ToVector4(), duration, onUpdate);

    public TweenHandle Value(SceneObject owner, Color from, Color to, Action<Color> onUpdate) =>
        Value(owner, from, to, DefaultDuration, onUpdate);

    private TweenHandle Create(SceneObject? owner, TweenValueKind kind, Vector4 from, Vector4 to, float duration, Delegate? onUpdate)
    {
        if (owner is null)
        {
            _engine.Log.Warning("A value tween without an owner object was refused");
            return default;
        }
        if (onUpdate is null)
        {
            _engine.Log.Warning($"A value tween on '{owner.Path}' was refused: it has no update callback");
            return default;
        }
        // The tween would end at its first update without a call; refusing it now keeps the pool clean.
        if (!owner.IsAlive || owner.IsDestroying)
            return default;
        var index = _slots.Allocate();
        ref var s = ref _slots[index];
        s.Anchored = false;
        s.ChainClock = _completingClock;
        s.ChainEnd = _completingEnd;
        s.RealTime = false;
        s.Kind = kind;
        s.Curve = DefaultCurve;
        s.Loop = LoopKind.None;
        s.Duration = duration > 0f ? duration : 0f;
        s.Delay = 0f;
        s.Anchor = 0;
        s.From = from;
        s.To = to;
        s.Owner = owner;
        s.OnUpdate = onUpdate;
        s.OnComplete = null;
        return new TweenHandle(this, index, s.Generation);
    }

    internal bool IsRunning(int index, int generation) => _slots.IsCurrent(index, generation);

    internal void Stop(int index, int generation)
    {
        if (IsRunning(index, generation))
            Kill(index);
    }

    internal void SetDelay(int index, int generation, float seconds)
    {
        if (IsRunning(index, generation))
            _slots[index].Delay = seconds > 0f ? seconds : 0f;
    }

    internal void SetCurve(int index, int generation, EaseCurve curve)
    {
        if (!IsRunning(index, generation))
            return;
        if (!Easing.IsDefined(curve))
        {
            _engine.Log.Warning($"Easing curve {(int)curve} does not exist; the tween on '{_slots[index].Owner!.Path}' keeps {_slots[index].Curve}");
            return;
        }
        _slots[index].Curve = curve;
    }

    internal void SetLoop(int index, int generation, LoopKind loop)
    {
        if (!IsRunning(index, generation))
            return;
        if (loop is not (LoopKind.None or LoopKind.Loop or LoopKind.PingPong))
        {
            _engine.Log.Warning($"Loop kind {(int)loop} does not exist; the tween on '{_slots[index].Owner!.Path}' keeps {_slots[index].Loop}");
            return;
        }
        _slots[index].Loop = loop;
    }

    internal void SetRealTime(int index, int generation, bool realTime)
    {
        if (!IsRunning(index, generation))
            return;
        ref var s = ref _slots[index];
        if (s.RealTime == realTime)
            return;
        // Keep the time already run when the tween changes clocks.
        if (s.Anchored)
            s.Anchor = Now(realTime) - (Now(s.RealTime) - s.Anchor);
        s.RealTime = realTime;
    }

    internal void SetOnComplete(int index, int generation, Action? onComplete)
    {
        if (IsRunning(index, generation))
            _slots[index].OnComplete = onComplete;
    }
}
