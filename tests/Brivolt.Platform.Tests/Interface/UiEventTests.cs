/*
 * Checks how UiEvent runs its listeners: in the order they were added, past one that throws, and
 * over a list fixed when Invoke starts. A failure goes to the log when the event belongs to a
 * control in an engine, and comes back inside an AggregateException from a bare UiEvent.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Platform.Tests.Interface;

public class UiEventTests
{
    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_still_run()
    {
        var ui = new UiFixture();
        var button = ui.Control<PushButton>("play", new Vector2(400, 300), new Vector2(200, 80));
        var menu = new Menu();
        // The failing listener is added first, so the two entries in Calls show that the later
        // ones ran.
        button.OnClick.AddListener(menu.Fail);
        button.OnClick.AddListener(menu.Play);
        button.OnClick.AddListener(() => menu.Open("settings"));

        ui.Click(new Vector2(400, 300));

        Assert.Equal(["play", "open settings"], menu.Calls);
        Assert.True(ui.LogSink.Contains("PushButton on '/Canvas/play': listener Menu.Fail threw InvalidOperationException: no menu", LogLevel.Error));
    }

    [Fact]
    public void Without_a_log_the_failures_are_thrown_together_after_every_listener_ran()
    {
        var e = new UiEvent();
        var ran = 0;
        e.AddListener(() => throw new InvalidOperationException("one"));
        e.AddListener(() => ran++);
        e.AddListener(() => throw new ArgumentException("two"));

        var thrown = Assert.Throws<AggregateException>(e.Invoke);

        Assert.Equal(1, ran);
        Assert.Equal(2, thrown.InnerExceptions.Count);
    }

    [Fact]
    public void Listeners_changed_while_the_event_runs_take_part_from_the_next_time()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        Action? once = null;
        // Declared before it is assigned so that the lambda can name itself for removal. The first
        // Invoke gives once, always; the second gives always, late.
        once = () =>
        {
            calls.Add("once");
            e.RemoveListener(once!);
            e.AddListener(() => calls.Add("late"));
        };
        e.AddListener(once);
        e.AddListener(() => calls.Add("always"));

        e.Invoke();
        e.Invoke();

        Assert.Equal(["once", "always", "always", "late"], calls);
    }

    private sealed class Menu
    {
        public List<string> Calls { get; } = [];

        public void Play() => Calls.Add("play");

        public void Open(string what) => Calls.Add("open " + what);

        public void Fail() => throw new InvalidOperationException("no menu");
    }
}
