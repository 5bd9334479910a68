using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tweening;

/// <summary>What a tween's update callback takes; the values are kept as four floats whatever the kind.</summary>
internal enum TweenValueKind : byte
{
    Float,
    Vector2,
    Vector3,
    Color,
}

/// <summary>
/// One pooled tween: plain data, read by <see cref="TweenSystem.Update"/>. <see cref="Anchor"/> is the moment on
/// the tween's clock its first pass is measured from (set at its first update, moved on while it is held);
/// the delay and passes follow from it.
/// </summary>
internal struct TweenSlot : IPooledSlot
{
    public int Generation { get; set; }
    public bool Alive { get; set; }
    public bool Anchored;
    public bool RealTime;
    public TweenValueKind Kind;
    public EaseCurve Curve;
    public LoopKind Loop;
    public float Duration;
    public float Delay;
    public double Anchor;

    /// <summary>
    /// For a tween made in another's completion callback: that tween's end on its clock (0 game, 1 real; −1 for
    /// none), where this one starts when it runs on the same clock, so a chain of passes keeps its rhythm.
    /// </summary>
    public double ChainEnd;
    public sbyte ChainClock;
    public Vector4 From;
    public Vector4 To;
    public SceneObject? Owner;
    public Delegate? OnUpdate;
    public Action? OnComplete;
}
