using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Game.Play;
using Brivolt.Platform.Audio;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// The shipped game scene on level 1: a click that counts leaves the counted mark where it landed, a click
/// during the move it started is still dropped by the one-tap rules but leaves a faint ignored mark there, with
/// no tap sound and no click; a second ignored click soon after gets a mark of its own, the first keeping its place.
/// </summary>
public sealed class TapMarksTests
{
    private static readonly Vector2 First = new(400, 760);
    private static readonly Vector2 During = new(400, 600);
    private static readonly Vector2 Again = new(300, 450);

    [Fact]
    public void A_counted_click_and_a_click_during_the_move_leave_their_own_marks()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        run.Host.StepSeconds(1.0);
        var marks = run.Player.tapMarks!;
        var device = (HeadlessAudioDevice)run.Host.Engine.Audio.Device;

        Click(run, First);
        Assert.Equal(1, run.Game.clicked);
        Assert.True(marks.counted!.ActiveInHierarchy);
        Assert.Equal(0, marks.IgnoredShowing);
        Assert.Equal(WorldOf(run, First), Flat(marks.counted.WorldPosition));

        run.Host.StepSeconds(0.3);
        var taps = TapsPlaying(device);
        Click(run, During);
        Assert.Equal(1, run.Game.clicked);
        Assert.Equal([WorldOf(run, During)], Showing(marks));
        Assert.Equal(taps, TapsPlaying(device));

        // A second ignored click 0.2 s later shows beside the first, which stays where its click landed.
        run.Host.StepSeconds(0.2);
        Click(run, Again);
        Assert.Equal(1, run.Game.clicked);
        Assert.Equal([WorldOf(run, Again), WorldOf(run, During)], Showing(marks).OrderBy(at => at.X));

        // Each goes after its own half second: first the earlier, then the later.
        run.Host.StepSeconds(0.3);
        Assert.Equal([WorldOf(run, Again)], Showing(marks));
        Assert.False(marks.counted.ActiveInHierarchy);
        run.Host.StepSeconds(0.2);
        Assert.Empty(Showing(marks));

        // The move goes on to the first click's point.
        run.Host.StepSeconds(0.5);
        Assert.Equal(WorldOf(run, First), Flat(run.Player.Object.WorldPosition));
    }

    private static void Click(GameRun run, Vector2 at)
    {
        run.Host.Press(at);
        run.Host.Release(at);
        run.Host.Step();
    }

    private static Vector2[] Showing(TapMarks marks) =>
        [.. marks.ignored.Where(m => m.ActiveInHierarchy).Select(m => Flat(m.WorldPosition))];

    private static int TapsPlaying(HeadlessAudioDevice device) =>
        device.Playing().Count(p => p.Clip == SoundManager.instance!.tapSound);

    private static Vector2 WorldOf(GameRun run, Vector2 screen)
    {
        var w = Platform.Rendering.Camera.Main(run.Host.Engine)!.ScreenToWorld(new Vector3(screen, 5f));
        return new Vector2(FloatMath.Round(w.X, 3), FloatMath.Round(w.Y, 3));
    }

    private static Vector2 Flat(Vector3 v) => new(FloatMath.Round(v.X, 3), FloatMath.Round(v.Y, 3));
}
