using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

/// <summary>The executable offers nothing to other assemblies: its tests, benchmarks and tools see it as friends.</summary>
public sealed class ExecutableSurfaceTests
{
    [Fact]
    public void The_executable_has_no_public_type()
    {
        Assert.Empty(typeof(DesktopWindow).Assembly.GetExportedTypes().Select(t => t.FullName));
    }
}
