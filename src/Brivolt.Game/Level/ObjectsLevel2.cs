using Brivolt.Platform.Engine;

namespace Brivolt.Game.Level;

/// <summary>
/// A chain of bridges (<see cref="ObjectLevel2"/> members below it) that take turns: exactly one moves at a time,
/// in <see cref="ObjectLevel2.ID"/> order, the turn going back to the first after the last. The chain starts with
/// member 1 at the group's first frame.
/// </summary>
public sealed class ObjectsLevel2 : Component
{
    /// <summary>The members in chain order: position k (from 0) is the member with ID k + 1.</summary>
    public ObjectLevel2[] objects = [];

    /// <summary>Pass time of every member.</summary>
    public float speedTimeMove = 1f;

    /// <summary>Every member exchanges its end points before each of its passes.</summary>
    public bool loopPingPong;

    protected override void OnFirstFrame() => MoveNext(1);

    /// <summary>Starts the pass of the member at place <paramref name="id"/>, or of the first when <paramref name="id"/> is past the end.</summary>
    public void MoveNext(int id)
    {
        if (objects.Length == 0)
        {
            Log.Warning($"Chain '{Object.Path}' has no bridges to move");
            return;
        }
        var index = id > objects.Length ? 0 : id - 1;
        if (index < 0 || !Exists(objects[index]))
        {
            Log.Warning($"Chain '{Object.Path}' has no bridge at place {id}; the chain stops");
            return;
        }
        objects[index].Move();
    }
}
