/*
 * Reflects over a component type to record which callbacks it overrides, and shares the read-only
 * result through a process-wide cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brivolt.Platform.Engine;

/// <summary>Which lifecycle callbacks a component type overrides; computed once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool Frame;
    public readonly bool PhysicsStep;
    public readonly bool AfterUpdates;
    public readonly bool AfterRender;
    public readonly bool Focus;
    public readonly bool FirstFrame;

    private ComponentTypeInfo(Type type)
    {
        // The names must match the methods of Component exactly: an unknown name yields false, not
        // an error.
        Frame = Overrides(type, "OnFrame");
        PhysicsStep = Overrides(type, "OnPhysicsStep");
        AfterUpdates = Overrides(type, "OnAfterUpdates");
        AfterRender = Overrides(type, "OnAfterRender");
        Focus = Overrides(type, "OnFocusChanged");
        FirstFrame = Overrides(type, "OnFirstFrame");
    }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all get the one that was stored.
    /// </summary>
    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from an intermediate base counts too, while a method that merely
        // hides the callback with "new" is its own base definition and does not.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
            && method.DeclaringType != typeof(Component);
    }
}
