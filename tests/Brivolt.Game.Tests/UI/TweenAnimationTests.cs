/*
 * Tests the five kinds of tween record on TweenAnimation (move, rotation, scale, fade, colour) by
 * running a headless host in fixed steps and sampling the object's properties. Animate attaches a
 * configured component, StartPasses brings it to the beginning of its first pass, and Seconds
 * moves time on from there. Sample times are therefore counted from the start of the passes, and a
 * test that skipped StartPasses would read values a few frames early. A record left at its
 * defaults still has a range and a one-second pass, which several expected values rely on.
 */
using System.Numerics;
using Brivolt.Game.UI;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Tests.UI;

public sealed class TweenAnimationTests : IDisposable
{
    private const double Dt = 0.05;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The records are filled in before the component is attached, so it never wakes with settings
    /// that are still to come.
    /// </summary>
    private TweenAnimation Animate(SceneObject obj, Action<TweenAnimation> set)
    {
        var animation = new TweenAnimation();
        set(animation);
        obj.AddComponent(animation);
        return animation;
    }

    /// <summary>Runs the first frame and the two the delay routine waits (no delay): the first pass has begun.</summary>
    private void StartPasses() => _host.Step(3, Dt);

    /// <summary>
    /// Turns seconds into whole frames, 0.25 s into 5. Rounding matters because a quotient just
    /// under a whole number would lose a frame in a plain cast.
    /// </summary>
    private void Seconds(double s) => _host.Step((int)Math.Round(s / Dt), Dt);

