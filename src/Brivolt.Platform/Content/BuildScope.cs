using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// Which tree the object paths of a file resolve in. A scene (and every level it includes) resolves in the whole
/// scene: absolute paths start at its roots. A prefab is self-contained: its paths are relative and cannot climb
/// above its own root, so it builds the same placed in a scene or made from a template.
/// </summary>
internal sealed class BuildScope(bool isPrefab)
{
    public bool IsPrefab { get; } = isPrefab;

    /// <summary>The prefab's root object, once built (prefab scopes only).</summary>
    public SceneObject? Root { get; set; }

    public static BuildScope Scene() => new(false);

    public static BuildScope Prefab() => new(true);
}
