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

    /// <summary>The current play mode: true = endless, false = free. Process memory only; never saved.</summary>
    public static bool ENDLESSMODE = true;

    public static readonly string FREEMODEUNLOCKED = "FreeModeUnlocked";

    /// <summary>"_0" in endless mode, "_1" in free mode, read at the moment of each use.</summary>
    public static string ModeSuffix => ENDLESSMODE ? "_0" : "_1";
}
