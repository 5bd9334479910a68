using Brivolt.Game.Audio;
using Brivolt.Game.Frontend;
using Brivolt.Game.Level;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Play;

/// <summary>
/// The one door to the static fields the game's classes keep (<see cref="GameManager.instance"/>,
/// <see cref="SoundManager.instance"/>, <see cref="LoadingScreen.instance"/>, <see cref="ConvertScreen.instance"/>,
/// <see cref="PluginService.INSTANCE"/> and <see cref="StaticStrings.ENDLESSMODE"/>): no other code of the game
/// writes or reads them.
/// <para>Registration, done by each class when it is created: a class kept across scenes (the facade, the sound
/// manager, the loading screen) belongs to its first live copy, and a later copy is refused (its caller then
/// removes it); a class of one scene (the level's <see cref="GameManager"/>, the screen fit) belongs to its newest
/// copy and is let go when that copy is destroyed.</para>
/// <para>Liveness, the one rule for every read: a holder counts while the component and its object exist
/// (<see cref="IsLive"/>); the reads below give null for a holder that is gone.</para>
/// Everything here runs on the frame loop.
/// </summary>
public static class Singletons
{
    /// <summary>The level play of the running game scene, or null.</summary>
    public static GameManager? Level => Live(GameManager.instance);

    /// <summary>The sound manager kept across scenes, or null.</summary>
    public static SoundManager? Sound => Live(SoundManager.instance);

    /// <summary>The loading screen kept across scenes, or null.</summary>
    public static LoadingScreen? Loading => Live(LoadingScreen.instance);

    /// <summary>The service facade kept across scenes, or null; callers go through <see cref="ServiceCalls"/>.</summary>
    public static PluginService? Facade => Live(PluginService.INSTANCE);

    /// <summary>The screen fit of the running scene, or null.</summary>
    public static ConvertScreen? ScreenFit => Live(ConvertScreen.instance);

    /// <summary>The play mode: true = endless, false = free. Process memory only; never saved.</summary>
    public static bool EndlessMode
    {
        get => StaticStrings.ENDLESSMODE;
        set => StaticStrings.ENDLESSMODE = value;
    }

    /// <summary>Whether <paramref name="holder"/> is alive: the component and its object both exist.</summary>
    public static bool IsLive(Component? holder) => Component.Exists(holder) && SceneObject.Exists(holder!.Object);

    /// <summary>The kept sound manager's claim: true when <paramref name="sound"/> holds the slot.</summary>
    public static bool Claim(SoundManager sound) => ClaimKept(ref SoundManager.instance, sound);

    /// <summary>The kept loading screen's claim: true when <paramref name="screen"/> holds the slot.</summary>
    public static bool Claim(LoadingScreen screen) => ClaimKept(ref LoadingScreen.instance, screen);

    /// <summary>The kept facade's claim: true when <paramref name="facade"/> holds the slot.</summary>
    public static bool Claim(PluginService facade) => ClaimKept(ref PluginService.INSTANCE, facade);

    /// <summary>The scene's level play takes the slot.</summary>
    public static void Claim(GameManager level) => GameManager.instance = level;

    /// <summary>The scene's screen fit takes the slot.</summary>
    public static void Claim(ConvertScreen fit) => ConvertScreen.instance = fit;

    /// <summary>A destroyed level play lets go of the slot when it still holds it.</summary>
    public static void Release(GameManager level)
    {
        if (GameManager.instance == level)
            GameManager.instance = null;
    }

    /// <summary>Empties every slot and puts the play mode back to endless, as at the start of the process (for tests and tools).</summary>
    public static void Reset()
    {
        GameManager.instance = null;
        SoundManager.instance = null;
        LoadingScreen.instance = null;
        ConvertScreen.instance = null;
        PluginService.INSTANCE = null;
        StaticStrings.ENDLESSMODE = true;
    }

    private static T? Live<T>(T? holder) where T : Component => IsLive(holder) ? holder : null;

    private static bool ClaimKept<T>(ref T? slot, T newcomer) where T : Component
    {
        if (IsLive(slot))
            return slot == newcomer;
        slot = newcomer;
        return true;
    }
}
