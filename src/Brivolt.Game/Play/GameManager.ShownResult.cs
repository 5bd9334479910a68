using Brivolt.Platform.Storage;

namespace Brivolt.Game.Play;

/// <summary>
/// A result dialog scores its level as it opens, and the run is saved with that score in its totals while the
/// level itself is still the one played. Should the game end there (the window closed on the dialog), the next
/// start would play and score the level again; instead it shows the same result again, unscored, and its button
/// leads on as it would have: the next level (with its bonus life), the end of the cycle, or the game over's
/// choices. In free mode the one result is the end of the cycle: the game-completed dialog shows again over the
/// last level, the piece resting on its finish as it was. The save marks such a result with the level's number
/// under "ScoredLevel".
/// </summary>
public sealed partial class GameManager
{
    // A level-complete or game-over dialog of this level has scored it, and the run has not gone on since.
    private bool _resultUp;

    // The run was saved with a result up: the first frame shows it again.
    private bool _showResultAgain;

    // Set while a result dialog opens again: it is shown as it was, without scoring or its full-screen ad.
    private bool _showingAgain;

    private void LoadResultShown(PreferencesStore store)
    {
        var scored = store.GetInt(StaticStrings.ModeKey(StaticStrings.SCOREDLEVEL), 0);
        // Free mode's only result is the cycle's end, after the last level; a mark for another level than the
        // saved one is left over from a run that went on, and means nothing.
        _showResultAgain = scored >= 1 && scored == level && (Singletons.EndlessMode || level == StaticStrings.TOTALLEVELS);
        _resultUp = _showResultAgain;
        // The game-over dialog counts the clicks of the levels ended so far; as it was, they came from the save.
        if (_showResultAgain)
            totalClicks = SavedInt(store, StaticStrings.ModeKey(StaticStrings.TOTALCLICKS), 0, 0, int.MaxValue);
    }

    /// <summary>
    /// The result that was up when the run was saved, shown again: in endless mode the game over with no lives
    /// left, else the level complete; in free mode the game completed, with the piece on the level's finish.
    /// </summary>
    private void ShowResultAgain()
    {
        _showResultAgain = false;
        _showingAgain = true;
        if (!Singletons.EndlessMode)
        {
            if (levels?.FindChild(Number(level))?.FindChild("finish") is { } goal)
                player?.RestOnFinish(goal.WorldPosition);
            ShowGameCompleted();
        }
        else if (lives <= 0)
            ShowGameOver();
        else
            LevelCompleted();
        _showingAgain = false;
    }
}
