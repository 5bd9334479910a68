using Brivolt.Platform.Audio;

namespace Brivolt.Game.Content.Sound;

/// <summary>
/// Every clip of the game by name. A clip's name is the last segment of its resource path ("audio/tap" holds
/// "tap"), since the sound manager names effect players after their clip.
/// </summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string Tap = "tap";
    public const string Move = "move";
    public const string Die = "die";
    public const string Win = "win";
    public const string GameOver = "gameover";
    public const string HitFinish = "hitfinish";

    /// <summary>Main menu music.</summary>
    public const string Theme = "theme";

    /// <summary>Game scene music.</summary>
    public const string ThemePlay = "theme_play";

    /// <summary>Folder of the clips among the resources.</summary>
    public const string Folder = "audio";

    /// <summary>Integrated loudness of the music loops, LUFS.</summary>
    public const double MusicLufs = -19;

    /// <summary>No sample of any clip reaches this level, dBFS.</summary>
    public const double CeilingDb = -1.3;

    public static IReadOnlyList<string> Effects { get; } = [Click, Tap, Move, Die, Win, GameOver, HitFinish];

    public static IReadOnlyList<string> Music { get; } = [Theme, ThemePlay];

    public static IReadOnlyList<string> All { get; } = [.. Effects, .. Music];

    public static string PathOf(string name) => $"{Folder}/{name}";

    /// <summary>
    /// Synthesises the clip called <paramref name="name"/>; the same bytes every time. The music loops come compact
    /// (16-bit samples, half the memory of floats): it is the form the game plays and the one the sound tests hear.
    /// </summary>
    public static AudioClip Create(string name) => name switch
    {
        Click => EffectSounds.Click(),
        Tap => EffectSounds.Tap(),
        Move => EffectSounds.Move(),
        Die => EffectSounds.Die(),
        Win => EffectSounds.Win(),
        GameOver => EffectSounds.GameOver(),
        HitFinish => EffectSounds.HitFinish(),
        Theme => MenuTheme.Create(name).ToPcm16(),
        ThemePlay => PlayTheme.Create(name).ToPcm16(),
        _ => throw new ArgumentException($"no clip called '{name}'", nameof(name)),
    };

    /// <summary>
    /// A clip's silent stand-in, of its length and format but holding no samples: for a run without a sound device,
    /// which would otherwise keep megabytes of music (or spend a first start making it) and make every effect, with
    /// all the memory its making takes, for no one to hear.
    /// </summary>
    public static AudioClip Silent(string name) => name switch
    {
        Theme => AudioClip.Silence(name, MenuTheme.Frames, EffectSounds.SampleRate, 2),
        ThemePlay => AudioClip.Silence(name, PlayTheme.Frames, EffectSounds.SampleRate, 2),
        _ => AudioClip.Silence(name, EffectSounds.FramesOf(name), EffectSounds.SampleRate, 1),
    };
}
