/*
 * Turns object paths in scene data into the objects, rectangles or components they name. While the
 * tree is being built, a path is checked only for its form and a closure is queued in _pending;
 * once every object exists, the parameterless Resolve runs the queue, and each closure walks its
 * path from the holder or from the scene's roots. A path may therefore name an object that comes
 * later in the file, and _roots must be complete before the queue runs.
 */
using System.Text.Json;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Platform.Content;

internal sealed partial class SceneBuilder
{
    /// <summary>Checks the path's form now and resolves it in the second pass.</summary>
    private void Defer(JsonElement v, Type type, JsonLocation at, BuildScope scope, SceneObject holder, Action<object?> assign)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw at.Fail($"expected {Describe(type)}, found {JsonValues.Describe(v)}");
        var path = v.GetString()!;
        if (PathProblem(path, scope) is { } bad)
            throw at.Fail(bad);
        // The closure keeps the scope and holder of the place that was read, so a relative path
        // starts at that object even when the queue is run for the whole scene.
        _pending.Add(() => assign(Reference(path, type, at, scope, holder)));
    }

    private static string Describe(Type type) =>
        type == typeof(SceneObject) ? "an object path (/root/child, ./child or ../sibling)"
        : type == typeof(UiRect) ? "the path of an interface element"
        : $"the path of an object with a {type.Name}";

    /// <summary>Why <paramref name="path"/> is not a well-formed object path here, or null.</summary>
    private static string? PathProblem(string path, BuildScope scope)
    {
        var absolute = path.StartsWith('/');
        // "Canvas/Label" is refused, while "./Canvas/Label", "." and ".." pass.
        if (!absolute && path is not ("." or "..") && !path.StartsWith("./", StringComparison.Ordinal) && !path.StartsWith("../", StringComparison.Ordinal))
            return $"expected an object path starting with /, ./ or ../, found \"{path}\"";
        if (absolute && scope.IsPrefab)
            return $"a prefab cannot name \"{path}\": its paths are relative (./ or ../) and stay inside it; set scene references where the prefab is placed";
        // The leading slash is cut off first, since it would give an empty first part. A lone "/"
        // still leaves one empty part and is refused, as are "./a//b" and "./a/".
        foreach (var segment in (absolute ? path[1..] : path).Split('/'))
            if (segment.Length == 0)
                return $"expected an object path without empty parts, found \"{path}\"";
        return null;
    }

    /// <summary>The object, interface rectangle or component that a checked path names.</summary>
    private object Reference(string path, Type type, JsonLocation at, BuildScope scope, SceneObject holder)
    {
        var obj = Resolve(path, at, scope, holder);
        if (type == typeof(SceneObject))
            return obj;
        if (type == typeof(UiRect))
            return obj.Rect ?? throw at.Fail($"'{path}' is not an interface element (it has no \"rect\")");
        return obj.GetComponent(type) ?? throw at.Fail($"'{path}' has no {type.Name}");
    }

    /// <summary>
    /// Walks the path part by part. A null node with atScene set stands for the level above the
    /// roots, where the next name is looked up among _roots instead of among children.
    /// </summary>
    private SceneObject Resolve(string path, JsonLocation at, BuildScope scope, SceneObject holder)
    {
        var absolute = path.StartsWith('/');
        SceneObject? node = absolute ? null : holder;
        var atScene = absolute;
        foreach (var segment in (absolute ? path[1..] : path).Split('/'))
        {
            if (segment == ".")
                continue;
            if (segment == "..")
            {
                // A prefab's root may already have a parent in the surrounding tree, so the climb
                // is stopped at scope.Root and not by a missing parent.
                if (atScene || (scope.IsPrefab && node == scope.Root))
                    throw at.Fail($"'{path}' climbs above {(scope.IsPrefab ? "the prefab's root" : "the scene")}");
                // From a root object of a scene this reaches the scene level, so "../Other" finds
                // the root called Other.
                node = node!.Parent;
                atScene = node is null;
                continue;
            }
            // Kept for the message below, because node is overwritten by the lookup.
            var from = node;
            node = atScene ? _roots.Find(r => r.Name == segment) : node!.FindChild(segment);
            if (node is null)
                throw at.Fail(from is null
                    ? $"expected an existing object; the scene has no root '{segment}' for '{path}'"
                    : $"expected an existing object; '{from.Name}' has no child '{segment}' for '{path}'");
            atScene = false;
        }
        // Reached with null when the path ends at the scene level, as ".." does from a root.
        return node ?? throw at.Fail($"'{path}' names the scene, not an object");
    }

    /// <summary>The second pass, in the order the references were read.</summary>
    private void Resolve()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            _pending[i]();
            // Reports after every 32nd reference; i stays below the count, so the value stays
            // between 0.85 and 0.89.
            if ((i & 31) == 31)
                Report(0.85f + 0.04f * i / _pending.Count);
        }
        _pending.Clear();
    }
}
