using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// Checks a content folder without a window and without touching the running scene: every scene under scenes/,
/// every prefab under prefabs/ (each on its own, as a template would build it) and every level under levels/
/// that no scene includes (on its own, as a scene's only root) is built strictly and thrown away.
/// </summary>
public static class ContentChecker
{
    /// <summary>
    /// One error per broken file (the first fault found in it), scenes first, then prefabs, then levels, each in
    /// path order; a fault found twice (a broken prefab two scenes place) is listed once. Empty when all is well.
    /// <paramref name="engine"/> supplies the resources the files name; its scene is not changed.
    /// </summary>
    public static IReadOnlyList<ContentError> Check(string contentDirectory, GameEngine engine)
    {
        var files = new ContentFiles(contentDirectory);
        var errors = new List<ContentError>();
        var seen = new HashSet<(string, string?, string)>();
        var included = new HashSet<string>(StringComparer.Ordinal);

        void Try(string file, Action check)
        {
            try
            {
                check();
            }
            catch (ContentException ex)
            {
                var error = ex.Error ?? new ContentError(file, null, ex.Message);
                if (seen.Add((error.File, error.JsonPath, error.Problem)))
                    errors.Add(error);
            }
        }

        foreach (var scene in files.List("scenes"))
            Try(scene, () => SceneBuilder.BuildScene(engine, files, scene, null, included));
        foreach (var prefab in files.List("prefabs"))
        {
            var name = prefab["prefabs/".Length..^".json".Length];
            Try(prefab, () => SceneBuilder.BuildPrefab(engine, files, new TemplateCache(files), name, null));
        }
        foreach (var level in files.List("levels"))
            if (!included.Contains(level))
                Try(level, () => SceneBuilder.BuildStandalone(engine, files, level));
        return errors;
    }
}
