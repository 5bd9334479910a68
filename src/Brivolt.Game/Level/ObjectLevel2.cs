using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Level;

/// <summary>
/// One bridge of a chain that takes turns (<see cref="ObjectsLevel2"/>, on this object or an ancestor): on its turn
/// it jumps to <see cref="fromPos"/> and moves to <see cref="toPos"/> over the group's pass time (ease-out
/// quartic, game time), then hands the turn to the member at place <see cref="ID"/> + 1. With the group's
/// ping-pong set the end points are exchanged before every pass.
/// </summary>
public sealed class ObjectLevel2 : Component
{
    public Vector3 fromPos;
    public Vector3 toPos;

    /// <summary>This member's 1-based place in the chain.</summary>
    public int ID = 1;

    /// <summary>The group, found on this object or its nearest ancestor that has one.</summary>
    public ObjectsLevel2? objectsLevel2;

    private Action<Vector3>? _place;
    private Action? _handOver;
    private bool _warned;

    protected override void OnCreated()
    {
        _place = p => Object.LocalPosition = p;
        _handOver = NextMove;
        objectsLevel2 = Object.GetComponentInParent<ObjectsLevel2>();
    }

    /// <summary>This member's pass; without a group the chain cannot go on and the bridge stays where it is.</summary>
    public void Move()
    {
        var group = Group();
        if (group is null)
            return;
        if (group.loopPingPong)
            (fromPos, toPos) = (toPos, fromPos);
        Object.LocalPosition = fromPos;
        Tweens.Value(Object, fromPos, toPos, group.speedTimeMove, _place!).Ease(EaseCurve.QuarticOut).OnComplete(_handOver);
    }

    /// <summary>Hands the turn to the next member of the group.</summary>
    public void NextMove() => Group()?.MoveNext(ID + 1);

    private ObjectsLevel2? Group()
    {
        if (!Exists(objectsLevel2))
            objectsLevel2 = Object.GetComponentInParent<ObjectsLevel2>();
        if (objectsLevel2 is null && !_warned)
        {
            _warned = true;
            Log.Warning($"Bridge '{Object.Path}' has no chain above it and stays where it is");
        }
        return objectsLevel2;
    }
}
