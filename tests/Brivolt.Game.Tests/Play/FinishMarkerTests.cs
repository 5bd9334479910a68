using Brivolt.Game.Play;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// The shipped game scene: where the finish starts off the picture (levels 8 and 9) a marker at the top of the play
/// area, below the control guide, points up at it; where the finish shows, there is none; and it goes once the
/// finish comes into view.
/// </summary>
public sealed class FinishMarkerTests
{
    public static TheoryData<int, bool> Starts => new()
    {
        { 1, false }, { 2, false }, { 3, false }, { 4, false }, { 5, false },
        { 6, false }, { 7, false }, { 8, true }, { 9, true }, { 10, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_finish_off_the_picture_at_the_start_is_pointed_at_from_the_top_edge(int level, bool marked)
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", level)).Load();
        run.Host.StepSeconds(1.0);
        var finish = Marker(run);

        Assert.Equal(marked, finish.Showing);
        if (!marked)
            return;
        var at = run.Host.ScreenOf(finish.marker!.WorldPosition);
        // Under the 200-pixel bar and the guide's strip below it, pointing straight up (within 30°).
        Assert.InRange(at.Y, 900f, 1080f - 76f - 30f);
        var turn = finish.marker.LocalEulerAngles.Z;
        Assert.InRange(((turn % 360f) + 540f) % 360f - 180f, -30f, 30f);
    }

    [Fact]
    public void On_level_9_the_marker_goes_when_the_scroll_brings_the_finish_into_view()
    {
        var solution = GameRun.Solution(9);
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 9)).Load();
        var finish = Marker(run);
        var start = run.Host.Clock.RealTime;
        var early = solution with { Taps = [.. solution.Taps.Take(solution.Taps.Count - 1)] };
        run.Play(early, () => false, afterLast: 0);
        Assert.True(finish.Showing);
        // The last click of the solution is on the finish, so it shows by then.
        run.Host.StepUntil(() => run.Host.Clock.RealTime - start >= solution.Taps[^1].At - 0.05, 20);
        Assert.True(run.Game.controlZone!.ActiveInHierarchy);
        Assert.False(finish.Showing);
    }

    private static FinishMarker Marker(GameRun run) => run.Host.Engine.FindFirst<FinishMarker>()!;
}
