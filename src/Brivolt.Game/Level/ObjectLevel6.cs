using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Level;

/// <summary>
/// A conveyor segment that moves along local x by <see cref="speedMove"/> every rendered frame — not scaled by
/// the frame time or the time scale, so it keeps going while the game is paused — and wraps around: moving right
/// past <see cref="maxPos"/>.x it jumps to <see cref="minPos"/>, moving left below <see cref="minPos"/>.x to
/// <see cref="maxPos"/>. At the game's 60 frames per second, <see cref="speedMove"/> × 60 is its speed per second.
/// </summary>
public sealed class ObjectLevel6 : Component
{
    public Vector3 minPos;
    public Vector3 maxPos;

    /// <summary>Distance along local x per rendered frame; its sign is the direction.</summary>
    public float speedMove;

    protected override void OnFrame()
    {
        var p = Object.LocalPosition + new Vector3(speedMove, 0f, 0f);
        Object.LocalPosition = p;
        if (p.X > maxPos.X && speedMove > 0f)
        {
            Object.LocalPosition = minPos;
            return;
        }
        if (Object.LocalPosition.X < minPos.X && speedMove < 0f)
            Object.LocalPosition = maxPos;
    }
}
