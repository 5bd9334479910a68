using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// Level 6's rising trap shows itself before it kills, with the ad banner at the bottom of the window: the warning
/// teeth lie wholly above the banner from the start, and the trap's own edge climbs into sight above the banner
/// well before it reaches a piece left alone.
/// </summary>
public sealed class ThreatInSightTests
{
    private const double EdgeInSight = 1.5;

    [Fact]
    public void Level_6s_warning_and_trap_edge_show_above_the_banner_before_the_trap_kills()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 6)).Load();
        var host = run.Host;
        var level = run.Game.levels!.FindChild("6")!;
        var warning = level.FindChild("trapWarning")!;
        var edge = level.FindChild("Trap")!.FindChild("edge")!.GetComponent<ShapeRenderer>()!;
        var start = host.Clock.RealTime;

        var lowest = float.MaxValue;
        foreach (var p in warning.GetComponent<ShapeRenderer>()!.Points!)
            lowest = FloatMath.Min(lowest, host.ScreenOf(warning.WorldPosition + new Vector3(p, 0f)).Y);
        Assert.True(lowest >= AdScreens.BannerHeight, $"the warning reaches down to {lowest:0} px, under the {AdScreens.BannerHeight:0} px banner");

        double? seen = null;
        var died = host.StepUntil(() =>
        {
            var y = host.ScreenOf(edge.Object.WorldPosition + new Vector3(0f, edge.From.Y, 0f)).Y;
            if (seen is null && y >= AdScreens.BannerHeight)
                seen = host.Clock.RealTime - start;
            return GameManager.instance?.player is { die: true };
        }, 20);

        Assert.True(died, "the trap never reached the piece");
        var killed = host.Clock.RealTime - start;
        Assert.True(seen is { } s && killed - s >= EdgeInSight,
            $"the trap's edge showed above the banner at {seen:0.00} s and killed at {killed:0.00} s");
    }
}
