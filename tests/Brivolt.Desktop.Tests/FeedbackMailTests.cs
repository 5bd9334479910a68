/*
 * Follows the model name from a firmware file through DesktopDeviceInfo and the feedback address
 * to the program that opens it, with a small shell script in place of the real opener. Firmware
 * files, script and its record all live in a temporary folder that is deleted after each test.
 */
using Brivolt.Desktop.Backend;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FeedbackMailTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-feedback-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_hostile_model_name_from_the_firmware_reaches_the_opener_inside_one_literal_argument()
    {
        // Mixes quotes, command substitutions, a pipe and a line break; if a shell ever ran it, a
        // file named PWNED would appear.
        var hostile = "Box \"9\"; $(touch PWNED) `id` 'x' &\nrm -rf ~ | tee";
        var firmware = Path.Combine(_folder, "product_name");
        File.WriteAllText(firmware, hostile + "\n");
        // The first path does not exist, so the model must come from the second, without the
        // file's final line break.
        var device = new DesktopDeviceInfo([Path.Combine(_folder, "missing"), firmware]);
        Assert.Equal(hostile, device.Model);

        var record = Path.Combine(_folder, "args");
        var opener = Path.Combine(_folder, "opener");
        // Writes the argument count and each argument in angle brackets. The rename at the end
        // keeps the loop below from reading a half-written record.
        File.WriteAllText(opener, "#!/bin/sh\n{ echo \"$#\"; for a in \"$@\"; do printf '<%s>\\n' \"$a\"; done; } > \"$0.tmp\" && mv \"$0.tmp\" \"" + record + "\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var address = ShareAndRate.FeedbackAddress("help@brivolt.example", device.Model, device.OperatingSystem);

        Assert.True(new AddressOpener(new Log(), opener).Open(address));
        // Waits up to 5 seconds (200 × 25 ms) for the script, which runs as a separate process.
        for (var i = 0; i < 200 && !File.Exists(record); i++)
            Thread.Sleep(25);
        Assert.Equal($"1\n<{address}>\n", File.ReadAllText(record));
        Assert.False(File.Exists(Path.Combine(_folder, "PWNED")) || File.Exists("PWNED"));
        // The model arrives whole inside the mail body, its line break included.
        var body = Uri.UnescapeDataString(address[(address.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Contains("\n\nModel: " + hostile + "\n\nOS: ", body, StringComparison.Ordinal);
    }

    [Fact]
    public void Firmware_without_a_name_makes_the_model_Desktop()
    {
        var blank = Path.Combine(_folder, "blank");
        // Filler text left by a board maker counts as no name, just like a missing file.
        File.WriteAllText(blank, "To Be Filled By O.E.M.\n");
        Assert.Equal("Desktop", new DesktopDeviceInfo([blank, Path.Combine(_folder, "missing")]).Model);
    }
}
