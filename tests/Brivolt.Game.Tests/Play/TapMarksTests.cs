using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Platform.Audio;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// The shipped game scene on level 1: a click that counts leaves the counted mark where it landed, a click
/// during the move it started is still dropped by the one-tap rules but leaves the faint ignored mark there, with
/// no tap sound and no click.
/// </summary>
public sealed class TapMarksTests
{
    private static readonly Vector2 First = new(400, 920);
    private static readonly Vector2 During = new(400, 600);

    [Fact]
    public void A_counted_click_and_a_click_during_the_move_leave_their_own_marks()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        run.Host.StepSeconds(1.0);
        var marks = run.Player.tapMarks!;
        var device = (HeadlessAudioDevice)run.Host.Engine.Audio.Device;

        run.Host.Press(First);
        run.Host.Release(First);
        run.Host.Step();
        Assert.Equal(1, run.Game.clicked);
        Assert.True(marks.counted!.ActiveInHierarchy);
        Assert.False(marks.ignored!.ActiveInHierarchy);
        Assert.Equal(WorldOf(run, First), Flat(marks.counted.WorldPosition));

        run.Host.StepSeconds(0.3);
        var taps = TapsPlaying(device);
        run.Host.Press(During);
        run.Host.Release(During);
        run.Host.Step();
        Assert.Equal(1, run.Game.clicked);
        Assert.True(marks.ignored.ActiveInHierarchy);
        Assert.Equal(WorldOf(run, During), Flat(marks.ignored.WorldPosition));
        Assert.Equal(taps, TapsPlaying(device));

        // Both fade away within half a second; the move goes on to the first click's point.
        run.Host.StepSeconds(0.5);
        Assert.False(marks.counted.ActiveInHierarchy || marks.ignored.ActiveInHierarchy);
        run.Host.StepSeconds(0.5);
        Assert.Equal(WorldOf(run, First), Flat(run.Player.Object.WorldPosition));
    }

    private static int TapsPlaying(HeadlessAudioDevice device) =>
        device.Playing().Count(p => p.Clip == SoundManager.instance!.tapSound);

    private static Vector2 WorldOf(GameRun run, Vector2 screen)
    {
        var w = Platform.Rendering.Camera.Main(run.Host.Engine)!.ScreenToWorld(new Vector3(screen, 5f));
        return new Vector2(FloatMath.Round(w.X, 3), FloatMath.Round(w.Y, 3));
    }

    private static Vector2 Flat(Vector3 v) => new(FloatMath.Round(v.X, 3), FloatMath.Round(v.Y, 3));
}
