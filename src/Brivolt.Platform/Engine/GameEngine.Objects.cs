using System.Numerics;

namespace Brivolt.Platform.Engine;

/// <summary>Creating, attaching, destroying and finding the scene's objects.</summary>
public sealed partial class GameEngine
{
    /// <summary>Creates an active object in the scene, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        Lifecycle.Changing("an object was created");
        var obj = new SceneObject(this, name);
        Lifecycle.Attach(obj, parent);
        return obj;
    }

    /// <summary>Adds a detached object (built by a loader or a template) to the scene.</summary>
    public void Attach(SceneObject obj, SceneObject? parent = null)
    {
        Lifecycle.Attach(obj, parent);
    }

    /// <summary>
    /// Everything activated inside the batch is created first and enabled after, when the batch ends; used to
    /// bring a whole tree into the scene at once.
    /// </summary>
    public BatchScope Batch()
    {
        Lifecycle.BeginBatch();
        return new BatchScope(this);
    }

    /// <summary>Builds a copy of <paramref name="template"/> in the scene at a world position.</summary>
    public SceneObject Instantiate(ITemplate template, Vector3 position, SceneObject? parent = null)
    {
        Lifecycle.Changing("an object was instantiated");
        var obj = template.Build(this);
        using (Batch())
        {
            Lifecycle.Attach(obj, parent);
            obj.WorldPosition = position;
        }
        return obj;
    }

    /// <summary>Destroys the object and its descendants at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is not null)
            Lifecycle.Destroy(obj);
    }

    /// <summary>Destroys the object once <paramref name="seconds"/> of game time have passed.</summary>
    public void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is not null)
            Lifecycle.Destroy(obj, Clock.Time + seconds);
    }

    public void Destroy(Component? component)
    {
        if (component is not null)
            Lifecycle.Destroy(component);
    }

    /// <summary>Keeps the object (moved to the root if needed) when the next scene replaces this one.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Parent is not null)
            obj.SetParent(null);
        Lifecycle.Changing("an object was kept across scenes", obj);
        obj.SurvivesSceneLoads = true;
    }

    /// <summary>Every enabled component of type <typeparamref name="T"/> on an active object, in hierarchy order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        _findStack.Clear();
        for (var i = Lifecycle.Roots.Count - 1; i >= 0; i--)
            _findStack.Add(Lifecycle.Roots[i]);
        while (_findStack.Count > 0)
        {
            var obj = _findStack[^1];
            _findStack.RemoveAt(_findStack.Count - 1);
            if (!obj.ActiveInHierarchy)
                continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && components[i].IsActiveAndEnabled)
                    results.Add(t);
            for (var i = obj.Children.Count - 1; i >= 0; i--)
                _findStack.Add(obj.Children[i]);
        }
    }

    /// <summary>The first enabled <typeparamref name="T"/> on an active object, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Lifecycle.Roots)
            if (FindFirst<T>(root) is { } found)
                return found;
        return null;
    }

    private static T? FindFirst<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy)
            return null;
        foreach (var c in obj.Components)
            if (c is T t && c.IsActiveAndEnabled)
                return t;
        foreach (var child in obj.Children)
            if (FindFirst<T>(child) is { } found)
                return found;
        return null;
    }

    /// <summary>The first active object called <paramref name="name"/>, depth first in hierarchy order, or null.</summary>
    public SceneObject? FindActiveByName(string name)
    {
        // Indexed loops: a foreach over the read-only lists would box an enumerator per object visited.
        var roots = Lifecycle.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FindActiveByName(roots[i], name) is { } found)
                return found;
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Name == name && !obj.IsDestroying)
            return obj;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindActiveByName(children[i], name) is { } found)
                return found;
        return null;
    }

    /// <summary>An object by absolute path ("/levels/6/Trap"), active or not.</summary>
    public SceneObject? FindObject(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in Lifecycle.Roots)
        {
            if (root.Name != parts[0] || !root.IsAlive)
                continue;
            return parts.Length == 1 ? root : root.Find(parts[1]);
        }
        return null;
    }
}
