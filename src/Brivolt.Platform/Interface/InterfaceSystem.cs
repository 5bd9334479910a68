using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

public sealed class InterfaceSystem(GameEngine engine)
{
    internal void ProcessPointer() => _ = engine;

    internal void Update() { }
}
