using System.Reflection;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// The component classes an engine's scene files may name (<c>engine.ComponentTypes</c>), by class name
/// ("GameManager") or full name when two registered assemblies share a class name. Brivolt.Platform's own
/// components are registered from the start; the game registers its assembly before it loads a scene. Only
/// public, non-abstract classes with a public parameterless constructor are taken. Each engine has its own table.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];
    private readonly Lock _gate = new();

    public ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds every component class of <paramref name="assembly"/>; registering it again changes nothing.</summary>
    public void Register(Assembly assembly)
    {
        lock (_gate)
        {
            if (!_assemblies.Add(assembly))
                return;
            foreach (var type in assembly.GetExportedTypes())
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !type.IsSubclassOf(typeof(Component))
                    || type.GetConstructor(Type.EmptyTypes) is null)
                    continue;
                Add(type.Name, type);
                if (type.FullName is { } full && full != type.Name)
                    Add(full, type);
            }
        }
    }

    private void Add(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list))
            _byName[name] = list = [];
        if (!list.Contains(type))
            list.Add(type);
    }

    /// <summary>The component class called <paramref name="name"/>, or null when none (or more than one) is.</summary>
    public Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    /// <summary>Looks a class up; on failure <paramref name="problem"/> says why (unknown, or which classes share the name).</summary>
    internal bool TryFind(string name, out Type? type, out string? problem)
    {
        lock (_gate)
        {
            type = null;
            if (!_byName.TryGetValue(name, out var list))
            {
                problem = $"expected a component type; no registered component class is called '{name}'";
                return false;
            }
            if (list.Count > 1)
            {
                problem = $"'{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}; use the full name";
                return false;
            }
            type = list[0];
            problem = null;
            return true;
        }
    }
}
