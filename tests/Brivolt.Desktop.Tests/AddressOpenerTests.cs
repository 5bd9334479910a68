using System.Diagnostics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AddressOpenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-open-").FullName;

    [Theory]
    [InlineData("https://play.brivolt.invalid/store?id=brivolt&lang=en")]
    [InlineData("mailto:team@brivolt.invalid?subject=Hi there; $(touch PWNED) `id` | cat &body=a'b\"c")]
    public void The_address_reaches_the_opener_as_one_untouched_argument(string address)
    {
        var record = Path.Combine(_folder, "args");
        var opener = Path.Combine(_folder, "opener");
        // Writes how many arguments it got, then each one between markers.
        WriteScript(opener, "#!/bin/sh\n{ echo \"$#\"; for a in \"$@\"; do printf '<%s>\\n' \"$a\"; done; } > \"$0.tmp\" && mv \"$0.tmp\" \"" + record + "\"\n");
        var log = new MemoryLogSink();

        Assert.True(new AddressOpener(new Log(log), opener).Open(address));
        for (var i = 0; i < 200 && !File.Exists(record); i++)
            Thread.Sleep(25);
        Assert.Equal($"1\n<{address}>\n", File.ReadAllText(record));
        Assert.False(File.Exists(Path.Combine(_folder, "PWNED")));
        Assert.False(File.Exists("PWNED"));
        Assert.True(log.Contains("Opening " + address, LogLevel.Info));
    }

    [Fact]
    public void A_missing_opener_is_a_warning_not_a_crash()
    {
        var log = new MemoryLogSink();
        Assert.False(new AddressOpener(new Log(log), Path.Combine(_folder, "no-such-opener")).Open("https://brivolt.invalid"));
        Assert.True(log.Contains("Could not open https://brivolt.invalid", LogLevel.Warning));
    }

    // The script is written by a child process: a descriptor of ours open for writing on it could be inherited by a
    // process another test thread forks meanwhile, and executing the script would then fail with "Text file busy".
    private static void WriteScript(string path, string text)
    {
        var draft = path + ".draft";
        File.WriteAllText(draft, text);
        using (var copy = Process.Start("/bin/cp", [draft, path])!)
        {
            copy.WaitForExit();
            Assert.Equal(0, copy.ExitCode);
        }
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
