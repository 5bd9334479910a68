using Brivolt.Platform.Interface;

namespace Brivolt.Platform.Engine;

/// <summary>
/// A node of the scene: a name, tag and layer, an activity flag, a place in the hierarchy, a transform
/// (see SceneObject.Transform.cs) and a list of components. An object built outside the scene (by a loader on a
/// worker thread, or a template) is detached: adding components to it runs no callbacks until it is attached.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;

    public SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        _name = name;
    }

    public GameEngine Engine { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The interface rectangle of an interface element; null for world objects.</summary>
    public UiRect? Rect { get; private set; }

    /// <summary>Part of the running scene (attached and not destroyed).</summary>
    public bool InScene { get; internal set; }

    /// <summary>False once destroyed at the end of a frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Destruction has been asked for and happens at the end of this frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Survives scene loads (only root objects can).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor is active, and the object is part of the scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True when <paramref name="obj"/> refers to an object that still exists.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Slash-separated path from the root, starting with '/'.</summary>
    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        Engine.Lifecycle.Changing(active ? "an object was switched on" : "an object was switched off", this);
        _activeSelf = active;
        Engine.Lifecycle.RefreshActivity(this);
    }

    /// <summary>Gives the object an interface rectangle, making it an interface element.</summary>
    public UiRect MakeRect()
    {
        Rect ??= new UiRect(this);
        return Rect;
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the root), keeping its local values.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
            return;
        Engine.Lifecycle.Changing("an object was moved", parent is { InScene: true } ? parent : this);
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'");
        if (parent is not null && parent.Engine != Engine)
            throw new InvalidOperationException("objects of two engines cannot be joined");
        Engine.Lifecycle.Reparent(this, parent);
    }

    internal void RawSetParent(SceneObject? parent, int index = -1)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count)
                parent._children.Add(this);
            else
                parent._children.Insert(index, this);
        }
        MarkTransformDirty();
    }

    internal void RawRemoveChild(SceneObject child) => _children.Remove(child);

    internal void RawRemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDead() => IsAlive = false;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches <paramref name="component"/>; when the object is active in the scene it is created and enabled at once.</summary>
    public Component AddComponent(Component component)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Path}'");
        if (component.Object is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Path}'");
        Engine.Lifecycle.Changing("a component was added", this);
        component.Object = this;
        component.TypeInfo = ComponentTypeInfo.For(component.GetType());
        _components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed)
                return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed)
                results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t)
                return t;
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return null;
        if (GetComponent<T>() is { } t)
            return t;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>The direct child called <paramref name="name"/>, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
            if (child.IsAlive && child.Name == name)
                return child;
        return null;
    }

    /// <summary>A descendant by a slash-separated relative path ("a/b/c"); ".." goes to the parent.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = part == ".." ? node.Parent : node.FindChild(part);
            if (node is null)
                return null;
        }
        return node;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Engine.Lifecycle.RootIndex(this);

    public override string ToString() => Path;
}
