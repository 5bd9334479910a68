using Brivolt.Game.Audio;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Frontend;

/// <summary>Starts a scene's music on the sound manager at the scene's first frame.</summary>
public sealed class SceneMusic : Component
{
    public AudioClip? music;

    protected override void OnFirstFrame() => SoundManager.instance?.PlayClip(music);
}
