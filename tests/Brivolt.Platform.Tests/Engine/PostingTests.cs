/*
 * Checks that work raised on another thread reaches a component on the frame thread, in order and
 * with its values. Listener wraps its handlers with ToFrame or posts them with PostToFrame;
 * OnWorker raises them from a real thread, and the next host step runs them. A handler running on
 * the wrong thread marks its note, so the plain text comparison fails.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Engine;

public sealed class PostingTests
{
    /// <summary>Raises three worker-thread events (no value, one, two) and notes on which thread each handler ran.</summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = [];
        public int FrameThread;

        public Action Ping = null!;
        public Action<string> Named = null!;
        public Action<long, string> Paid = null!;

        protected override void OnCreated()
        {
            // The test's own thread adds the component and steps the host, so this is the thread
            // the handlers must come back to.
            FrameThread = Environment.CurrentManagedThreadId;
            Ping = ToFrame(() => Note("ping"));
            Named = ToFrame((string name) => Note("named " + name));
            Paid = ToFrame((long value, string currency) => Note($"paid {value} {currency}"));
        }

        public void Report(string what) => PostToFrame(() => Note(what));

        private void Note(string what) => Heard.Add(Environment.CurrentManagedThreadId == FrameThread ? what : what + " (off the frame)");
    }

    private static Listener Start(HeadlessHost host)
    {
        var listener = host.Engine.CreateObject("listener").AddComponent<Listener>();
        host.Step();
        return listener;
    }

    /// <summary>
    /// Joins the thread before returning, so everything is queued before the test steps and no
    /// timing enters the result.
    /// </summary>
    private static void OnWorker(Action raise)
    {
        var worker = new Thread(() => raise());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void Events_raised_on_a_worker_run_on_the_next_frame_in_order_with_their_values()
    {
        using var host = new HeadlessHost();
        var listener = Start(host);

        OnWorker(() =>
        {
            listener.Ping();
            listener.Named("banner");
            listener.Paid(3, "EUR");
            listener.Report("done");
        });
        Assert.Empty(listener.Heard);
        host.Step();

        Assert.Equal(["ping", "named banner", "paid 3 EUR", "done"], listener.Heard);
    }

    [Fact]
    public void Events_for_a_component_destroyed_before_they_run_are_dropped()
    {
        using var host = new HeadlessHost();
        var listener = Start(host);

        // The delegate is taken while the listener lives and called after its destruction, like a
        // callback handed out earlier. All three ways of posting must then be dropped.
        var named = listener.Named;
        host.Engine.Destroy(listener.Object);
        host.Step();
        OnWorker(() =>
        {
            named("late");
            listener.Ping();
            listener.Report("late");
        });
        host.Step();

        Assert.Empty(listener.Heard);
        Assert.False(listener.IsAlive);
    }
}