    [Fact]
    public void A_default_scale_record_pulses_between_1_and_1_1_a_second_each_way_also_while_paused()
    {
        var obj = _host.Engine.CreateObject("Play");
        Animate(obj, a => a.m_ScaleAnimation.Enable = true);
        // With the game clock stopped, any movement shows that a default record runs on real time.
        _host.Engine.Clock.TimeScale = 0f;
        StartPasses();
        var samples = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            samples.Add(obj.LocalScale.X);
            Seconds(0.5);
        }
        // One sample each half second, from 0 to 2 s: the first pass climbs from 1 through 1.05 to
        // 1.1, and the second comes back down.
        Assert.Equal([1f, 1.05f, 1.1f, 1.05f, 1f], samples.Select(s => FloatMath.Round(s, 3)));
        Assert.Equal(obj.LocalScale.X, obj.LocalScale.Z);
    }

    /// <summary>
    /// The expected values follow from a one-second pass between 0 and 10. At 0.25 s a rising pass
    /// stands at 2.5; at 1.25 s a ping-pong is a quarter of the way back, at 10 - 2.5 = 7.5, and
    /// revert swaps the two directions. A single pass rests at 10 and raises its finish event once,
    /// while the repeating kinds raise none in the 3.25 s watched.
    /// </summary>
    public static TheoryData<LoopKind, bool, float[], int> Loops => new()
    {
        // loop kind, revert at start, x at 0.25 s, 1.25 s and 2.25 s into the passes, finish events
        { LoopKind.None, false, [2.5f, 10f, 10f], 1 },
        { LoopKind.Loop, false, [2.5f, 2.5f, 2.5f], 0 },
        { LoopKind.PingPong, false, [2.5f, 7.5f, 2.5f], 0 },
        { LoopKind.PingPong, true, [7.5f, 2.5f, 7.5f], 0 },
        // A record that does not ping-pong always runs Min to Max, whatever its direction state.
        { LoopKind.Loop, true, [2.5f, 2.5f, 2.5f], 0 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_kinds_run_once_restart_from_min_or_turn_back(LoopKind loop, bool revert, float[] expected, int finishes)
    {
        var obj = _host.Engine.CreateObject("Drifter");
        var finished = 0;
        Animate(obj, a =>
        {
            var m = a.m_MoveAnimation;
            (m.Enable, m.loopType, m.revert, m.Max) = (true, loop, revert, new Vector3(10, 0, 0));
            m.onFinishEvent!.AddListener(() => finished++);
        });
        StartPasses();
        var xs = new List<float>();
        Seconds(0.25);
        for (var i = 0; i < 3; i++)
        {
            xs.Add(FloatMath.Round(obj.LocalPosition.X, 2));
            Seconds(1);
        }
        Assert.Equal(expected, xs);
        Assert.Equal(finishes, finished);
    }

    [Fact]
    public void A_game_time_delay_waits_for_the_game_clock_while_a_real_time_one_runs_through_the_pause()
    {
        var gameTime = _host.Engine.CreateObject("GameTime");
        var realTime = _host.Engine.CreateObject("RealTime");
        var finished = 0;
        Animate(gameTime, a =>
        {
            var r = a.m_RotationAnimation;
            (r.Enable, r.ignoreScaleTime, r.Delay, r.loopType, r.Max) = (true, false, 2f, LoopKind.None, new Vector3(0, 0, 90));
            r.onFinishEvent!.AddListener(() => finished++);
        });
        Animate(realTime, a => (a.m_RotationAnimation.Enable, a.m_RotationAnimation.Delay, a.m_RotationAnimation.Max) = (true, 0.5f, new Vector3(0, 0, 90)));
        _host.Engine.Clock.TimeScale = 0f;
        StartPasses();
        // Three real seconds outlast the half-second delay and end part way through a pass, so the
        // real-time object is caught turned away from zero. The other has had no game time at all.
        Seconds(3);
        Assert.Equal(0f, gameTime.LocalEulerAngles.Z);
        Assert.NotEqual(0f, realTime.LocalEulerAngles.Z);

        _host.Engine.Clock.TimeScale = 1f;
        // 1.9 s of game time is still short of the 2 s delay, so the paused seconds must not have
        // counted towards it.
        Seconds(1.9);
        Assert.Equal(0f, gameTime.LocalEulerAngles.Z);
        // Now 2.5 s of game time have passed, about half way through the turn. A range is checked
        // because the exact angle depends on the frame in which the pass began.
        Seconds(0.6);
        Assert.InRange(gameTime.LocalEulerAngles.Z, 1f, 89f);
        Seconds(1);
        Assert.Equal((90f, 1), (gameTime.LocalEulerAngles.Z, finished));
        // The extra seconds show that the angle stays at 90 and the finish event is not raised
        // again.
        Seconds(3);
        Assert.Equal((90f, 1), (gameTime.LocalEulerAngles.Z, finished));
    }

    [Fact]
    public void A_fade_keeps_the_sprites_colour_and_a_colour_record_ends_at_max()
    {
        var faded = _host.Engine.CreateObject("Glow");
        var sprite = faded.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Animate(faded, a => a.m_FadeAnimation.Enable = true);
        var coloured = _host.Engine.CreateObject("Trap");
        var shape = coloured.AddComponent<ShapeRenderer>();
        Animate(coloured, a => (a.m_ColorAnimation.Enable, a.m_ColorAnimation.loopType) = (true, LoopKind.None));
        StartPasses();
        var alphas = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Seconds(0.5);
            // The fade may write alpha only, so the other three channels are compared exactly at
            // each sample.
            Assert.Equal((0.2f, 0.4f, 0.6f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
            alphas.Add(FloatMath.Round(sprite.Color.A, 2));
        }
        Assert.Equal([0.5f, 1f, 0.5f, 0f], alphas);
        // Max was not set here, so this also pins its default, an opaque green. The single pass
        // ended after one of the two seconds run.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), shape.Color);
    }

    [Fact]
    public void On_an_interface_element_a_move_changes_the_anchored_position_a_fade_its_alpha_and_a_colour_its_graphic()
    {
        var canvas = _host.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = _host.Engine.CreateObject("Cloud", canvas);
        obj.MakeRect().AnchoredPosition = new Vector3(100, 0, 0);
        var image = obj.AddComponent<Image>();
        Animate(obj, a =>
        {
            (a.m_MoveAnimation.Enable, a.m_MoveAnimation.Min, a.m_MoveAnimation.Max) = (true, new Vector3(100, 0, 0), new Vector3(200, 0, 0));
            a.m_FadeAnimation.Enable = true;
            (a.m_ColorAnimation.Enable, a.m_ColorAnimation.Min, a.m_ColorAnimation.Max) = (true, Color.White, new Color(1, 1, 1, 0.5f));
        });
        StartPasses();
        Seconds(0.5);
        Assert.Equal(150f, obj.Rect!.AnchoredPosition.X, 2);
        // The layout still owns the position: the pivot sits at the centre of the canvas plus the anchored offset.
        Assert.Equal(400f + 150f, obj.WorldPosition.X, 2);
        // Fade and colour both change transparency but write to different places: the fade is half
        // way from 0 to 1 on the rect, the colour half way from 1 to 0.5 on the image. Neither
        // overwrites the other.
        Assert.Equal(0.5f, obj.Rect.Alpha, 2);
        Assert.Equal(0.75f, image.Color.A, 2);
    }

    [Fact]
    public void A_fade_or_colour_record_with_nothing_to_colour_is_refused_and_the_others_still_play()
    {
        // A bare object has neither a renderer nor a rect, so only the scale record has something
        // to change. That leaves two refusals in the log and one running tween.
        var obj = _host.Engine.CreateObject("Empty");
        Animate(obj, a => (a.m_FadeAnimation.Enable, a.m_ColorAnimation.Enable, a.m_ScaleAnimation.Enable) = (true, true, true));
        StartPasses();
        Seconds(0.5);
        Assert.Equal(2, _host.LogSink.Entries.Count(e => e.Message.Contains("refused: it has no update callback")));
        Assert.Equal(1, _host.Engine.Tweens.CountFor(obj));
        Assert.Equal(1.05f, obj.LocalScale.X, 3);
    }
}
