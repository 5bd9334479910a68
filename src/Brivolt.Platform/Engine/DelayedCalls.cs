namespace Brivolt.Platform.Engine;

public sealed class DelayedCalls(GameEngine engine)
{
    internal void Update() => _ = engine;
}
