namespace Brivolt.Platform.Tweening;

/// <summary>How a value tween goes on after a pass: not at all, again from the start, or back the other way.</summary>
public enum LoopKind
{
    /// <summary>One pass, then a final update with the end value and the completion callback.</summary>
    None = 0,

    /// <summary>Every pass runs from the start value to the end value; never completes by itself.</summary>
    Loop = 1,

    /// <summary>Passes alternate between start → end and end → start; never completes by itself.</summary>
    PingPong = 2,
}
