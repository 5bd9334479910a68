using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

public sealed class SceneManager(GameEngine engine)
{
    internal void ActivateReady() => _ = engine;
}
