/*
 * Schedules methods by name on probe components, steps a headless host and compares each probe's
 * trace, whose entries read "frame:note", with the exact frames expected. The numbers rest on a
 * frame adding 0.1 s of game time at scale 1. Later only registers a call; the call runs inside a
 * later Run, so assertions come after the stepping.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Timing;

public sealed class DelayedCallTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own host
    /// and counts its frames from 1.
    /// </summary>
    private readonly HeadlessHost _t = TimingHost.Create();

    /// <summary>
    /// At scale 1 a delay of 0.5 s takes five frames of 0.1 s; at scale 10 one frame adds 1 s and
    /// is enough; at scale 0 no game time passes, and -1 stands for a call that stays pending.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(10f, 1)]
    [InlineData(0f, -1)]
    public void A_call_runs_once_the_game_time_has_passed_and_stands_still_while_paused(float scale, int frame)
    {
        _t.Clock.TimeScale = scale;
        var probe = _t.Add<Probe>("guide");
        probe.Later("Ping", 0.5f);

        _t.Run(10);

        Assert.Equal(frame < 0 ? [] : [$"{frame}:ping"], probe.Trace);
        Assert.Equal(frame < 0, probe.Pending("Ping"));
    }

    [Fact]
    public void Calls_run_after_the_routines_of_phase_6_and_before_the_tweens()
    {
        var probe = _t.Add<Probe>("p");
        probe.TracePhases = true;
        IEnumerator<Wait> Routine()
        {
            // Yielding before the note puts the note in frame 1, where it has to be ordered
            // against the call and the tween.
            yield return Wait.NextFrame;
            probe.Note("routine");
        }
        probe.Run(Routine());
        probe.Later(nameof(Probe.Pong), 0f);
        _t.Engine.Tweens.Value(probe.Object, 0f, 1f, 1f, _ => probe.Note("tween"));

        _t.Run(1);

        Assert.Equal(["1:frame", "1:routine", "1:pong", "1:tween", "1:after"], probe.Trace);
    }

    [Fact]
    public void Methods_of_any_access_and_from_base_types_are_found_and_virtual_ones_dispatch()
    {
        var probe = _t.Add<DerivedProbe>("d");
        probe.Later("Ping", 0f); // private, declared on the base type
        probe.Later("Hook", 0f); // protected virtual, overridden
        probe.Later("Answer", 0f); // returns a value, which is dropped
        probe.Later("Pong", 0f); // public

        _t.Run(1);

        Assert.Equal(["1:ping", "1:derived hook", "1:pong"], probe.Trace);
        Assert.Equal(2, probe.Calls);
        Assert.Equal(0, _t.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_name_is_logged_naming_type_and_method_and_schedules_nothing()
    {
        var probe = _t.Add<Probe>("p");

        probe.Later("DisableGuidhelp", 1f);
        // Fifteen frames are 1.5 s, well past the 1 s delay, so a call scheduled by mistake would
        // have come due.
        _t.Run(15);

        Assert.False(probe.Pending("DisableGuidhelp"));
        Assert.Equal(0, _t.Engine.DelayedCalls.PendingCount);
        var warning = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("Probe", warning.Message);
        Assert.Contains("'DisableGuidhelp'", warning.Message);
    }

    [Fact]
    public void Every_call_is_independent_and_cancelling_a_name_cancels_all_of_its_calls_on_that_component_only()
    {
        var a = _t.Add<Probe>("a");
        var b = _t.Add<Probe>("b");
        a.Later("Ping", 0.2f);
        a.Later("Ping", 0.4f);
        a.Later("Pong", 0.2f);
        b.Later("Ping", 0.2f);
        _t.Run(1);

        // This drops both of a's Ping calls, due in frames 2 and 4. The five frames that follow
        // pass both times, while a's Pong and b's Ping still run in frame 2.
        a.Cancel("Ping");
        _t.Run(5);
        Assert.Equal(["2:pong"], a.Trace);
        Assert.Equal(["2:ping"], b.Trace);

        a.Later("Ping", 0.1f);
        a.Later("Pong", 0.1f);
        Assert.True(a.Pending("Ping"));
        a.CancelAll();
        _t.Run(3);
        Assert.False(a.Pending("Pong"));
        Assert.Equal(["2:pong"], a.Trace);
    }

    [Fact]
    public void Calls_are_held_while_the_object_is_inactive_and_dropped_with_the_component()
    {
        var level = _t.Create("level");
        var held = _t.Add<Probe>("obstacle", level);
        var doomed = _t.Add<Probe>("doomed");
        held.Later("Ping", 0.5f);
        doomed.Later("Ping", 0.5f);
        _t.Run(2);

        // Switching off the parent holds the call of its child. The obstacle has used 0.2 s by
        // now; frames 3 to 6 don't count, frames 7 and 8 bring it to 0.4 s, and frame 9 completes
        // the 0.5 s.
        level.SetActive(false);
        _t.Engine.Destroy(doomed);
        _t.Run(4);
        level.SetActive(true);
        _t.Run(2);
        Assert.Empty(held.Trace);
        _t.Run(1);

        Assert.Equal(["9:ping"], held.Trace);
        Assert.Empty(doomed.Trace);
        Assert.Equal(0, _t.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void A_throwing_call_is_logged_and_the_other_calls_still_run()
    {
        var probe = _t.Add<Probe>("p");
        // Boom is scheduled ahead of Ping, so Ping's trace shows that the exception did not end
        // the frame's remaining calls.
        probe.Later("Boom", 0f);
        probe.Later("Ping", 0f);

        _t.Run(1);

        var error = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Probe.Boom", error.Message);
        Assert.Contains("'/p'", error.Message);
        Assert.Equal(["1:ping"], probe.Trace);
    }

    [Fact]
    public void A_call_that_schedules_itself_at_once_runs_once_per_frame()
    {
        var probe = _t.Add<Probe>("p");
        // A zero delay set from within a running call must wait for the next frame, or the first
        // frame would never finish. Five frames therefore give five calls, with the sixth pending.
        probe.Later("PingAgainAtOnce", 0f);

        _t.Run(5);

        Assert.Equal(5, probe.Calls);
        Assert.True(probe.Pending("PingAgainAtOnce"));
    }

    public void Dispose() => _t.Dispose();
}
