using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Level;

/// <summary>
/// Acts once, when created: turns a screen laid out against the way the device is held back to the device's
/// portrait orientation (a landscape device is only logged), then fits the picture to the screen — with
/// <see cref="cameraAspect"/> by forcing <see cref="planeCam"/> to the design aspect ratio, otherwise by
/// stretching this object's x by the camera's aspect ratio over the design's and moving it to the world origin.
/// A later change of orientation or window size is not handled.
/// </summary>
public sealed class ConvertScreen : Component
{
    /// <summary>The most recently created instance; claimed and read only through <see cref="Play.Singletons"/>.</summary>
    public static ConvertScreen? instance;

    /// <summary>The stretched object (this component's own), in stretch mode.</summary>
    public SceneObject? planeObject;

    /// <summary>The camera whose aspect ratio is used; the main camera when not set.</summary>
    public Camera? planeCam;

    public bool cameraAspect;
    public float width = 800f;
    public float hight = 1280f;

    protected override void OnCreated()
    {
        Play.Singletons.Claim(this);
        FixOrientation(Engine.Services.Screen, Log);
        planeCam ??= Camera.Main(Engine);
        if (planeCam is null)
        {
            Log.Warning($"'{Object.Path}' found no camera to fit to the screen");
            return;
        }
        var design = width / hight;
        if (cameraAspect)
        {
            planeCam.Aspect = design;
            return;
        }
        planeObject = Object;
        var scale = Object.LocalScale;
        Object.LocalScale = new Vector3(scale.X * (planeCam.Aspect / design), scale.Y, scale.Z);
        Object.WorldPosition = Vector3.Zero;
    }

    /// <summary>
    /// A screen wider than tall on a device held upright (or the reverse) is laid out wrongly: the warning is
    /// logged, and a portrait device gets its orientation back; a landscape one is left as it is.
    /// </summary>
    public static void FixOrientation(IScreen screen, Log log)
    {
        var (w, h, d) = (screen.Width, screen.Height, screen.DeviceOrientation);
        var name = d.ToString().ToLowerInvariant();
        var wrong = (w < h && name.StartsWith("landscape", StringComparison.Ordinal))
            || (w > h && name.StartsWith("portrait", StringComparison.Ordinal));
        if (!wrong)
            return;
        log.Warning($"Fixing wrong screen orientation ({screen.Orientation}) to right device orientation: {d}");
        if (d == DeviceOrientation.Portrait)
            screen.Orientation = ScreenOrientation.Portrait;
        else if (d == DeviceOrientation.PortraitUpsideDown)
            screen.Orientation = ScreenOrientation.PortraitUpsideDown;
    }
}
