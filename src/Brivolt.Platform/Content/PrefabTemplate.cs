using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// A template that builds prefabs/<see cref="Name"/>.json afresh for each copy (for <see cref="GameEngine.Instantiate"/>).
/// The file was read and checked when the scene naming it loaded; building runs on the calling thread.
/// </summary>
internal sealed class PrefabTemplate(string name, ContentFiles files, TemplateCache templates) : ITemplate
{
    public string Name { get; } = name;

    public SceneObject Build(GameEngine engine) => SceneBuilder.BuildPrefab(engine, files, templates, Name, null);

    public override string ToString() => "prefabs/" + Name;
}
