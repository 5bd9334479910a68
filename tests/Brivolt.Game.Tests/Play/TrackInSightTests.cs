using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// The way through every level stays in sight: played by its reference solution, no click lands, and the piece
/// never passes, under the heads-up bar, under the control guide while it shows or under the ad banner at the
/// bottom of the window; and every click lands at least a piece's width below the bar, so the track around it
/// shows too.
/// </summary>
public sealed class TrackInSightTests
{
    // The design picture's uncovered play area ends under the 200-pixel heads-up bar; the guide's strip lies just
    // below it, 700 pixels wide (y up from the bottom of the 1280-pixel picture).
    private const float HudBottom = 1080f;
    private const float Clearance = 60f;
    private static readonly (Vector2 Min, Vector2 Max) Guide = (new(50, 1012), new(750, 1076));

    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_click_of_the_reference_solution_and_no_step_of_the_piece_is_hidden(int level)
    {
        var solution = GameRun.Solution(level);
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", level)).Load();
        var host = run.Host;
        var start = host.Clock.RealTime;
        var hidden = new List<string>();
        void Check(string what, Vector2 p)
        {
            if (Covered(run, p) is { } by)
                hidden.Add($"{what} at {p} under {by} ({host.Clock.RealTime - start:0.00} s)");
        }

        var taps = 0;
        while (!run.Game.isLevelComplete && host.Clock.RealTime - start < solution.Taps[^1].At + 6)
        {
            if (taps < solution.Taps.Count && host.Clock.RealTime - start + HeadlessHost.DefaultDelta / 2 >= solution.Taps[taps].At)
            {
                var tap = solution.Taps[taps++];
                Check($"click {taps}", tap.Screen);
                if (tap.Screen.Y > HudBottom - Clearance)
                    hidden.Add($"click {taps} at {tap.Screen} hard against the heads-up bar");
                host.Press(tap.Screen);
                host.Release(tap.Screen);
            }
            else
                host.Step();
            if (GameManager.instance?.player is { finish: false } piece)
                Check("the piece", host.ScreenOf(piece.Object.WorldPosition));
        }

        Assert.True(run.Game.isLevelComplete, $"level {level} was not finished");
        Assert.True(hidden.Count == 0, $"level {level}: " + string.Join("; ", hidden.Distinct().Take(6)));
    }

    private static string? Covered(GameRun run, Vector2 p)
    {
        if (p.Y >= HudBottom)
            return "the heads-up bar";
        if (p.Y < AdScreens.BannerHeight)
            return "the ad banner";
        var guide = run.Game.helpControl is { ActiveInHierarchy: true };
        if (guide && p.X >= Guide.Min.X && p.X <= Guide.Max.X && p.Y >= Guide.Min.Y && p.Y <= Guide.Max.Y)
            return "the control guide";
        return null;
    }
}
