using System.Runtime.InteropServices;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Services;

/// <summary>
/// Stand-ins that do nothing outside the process but remember what they were asked, so a headless test can read
/// it back: the clipboard's text, the addresses opened, the inhibition and the shakes.
/// </summary>
public sealed class HeadlessClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}

public sealed class HeadlessAddressOpener : IAddressOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

public sealed class HeadlessScreenSaverInhibitor : IScreenSaverInhibitor
{
    public bool Inhibited { get; private set; }

    public void SetInhibited(bool inhibited) => Inhibited = inhibited;
}

/// <summary>Counts shakes on the engine's real clock, so a test can see one begin and end.</summary>
public sealed class HeadlessPictureShake(Func<double> realTime) : IPictureShake
{
    private double _until = double.NegativeInfinity;

    public List<long> Requests { get; } = [];

    public bool Shaking => realTime() < _until;

    public void Shake(long milliseconds)
    {
        Requests.Add(milliseconds);
        _until = realTime() + milliseconds / 1000.0;
    }

    public void Cancel() => _until = double.NegativeInfinity;
}

public sealed class HeadlessDeviceInfo : IDeviceInfo
{
    public string Model { get; init; } = "Desktop";

    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;
}

/// <summary>A portrait screen of the design size, held upright, unless a test says otherwise.</summary>
public sealed class HeadlessScreen : IScreen
{
    public int Width { get; init; } = 800;

    public int Height { get; init; } = 1280;

    public DeviceOrientation DeviceOrientation { get; init; } = DeviceOrientation.Portrait;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
}
