using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Tweening;

namespace Brivolt.Bench.Load;

/// <summary>
/// A steady mix of value tweens, timed routines and delayed calls that keeps running for ever, for measuring
/// what they cost per frame (bytes and time) in the benchmarks and the allocation test. Once it is built and
/// the pools have grown (a frame or two), a frame allocates nothing.
/// </summary>
public static class TimingLoad
{
    /// <summary>
    /// Builds the load under a new root object "TimingLoad": <paramref name="tweens"/> tweens spread over ten
    /// owners (ping-pong numbers, looping vectors, and colour tweens that start again from their completion,
    /// every curve, some on real time), <paramref name="routines"/> routines cycling through every kind of wait
    /// (a nested routine included) and <paramref name="delayedCalls"/> delayed calls that schedule themselves
    /// again.
    /// </summary>
    public static TimingLoadComponent Populate(GameEngine engine, int tweens, int routines, int delayedCalls)
    {
        var root = engine.CreateObject("TimingLoad");
        var owners = new SceneObject[10];
        for (var i = 0; i < owners.Length; i++)
            owners[i] = engine.CreateObject($"owner{i}", root);
        var load = root.AddComponent<TimingLoadComponent>();
        for (var i = 0; i < tweens; i++)
            StartTween(engine.Tweens, load, owners[i % owners.Length], i);
        for (var i = 0; i < routines; i++)
            load.StartCycle(i);
        for (var i = 0; i < delayedCalls; i++)
            load.ArmTick(i);
        return load;
    }

    private static void StartTween(TweenSystem tweens, TimingLoadComponent load, SceneObject owner, int i)
    {
        var curve = (EaseCurve)(i % ((int)EaseCurve.Punch + 1));
        var duration = 0.25f + i % 7 * 0.1f;
        switch (i % 3)
        {
            case 0:
                tweens.Value(owner, 0f, 1f, duration, load.OnFloat).Ease(curve).Loop(LoopKind.PingPong).RealTime(i % 2 == 0);
                break;
            case 1:
                tweens.Value(owner, Vector3.Zero, Vector3.One, duration, load.OnVector).Ease(curve).Loop(LoopKind.Loop);
                break;
            default:
                // Both delegates made once: a method group converted inside the callback would allocate per pass.
                Action<Color> onColor = load.OnColor;
                Action? again = null;
                again = () => tweens.Value(owner, Color.Clear, Color.White, duration, onColor).Ease(curve).OnComplete(again);
                again();
                break;
        }
    }
}
