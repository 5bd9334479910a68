using System.Numerics;
using Brivolt.Game.Level;
using Brivolt.Game.Tests.Play;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Level;

/// <summary>
/// The shipped levels set the camera themselves: the controller keeps what the last level pushed, so a level
/// without its own settings would inherit the previous level's follow. Only the big map (8) follows the piece.
/// </summary>
public sealed class LevelCameraTests
{
    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_brings_its_camera_settings_and_only_the_big_map_follows(int level)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", level)).Load();
        Assert.True(run.Host.StepUntil(() => run.Host.Clock.TimeScale == 1f && run.Game.player is not null, 2));
        run.Host.StepSeconds(0.3);

        var config = run.Game.levels!.FindChild(level.ToString())!.GetComponentInChildren<ConfigCamera>();
        Assert.NotNull(config);
        var camera = Camera.Main(run.Host.Engine)!;
        var controller = camera.GetComponent<CompleteCameraController>()!;
        Assert.Equal(level == 8, controller.Enabled);
        if (level != 8)
            Assert.Equal(new Vector3(0, 0, -10), camera.Object.WorldPosition);
        else
            Assert.Same(run.Player.Object, controller.player);
    }
}
