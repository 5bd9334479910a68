using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Play;

/// <summary>Where the level can be seen and tapped: the tap zone's rectangle on the screen, under the heads-up bar.</summary>
public static class PlayArea
{
    /// <summary>
    /// The rectangle of <paramref name="zone"/>'s collider through the main camera, in logical pixels (y up), cut
    /// to the screen; the whole screen when there is no zone, collider or camera.
    /// </summary>
    public static WorldBounds OnScreen(GameEngine engine, SceneObject? zone)
    {
        var screen = engine.ScreenSize;
        if (zone?.GetComponent<Collider>() is not { } box || Camera.Main(engine) is not { } camera)
            return new WorldBounds(Vector2.Zero, screen);
        var b = box.Bounds;
        var z = zone.WorldPosition.Z;
        var a = Flat(camera.WorldToScreen(new Vector3(b.Min, z)));
        var c = Flat(camera.WorldToScreen(new Vector3(b.Max, z)));
        var min = Vector2.Max(Vector2.Min(a, c), Vector2.Zero);
        var max = Vector2.Min(Vector2.Max(a, c), screen);
        return new WorldBounds(min, max);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
