using System.Runtime.InteropServices;
using Brivolt.Platform.Services;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The machine as the feedback mail names it: the firmware's product name (DMI on PCs, the device tree on
/// boards), or "Desktop" where the firmware names none; and the operating system's description.
/// </summary>
internal sealed class DesktopDeviceInfo : IDeviceInfo
{
    private static readonly string[] ModelFiles = ["/sys/class/dmi/id/product_name", "/sys/firmware/devicetree/base/model"];

    public DesktopDeviceInfo() : this(ModelFiles) { }

    /// <summary>Reads the model from the first of <paramref name="modelFiles"/> that names one.</summary>
    public DesktopDeviceInfo(IEnumerable<string> modelFiles)
    {
        Model = ReadModel(modelFiles);
    }

    public string Model { get; }

    public string OperatingSystem { get; } = RuntimeInformation.OSDescription;

    private static string ReadModel(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            try
            {
                if (!File.Exists(file))
                    continue;
                // Device-tree strings end in a NUL; firmware fills unknown names with placeholders.
                var name = File.ReadAllText(file).Trim('\0', ' ', '\n', '\r', '\t');
                if (name.Length > 0 && !name.Equals("To Be Filled By O.E.M.", StringComparison.OrdinalIgnoreCase)
                    && !name.Equals("System Product Name", StringComparison.OrdinalIgnoreCase))
                    return name;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return "Desktop";
    }
}
