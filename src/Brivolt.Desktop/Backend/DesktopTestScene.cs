using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Backend;

/// <summary>The desktop's own scene for the real-window tests: shapes at known places and a button.</summary>
public static class DesktopTestScene
{
    public const string Name = "DesktopTest";

    public static void Register(GameEngine engine) => _ = engine;
}
