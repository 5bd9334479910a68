using System.ComponentModel;
using System.Diagnostics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The desktop's address opener (the store page, the feedback mail): <c>xdg-open</c> with the address as its one
/// argument, started directly and never through a shell, so no character of the address is interpreted on the
/// way. The opener runs on its own; the game does not wait for it.
/// </summary>
internal sealed class AddressOpener(Log log, string program = "xdg-open") : IAddressOpener
{
    /// <summary>Hands <paramref name="address"/> to the opener; false (with a warning) when it could not be started.</summary>
    public bool Open(string address)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            var process = Process.Start(start);
            if (process is null)
                return Failed(address, "it did not start");
            // Drained so a chatty opener never blocks on a full pipe.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            log.Info($"Opening {address}");
            return true;
        }
        catch (Win32Exception ex)
        {
            return Failed(address, ex.Message);
        }
    }

    private bool Failed(string address, string why)
    {
        log.Warning($"Could not open {address} with {program}: {why}");
        return false;
    }
}
