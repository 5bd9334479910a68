using Brivolt.Platform.Storage;

namespace Brivolt.Game.Play;

/// <summary>
/// The run is read from the save once, as the game scene loads. The game itself only ever stores values in range,
/// but a save edited by hand (or by another program) may hold anything: a level past the last, negative clicks or
/// scores. Such a value would show a level under another's number and end the cycle at a level never played, so
/// each is brought to the nearest value the game could have stored, with a log line naming the key, what it held
/// and what the run goes on with. The other keys are read as they are, and the store is left as it is until the
/// next refresh saves the run.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>
    /// The integer under <paramref name="key"/> (<paramref name="fallback"/> when absent), brought into
    /// <paramref name="min"/> … <paramref name="max"/> with a warning when it lies outside.
    /// </summary>
    private int SavedInt(PreferencesStore store, string key, int fallback, int min, int max)
    {
        var value = store.GetInt(key, fallback);
        if (value >= min && value <= max)
            return value;
        var kept = value < min ? min : max;
        Log.Warning($"The save's {key} is {value}, outside {Range(min, max)}; the run goes on with {kept}");
        return kept;
    }

    private static string Range(int min, int max) => max == int.MaxValue ? $"{min} or more" : min == int.MinValue ? $"{max} or less" : $"{min} to {max}";

    private void LoadRun(PreferencesStore store)
    {
        level = SavedInt(store, StaticStrings.ModeKey(StaticStrings.CURRENTLEVEL), 1, 1, StaticStrings.TOTALLEVELS);
        clicked = SavedInt(store, StaticStrings.ModeKey(StaticStrings.CURRENTCLICKS), 0, 0, int.MaxValue);
        // An endless run never has fewer than no lives; a free run counts its deaths below zero and earns none.
        lives = Singletons.EndlessMode
            ? SavedInt(store, StaticStrings.ModeKey(StaticStrings.CURRENTLIVE), StaticStrings.StartLives, 0, int.MaxValue)
            : SavedInt(store, StaticStrings.ModeKey(StaticStrings.CURRENTLIVE), StaticStrings.StartLives, int.MinValue, 0);
        totalScore = SavedInt(store, StaticStrings.ModeKey(StaticStrings.TOTALSCORE), 0, 0, int.MaxValue);
        highScore = SavedInt(store, StaticStrings.HIGHSCORE + "_" + Number(level), 0, 0, int.MaxValue);
        totalHighScore = SavedInt(store, StaticStrings.TOTALHIGHSCORE, 0, 0, int.MaxValue);
    }
}
