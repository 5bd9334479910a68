using Brivolt.Game.Audio;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Frontend;

/// <summary>
/// A button's way to another scene through the loading screen: the click sound, then the loading panel for
/// three seconds and the load.
/// </summary>
public sealed class SceneSwitch : Component
{
    /// <summary>Seconds the loading panel shows before the load starts.</summary>
    public const float Delay = 3f;

    public string scene = "";

    public void Open()
    {
        SoundManager.instance?.clickedSound();
        if (LoadingScreen.instance is { } screen && Exists(screen))
            screen.OpenLevel(Delay, scene);
        else
            Log.Warning($"No loading screen in this scene; '{scene}' cannot be opened from '{Object.Path}'");
    }
}
