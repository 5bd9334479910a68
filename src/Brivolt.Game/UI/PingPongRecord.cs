using Brivolt.Platform.Interface;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.UI;

/// <summary>
/// One animation record of a <see cref="TweenAnimation"/>: between <see cref="Min"/> and <see cref="Max"/> over
/// <see cref="Time"/> seconds, after <see cref="Delay"/>, once, again and again, or back and forth. A fresh record
/// is off, linear, one second long, without delay, in real time and ping-pong.
/// </summary>
public abstract class PingPongRecord<T>
{
    public bool Enable;

    /// <summary>Direction state: with ping-pong, true means the next pass runs from Max to Min; other loop kinds set it to true.</summary>
    public bool revert;

    public T Min;
    public T Max;
    public EaseCurve easeType = EaseCurve.Linear;

    /// <summary>Seconds of one pass.</summary>
    public float Time = 1f;

    /// <summary>Seconds before the first pass.</summary>
    public float Delay;

    /// <summary>True: the delay and the passes run in real time, on through a pause; false: in game time.</summary>
    public bool ignoreScaleTime = true;

    public LoopKind loopType = LoopKind.PingPong;

    /// <summary>Raised when a record with loop kind none has played its pass.</summary>
    public UiEvent? onFinishEvent = new();

    protected PingPongRecord(T min, T max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Raises this record's finish event, when it has one.</summary>
    public void OnFinishEvent() => onFinishEvent?.Invoke();

    /// <summary>Turns the direction for the next pass and gives its start and end values.</summary>
    internal (T From, T To) NextPass()
    {
        revert = loopType == LoopKind.PingPong ? !revert : true;
        return revert ? (Min, Max) : (Max, Min);
    }
}
