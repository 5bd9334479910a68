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

/// <summary>Remembers the shakes asked for and plays them on the engine's real clock, so a test can see one begin and end.</summary>
public sealed class HeadlessPictureShake(Func<double> realTime) : IPictureShake
{
    private readonly ShakeTimeline _timeline = new();

    /// <summary>The lengths of the single shakes asked for, in order.</summary>
    public List<long> Requests { get; } = new(64);

    /// <summary>The patterns asked for, with their repeat index, in order.</summary>
    public List<(long[] Pattern, int Repeat)> Patterns { get; } = [];

    public int Cancels { get; private set; }

    public bool Shaking => _timeline.IsOn(realTime());

    public void Shake(long milliseconds)
    {
        Requests.Add(milliseconds);
        _timeline.Start(realTime(), milliseconds);
    }

    public void Shake(long[] pattern, int repeat)
    {
        _timeline.Start(realTime(), pattern, repeat);
        Patterns.Add(((long[])pattern.Clone(), repeat));
    }

    public void Cancel()
    {
        Cancels++;
        _timeline.Cancel();
    }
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
