using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;

namespace Brivolt.Bench.Load;

/// <summary>
/// The component of a <see cref="TimingLoad"/>: owns its routines and delayed calls, receives its tween values,
/// and counts what ran so a measurement can check the load really moved.
/// </summary>
public sealed class TimingLoadComponent : Component
{
    private Request? _request;

    /// <summary>Tween updates received.</summary>
    public long TweenUpdates { get; private set; }

    /// <summary>Waits the routines have come back from.</summary>
    public long RoutineSteps { get; private set; }

    /// <summary>Delayed calls run.</summary>
    public long Ticks { get; private set; }

    internal void OnFloat(float v) => TweenUpdates++;

    internal void OnVector(Vector3 v) => TweenUpdates++;

    internal void OnColor(Color v) => TweenUpdates++;

    internal void StartCycle(int i) => StartRoutine(Cycle(i, new Nested()));

    internal void ArmTick(int i) => CallLater(nameof(Tick), 0.01f * (i % 10));

    private void Tick()
    {
        Ticks++;
        CallLater(nameof(Tick), 0.05f);
    }

    private IEnumerator<Wait> Cycle(int i, Nested nested)
    {
        var phase = i % 6;
        while (true)
        {
            switch (phase++ % 6)
            {
                case 0:
                    yield return Wait.NextFrame;
                    break;
                case 1:
                    yield return Wait.Seconds(0.03f);
                    break;
                case 2:
                    yield return Wait.RealSeconds(0.03f);
                    break;
                case 3:
                    yield return Wait.EndOfFrame;
                    break;
                case 4:
                    yield return Wait.For(_request ??= new Request(Clock));
                    break;
                default:
                    nested.Rewind();
                    yield return Wait.For(StartRoutine(nested));
                    break;
            }
            RoutineSteps++;
        }
    }

    /// <summary>Done on every other frame.</summary>
    private sealed class Request(Clock clock) : IRequest
    {
        public bool IsDone => clock.FrameCount % 2 == 0;
    }

    /// <summary>A nested routine that can be run again without a new iterator: two frames, then done.</summary>
    private sealed class Nested : IEnumerator<Wait>
    {
        private int _left;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Rewind() => _left = 2;

        public bool MoveNext() => _left-- > 0;

        public void Reset() => Rewind();

        public void Dispose() { }
    }
}
