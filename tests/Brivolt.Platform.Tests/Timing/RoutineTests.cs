/*
 * Checks the frame, phase and order in which waiting routines resume, by comparing the probe's
 * trace with entries worked out by hand. The constructor puts one Probe on a new host for each
 * test. Steps turns a list of waits into a routine that leaves a note after each one, while tests
 * that need nesting or failures write local iterators instead. Run on the probe executes a routine
 * up to its first wait, and after that time moves through _t.Run in frames of 0.1 s.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Timing;

/// <summary>When timed routines resume, in which phase, on which clock.</summary>
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _t = TimingHost.Create();
    private readonly Probe _probe;

    public RoutineTests() => _probe = _t.Add<Probe>("probe");

    /// <summary>
    /// Writes start, then the text of each wait once it is over, then end. With no waits it
    /// finishes inside the Run call, which gives the nested test a child that is over before its
    /// parent waits for it.
    /// </summary>
    private IEnumerator<Wait> Steps(params Wait[] waits)
    {
        _probe.Note("start");
        foreach (var wait in waits)
        {
            yield return wait;
            _probe.Note(wait.ToString());
        }
        _probe.Note("end");
    }

    [Fact]
    public void Starting_runs_the_routine_at_once_up_to_its_first_wait()
    {
        var handle = _probe.Run(Steps(Wait.NextFrame));

        Assert.Equal(["0:start"], _probe.Trace);
        Assert.True(_t.Engine.Routines.IsRunning(handle));
        Assert.Equal(1, _t.Engine.Routines.CountFor(_probe));
    }

    [Fact]
    public void Next_frame_and_end_of_frame_resume_in_phases_6_and_10()
    {
        _probe.TracePhases = true;
        _t.Run(1);
        // Drops the phase notes of frame 1, so that the trace begins with the routine's own start
        // between two frames.
        _probe.Trace.Clear();
        _probe.Run(Steps(Wait.EndOfFrame, Wait.NextFrame, Wait.EndOfFrame, Wait.EndOfFrame));

        _t.Run(3);

        // Started between frames 1 and 2: the end of frame 2 comes first, then the next frame's phase 6
        // (between its frame and after-updates callbacks), then one end of frame per frame.
        Assert.Equal(
            ["1:start", "2:frame", "2:after", "2:EndOfFrame", "3:frame", "3:NextFrame", "3:after", "3:EndOfFrame",
                "4:frame", "4:after", "4:EndOfFrame", "4:end"],
            _probe.Trace);
    }

    [Fact]
    public void Next_frame_from_a_frame_callback_waits_for_the_following_frame()
    {
        var starter = _t.Add<Starter>("starter");
        starter.Trace = _probe.Trace;
        // Must be set before the first step, because the first frame callback invokes it without a
        // null check. That callback comes before phase 6 of the same frame, so the expected
        // 2:NextFrame shows that frame 1 did not resume the wait it had just been given.
        starter.Routine = () => Steps(Wait.NextFrame, Wait.NextFrame);

        _t.Run(3);

        Assert.Equal(["1:start", "2:NextFrame", "3:NextFrame", "3:end"], _probe.Trace);
    }

    /// <summary>
    /// A frame of -1 stands for never. At scale 1 the game clock reaches 0.3 s in frame 3, at scale
    /// 10 one frame adds a full second, so frame 1 is enough, and at scale 0 the clock does not
    /// move. The real-time rows give frame 3 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 3)]
    [InlineData(10f, false, 1)]
    [InlineData(0f, false, -1)]
    [InlineData(1f, true, 3)]
    [InlineData(10f, true, 3)]
    [InlineData(0f, true, 3)]
    public void Second_waits_resume_in_the_first_frame_whose_clock_reached_the_deadline(float scale, bool real, int frame)
    {
        _t.Clock.TimeScale = scale;
        _probe.Run(Steps(real ? Wait.RealSeconds(0.3f) : Wait.Seconds(0.3f)));

        _t.Run(10);

        Assert.Equal(frame < 0 ? ["0:start"] : ["0:start", $"{frame}:{(real ? "RealSeconds" : "GameSeconds")} 0.3", $"{frame}:end"],
            _probe.Trace);
    }

    [Fact]
    public void A_game_time_wait_stands_still_while_paused_and_goes_on_after()
    {
        _probe.Run(Steps(Wait.Seconds(0.5f)));
        _t.Run(2);
        _t.Clock.TimeScale = 0f;
        _t.Run(20);
        _t.Clock.TimeScale = 1f;
        // Two frames before the pause and two after it make 0.4 s, so only the start note exists.
        // The next frame, number 2 + 20 + 2 + 1 = 25, brings the full 0.5 s.
        _t.Run(2);
        Assert.Single(_probe.Trace);
        _t.Run(1);
        Assert.Equal("25:end", _probe.Trace[^1]);
    }

    [Fact]
    public void A_request_wait_resumes_in_the_first_frame_it_reports_done()
    {
        var request = new FakeRequest();
        _probe.Run(Steps(Wait.For(request)));
        _t.Run(3);
        // Set between frames 3 and 4, so frame 4 is the first that can see it.
        request.IsDone = true;
        _t.Run(2);

        Assert.Equal(["0:start", "4:Request", "4:end"], _probe.Trace);
    }

    [Fact]
    public void A_parent_waiting_for_a_nested_routine_resumes_in_the_phase_that_routine_ends()
    {
        IEnumerator<Wait> Child()
        {
            _probe.Note("child");
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            _probe.Note("child end");
        }
        IEnumerator<Wait> Parent()
        {
            _probe.Note("parent");
            // The child runs to its first wait before the parent begins to wait, hence both notes
            // in frame 0. Its two waits are over in frame 2, and the parent goes on in that same
            // frame.
            yield return Wait.For(_probe.Run(Child()));
            _probe.Note("parent resumes");
            // A nested routine that ends at once, or was refused, leaves nothing to wait for.
            yield return Wait.For(_probe.Run(Steps()));
            // Neither the finished child nor the refused one blocks the parent, but the two waits
            // together still take it from frame 2 to frame 4.
            yield return Wait.For(_probe.Run(null!));
            _probe.Note("parent end");
        }

        _probe.Run(Parent());
        _t.Run(5);

        Assert.Equal(["0:parent", "0:child", "2:child end", "2:parent resumes", "2:start", "2:end", "4:parent end"],
            _probe.Trace);
    }

    [Fact]
    public void A_failure_in_a_nested_routine_ends_every_routine_waiting_for_it()
    {
        var cleanup = new List<string>();
        IEnumerator<Wait> Request()
        {
            yield return Wait.NextFrame;
            throw new FormatException("no date");
        }
        // Filled by Init and read by Watcher, which is why it lives outside both.
        var request = default(RoutineHandle);
        IEnumerator<Wait> Init()
        {
            try
            {
                request = _probe.Run(Request());
                yield return Wait.For(request);
                _probe.Note("completed");
            }
            finally
            {
                cleanup.Add("init");
            }
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(_probe.Run(Init()));
            _probe.Note("outer goes on");
        }
        IEnumerator<Wait> Watcher()
        {
            yield return Wait.For(request); // a second routine waiting on the same one
            _probe.Note("watcher goes on");
        }
        // The order matters: within this call Outer starts Init, which starts Request and stores
        // its handle. If Watcher were started first, it would wait on a default handle and not on
        // the failing routine.
        _probe.Run(Outer());
        _probe.Run(Watcher());

        _t.Run(3);

        Assert.Empty(_probe.Trace);
        // Init is ended at its wait, so its finally runs although the note after the wait is not
        // reached.
        Assert.Equal(["init"], cleanup);
        Assert.Equal(0, _t.Engine.Routines.RunningCount);
        var error = Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Probe.Request", error.Message);
        Assert.Contains("no date", error.Message);
        var warnings = _t.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // The routine that threw gives the one error, and each routine it takes along gives a
        // warning, including Outer, which waits on it only through Init.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, m => m.Contains("Probe.Init", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("Probe.Outer", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("Probe.Watcher", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stopped_nested_routine_lets_its_parent_go_on()
    {
        // A wait of 100 s cannot run out in three frames, so only the stop can release the parent.
        // Unlike a failure, the stop lets the parent resume, in the next frame.
        var child = _probe.Run(Steps(Wait.Seconds(100f)));
        IEnumerator<Wait> Parent()
        {
            yield return Wait.For(child);
            _probe.Note("parent");
        }
        _probe.Run(Parent());
        _t.Run(2);

        _probe.Halt(child);
        _t.Run(1);

        Assert.Equal(["0:start", "3:parent"], _probe.Trace);
    }

    [Fact]
    public void Routines_due_in_the_same_frame_resume_in_the_order_they_were_started()
    {
        for (var i = 0; i < 5; i++)
        {
            // A for loop has one i for all its iterations, and the routines read it only in frame
            // 3. Without this copy each of them would note load 5.
            var n = i;
            IEnumerator<Wait> Load()
            {
                yield return Wait.Seconds(0.3f);
                _probe.Note($"load {n}");
            }
            _probe.Run(Load());
        }
        _t.Run(3);

        Assert.Equal(["3:load 0", "3:load 1", "3:load 2", "3:load 3", "3:load 4"], _probe.Trace);
    }

    /// <summary>
    /// Does no work of its own; the test decides the frame by setting IsDone.
    /// </summary>
    private sealed class FakeRequest : IRequest
    {
        public bool IsDone { get; set; }
    }

    /// <summary>Starts a routine from its first frame callback (phase 3) on the probe's trace.</summary>
    private sealed class Starter : Probe
    {
        public Func<IEnumerator<Wait>>? Routine { get; set; }

        protected override void OnFirstFrame() => Run(Routine!());
    }

    public void Dispose() => _t.Dispose();
}
