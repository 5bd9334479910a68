namespace Brivolt.Platform.Engine;

/// <summary>
/// The scene's objects and the lifecycle of their components: activation, enabling, first frames, per-phase
/// callback lists and destruction at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<SceneObject> _roots = new(64);
    private readonly List<SceneObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<(SceneObject Obj, double Due)> _timedDestroys = new(32);
    private List<Component> _firstFrame = new(64);
    private List<Component> _firstFrameRunning = new(64);
    private readonly List<Component> _batch = new(256);
    private int _batchDepth;

    // The objects of the activity rounds under way, nested rounds after the outer ones (see RefreshActivity).
    private readonly List<SceneObject> _activityChanged = new(256);

    public readonly CallbackList Frame = new(1);
    public readonly CallbackList PhysicsStep = new(2);
    public readonly CallbackList AfterUpdates = new(4);
    public readonly CallbackList AfterRender = new(8);
    public readonly CallbackList Focus = new(16);

    public Lifecycle(GameEngine engine) => _engine = engine;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>
    /// The one guard of the read-only render: every change of the scene's objects and components calls it before
    /// it changes anything, and while the frame is being drawn it throws, so a draw, an image effect or an
    /// overlay cannot change (or run the callbacks of) what is being drawn. The caller that drew logs the error
    /// and the frame goes on. A detached tree (<paramref name="obj"/> not in the scene, as a loader builds on a
    /// worker) is not the scene, and may change at any time.
    /// </summary>
    public void Changing(string what, SceneObject? obj = null)
    {
        if (_engine.IsDrawing && (obj is null || obj.InScene))
            throw new InvalidOperationException($"{what} while the frame is being drawn");
    }

    // ---- attaching and activity ----

    public void Attach(SceneObject obj, SceneObject? parent)
    {
        Changing("an object was attached");
        if (obj.InScene)
            throw new InvalidOperationException($"'{obj.Path}' is already in the scene");
        if (!obj.IsAlive)
            throw new InvalidOperationException($"'{obj.Path}' was destroyed");
        if (parent is not null && !parent.InScene)
            throw new InvalidOperationException($"parent '{parent.Path}' is not in the scene");
        Reparent(obj, parent, attach: true);
    }

    /// <summary>
    /// Moves <paramref name="obj"/> under <paramref name="parent"/> (null: the root). An object joins the scene
    /// with a parent that is in it, or at the root when it was in the scene already or is being attached; a
    /// detached tree rearranged off the frame stays detached.
    /// </summary>
    public void Reparent(SceneObject obj, SceneObject? parent, bool attach = false)
    {
        var wasInScene = obj.InScene;
        if (obj.Parent is null && wasInScene)
            _roots.Remove(obj);
        obj.RawSetParent(parent);
        var nowInScene = parent?.InScene ?? (wasInScene || attach);
        if (parent is null && nowInScene)
            _roots.Add(obj);
        if (nowInScene != wasInScene)
            SetInScene(obj, nowInScene);
        RefreshActivity(obj);
    }

    private static void SetInScene(SceneObject obj, bool inScene)
    {
        obj.InScene = inScene;
        foreach (var child in obj.Children)
            SetInScene(child, inScene);
    }

    /// <summary>
    /// Brings the activity of <paramref name="obj"/> and its subtree up to date. The whole subtree is marked
    /// first and its components are created, enabled or disabled after, in tree order, so a component that looks
    /// at its siblings from one of these callbacks sees the subtree as it now is, as in a batch. A callback that
    /// switches objects again runs its own round at once; a component is called by what its object reads when
    /// its turn comes.
    /// </summary>
    public void RefreshActivity(SceneObject obj)
    {
        var start = _activityChanged.Count;
        Mark(obj);
        var end = _activityChanged.Count;
        for (var n = start; n < end; n++)
        {
            var changed = _activityChanged[n];
            var active = changed.ActiveInHierarchy;
            var components = changed.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (active)
                    Activate(c);
                else if (c.EnabledCalled)
                    Disable(c);
            }
        }
        _activityChanged.RemoveRange(start, end - start);
    }

    /// <summary>Sets the activity of the subtree and lists the objects whose activity changed, parents first.</summary>
    private void Mark(SceneObject obj)
    {
        var active = obj.InScene && obj.IsAlive && obj.ActiveSelf && (obj.Parent?.ActiveInHierarchy ?? true);
        if (active == obj.ActiveInHierarchy)
            return;
        obj.ActiveInHierarchy = active;
        _activityChanged.Add(obj);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Mark(children[i]);
    }

    public void ComponentAdded(Component c)
    {
        if (c.Object.ActiveInHierarchy)
            Activate(c);
    }

    public void RefreshComponent(Component c)
    {
        if (c.Destroyed || !c.Created)
            return;
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.EnabledCalled)
            Enable(c);
        else if ((!c.Enabled || !c.Object.ActiveInHierarchy) && c.EnabledCalled)
            Disable(c);
    }

    private void Activate(Component c)
    {
        if (_batchDepth > 0)
        {
            _batch.Add(c);
            return;
        }
        if (!c.Created && !c.Destroyed)
        {
            c.Created = true;
            _engine.Invoke(c, Callback.Created);
        }
        RefreshComponent(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        var info = c.TypeInfo;
        if (info.Frame) Frame.Add(c);
        if (info.PhysicsStep) PhysicsStep.Add(c);
        if (info.AfterUpdates) AfterUpdates.Add(c);
        if (info.AfterRender) AfterRender.Add(c);
        if (info.Focus) Focus.Add(c);
        if (!c.FirstFrameDone && !c.FirstFramePending && info.FirstFrame)
        {
            c.FirstFramePending = true;
            _firstFrame.Add(c);
        }
        _engine.Invoke(c, Callback.Enabled);
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        Frame.Remove(c);
        PhysicsStep.Remove(c);
        AfterUpdates.Remove(c);
        AfterRender.Remove(c);
        Focus.Remove(c);
        _engine.Invoke(c, Callback.Disabled);
    }

    /// <summary>
    /// Defers creation and enabling of everything activated until the outermost batch ends; then every
    /// deferred component is created, in order, before any of them is enabled.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        // Components activated by these callbacks join the end of the same list.
        for (var i = 0; i < _batch.Count; i++)
        {
            var c = _batch[i];
            if (!c.Created && !c.Destroyed && c.Object.ActiveInHierarchy)
            {
                c.Created = true;
                _engine.Invoke(c, Callback.Created);
            }
        }
        for (var i = 0; i < _batch.Count; i++)
            RefreshComponent(_batch[i]);
        _batch.Clear();
    }

    public void FlushLists()
    {
        Frame.Flush();
        PhysicsStep.Flush();
        AfterUpdates.Flush();
        AfterRender.Flush();
        Focus.Flush();
    }

    /// <summary>
    /// Phase 3. Components enabled by a first-frame callback have theirs in the same phase, in rounds, so what
    /// the first frame switches on is ready for that frame's drawing; after <see cref="FirstFrameRounds"/> rounds
    /// the rest wait for the next frame, so a chain of objects that spawn each other cannot hold the frame.
    /// </summary>
    public void RunFirstFrames()
    {
        for (var round = 0; round < FirstFrameRounds && _firstFrame.Count > 0; round++)
        {
            (_firstFrame, _firstFrameRunning) = (_firstFrameRunning, _firstFrame);
            for (var i = 0; i < _firstFrameRunning.Count; i++)
            {
                var c = _firstFrameRunning[i];
                c.FirstFramePending = false;
                if (!c.EnabledCalled || c.FirstFrameDone)
                    continue;
                c.FirstFrameDone = true;
                _engine.Invoke(c, Callback.FirstFrame);
            }
            _firstFrameRunning.Clear();
        }
    }

    private const int FirstFrameRounds = 16;

    public void RunList(CallbackList list, Callback kind)
    {
        list.Flush();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (list.Wants(c))
                _engine.Invoke(c, kind);
        }
    }

    public void RunFocus(bool focused)
    {
        Focus.Flush();
        for (var i = 0; i < Focus.Count; i++)
        {
            var c = Focus[i];
            if (Focus.Wants(c))
                _engine.InvokeFocus(c, focused);
        }
    }

    // ---- destruction ----

    public void Destroy(SceneObject obj)
    {
        Changing("an object was destroyed", obj);
        if (!obj.IsAlive || obj.IsDestroying)
            return;
        MarkDestroying(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroying(SceneObject obj)
    {
        obj.IsDestroying = true;
        foreach (var child in obj.Children)
            MarkDestroying(child);
    }

    public void Destroy(SceneObject obj, double dueGameTime)
    {
        Changing("an object was destroyed", obj);
        _timedDestroys.Add((obj, dueGameTime));
    }

    public void Destroy(Component c)
    {
        Changing("a component was destroyed", c.Object);
        if (c.Destroyed || c.DestroyPending)
            return;
        c.DestroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    public void ProcessDestruction(double gameTime)
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (!obj.IsAlive)
                _timedDestroys.RemoveAt(i);
            else if (due <= gameTime)
            {
                _timedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        // Destruction callbacks may ask for more destruction; those run in this same pass.
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
            DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
            DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
            return;
        if (c.EnabledCalled)
            Disable(c);
        if (c.Created)
            _engine.Invoke(c, Callback.Destroyed);
        c.Destroyed = true;
        c.WantedLists = 0;
        c.Object.RawRemoveComponent(c);
    }

    /// <summary>Destroys <paramref name="obj"/> and its descendants at once: disabled first, then destroyed.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
            return;
        obj.IsDestroying = true;
        DisableTree(obj);
        DestroyTree(obj);
        if (obj.Parent is { } parent)
            parent.RawRemoveChild(obj);
        else
            _roots.Remove(obj);
    }

    private void DisableTree(SceneObject obj)
    {
        obj.ActiveInHierarchy = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].EnabledCalled)
                Disable(components[i]);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            DisableTree(children[i]);
    }

    private void DestroyTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Created && !c.Destroyed)
                _engine.Invoke(c, Callback.Destroyed);
            c.Destroyed = true;
            c.WantedLists = 0;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            DestroyTree(children[i]);
        obj.InScene = false;
        obj.MarkDead();
    }

    /// <summary>Destroys every root that does not survive scene loads.</summary>
    public void DestroySceneObjects()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count)
                continue;
            var root = _roots[i];
            if (!root.SurvivesSceneLoads)
                DestroyNow(root);
        }
    }
}

internal enum Callback
{
    Created,
    Enabled,
    Disabled,
    FirstFrame,
    Frame,
    PhysicsStep,
    AfterUpdates,
    Destroyed,
}
