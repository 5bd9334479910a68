using Brivolt.Platform.Services;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The game window as the game's screen: its drawing area in pixels, held upright like the portrait design. A
/// window cannot be turned, so a new orientation is only remembered.
/// </summary>
internal sealed class WindowScreen : IScreen
{
    public int Width => Raylib.IsWindowReady() ? Raylib.GetRenderWidth() : 800;

    public int Height => Raylib.IsWindowReady() ? Raylib.GetRenderHeight() : 1280;

    public DeviceOrientation DeviceOrientation => DeviceOrientation.Portrait;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
}
