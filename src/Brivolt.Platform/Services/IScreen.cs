namespace Brivolt.Platform.Services;

/// <summary>
/// The screen the game is shown on: its size in pixels, the way the device is held, and the orientation the
/// picture is laid out in. A desktop window cannot be turned, so there setting <see cref="Orientation"/> only
/// remembers the value.
/// </summary>
public interface IScreen
{
    /// <summary>Width of the screen (the window's drawing area) in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the screen (the window's drawing area) in pixels.</summary>
    int Height { get; }

    /// <summary>How the device is physically held.</summary>
    DeviceOrientation DeviceOrientation { get; }

    /// <summary>The orientation the picture is laid out in.</summary>
    ScreenOrientation Orientation { get; set; }
}

/// <summary>The device's physical orientation.</summary>
public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}

/// <summary>The orientation of the picture on the screen.</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
