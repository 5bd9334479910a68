/*
 * Compares the values a tween delivers with series worked out by hand or by formula, across
 * clocks, delays, loops, curves and value types. Each test starts tweens on an object from Owner,
 * records what the update callbacks receive and steps frames of 0.1 s. A tween started between
 * frames delivers its start value first and counts time from that update, so 0.4 s without loop or
 * delay takes five updates. Whole series that may carry rounding go through Close, while end
 * values are compared exactly.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Tweening;

namespace Brivolt.Platform.Tests.Timing;

/// <summary>When a tween's values fall, on which clock, and how loops and delays shape them.</summary>
public sealed class TweenTimingTests : IDisposable
{
    private readonly HeadlessHost _t = TimingHost.Create();

    private SceneObject Owner(string name = "owner") => _t.Create(name);

    [Theory]
    [InlineData(1f, false)]
    [InlineData(10f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    [InlineData(10f, true)]
    [InlineData(0f, true)]
    public void A_tween_reads_its_start_value_first_and_ends_exactly_its_duration_later_on_its_clock(float scale, bool realTime)
    {
        _t.Clock.TimeScale = scale;
        var values = new List<float>();
        var completed = 0;
        _t.Engine.Tweens.Value(Owner(), 2f, 4f, 1f, values.Add).Ease(EaseCurve.Linear).RealTime(realTime)
            .OnComplete(() => completed++);

        _t.Run(15);

        // Each frame is 0.1 s of real time; the clock the tween runs on moves by that times its scale.
        var perFrame = realTime ? 0.1f : 0.1f * scale;
        var expected = new List<float>();
        // At 0.1 per frame this gives 11 values from 2 to 4, and at scale 10 just 2 and 4. On a
        // stopped game clock it gives fifteen times 2, because updates go on while no time passes.
        for (var k = 0; k < 15; k++)
        {
            var progress = k * perFrame;
            // The small margin lets a product that rounds to just under 1 still count as the end.
            expected.Add(progress >= 1f - 1e-6f ? 4f : 2f + 2f * progress);
            if (progress >= 1f - 1e-6f)
                break;
        }
        Assert.Equal(expected.Count, values.Count);
        for (var i = 0; i < values.Count; i++)
            Assert.Equal(expected[i], values[i], 1e-4f);
        var ends = perFrame > 0;
        Assert.Equal(ends ? 1 : 0, completed);
        if (ends)
            Assert.Equal(4f, values[^1]); // exactly the end value, not a rounded neighbour
    }

    [Fact]
    public void A_tween_that_names_nothing_lasts_1_s_of_game_time_without_delay_or_loop_along_ease_out_exponential()
    {
        var values = new List<float>();
        var owner = Owner();
        var done = 0;
        _t.Engine.Tweens.Value(owner, 0f, 1f, values.Add).OnComplete(() => done++);

        _t.Run(1);
        _t.Clock.TimeScale = 0f; // game time: paused, nothing moves
        _t.Run(3);
        _t.Clock.TimeScale = 1f;
        _t.Run(5);

        Assert.Equal(0f, values[0]);
        // The pause does not hold back the updates: three calls arrive, each with the unchanged
        // start value.
        Assert.Equal([0f, 0f, 0f], values.Skip(1).Take(3));
        // The five frames after the pause lie 0.1 to 0.5 s after the first update, so the last
        // value is the curve at its middle. The next five complete the second.
        Assert.Equal(Easing.Evaluate(EaseCurve.ExponentialOut, 0.5f), values[^1], 1e-5f);
        _t.Run(5);
        Assert.Equal(1, done);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(0, _t.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void The_delay_holds_back_the_first_pass_only()
    {
        var values = new List<float>();
        _t.Engine.Tweens.Value(Owner(), 0f, 1f, 0.4f, values.Add).Ease(EaseCurve.Linear).Delay(0.3f).Loop(LoopKind.Loop);

        _t.Run(4); // anchored at the first update, then 0.3 s of delay
        Assert.Equal([0f], values);
        _t.Run(8);
        // Frame 4 starts the first pass, and frames 5 to 8 give 0.25, 0.5, 0.75 and 0 again. The
        // next 0.25 follows in frame 9; a delay before each pass would put it off by three frames.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f], values, Close);
    }

    /// <summary>
    /// Ten frames span 0.9 s, a little more than two passes of 0.4 s. Loop is back at 0 in the
    /// frame where PingPong shows 1 and turns.
    /// </summary>
    [Theory]
    [InlineData(LoopKind.None, EaseCurve.Linear, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 1)]
    [InlineData(LoopKind.Loop, EaseCurve.Linear, new[] { 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f }, 0)]
    [InlineData(LoopKind.PingPong, EaseCurve.Linear, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f }, 0)]
    // The curve runs along every pass, also the way back: 1 − f(p), not f(1 − p).
    [InlineData(LoopKind.PingPong, EaseCurve.QuadraticIn, new[] { 0f, 0.0625f, 0.25f, 0.5625f, 1f, 0.9375f, 0.75f, 0.4375f, 0f, 0.0625f }, 0)]
    public void Loop_kinds_shape_the_passes(LoopKind loop, EaseCurve curve, float[] expected, int completions)
    {
        var values = new List<float>();
        var done = 0;
        var handle = _t.Engine.Tweens.Value(Owner(), 0f, 1f, 0.4f, values.Add).Ease(curve).Loop(loop).OnComplete(() => done++);

        _t.Run(10);

        // A quarter into the way back, QuadraticIn gives 1 − 0.25² = 0.9375, where the mirrored
        // curve would give 0.75² = 0.5625.
        Assert.Equal(expected, values, Close);
        Assert.Equal(completions, done);
        // A looping tween has no last pass, so it is still running and has not called its
        // completion.
        Assert.Equal(loop != LoopKind.None, handle.IsRunning);
    }

    [Fact]
    public void Vectors_and_colours_move_component_by_component_and_end_exactly_on_their_targets()
    {
        var owner = Owner();
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = default;
        var tweens = _t.Engine.Tweens;
        tweens.Value(owner, new Vector2(0, 10), new Vector2(2, 20), 0.2f, v => v2 = v).Ease(EaseCurve.Linear);
        tweens.Value(owner, new Vector3(0, 10, -4), new Vector3(2, 20, 4), 0.2f, v => v3 = v).Ease(EaseCurve.Linear);
        tweens.Value(owner, new Color(1, 0, 0, 0), new Color(0, 1, 0.5f, 1), 0.2f, v => c = v).Ease(EaseCurve.Linear);

        // Frame 1 delivers the start values and frame 2 lies 0.1 s into the 0.2 s, so each
        // component stands halfway, for instance 10 + 0.5 × 10 = 15.
        _t.Run(2);
        Assert.Equal(new Vector2(1, 15), v2);
        Assert.Equal(new Vector3(1, 15, 0), v3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.5f), c);

        _t.Run(1);
        Assert.Equal(new Vector2(2, 20), v2);
        Assert.Equal(new Vector3(2, 20, 4), v3);
        Assert.Equal(new Color(0, 1, 0.5f, 1), c);
    }

    [Fact]
    public void A_punch_settles_back_on_its_start_value()
    {
        var values = new List<float>();
        _t.Engine.Tweens.Value(Owner(), 5f, 6f, 0.3f, values.Add).Ease(EaseCurve.Punch);

        _t.Run(5);

        // Updates fall at 0, 0.1, 0.2 and 0.3 s, and the fifth frame adds none.
        Assert.Equal(4, values.Count);
        Assert.Equal(5f, values[0]);
        // The tolerance demands a deflection of more than 0.01, so a curve that stayed flat would
        // fail here.
        Assert.NotEqual(5f, values[1], 0.01f);
        // The last value is the start, 5, and not the target, 6, since this curve is back at 0
        // when its time is over.
        Assert.Equal(5f, values[^1]);
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_begins_where_the_completed_one_ended()
    {
        var trace = new List<string>();
        var owner = Owner();
        var tweens = _t.Engine.Tweens;
        // The second tween never shows its 10: its time counts from frame 3, where the first
        // delivered its end value, so its first update in frame 4 is already 0.1 s into the 0.2 s.
        tweens.Value(owner, 0f, 1f, 0.2f, v => trace.Add($"{_t.Clock.FrameCount} a {v:0.##}")).Ease(EaseCurve.Linear)
            .OnComplete(() => tweens.Value(owner, 10f, 20f, 0.2f, v => trace.Add($"{_t.Clock.FrameCount} b {v:0.##}"))
                .Ease(EaseCurve.Linear));

        _t.Run(6);

        // The second pass is measured from the first one's end (frame 3), so a chain keeps its rhythm.
        Assert.Equal(["1 a 0", "2 a 0.5", "3 a 1", "4 b 15", "5 b 20"], trace);
    }

    [Fact]
    public void A_new_move_does_not_cancel_the_tweens_already_on_the_owner()
    {
        var owner = Owner();
        float a = 0, b = 0;
        var tweens = _t.Engine.Tweens;
        var first = tweens.Value(owner, 0f, 1f, 1f, v => a = v).Ease(EaseCurve.Linear);
        _t.Run(3);
        var second = tweens.Value(owner, 0f, 1f, 1f, v => b = v).Ease(EaseCurve.Linear);
        _t.Run(3);

        Assert.True(first.IsRunning);
        Assert.True(second.IsRunning);
        // Each tween counts from its own first update: the first began in frame 1 and stands at
        // 0.5 in frame 6, the second began in frame 4 and stands at 0.2.
        Assert.Equal(0.5f, a, 1e-4f);
        Assert.Equal(0.2f, b, 1e-4f);
        Assert.Equal(2, tweens.CountFor(owner));
    }

    /// <summary>
    /// Handed to Assert.Equal to compare two series element by element. The tolerance is far below
    /// the smallest step between expected neighbours, 0.0625, so a series shifted by one frame
    /// still fails.
    /// </summary>
    private static readonly IEqualityComparer<float> Close = new Tolerance(1e-4f);

    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => FloatMath.Abs(x - y) <= epsilon;

        /// <summary>
        /// Values that count as equal must share a hash code, and closeness gives no fixed groups
        /// to hash by, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    public void Dispose() => _t.Dispose();
}
