using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle methods at fixed moments of
/// the frame (see <see cref="GameEngine"/>): created once when the object is first active in the hierarchy,
/// enabled/disabled with the object's activity and <see cref="Enabled"/>, first frame once before the first
/// frame update, then every frame, physics step, after all updates and after render. Exceptions thrown by a
/// callback are logged and do not stop the other components.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public GameEngine Engine => Object.Engine;

    internal ComponentTypeInfo TypeInfo = null!;
    internal bool Created;
    internal bool EnabledCalled;
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    internal bool Destroyed;
    internal bool DestroyPending;

    /// <summary>Whether the component takes part in the lifecycle; changing it runs enabled or disabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            Object?.Engine.Lifecycle.Changing(value ? "a component was enabled" : "a component was disabled", Object);
            _enabled = value;
            Object?.Engine.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledCalled;

    /// <summary>False once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>True when <paramref name="component"/> refers to a component that still exists.</summary>
    public static bool Exists(Component? component) => component is not null && !component.Destroyed;

    public Clock Clock => Object.Engine.Clock;

    public Log Log => Object.Engine.Log;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnFirstFrame() { }

    protected virtual void OnFrame() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnAfterUpdates() { }

    /// <summary>
    /// Runs for components on a camera's object after that camera has drawn the world. The component draws
    /// <paramref name="source"/> into <paramref name="destination"/> (with <see cref="DrawList.Blit"/>); a component
    /// that draws nothing passes the picture on unchanged.
    /// </summary>
    protected virtual void OnAfterRender(RenderImage source, RenderImage destination, DrawList draw) =>
        draw.Blit(source, destination, null);

    protected virtual void OnFocusChanged(bool focused) { }

    protected virtual void OnDestroyed() { }

    public override string ToString() => $"{GetType().Name} on '{Object?.Path}'";

    // The engine reaches the protected callbacks through these, so game components override them as plain
    // protected members whatever assembly they live in.
    internal void Dispatch(Callback kind)
    {
        switch (kind)
        {
            case Callback.Created: OnCreated(); break;
            case Callback.Enabled: OnEnabled(); break;
            case Callback.Disabled: OnDisabled(); break;
            case Callback.FirstFrame: OnFirstFrame(); break;
            case Callback.Frame: OnFrame(); break;
            case Callback.PhysicsStep: OnPhysicsStep(); break;
            case Callback.AfterUpdates: OnAfterUpdates(); break;
            case Callback.Destroyed: OnDestroyed(); break;
        }
    }

    internal void DispatchFocus(bool focused) => OnFocusChanged(focused);

    internal void DispatchAfterRender(RenderImage source, RenderImage destination, DrawList draw) =>
        OnAfterRender(source, destination, draw);
}

public abstract partial class Component
{
    /// <summary>Bits of the callback lists this component should be in, and of those it is in.</summary>
    internal int WantedLists;
    internal int ListedLists;
}
