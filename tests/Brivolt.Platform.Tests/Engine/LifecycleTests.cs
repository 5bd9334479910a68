/*
 * Pins down the order in which the engine calls a component's callbacks, and when creating,
 * enabling, reparenting and destroying take effect. Most tests build objects on a HeadlessHost,
 * attach a Probe that writes each callback into a journal, step frames by hand and compare the
 * journal with the exact expected sequence. Physics entries depend on how much game time has built
 * up, so some tests filter them out or choose the step length. Small helper components start
 * others, spawn copies of themselves or record which objects read active during a callback.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Engine;

public sealed class LifecycleTests
{
    /// <summary>Writes "name:callback" for every callback into a shared journal.</summary>
    private sealed class Probe : Component
    {
        public string Label = "";
        public List<string> Journal = null!;
        /// <summary>
        /// Runs after "frame" has been noted, so an action that throws still leaves its journal
        /// entry.
        /// </summary>
        public Action<Probe>? OnFrameAction;

        private void Note(string what) => Journal.Add($"{Label}:{what}");

        protected override void OnCreated() => Note("created");

        protected override void OnEnabled() => Note("enabled");
        protected override void OnDisabled() => Note("disabled");
        protected override void OnFirstFrame() => Note("first");

        protected override void OnFrame()
        {
            Note("frame");
            OnFrameAction?.Invoke(this);
        }

        protected override void OnPhysicsStep() => Note("physics");
        protected override void OnAfterUpdates() => Note("after");
        protected override void OnDestroyed() => Note("destroyed");
    }

    /// <summary>
    /// Label and Journal are set before AddComponent, because adding to an active object in the
    /// scene calls OnCreated and OnEnabled at once and Note needs the list by then.
    /// </summary>
    private static Probe AddProbe(SceneObject obj, string label, List<string> journal)
    {
        var p = new Probe { Label = label, Journal = journal };
        obj.AddComponent(p);
        return p;
    }

    [Fact]
    public void What_a_first_frame_switches_on_has_its_own_first_frame_before_the_updates_and_a_spawning_chain_waits()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var late = AddProbe(host.Engine.CreateObject("late"), "late", journal);
        // Switched off only after it was added, so it has already been created and enabled once;
        // clearing the journal below drops those entries and leaves just what the step causes.
        late.Enabled = false;
        host.Engine.CreateObject("starter").AddComponent(new Starter { Target = late });
        host.Engine.CreateObject("spawner").AddComponent<Spawner>();
        journal.Clear();
        int Spawned() => host.Engine.Roots.Count(r => r.Name == "spawned");

        host.Step();

        Assert.Equal(["late:enabled", "late:first", "late:frame", "late:after"], journal);
        // Each spawner's first frame makes the next: the frame ends after a bounded number of them.
        var first = Spawned();
        // The spawner's first frame makes one object and that object's first frame makes another,
        // hence at least 2 within a single step. The upper end is only a ceiling, so the engine's
        // exact limit can change without breaking the test.
        Assert.InRange(first, 2, 64);
        host.Step();
        Assert.True(Spawned() > first);
    }

    private sealed class Starter : Component
    {
        public Component? Target;

        protected override void OnFirstFrame() => Target!.Enabled = true;
    }

    /// <summary>
    /// Every copy makes another in its first frame, so the chain has no end of its own and the
    /// frame itself has to cut it off.
    /// </summary>
    private sealed class Spawner : Component
    {
        protected override void OnFirstFrame() => Engine.CreateObject("spawned").AddComponent<Spawner>();
    }

    [Fact]
    public void Callbacks_follow_the_frame_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Engine.CreateObject("a");
        AddProbe(obj, "a", journal);
        Assert.Equal(["a:created", "a:enabled"], journal);

        journal.Clear();
        // Physics runs 50 times per second of game time, so a step of 0.02 seconds holds exactly
        // one physics step, which falls between the first frame and the frame callback.
        host.Step(1, 0.02);
        Assert.Equal(["a:first", "a:physics", "a:frame", "a:after"], journal);

        journal.Clear();
        // Destroy only marks the object: it stays alive, still gets the next frame's callbacks and
        // is disabled and destroyed after them. The step of 0.001 seconds is too short to bring
        // another physics step into the journal.
        host.Engine.Destroy(obj);
        Assert.True(obj.IsAlive);
        host.Step(1, 0.001);
        Assert.Equal(["a:frame", "a:after", "a:disabled", "a:destroyed"], journal);
        Assert.False(obj.IsAlive);
        Assert.False(SceneObject.Exists(obj));
        Assert.Null(host.Engine.FindObject("/a"));
    }

    [Fact]
    public void Components_under_an_inactive_object_wait_for_its_first_activation_and_are_enabled_at_each()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var level = host.Engine.CreateObject("level");
        // Switched off before the child exists, so the probe is added under an inactive ancestor
        // and not even OnCreated may run.
        level.SetActive(false);
        var child = host.Engine.CreateObject("obstacle", level);
        AddProbe(child, "o", journal);
        host.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        level.SetActive(true);
        Assert.Equal(["o:created", "o:enabled"], journal);
        host.Step();
        level.SetActive(false);
        level.SetActive(true);
        host.Step();
        // Created and first appear once although the level was activated twice; only disabled and
        // enabled repeat.
        Assert.Equal(["o:created", "o:enabled", "o:first", "o:frame", "o:after", "o:disabled", "o:enabled", "o:frame", "o:after"], journal.Where(e => e != "o:physics"));
    }

    [Fact]
    public void A_disabled_component_gets_its_first_frame_only_once_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Engine.CreateObject("a");
        // Disabled before it is added, so it is created but skips OnEnabled, and three whole
        // frames pass without its first frame.
        var probe = new Probe { Label = "a", Journal = journal, Enabled = false };
        obj.AddComponent(probe);
        host.Step(3);
        Assert.Equal(["a:created"], journal);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:frame", "a:after"], journal.Where(e => e != "a:physics"));
    }

    [Fact]
    public void Objects_added_and_removed_inside_callbacks_take_effect_between_phases()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = host.Engine.CreateObject("spawner");
        SceneObject? spawned = null;
        var spawnerProbe = AddProbe(spawner, "s", journal);
        var victimProbe = AddProbe(host.Engine.CreateObject("victim"), "v", journal);
        // The action runs in each of the spawner's frames; the check on spawned makes it act only
        // in the first, so the second step shows the child settled in.
        spawnerProbe.OnFrameAction = p =>
        {
            if (spawned is not null)
                return;
            spawned = p.Engine.CreateObject("child");
            AddProbe(spawned, "c", journal);
            victimProbe.Enabled = false;
        };
        host.Step();
        // The victim was disabled during the spawner's frame: it is skipped for the rest of that phase.
        // The child was created and enabled at once but joins the frame callbacks only from the next phase on.
        Assert.Equal(["s:created", "s:enabled", "v:created", "v:enabled", "s:first", "v:first", "s:frame", "c:created", "c:enabled", "v:disabled", "s:after", "c:after"], journal);
        journal.Clear();
        host.Step();
        // The child's first frame comes a step after its first "after" callback: it was made once
        // the first-frame phase had passed. The victim stays disabled and so is missing
        // altogether.
        Assert.Equal(["c:first", "s:physics", "c:physics", "s:frame", "c:frame", "s:after", "c:after"], journal);
    }

    [Fact]
    public void A_batch_creates_every_component_before_enabling_any()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // An object built with new, unlike one from CreateObject, is not in the scene, so its
        // components get no callback until Attach.
        var root = new SceneObject(host.Engine, "root");
        AddProbe(root, "r", journal);
        var child = new SceneObject(host.Engine, "child");
        child.SetParent(root);
        AddProbe(child, "c", journal);
        Assert.Empty(journal);
        // The batch ends right after Attach, before the journal is read, so the enabling it held
        // back is already in it.
        using (host.Engine.Batch())
            host.Engine.Attach(root);
        Assert.Equal(["r:created", "c:created", "r:enabled", "c:enabled"], journal);
    }

    /// <summary>Notes, at its creation and at its disabling, which objects under <see cref="Level"/> read active.</summary>
    private sealed class SiblingWatcher : Component
    {
        public SceneObject Level = null!;
        public List<string> Seen = null!;

        protected override void OnCreated() => Note("created");

        protected override void OnDisabled() => Note("disabled");

        private void Note(string when)
        {
            var active = new List<string>();
            Walk(Level, active);
            Seen.Add($"{Object.Name} {when}: {string.Join(",", active)}");
        }

        /// <summary>
        /// Goes depth first and names a parent before its children, which gives the fixed order
        /// a,a1,b,c. It goes on below inactive objects too, so a child wrongly read as active would
        /// show up.
        /// </summary>
        private static void Walk(SceneObject obj, List<string> active)
        {
            foreach (var child in obj.Children)
            {
                if (child.ActiveInHierarchy)
                    active.Add(child.Name);
                Walk(child, active);
            }
        }
    }

    // A level switched on or off reads so as a whole to every component it brings, whichever child it sits on.
    [Theory]
    [InlineData(true, "a created: a,a1,b,c|a1 created: a,a1,b,c|b created: a,a1,b,c|c created: a,a1,b,c")]
    [InlineData(false, "a disabled: |a1 disabled: |b disabled: |c disabled: ")]
    public void A_subtree_switched_on_or_off_is_marked_whole_before_its_first_callback(bool on, string expected)
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var level = host.Engine.CreateObject("level");
        var a = host.Engine.CreateObject("a", level);
        var objects = new[] { a, host.Engine.CreateObject("a1", a), host.Engine.CreateObject("b", level), host.Engine.CreateObject("c", level) };
        // For switching on, the level must be off before the watchers are added, or they would be
        // created at once instead of inside the SetActive under test. For switching off, they are
        // created straight away and those notes are cleared below.
        if (on)
            level.SetActive(false);
        foreach (var obj in objects)
            obj.AddComponent(new SiblingWatcher { Level = level, Seen = seen });
        seen.Clear();

        level.SetActive(on);

        Assert.Equal(expected, string.Join("|", seen));
    }

    [Fact]
    public void A_detached_tree_rearranged_off_the_frame_stays_out_of_the_scene_until_attached()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var root = new SceneObject(host.Engine, "root");
        var child = new SceneObject(host.Engine, "child");
        child.SetParent(root);
        AddProbe(child, "c", journal);
        // Taking the parent away from a detached child does not make it a scene root; only Attach
        // does. The old root is never attached, so the child ends up as the single root.
        child.SetParent(null);
        Assert.False(child.InScene);
        Assert.Empty(host.Engine.Roots);
        Assert.Empty(journal);
        host.Engine.Attach(child);
        Assert.Equal(["c:created", "c:enabled"], journal);
        Assert.Same(child, Assert.Single(host.Engine.Roots));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_components_still_run()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = host.Engine.CreateObject("bad");
        // The probe throws in both frames, and its two "a:frame" entries show that it is still
        // called after the first failure.
        AddProbe(a, "a", journal).OnFrameAction = _ => throw new InvalidOperationException("boom");
        AddProbe(host.Engine.CreateObject("good"), "b", journal);
        host.Step(2);
        Assert.Equal(2, journal.Count(e => e == "b:frame"));
        Assert.Equal(2, journal.Count(e => e == "a:frame"));
        Assert.True(host.LogSink.Contains("Probe.Frame on '/bad' threw InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_a_timed_destroy_waits_for_game_time()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Engine.CreateObject("p");
        var child = host.Engine.CreateObject("c", parent);
        AddProbe(child, "c", journal);
        // The delay is counted in game time: 60 steps at a time scale of 0 use up none of it, and
        // half a second at scale 1 then completes it.
        host.Engine.Destroy(parent, 0.5f);
        host.Clock.TimeScale = 0;
        host.Step(60);
        Assert.True(child.IsAlive);
        host.Clock.TimeScale = 1;
        host.StepSeconds(0.5);
        Assert.False(child.IsAlive);
        Assert.False(parent.IsAlive);
        Assert.EndsWith("c:destroyed", journal[^1]);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 50)]
    [InlineData(10f, 500)]
    public void Physics_steps_follow_game_time(float scale, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        AddProbe(host.Engine.CreateObject("a"), "a", journal);
        host.Clock.TimeScale = scale;
        host.Step(60, 1.0 / 60.0);
        // The 60 steps make one second, times the scale, at 50 physics steps per second: scale 10
        // gives 500, about 8 in each frame. One fewer is accepted because the summed fractions may
        // fall just short of the last step.
        Assert.InRange(journal.Count(e => e == "a:physics"), expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Survivors_stay_when_the_scene_objects_go()
    {
        using var host = new HeadlessHost();
        var keeper = host.Engine.CreateObject("keeper");
        var holder = host.Engine.CreateObject("holder");
        var moved = host.Engine.CreateObject("moved", holder);
        host.Engine.KeepAcrossScenes(keeper);
        // Keeping a child lifts it out of its parent, so it becomes a root and does not go down
        // with the holder.
        host.Engine.KeepAcrossScenes(moved);
        host.Engine.Lifecycle.DestroySceneObjects();
        Assert.True(keeper.IsAlive);
        Assert.True(moved.IsAlive);
        Assert.Null(moved.Parent);
        Assert.False(holder.IsAlive);
    }

    [Fact]
    public void Find_reaches_children_by_name_path_and_components_by_ancestor()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var levels = host.Engine.CreateObject("levels");
        var six = host.Engine.CreateObject("6", levels);
        var trap = host.Engine.CreateObject("Trap", six);
        // With "6" inactive, the lookups below show that paths down, ".." and the search for a
        // component in ancestors all pass through inactive objects.
        six.SetActive(false);
        var probe = AddProbe(levels, "l", journal);
        Assert.Same(trap, host.Engine.FindObject("/levels/6/Trap"));
        Assert.Same(trap, levels.Find("6/Trap"));
        Assert.Same(six, trap.Find(".."));
        Assert.Same(probe, trap.GetComponentInParent<Probe>());
        var found = new List<Probe>();
        host.Engine.FindAll(found);
        Assert.Equal([probe], found);
    }
}
