namespace Brivolt.Platform.Services;

/// <summary>What the game may say about the machine it runs on (the feedback mail).</summary>
public interface IDeviceInfo
{
    /// <summary>The machine's model name, or "Desktop" where the firmware names none.</summary>
    string Model { get; }

    string OperatingSystem { get; }
}
