using Brivolt.Game.Play;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// A player who reads a level before the first click loses nothing: on every level, entered from a fresh store,
/// a piece left alone at its start is still alive 5 s after the loading screen has uncovered the level.
/// </summary>
public sealed class LevelPatienceTests
{
    // The loading screen's reveal takes the first half second after the load.
    private const double Reveal = 0.5;
    private const double Patience = 5.0;

    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_piece_left_alone_at_its_start_survives_five_seconds(int level)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", level)).Load();
        var start = run.Host.Clock.RealTime;

        var died = run.Host.StepUntil(() => GameManager.instance?.player is { die: true }, Reveal + Patience);

        Assert.False(died, $"level {level}: the piece died {run.Host.Clock.RealTime - start:0.00} s after the load");
        Assert.Equal((level, 0, 3), (run.Game.level, run.Game.clicked, run.Game.lives));
    }
}
