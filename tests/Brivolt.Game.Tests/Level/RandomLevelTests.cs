using Brivolt.Game.Level;
using Brivolt.Game.Tests.Play;

namespace Brivolt.Game.Tests.Level;

/// <summary>
/// The finale's blades draw their start delays and sweep times from the engine's random numbers; its reference
/// solution keeps clear of where they can reach, so it must finish whatever the draw.
/// </summary>
public sealed class RandomLevelTests
{
    [Fact]
    public void The_finale_is_solved_at_par_for_every_seed_tried()
    {
        var draws = new HashSet<(float, float)>();
        foreach (var seed in Enumerable.Range(1, 8))
        {
            var solution = GameRun.Solution(10);
            using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 10), seed: seed).Load();
            var finished = run.Play(solution, () => run.Game.isLevelComplete);
            Assert.True(finished, $"seed {seed}: not finished; {run.Game.clicked} clicks, lives {run.Game.lives}");
            Assert.Equal(3, run.Game.lives);
            Assert.Equal(run.Game.pars[9], run.Game.clicked);
            var blade = run.Game.levels!.Find("10/bladeLow")!.GetComponent<ObjectLevel10>()!;
            draws.Add((blade.speed, blade.delay));
        }
        // The seeds really gave the blades different timings.
        Assert.Equal(8, draws.Count);
    }
}
