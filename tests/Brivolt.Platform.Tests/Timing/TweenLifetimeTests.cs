/*
 * Checks when tweens stop calling back: after a stop, a refusal, the loss of their owner or an
 * exception, and while their owner is inactive. Each test starts tweens on objects of its own
 * host, steps frames of 0.1 s and looks at what the update and completion callbacks recorded. A
 * tween started between frames reads its start value at its first update and counts time from
 * there, so a linear one-second tween takes eleven updates, from 0 to 1 in steps of 0.1. The
 * expected counts and values follow from that.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Tweening;

namespace Brivolt.Platform.Tests.Timing;

/// <summary>How tweens end: stopped, refused, with their owner, by a failure; and how they are held.</summary>
public sealed class TweenLifetimeTests : IDisposable
{
    private readonly HeadlessHost _t = TimingHost.Create();

    private TweenSystem Tweens => _t.Engine.Tweens;

    [Fact]
    public void Stop_all_ends_every_tween_of_one_owner_and_no_other()
    {
        var a = _t.Create("a");
        var b = _t.Create("b");
        var calls = new List<string>();
        // Three tweens share the owner, so stopping just one of them would be noticed.
        for (var i = 0; i < 3; i++)
            Tweens.Value(a, 0f, 1f, 1f, _ => calls.Add("a")).OnComplete(() => calls.Add("a done"));
        var other = Tweens.Value(b, 0f, 1f, 1f, _ => calls.Add("b"));
        _t.Run(1);
        Assert.Equal(3, Tweens.CountFor(a));

        Tweens.StopAll(a);
        // Cleared after the stop, so the list holds only calls made later.
        calls.Clear();
        _t.Run(20);

        Assert.Equal(0, Tweens.CountFor(a));
        Assert.DoesNotContain("a", calls);
        Assert.DoesNotContain("a done", calls);
        Assert.Contains("b", calls);
        // The tween of b is over because it ran its course: its eleventh and last update falls in
        // frame 11 of the 21.
        Assert.False(other.IsRunning);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var owner = _t.Create("owner");
        var old = Tweens.Value(owner, 0f, 1f, 1f, _ => { });
        old.Stop();
        _t.Run(1); // the slot goes back to the pool
        var values = new List<float>();
        var fresh = Tweens.Value(owner, 0f, 1f, 1f, values.Add).Ease(EaseCurve.Linear);

        old.Stop();
        // Each setting would show if it reached the new tween: the delay or the loop would keep it
        // from ending in time, the ease would change the middle value, and the completion would
        // append -1.
        old.Delay(5f).Ease(EaseCurve.BounceIn).Loop(LoopKind.PingPong).RealTime().OnComplete(() => values.Add(-1));
        _t.Run(11);

        Assert.False(old.IsRunning);
        Assert.Equal(11, values.Count);
        // Index 5 is the sixth update, 0.5 s after the first.
        Assert.Equal(0.5f, values[5], 1e-4f);
        Assert.Equal(1f, values[^1]);
        Assert.False(fresh.IsRunning);
    }

    [Fact]
    public void A_tween_without_update_callback_is_refused_with_one_warning()
    {
        var owner = _t.Create("lamp");
        var completed = false;

        // The options are chained on a refused handle, so they must accept it without an exception
        // or a further warning.
        var handle = Tweens.Value(owner, 0f, 1f, 1f, null!).Delay(1f).Loop(LoopKind.Loop).OnComplete(() => completed = true);
        _t.Run(15);

        Assert.False(handle.IsRunning);
        Assert.False(completed);
        Assert.Equal(0, Tweens.RunningCount);
        var warning = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'/lamp'", warning.Message);
        Assert.Equal(0, _t.Count(LogLevel.Error));
    }

    [Fact]
    public void Destroying_the_owner_ends_its_tweens_without_any_further_callback()
    {
        var owner = _t.Create("piece");
        // A child of the piece, so destroying the owner must end this object's tween too, even
        // though that one runs on real time.
        var child = _t.Create("spark", owner);
        var calls = 0;
        var completions = 0;
        Tweens.Value(owner, 0f, 1f, 0.3f, _ => calls++).OnComplete(() => completions++);
        Tweens.Value(child, 0f, 1f, 0.3f, _ => calls++).OnComplete(() => completions++).RealTime();
        _t.Run(2);
        // Both tweens have had two updates, at 0 and 0.1 s, which makes 4 calls. Left alone, they
        // would complete in frame 4.
        var before = calls;

        _t.Engine.Destroy(owner); // marked now, gone at the end of the next frame
        _t.Run(10);

        Assert.Equal(before, calls);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tweens.RunningCount);
        // A dead owner gets no new tween either.
        Assert.False(Tweens.Value(owner, 0f, 1f, 1f, _ => calls++).IsRunning);
    }

    [Fact]
    public void A_tween_is_held_while_its_owner_is_inactive_and_resumes_where_it_was()
    {
        var level = _t.Create("level");
        var trap = _t.Create("trap", level);
        var values = new List<float>();
        var done = 0;
        Tweens.Value(trap, 0f, 1f, 1f, values.Add).Ease(EaseCurve.Linear).OnComplete(() => done++);
        var real = new List<float>();
        Tweens.Value(trap, 0f, 1f, 1f, real.Add).Ease(EaseCurve.Linear).RealTime();
        _t.Run(4);

        level.SetActive(false); // inactive through its parent
        _t.Clock.TimeScale = 0f; // and a pause on top, which real time ignores
        _t.Run(5);
        _t.Clock.TimeScale = 1f;
        // The four values are 0, 0.1, 0.2 and 0.3. The real-time tween got no update during the
        // hold either, although its clock ran on.
        Assert.Equal(4, values.Count);
        Assert.Equal(4, real.Count);

        level.SetActive(true);
        // The first step after the hold continues with 0.4. Five more reach 0.9 and the next one
        // 1, which makes 4 + 1 + 5 + 1 = 11 updates.
        _t.Run(1);
        Assert.Equal(0.4f, values[^1], 1e-4f);
        Assert.Equal(0.4f, real[^1], 1e-4f);
        _t.Run(5);
        Assert.Equal(0, done);
        _t.Run(1);
        Assert.Equal(1, done);
        Assert.Equal(11, values.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_chained_in_a_completion_and_held_before_its_first_update_resumes_from_its_start(bool realTime)
    {
        // A mover that starts its next pass when one completes, switched off with its level right then.
        var level = _t.Create("level");
        var mover = _t.Create("mover", level);
        var values = new List<float>();
        var passes = 0;
        // Each completion starts the next pass through this same local function, and that pass
        // counts its time from the end of the completed one, not from its own first update.
        void Pass() => Tweens.Value(mover, 0f, 1f, 1f, values.Add).Ease(EaseCurve.Linear).RealTime(realTime).OnComplete(() =>
        {
            passes++;
            Pass();
        });
        Pass();
        _t.Run(11);
        Assert.Equal(1, passes);

        // The second pass exists by now but has had no update. The 30 held frames last as long as
        // three passes, so if they counted, it would complete as soon as the level is active
        // again.
        level.SetActive(false);
        _t.Run(30);
        level.SetActive(true);
        _t.Run(1);

        Assert.Equal(1, passes);
        // The value is 0.1 and not 0, because the pass began at the completion in frame 11 and
        // this is its first step.
        Assert.Equal(0.1f, values[^1], 1e-4f);
        // Nine more frames bring this pass to 1, and the one after it takes ten, since no frame is
        // spent on repeating the start value.
        _t.Run(9);
        Assert.Equal(2, passes);
        _t.Run(10);
        Assert.Equal(3, passes);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var owner = _t.Create("dialog");
        var good = new List<float>();
        var badCompleted = false;
        var goodCompleted = false;
        var calls = 0;
        Tweens.Value(owner, 0f, 1f, 0.3f, v =>
        {
            calls++;
            // The updates deliver 0, 0.33 and 0.67, so the third one throws, and calls stays at 3
            // because the tween ends there.
            if (v > 0.5f)
                throw new InvalidOperationException("panel gone");
        }).Ease(EaseCurve.Linear).OnComplete(() => badCompleted = true);
        Tweens.Value(owner, 0f, 1f, 0.3f, good.Add).Ease(EaseCurve.Linear).OnComplete(() =>
        {
            goodCompleted = true;
            // Thrown after the last update has delivered 1, so it must be logged as a completion
            // failure, apart from the update failure of the other tween.
            throw new InvalidOperationException("late");
        });

        _t.Run(6);

        Assert.Equal(3, calls);
        Assert.False(badCompleted);
        Assert.True(goodCompleted);
        Assert.Equal(1f, good[^1]);
        var errors = _t.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, m => Assert.Contains("/dialog", m));
        Assert.Contains(errors, m => m.Contains("panel gone", StringComparison.Ordinal) && m.Contains("tween update", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("late", StringComparison.Ordinal) && m.Contains("tween completion", StringComparison.Ordinal));
    }

    [Fact]
    public void Callbacks_that_stop_their_own_tween_or_destroy_the_owner_get_no_completion()
    {
        var a = _t.Create("a");
        var b = _t.Create("b");
        var completions = 0;
        // Declared first because the callback captures it. The callback runs only in the first
        // step, when the real handle has been assigned.
        TweenHandle self = default;
        // With a duration of 0 the first update is also the last, so the completion would be due
        // right after the callback that stops the tween.
        self = Tweens.Value(a, 0f, 1f, 0f, _ => self.Stop()).OnComplete(() => completions++);
        Tweens.Value(b, 0f, 1f, 0f, _ => _t.Engine.Destroy(b)).OnComplete(() => completions++);

        _t.Run(2);

        Assert.Equal(0, completions);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_started_inside_an_update_takes_part_from_the_next_update_phase()
    {
        var owner = _t.Create("owner");
        var trace = new List<string>();
        var started = false;
        Tweens.Value(owner, 0f, 1f, 1f, _ =>
        {
            trace.Add($"{_t.Clock.FrameCount} outer");
            if (started)
                return;
            // Limits the test to one inner tween; without it each outer update would add another.
            started = true;
            // Started during frame 1 but missing from that frame's trace; its first update is in
            // frame 2, after the outer tween's.
            Tweens.Value(owner, 0f, 1f, 1f, _ => trace.Add($"{_t.Clock.FrameCount} inner"));
        });

        _t.Run(2);

        Assert.Equal(["1 outer", "2 outer", "2 inner"], trace);
    }

    [Fact]
    public void Duration_zero_ends_at_the_first_update()
    {
        var values = new List<float>();
        var done = 0;
        Tweens.Value(_t.Create("o"), 3f, 7f, 0f, values.Add).OnComplete(() => done++);
        // A negative duration acts like zero: the end value comes in a single update with no start
        // value before it, and the later frames add nothing.
        Tweens.Value(_t.Create("p"), 3f, 7f, -2f, values.Add).OnComplete(() => done++);

        _t.Run(3);

        Assert.Equal([7f, 7f], values);
        Assert.Equal(2, done);
    }

    public void Dispose() => _t.Dispose();
}
