namespace Brivolt.Platform.Engine;

public sealed class RoutineScheduler(GameEngine engine)
{
    internal void Update() => _ = engine;

    internal void RunEndOfFrame() { }
}
