using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

public sealed class ResourceStore(Log log)
{
    public Log Log { get; } = log;
}
