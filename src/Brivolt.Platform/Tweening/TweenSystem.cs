using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tweening;

public sealed class TweenSystem(GameEngine engine)
{
    internal void Update(float gameDelta, float realDelta)
    {
        _ = engine;
        _ = gameDelta;
        _ = realDelta;
    }
}
