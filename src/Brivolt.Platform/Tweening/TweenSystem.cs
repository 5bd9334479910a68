using System.Numerics;
using System.Runtime.CompilerServices;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tweening;

/// <summary>
/// The value tweens of the scene. A tween is data — from, to, duration, delay, curve, loop kind, clock — kept in
/// a pooled slot; each update computes its progress from the clock's "now", so the result does not depend on
/// how the frames fell.
/// <list type="bullet">
/// <item>Tweens update in phase 7 of the frame, in the order they were created. A tween's first update reads its
/// start value (progress 0) and the tween ends <c>delay + duration</c> later on its clock: game time, or real
/// time when <see cref="TweenHandle.RealTime"/> is set.</item>
/// <item>A tween created inside a tween callback takes part from the next update phase. One created in a
/// completion callback on the same clock starts where the completed tween ended, so chained passes keep
/// their rhythm instead of losing a frame each.</item>
/// <item>Without loop, the last update passes exactly the end value (the start value for
/// <see cref="EaseCurve.Punch"/>, whose curve settles back), then the completion callback runs once.
/// Looping tweens never complete by themselves.</item>
/// <item>Owner destroyed (or being destroyed): the tween ends silently. Owner inactive in the hierarchy: the
/// tween is held and later resumes where it was, a chained one that had no update yet included.</item>
/// <item>A callback that throws is logged; that tween ends, the others go on.</item>
/// </list>
/// Nothing is allocated per frame: tweens live in a <see cref="SlotPool{T}"/> whose generations
/// <see cref="TweenHandle"/> checks.
/// </summary>
public sealed partial class TweenSystem
{
    /// <summary>Slack for comparing clock sums of float deltas with float durations.</summary>
    private const double TimeEpsilon = 1e-6;

    private readonly GameEngine _engine;

    // Tweens in creation order; ended ones are dropped after each update.
    private readonly SlotPool<TweenSlot> _slots = new(256);

    // The end of the tween whose completion callback is running (see TweenSlot.ChainEnd).
    private sbyte _completingClock = -1;
    private double _completingEnd;

    public TweenSystem(GameEngine engine) => _engine = engine;

    /// <summary>Tweens that have not ended (waiting on their delay and held ones included).</summary>
    public int RunningCount => _slots.Live;

    /// <summary>Running tweens owned by <paramref name="owner"/>.</summary>
    public int CountFor(SceneObject owner)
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

    /// <summary>Ends every tween owned by <paramref name="owner"/> where it is, without completion callbacks.</summary>
    public void StopAll(SceneObject owner)
    {
        for (var i = 0; i < _slots.OrderCount; i++)
        {
            var index = _slots.OrderAt(i);
            if (_slots[index].Alive && _slots[index].Owner == owner)
                Kill(index);
        }
    }

    /// <summary>Phase 7: advances every running tween; the deltas move the clocks of held tweens.</summary>
    internal void Update(float gameDelta, float realDelta)
    {
        var count = _slots.OrderCount;
        for (var i = 0; i < count; i++)
        {
            var index = _slots.OrderAt(i);
            if (_slots[index].Alive)
                Step(index, gameDelta, realDelta);
        }
        _slots.Compact();
    }

