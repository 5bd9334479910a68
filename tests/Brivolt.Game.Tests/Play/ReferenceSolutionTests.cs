namespace Brivolt.Game.Tests.Play;

/// <summary>
/// Every level of the shipped game is played headless from its reference solution, entered from a fresh store,
/// and must reach its finish with no more clicks than its par; each par is its solution's number of taps.
/// </summary>
public sealed class ReferenceSolutionTests
{
    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_reference_solution_finishes_the_level_within_par(int level)
    {
        var solution = GameRun.Solution(level);
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", level)).Load();
        var finished = run.Play(solution, () => run.Game.isLevelComplete);

        Assert.True(finished, $"level {level}: not finished; {run.Game.clicked} clicks, lives {run.Game.lives}, piece at {run.Player.Object.WorldPosition}");
        Assert.Equal(solution.Taps.Count, run.Game.pars[level - 1]);
        Assert.Equal(3, run.Game.lives);
        Assert.InRange(run.Game.clicked, 1, run.Game.pars[level - 1]);
    }
}
