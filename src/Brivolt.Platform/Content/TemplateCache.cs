using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// The templates one load hands out, one per prefab name. Each is checked by building it once when it is first
/// named, so a broken template fails the load that names it rather than the click that instantiates it.
/// </summary>
internal sealed class TemplateCache(ContentFiles files)
{
    private readonly Dictionary<string, PrefabTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public PrefabTemplate Get(GameEngine engine, string name, JsonLocation at)
    {
        PrefabTemplate template;
        lock (_gate)
        {
            if (_templates.TryGetValue(name, out var known))
                return known;
            template = new PrefabTemplate(name, files, this);
            // Listed before the check, so a prefab that spawns copies of itself does not check forever.
            _templates[name] = template;
        }
        try
        {
            SceneBuilder.BuildPrefab(engine, files, this, name, at);
        }
        catch
        {
            lock (_gate)
                _templates.Remove(name);
            throw;
        }
        return template;
    }
}
