using System.Globalization;
using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Play;

/// <summary>
/// Shows where the finish is while the picture does not: when the active level's finish lies outside the play
/// area (off the screen, or under the heads-up bar), <see cref="marker"/> stands at the play area's edge on the
/// line from its middle to the finish, <see cref="inset"/> pixels inside (and below the guide's strip while it
/// shows), turned to point at it (its picture
/// points up at rotation 0). Hidden while the finish shows, and whenever the level takes no taps or is held (a
/// dialog, a help page, an ad, the finish reached). Placed after the camera has moved, so it keeps to the edge as the view follows the piece.
/// </summary>
public sealed class FinishMarker : Component
{
    public SceneObject? marker;

    /// <summary>The tap zone; its rectangle on the screen is the play area.</summary>
    public SceneObject? zone;

    /// <summary>Design pixels between the marker's centre and the play area's edge.</summary>
    public float inset = 44f;

    /// <summary>A strip over the top of the play area while it shows (the control guide); the marker keeps below it.</summary>
    public SceneObject? topStrip;

    /// <summary>How far outside the play area the finish's centre must be for the marker to show, in design pixels.</summary>
    public float hidden = 10f;

    private int _level = -1;
    private SceneObject? _finish;

    /// <summary>Whether the marker shows this frame.</summary>
    public bool Showing => marker is { ActiveSelf: true };

    protected override void OnAfterUpdates()
    {
        if (marker is null)
            return;
        var show = false;
        if (Singletons.Level is { LevelHeld: false } game && zone is { ActiveInHierarchy: true } && Finish(game) is { } finish
            && Camera.Main(Engine) is { } camera)
        {
            var area = PlayArea.OnScreen(Engine, zone);
            var at = PlayArea.Flat(camera.WorldToScreen(finish.WorldPosition));
            var outside = at.X < area.Min.X - hidden || at.X > area.Max.X + hidden || at.Y < area.Min.Y - hidden || at.Y > area.Max.Y + hidden;
            if (outside && Edge(PlayArea.OnScreen(Engine, zone, topStrip), at) is { } edge)
            {
                var world = camera.ScreenToWorld(new Vector3(edge, 5f));
                marker.WorldPosition = new Vector3(world.X, world.Y, marker.WorldPosition.Z);
                var d = at - edge;
                marker.LocalEulerAngles = new Vector3(0f, 0f, FloatMath.Atan2(d.Y, d.X) * (180f / FloatMath.PI) - 90f);
                show = true;
            }
        }
        if (marker.ActiveSelf != show)
            marker.SetActive(show);
    }

    /// <summary>Where the line from the play area's middle to <paramref name="target"/> meets the inset edge.</summary>
    private Vector2? Edge(Platform.Physics.WorldBounds area, Vector2 target)
    {
        var lo = area.Min + new Vector2(inset);
        var hi = area.Max - new Vector2(inset);
        var half = (hi - lo) * 0.5f;
        if (half.X <= 0f || half.Y <= 0f)
            return null;
        var centre = (lo + hi) * 0.5f;
        var d = target - centre;
        var scale = FloatMath.Max(FloatMath.Abs(d.X) / half.X, FloatMath.Abs(d.Y) / half.Y);
        return scale <= 0f ? null : centre + d / scale;
    }

    private SceneObject? Finish(GameManager game)
    {
        if (game.level != _level || !SceneObject.Exists(_finish))
        {
            _level = game.level;
            var k = game.level % StaticStrings.TOTALLEVELS;
            var number = (k == 0 ? StaticStrings.TOTALLEVELS : k).ToString(CultureInfo.InvariantCulture);
            _finish = game.levels?.FindChild(number)?.FindChild("finish");
        }
        return _finish is { ActiveInHierarchy: true } ? _finish : null;
    }
}
