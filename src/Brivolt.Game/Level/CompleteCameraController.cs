using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Level;

/// <summary>
/// On the main camera: while enabled and <see cref="canFollowCamera"/> is set, trails <see cref="player"/> (offset by
/// <see cref="lookAhead"/>) on x and y with critically damped smoothing in game time (standing still while the time scale is 0), keeps its own z,
/// and with <see cref="canBound"/> clamps itself into <see cref="minCameraPos"/>..<see cref="maxCameraPos"/>. The
/// rectangle, the offset and both flags come from the active level's <see cref="ConfigCamera"/>; <see cref="velocity"/> is
/// never reset, so smoothing carries on across a level change.
/// </summary>
public sealed class CompleteCameraController : Component
{
    /// <summary>Horizontal distance under which smoothing times changed since the first frame are restored.</summary>
    public const float CatchUpDistance = 0.5f;

    public SceneObject? player;
    public float smoothTimeY;
    public float smoothTimeX;

    /// <summary><see cref="smoothTimeX"/> as it was at the first frame.</summary>
    public float tempX;

    /// <summary><see cref="smoothTimeY"/> as it was at the first frame.</summary>
    public float tempY;

    public Vector3 minCameraPos;
    public Vector3 maxCameraPos;

    /// <summary>The smoothing velocities of x and y, carried from frame to frame.</summary>
    public Vector2 velocity;

    public bool canFollowCamera;
    public bool canBound;

    /// <summary>
    /// Where the camera aims relative to the piece: (0, 2) keeps the piece 2 units below the middle of the view,
    /// so the way ahead of a level that climbs shows under the heads-up bar rather than behind it.
    /// </summary>
    public Vector2 lookAhead;

    /// <summary>This frame's smoothed x.</summary>
    public float posX;

    /// <summary>This frame's smoothed y.</summary>
    public float posY;

    private bool _warnedNoPlayer;

    protected override void OnFirstFrame()
    {
        tempX = smoothTimeX;
        tempY = smoothTimeY;
    }

    protected override void OnAfterUpdates()
    {
        if (!canFollowCamera)
            return;
        if (!SceneObject.Exists(player))
        {
            if (!_warnedNoPlayer)
                Log.Warning($"The camera '{Object.Path}' has nothing to follow");
            _warnedNoPlayer = true;
            return;
        }
        var c = Object.WorldPosition;
        var p = player!.WorldPosition + new Vector3(lookAhead, 0f);
        if (FloatMath.Abs(c.X - p.X) < CatchUpDistance)
        {
            smoothTimeX = tempX;
            smoothTimeY = tempY;
        }
        var dt = Clock.DeltaTime;
        posX = Smooth(c.X, p.X, ref velocity.X, smoothTimeX, dt);
        posY = Smooth(c.Y, p.Y, ref velocity.Y, smoothTimeY, dt);
        var next = new Vector3(posX, posY, c.Z);
        if (canBound)
        {
            next.X = Clamp(next.X, minCameraPos.X, maxCameraPos.X);
            next.Y = Clamp(next.Y, minCameraPos.Y, maxCameraPos.Y);
        }
        Object.WorldPosition = next;
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> towards <paramref name="target"/>
    /// with smoothing time <paramref name="smoothTime"/> and no speed limit. A step that would pass the target
    /// lands on it with the velocity at 0; with <paramref name="dt"/> 0 nothing moves and the velocity keeps.
    /// </summary>
    public static float Smooth(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0f)
            return current;
        var t = FloatMath.Max(0.0001f, smoothTime);
        var omega = 2f / t;
        var x = omega * dt;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = target + (change + temp) * e;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
