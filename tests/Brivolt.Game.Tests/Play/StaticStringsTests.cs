/*
 * Checks which stored keys the two resets of a run write, one called from the menu and one in the
 * game. Played fills a store for both modes, with suffix _0 for endless and _1 for free, and
 * selects the current mode through the static Singletons.EndlessMode. The test then runs one reset
 * and compares the keys of both modes, so Dispose has to restore the static state afterwards.
 */
using Brivolt.Game.Play;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Game.Tests.Play;

public sealed class StaticStringsTests : IDisposable
{
    /// <summary>
    /// Records, unlocks and settings that belong to no single run; neither reset may change them.
    /// </summary>
    private static readonly string[] Kept = ["TotalHighScore", "SmallestKills", "LevelPassed", "FreeModeUnlocked", "Rated", "Vibration", "control", "WakeUp"];

    public void Dispose() => Singletons.Reset();

    /// <summary>
    /// The seeded values differ from what a reset writes, such as 5 lives against 3 or 0, so each
    /// write or missing write shows.
    /// </summary>
    private static PreferencesStore Played(bool endless)
    {
        var store = new PreferencesStore(new Log(new MemoryLogSink()), null);
        foreach (var suffix in new[] { "_0", "_1" })
        {
            store.SetInt("CurrentLevel" + suffix, 7);
            store.SetInt("CurrentClicks" + suffix, 12);
            store.SetInt("CurrentLIVE" + suffix, 5);
            store.SetInt("TotalClicks" + suffix, 40);
            store.SetInt("TotalScore" + suffix, 900);
            for (var n = 1; n <= 10; n++)
                store.SetInt($"CurrentScore{suffix}_{n}", 50);
        }
        foreach (var key in Kept)
            store.SetInt(key, 9);
        Singletons.EndlessMode = endless;
        return store;
    }

    /// <summary>
    /// The expected lives depend on the mode alone: 3 for endless and 0 for free, whichever reset
    /// is used.
    /// </summary>
    [Theory]
    [InlineData(true, false, 3)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 3)]
    [InlineData(false, true, 0)]
    public void A_reset_writes_only_the_current_modes_run_keys(bool endless, bool fromMenu, int lives)
    {
        var store = Played(endless);
        if (fromMenu)
            StaticStrings.ResetFromMenu(store);
        else
            StaticStrings.ResetInGame(store);

        var own = endless ? "_0" : "_1";
        var other = endless ? "_1" : "_0";
        Assert.Equal((1, 0, lives, 0), (store.GetInt("CurrentLevel" + own), store.GetInt("CurrentClicks" + own),
            store.GetInt("CurrentLIVE" + own), store.GetInt("TotalScore" + own)));
        // Only the in-game reset clears the total clicks; only the menu's clears the per-level scores.
        Assert.Equal(fromMenu ? 40 : 0, store.GetInt("TotalClicks" + own));
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(fromMenu ? 0 : 50, store.GetInt($"CurrentScore{own}_{n}")));
        Assert.Equal((7, 12, 5, 40, 900), (store.GetInt("CurrentLevel" + other), store.GetInt("CurrentClicks" + other),
            store.GetInt("CurrentLIVE" + other), store.GetInt("TotalClicks" + other), store.GetInt("TotalScore" + other)));
        Assert.All(Kept, key => Assert.Equal(9, store.GetInt(key)));
    }
}
