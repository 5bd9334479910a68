using System.Text.Json;

namespace Brivolt.Platform.Content;

internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Objects the entry will make, prefabs and includes counted through (and their files read once, here, so the
    /// build does not wait on them). Lenient: whatever it cannot follow counts as one, and the build reports it.
    /// </summary>
    private int Count(JsonElement element, HashSet<string> placing)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return 1;
        var count = 1;
        string? file = null;
        if (element.TryGetProperty("prefab", out var prefab) && prefab.ValueKind == JsonValueKind.String
            && ContentFiles.CheckPath(prefab.GetString()!) is null)
            file = PrefabFile(prefab.GetString()!);
        else if (element.TryGetProperty("include", out var include) && include.ValueKind == JsonValueKind.String
            && ContentFiles.CheckPath(include.GetString()!) is null)
        {
            file = include.GetString() + ".json";
            Included?.Add(file);
        }
        if (file is not null && placing.Add(file))
        {
            try
            {
                count = Count(_files.Load(file, null), placing);
            }
            catch (ContentException)
            {
                // The strict build names this file with the place that asked for it.
            }
            placing.Remove(file);
        }
        if (element.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray())
                count += Count(child, placing);
        if (element.TryGetProperty("childrenOf", out var additions) && additions.ValueKind == JsonValueKind.Object)
            foreach (var added in additions.EnumerateObject())
                if (added.Value.ValueKind == JsonValueKind.Array)
                    foreach (var child in added.Value.EnumerateArray())
                        count += Count(child, placing);
        return count;
    }

    private void Built()
    {
        _built++;
        if (_progress is not null && (_built & 7) == 0)
            Report(0.05f + 0.8f * Math.Min(1f, (float)_built / _total));
    }

    private void Report(float value) => _progress?.Invoke(Math.Min(value, 0.89f));
}