    private void Step(int index, float gameDelta, float realDelta)
    {
        ref var s = ref _slots[index];
        var owner = s.Owner!;
        if (!owner.IsAlive || owner.IsDestroying)
        {
            Kill(index);
            return;
        }
        var chained = s.ChainClock == (s.RealTime ? 1 : 0);
        if (!owner.ActiveInHierarchy)
        {
            // A chained pass already has its start (where the pass before it ended), so it is held from there
            // even before its first update; any other tween starts when it first runs.
            if (!s.Anchored && chained)
            {
                s.Anchored = true;
                s.Anchor = s.ChainEnd;
            }
            if (s.Anchored)
                s.Anchor += s.RealTime ? realDelta : gameDelta;
            return;
        }
        var now = Now(s.RealTime);
        if (!s.Anchored)
        {
            s.Anchored = true;
            s.Anchor = chained ? s.ChainEnd : now;
        }
        var elapsed = now - s.Anchor - s.Delay;
        if (elapsed + TimeEpsilon < 0)
            return;

        var last = false;
        Vector4 value;
        if (s.Loop == LoopKind.None)
        {
            last = elapsed + TimeEpsilon >= s.Duration;
            value = last
                ? (s.Curve == EaseCurve.Punch ? s.From : s.To)
                : Lerp(s.From, s.To, Easing.Evaluate(s.Curve, (float)(Math.Max(elapsed, 0) / s.Duration)));
        }
        else if (s.Duration <= 0f)
        {
            value = s.To;
        }
        else
        {
            var passes = Math.Floor((elapsed + TimeEpsilon) / s.Duration);
            var inPass = (float)(Math.Max(elapsed - passes * s.Duration, 0) / s.Duration);
            var eased = Easing.Evaluate(s.Curve, inPass);
            var backwards = s.Loop == LoopKind.PingPong && passes % 2 == 1;
            value = backwards ? Lerp(s.To, s.From, eased) : Lerp(s.From, s.To, eased);
        }

        // Callbacks may create tweens (growing the arrays) or stop this one: no ref to the slot past here.
        var generation = s.Generation;
        var kind = s.Kind;
        var onUpdate = s.OnUpdate!;
        var onComplete = s.OnComplete;
        var end = s.Anchor + s.Delay + s.Duration;
        var clock = (sbyte)(s.RealTime ? 1 : 0);
        if (!Invoke(index, owner, kind, onUpdate, value))
            return;
        if (!last || _slots[index].Generation != generation)
            return;
        Kill(index);
        if (onComplete is null || !owner.IsAlive || owner.IsDestroying)
            return;
        _completingClock = clock;
        _completingEnd = end;
        try
        {
            onComplete();
        }
        catch (Exception ex)
        {
            _engine.ReportCallbackFailure(owner, $"tween completion {Describe(onComplete)}", ex);
        }
        finally
        {
            _completingClock = -1;
        }
    }

    /// <summary>Runs the update callback; false (and the tween ended) when it threw.</summary>
    private bool Invoke(int index, SceneObject owner, TweenValueKind kind, Delegate onUpdate, Vector4 value)
    {
        try
        {
            switch (kind)
            {
                case TweenValueKind.Float:
                    Unsafe.As<Action<float>>(onUpdate)(value.X);
                    break;
                case TweenValueKind.Vector2:
                    Unsafe.As<Action<Vector2>>(onUpdate)(new Vector2(value.X, value.Y));
                    break;
                case TweenValueKind.Vector3:
                    Unsafe.As<Action<Vector3>>(onUpdate)(new Vector3(value.X, value.Y, value.Z));
                    break;
                default:
                    Unsafe.As<Action<Color>>(onUpdate)(Color.FromVector4(value));
                    break;
            }
            return true;
        }
        catch (Exception ex)
        {
            _engine.ReportCallbackFailure(owner, $"tween update {Describe(onUpdate)}", ex);
            Kill(index);
            return false;
        }
    }

    private static string Describe(Delegate callback) =>
        $"{callback.Method.DeclaringType?.Name}.{callback.Method.Name}";

    private static Vector4 Lerp(Vector4 from, Vector4 to, float eased) => from + (to - from) * eased;

    private double Now(bool realTime) => realTime ? _engine.Clock.RealTime : _engine.Clock.Time;

    /// <summary>Marks a tween ended; its slot returns to the free list at the end of the next update.</summary>
    private void Kill(int index)
    {
        if (!_slots.End(index))
            return;
        ref var s = ref _slots[index];
        s.Owner = null;
        s.OnUpdate = null;
        s.OnComplete = null;
    }
}
