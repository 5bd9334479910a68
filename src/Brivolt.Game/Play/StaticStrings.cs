using Brivolt.Platform.Storage;

namespace Brivolt.Game.Play;

/// <summary>Key names of the preferences store, two game constants and the current play mode.</summary>
public static class StaticStrings
{
    public static readonly int TOTALLEVELS = 10;
    public static readonly float TIMEEFECT = 0.2f;
    public static readonly string MUSIC = "MusicVolume";
    public static readonly string SOUND = "SoundVolume";
    public static readonly string WAKEUP = "WakeUp";
    public static readonly string VIBRATION = "Vibration";
    public static readonly string CONTROL = "control";

    /// <summary>1 (the default): the level pauses itself when the window loses its focus or is minimised.</summary>
    public static readonly string AUTOPAUSE = "AutoPause";
    public static readonly string CURRENTLEVEL = "CurrentLevel";
    public static readonly string CURRENTLIVE = "CurrentLIVE";
    public static readonly string CURRENTCLICKS = "CurrentClicks";
    public static readonly string TOTALCLICKS = "TotalClicks";
    public static readonly string CURRENTSCORE = "CurrentScore";
    public static readonly string TOTALSCORE = "TotalScore";
    public static readonly string HIGHSCORE = "HighScore";
    public static readonly string TOTALHIGHSCORE = "TotalHighScore";
    public static readonly string SMALLEST = "SmallestKills";
    public static readonly string TIMEPLAYED = "TimePlayed";
    public static readonly string TIMESPLAYED = "TimePlayed";
    public static readonly string LEVELPASSED = "LevelPassed";

    /// <summary>
    /// Of the endless run: the level whose result dialog (level complete or game over) was up when the run was
    /// last saved, its score already in the totals; 0 when none was. A start that finds it shows that result
    /// again instead of letting the level be scored twice.
    /// </summary>
    public static readonly string SCOREDLEVEL = "ScoredLevel";

    /// <summary>The current play mode: true = endless, false = free; read and written through <see cref="Singletons.EndlessMode"/>.</summary>
    public static bool ENDLESSMODE = true;

    public static readonly string FREEMODEUNLOCKED = "FreeModeUnlocked";

    /// <summary>"_0" in endless mode, "_1" in free mode, read at the moment of each use.</summary>
    public static string ModeSuffix => Singletons.EndlessMode ? "_0" : "_1";

    /// <summary>The run key <paramref name="baseKey"/> of the current mode ("CurrentLevel_0", "TotalScore_1").</summary>
    public static string ModeKey(string baseKey)
    {
        var keys = ModeKeys.GetOrAdd(baseKey, static k => (k + "_0", k + "_1"));
        return Singletons.EndlessMode ? keys.Endless : keys.Free;
    }

    // Each run key's two names, made once: a click writes five of them.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Endless, string Free)> ModeKeys = new(StringComparer.Ordinal);

    /// <summary>Lives a run of the current mode starts with: 3 in endless mode, 0 in free mode.</summary>
    public static int StartLives => Singletons.EndlessMode ? 3 : 0;

    /// <summary>
    /// The new game chosen inside the game scene: the current mode's level, clicks, lives, total clicks and total
    /// score go back to a fresh run, in that order, and no result is left to show again. Records, the unlock and
    /// the settings stay.
    /// </summary>
    public static void ResetInGame(PreferencesStore store)
    {
        store.SetInt(ModeKey(CURRENTLEVEL), 1);
        store.SetInt(ModeKey(CURRENTCLICKS), 0);
        store.SetInt(ModeKey(CURRENTLIVE), StartLives);
        store.SetInt(ModeKey(TOTALCLICKS), 0);
        store.SetInt(ModeKey(TOTALSCORE), 0);
        store.SetInt(ModeKey(SCOREDLEVEL), 0);
    }

    /// <summary>
    /// The new game chosen in the main menu: the current mode's level, clicks and lives, then its per-level
    /// scores of levels 1 to <see cref="TOTALLEVELS"/>, then its total score, and no result is left to show
    /// again. Total clicks, records, the unlock and the settings stay.
    /// </summary>
    public static void ResetFromMenu(PreferencesStore store)
    {
        store.SetInt(ModeKey(CURRENTLEVEL), 1);
        store.SetInt(ModeKey(CURRENTCLICKS), 0);
        store.SetInt(ModeKey(CURRENTLIVE), StartLives);
        for (var n = 1; n <= TOTALLEVELS; n++)
            store.SetInt(CURRENTSCORE + ModeSuffix + "_" + n, 0);
        store.SetInt(ModeKey(TOTALSCORE), 0);
        store.SetInt(ModeKey(SCOREDLEVEL), 0);
    }
}
