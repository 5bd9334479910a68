/*
 * Drives the routine scheduler through Probe components on a headless host and reads the outcome
 * from the probe's frame-numbered trace, a cleanup list filled by finally blocks, the scheduler's
 * counts and the host's log. Each test creates its objects, starts routines, steps whole frames of
 * 0.1 s with Run and then asserts. Starting runs a routine to its first wait at once, so notes
 * made before the first step carry frame 0. xUnit creates a new instance of the class for each
 * test, so no host is shared, and Dispose releases it afterwards.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Timing;

/// <summary>How timed routines end, fail and are held.</summary>
public sealed class RoutineLifetimeTests : IDisposable
{
    private readonly HeadlessHost _t = TimingHost.Create();

    private RoutineScheduler Routines => _t.Engine.Routines;

    /// <summary>
    /// Notes its name when started and again in each frame that resumes it, with no end of its own.
    /// The loop is left when the enumerator is disposed, so an entry in cleanup shows that the
    /// scheduler disposed it.
    /// </summary>
    private static IEnumerator<Wait> Ticking(Probe probe, string name, List<string> cleanup)
    {
        try
        {
            while (true)
            {
                probe.Note(name);
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            cleanup.Add(name);
        }
    }

    [Fact]
    public void A_routine_ends_with_its_component_or_object_and_its_finally_runs_once()
    {
        var cleanup = new List<string>();
        var host = _t.Create("host");
        var a = host.AddComponent<Probe>();
        var b = _t.Add<Probe>("other");
        // Both probes write to one list, so a single check after the clear covers the component
        // destroyed alone and the one destroyed with its object.
        b.Trace = a.Trace;
        a.Run(Ticking(a, "a", cleanup));
        b.Run(Ticking(b, "b", cleanup));
        _t.Run(1);

        _t.Engine.Destroy(a);
        _t.Engine.Destroy(b.Object);
        a.Trace.Clear();
        _t.Run(3);

        Assert.Empty(a.Trace);
        // Exact equality also checks the count: a finally that ran twice would add a third entry.
        Assert.Equal(["a", "b"], cleanup);
        Assert.Equal(0, Routines.RunningCount);
    }

    [Fact]
    public void A_routine_is_held_while_its_object_is_inactive_and_its_wait_does_not_count_the_held_time()
    {
        var parent = _t.Create("level");
        var probe = _t.Add<Probe>("obstacle", parent);
        var cleanup = new List<string>();
        probe.Run(Ticking(probe, "tick", cleanup));
        IEnumerator<Wait> Timer()
        {
            yield return Wait.Seconds(1f);
            probe.Note("game");
        }
        IEnumerator<Wait> RealTimer()
        {
            yield return Wait.RealSeconds(1f);
            probe.Note("real");
        }
        IEnumerator<Wait> EndOfFrames()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                probe.Note("eof");
            }
        }
        probe.Run(Timer());
        probe.Run(RealTimer());
        probe.Run(EndOfFrames());
        // Frames 1 to 4 use up 0.4 s of both one-second waits before the hold.
        _t.Run(4);

        parent.SetActive(false);
        probe.Trace.Clear();
        _t.Run(5);
        Assert.Empty(probe.Trace);
        // An empty cleanup list shows that the routine is suspended and not ended.
        Assert.Empty(cleanup);

        parent.SetActive(true);
        // Frames 10 to 14 add 0.5 s to the earlier 0.4 s, so neither timer is due until frame 15.
        // Had the five held frames counted, both would have resumed in frame 10.
        _t.Run(5);
        Assert.DoesNotContain(probe.Trace, e => e.EndsWith(":game", StringComparison.Ordinal) || e.EndsWith(":real", StringComparison.Ordinal));
        _t.Run(1);
        Assert.Contains("15:game", probe.Trace);
        Assert.Contains("15:real", probe.Trace);
        Assert.Contains("10:tick", probe.Trace);
        Assert.Contains("10:eof", probe.Trace);
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_component_type_routine_and_path_and_the_others_go_on()
    {
        var probe = _t.Add<Probe>("menu");
        var cleanup = new List<string>();
        probe.Run(Ticking(probe, "steady", cleanup));
        probe.Run(Faulty(probe));
        _t.Run(4);

        var error = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Probe.Faulty", error.Message);
        Assert.Contains("'/menu'", error.Message);
        Assert.Contains("fell over", error.Message);
        Assert.Equal(1, Routines.RunningCount);
        Assert.Contains("4:steady", probe.Trace);
        // The note is written in frame 0 and the exception comes in frame 1. A second note would
        // mean that the failed routine had been started again.
        Assert.Equal(1, probe.Trace.Count(e => e.EndsWith(":faulty", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Throws on its second step, inside a frame of the scheduler and not inside the Run call,
    /// because the first step is already made on starting.
    /// </summary>
    private static IEnumerator<Wait> Faulty(Probe probe)
    {
        probe.Note("faulty");
        yield return Wait.NextFrame;
        throw new InvalidOperationException("fell over");
    }

    [Fact]
    public void Stopping_by_handle_ends_one_routine_and_a_stale_handle_reaches_nothing()
    {
        var probe = _t.Add<Probe>("p");
        var cleanup = new List<string>();
        var first = probe.Run(Ticking(probe, "first", cleanup));
        probe.Halt(first);
        _t.Run(1); // the slot goes back to the pool
        // Started after the slot was returned, so the old handle can meet a new routine on the
        // same slot and must not be taken for its handle.
        var second = probe.Run(Ticking(probe, "second", cleanup));

        // The stale handle is tried both through the component and directly on the scheduler,
        // since either way could end the new routine by mistake.
        probe.Halt(first);
        Routines.Stop(first);
        _t.Run(2);

        Assert.Equal(["first"], cleanup);
        Assert.True(Routines.IsRunning(second));
        Assert.False(Routines.IsRunning(first));
        Assert.False(Routines.IsRunning(default));
    }

    [Fact]
    public void Stop_all_ends_the_routines_of_one_component_and_a_component_cannot_stop_another_ones()
    {
        var a = _t.Add<Probe>("a");
        var b = _t.Add<Probe>("b");
        var cleanup = new List<string>();
        a.Run(Ticking(a, "a1", cleanup));
        a.Run(Ticking(a, "a2", cleanup));
        var b1 = b.Run(Ticking(b, "b1", cleanup));

        // The handle belongs to b, so this call must have no effect; b1 has to survive both this
        // and the HaltAll that follows.
        a.Halt(b1);
        a.HaltAll();
        _t.Run(2);

        Assert.Equal(["a1", "a2"], cleanup);
        Assert.True(Routines.IsRunning(b1));
        Assert.Equal(0, Routines.CountFor(a));
        Assert.Equal(1, Routines.CountFor(b));
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_at_its_next_wait_with_its_finally_run()
    {
        var probe = _t.Add<Probe>("p");
        var cleanup = new List<string>();
        IEnumerator<Wait> SelfStopping()
        {
            try
            {
                yield return Wait.NextFrame;
                // The routine is in the middle of its own step here, so it is ended only when it
                // yields. That is why the next note is still written in frame 1 and the one after
                // the wait is not.
                probe.HaltAll();
                probe.Note("after stop");
                yield return Wait.NextFrame;
                probe.Note("never");
            }
            finally
            {
                cleanup.Add("done");
            }
        }
        probe.Run(SelfStopping());

        _t.Run(3);

        Assert.Equal(["1:after stop"], probe.Trace);
        Assert.Equal(["done"], cleanup);
        Assert.Equal(0, Routines.RunningCount);
    }

    [Fact]
    public void A_missing_routine_is_refused_with_a_warning()
    {
        var probe = _t.Add<Probe>("p");

        // The null is refused at the call with an invalid handle and no exception, and the
        // following frame must not add a second warning.
        var handle = probe.Run(null!);
        _t.Run(1);

        Assert.False(handle.IsValid);
        var warning = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'/p'", warning.Message);
    }

    public void Dispose() => _t.Dispose();
}
