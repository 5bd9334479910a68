namespace Brivolt.Platform.Services;

/// <summary>
/// Opens an address (a web page, a mail) in the program the desktop chooses. The address reaches that program
/// as one literal argument; nothing of it is interpreted on the way.
/// </summary>
public interface IAddressOpener
{
    /// <summary>False (with a log line) when no opener could be started.</summary>
    bool Open(string address);
}
