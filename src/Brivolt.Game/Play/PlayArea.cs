using System.Numerics;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Play;

/// <summary>
/// Where the level can be seen and tapped: the tap zone's rectangle on the screen, under the heads-up bar and above
/// the ad banner while one shows (a press on the banner is the banner's); for what is drawn over the level, also
/// under the control guide's strip while it shows.
/// </summary>
public static class PlayArea
{
    /// <summary>
    /// The rectangle of <paramref name="zone"/>'s collider through the main camera, in logical pixels (y up), cut
    /// to the screen and to what the banner leaves; the whole screen so cut when there is no zone, collider or
    /// camera.
    /// </summary>
    public static WorldBounds OnScreen(GameEngine engine, SceneObject? zone)
    {
        var screen = engine.ScreenSize;
        var floor = new Vector2(0f, FloatMath.Min(AdScreens.BannerCover(engine), screen.Y));
        if (zone?.GetComponent<Collider>() is not { } box || Camera.Main(engine) is not { } camera)
            return new WorldBounds(floor, screen);
        var b = box.Bounds;
        var z = zone.WorldPosition.Z;
        var a = Flat(camera.WorldToScreen(new Vector3(b.Min, z)));
        var c = Flat(camera.WorldToScreen(new Vector3(b.Max, z)));
        var min = Vector2.Max(Vector2.Min(a, c), floor);
        var max = Vector2.Min(Vector2.Max(a, c), screen);
        return new WorldBounds(min, max);
    }

    /// <summary>
    /// As <see cref="OnScreen(GameEngine, SceneObject?)"/>, and while <paramref name="topStrip"/> (an interface
    /// element over the top of the play area, the control guide) shows, ending at that strip's lower edge.
    /// </summary>
    public static WorldBounds OnScreen(GameEngine engine, SceneObject? zone, SceneObject? topStrip)
    {
        var area = OnScreen(engine, zone);
        if (topStrip is not { ActiveInHierarchy: true, Rect: { Canvas: { } canvas } rect })
            return area;
        var bottom = rect.CanvasRect.Y * canvas.Scale;
        return bottom >= area.Max.Y ? area : new WorldBounds(area.Min, new Vector2(area.Max.X, FloatMath.Max(bottom, area.Min.Y)));
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
