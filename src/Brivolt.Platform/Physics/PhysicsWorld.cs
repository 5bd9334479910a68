using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Physics;

public sealed class PhysicsWorld(GameEngine engine)
{
    public GameEngine Engine { get; } = engine;
}
