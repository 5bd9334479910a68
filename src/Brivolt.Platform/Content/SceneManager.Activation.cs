/*
 * Turns a registered scene into detached roots with Build, then swaps them for the running scene
 * with Activate. LoadAsync runs Build on a worker and LoadNow runs it in place, but Activate
 * changes the live scene and belongs on the engine's thread.
 */
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

public sealed partial class SceneManager
{
    /// <summary>Builds a scene's detached roots; runs on a worker for asynchronous loads.</summary>
    private List<SceneObject> Build(Entry entry, string? content, Action<float>? progress)
    {
        // Each Register overload sets either Build or File, so File is not null past this return.
        if (entry.Build is { } code)
            return [.. code(Engine)];
        if (content is null)
            throw new ContentException(new ContentError(entry.File!, null, "no content folder is set, so scene files cannot be read"));
        return SceneBuilder.BuildScene(Engine, new ContentFiles(content), entry.File!, progress);
    }

    /// <summary>Replaces the running scene with <paramref name="roots"/>; nothing changes if they cannot be taken.</summary>
    private void Activate(string name, List<SceneObject> roots)
    {
        // The whole list is checked before anything is cleared, so even a bad last root leaves the
        // running scene intact.
        foreach (var root in roots)
        {
            if (root.InScene || root.Parent is not null || !root.IsAlive || root.Engine != Engine)
                throw new ContentException($"scene '{name}' gave '{root.Path}', which is not a detached root object of this engine");
        }
        Engine.Scene.Clear();
        Engine.Lifecycle.DestroySceneObjects();
        using (Engine.Batch())
        {
            foreach (var root in roots)
                Engine.Attach(root);
        }
        ActiveSceneName = name;
        Activations++;
        Engine.Log.Info($"Scene '{name}' is active");
    }
}
