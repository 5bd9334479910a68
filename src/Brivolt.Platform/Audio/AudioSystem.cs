using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Audio;

public sealed class AudioSystem(GameEngine engine, IAudioDevice device)
{
    public IAudioDevice Device { get; } = device;

    internal void Update() => _ = engine;
}
