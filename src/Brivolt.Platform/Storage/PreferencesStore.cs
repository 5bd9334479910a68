using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Storage;

public sealed class PreferencesStore(Log log, string? dataDirectory)
{
    public string? DataDirectory { get; } = dataDirectory;

    internal void FlushIfDirty() => _ = log;
}
