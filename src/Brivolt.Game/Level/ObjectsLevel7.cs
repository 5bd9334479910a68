using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Level;

/// <summary>
/// Platforms that restart each other: a pass moves from <see cref="fromPos"/> to <see cref="toPos"/> in 7 s
/// (linear, game time), and when it ends every other <see cref="ObjectsLevel7"/> found at creation starts its
/// own pass (one in the middle of a pass jumps back and starts over). Only those with <see cref="canStart"/>
/// begin at their first frame, so two of them with one starter alternate strictly.
/// </summary>
public sealed class ObjectsLevel7 : Component
{
    public const float PassTime = 7f;

    public bool canStart;

    /// <summary>Every active <see cref="ObjectsLevel7"/> in the scene when this one was created, itself included.</summary>
    public ObjectsLevel7[] objectsLevel7 = [];

    public Vector3 fromPos;
    public Vector3 toPos;

    private Action<Vector3>? _place;
    private Action? _handOver;

    protected override void OnCreated()
    {
        _place = p => Object.LocalPosition = p;
        _handOver = NextMove;
        var found = new List<ObjectsLevel7>();
        foreach (var root in Engine.Roots)
            Collect(root, found);
        if (!found.Contains(this))
            found.Add(this);
        objectsLevel7 = [.. found];
    }

    protected override void OnFirstFrame()
    {
        if (canStart)
            Move();
    }

    /// <summary>One pass from <see cref="fromPos"/> to <see cref="toPos"/>; at its end the others start theirs.</summary>
    public void Move()
    {
        Object.LocalPosition = fromPos;
        Tweens.Value(Object, fromPos, toPos, PassTime, _place!).Ease(EaseCurve.Linear).OnComplete(_handOver);
    }

    /// <summary>Starts the pass of every other platform found at creation.</summary>
    public void NextMove()
    {
        foreach (var other in objectsLevel7)
            if (other != this && Exists(other))
                other.Move();
    }

    // A whole level comes into the scene at once: its components are created before any is enabled, so the
    // search looks at the components' own switches rather than at which ones have been enabled already.
    private static void Collect(SceneObject obj, List<ObjectsLevel7> into)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroying)
            return;
        foreach (var c in obj.Components)
            if (c is ObjectsLevel7 platform && platform.Enabled && platform.IsAlive)
                into.Add(platform);
        foreach (var child in obj.Children)
            Collect(child, into);
    }
}
