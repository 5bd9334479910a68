using System.Text.Json;

namespace Brivolt.Platform.Content;

/// <summary>
/// The properties of one JSON object, read strictly: a value that is not an object, a key given twice, or a key
/// this kind of object does not have (see <see cref="AllowOnly"/>) is an error at its JSON path.
/// </summary>
internal sealed class JsonFields
{
    private readonly List<(string Key, JsonElement Value)> _properties = [];
    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, JsonLocation location, string what)
    {
        Location = location;
        if (element.ValueKind != JsonValueKind.Object)
            throw location.Fail($"expected {what} (a JSON object), found {JsonValues.Describe(element)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
                throw location.Property(property.Name).Fail($"the key '{property.Name}' is given twice");
            _properties.Add((property.Name, property.Value));
        }
    }

    public JsonLocation Location { get; }

    public bool Has(string key) => _properties.Exists(p => p.Key == key);

    public bool TryGet(string key, out JsonElement value)
    {
        foreach (var (k, v) in _properties)
        {
            if (k != key)
                continue;
            _taken.Add(key);
            value = v;
            return true;
        }
        value = default;
        return false;
    }

    public JsonElement Require(string key, string what)
    {
        if (!TryGet(key, out var value))
            throw Location.Fail($"expected the key '{key}' ({what})");
        return value;
    }

    public string? OptionalString(string key)
    {
        if (!TryGet(key, out var value))
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw Location.Property(key).Fail($"expected a string, found {JsonValues.Describe(value)}");
        return value.GetString()!;
    }

    public string RequireString(string key, string what)
    {
        var value = Require(key, what);
        if (value.ValueKind != JsonValueKind.String)
            throw Location.Property(key).Fail($"expected {what} (a string), found {JsonValues.Describe(value)}");
        return value.GetString()!;
    }

    /// <summary>The properties no one has read yet, in file order; reading them here takes them.</summary>
    public List<(string Key, JsonElement Value)> TakeRest()
    {
        var rest = new List<(string, JsonElement)>();
        foreach (var p in _properties)
            if (_taken.Add(p.Key))
                rest.Add(p);
        return rest;
    }

    /// <summary>Fails on the first key outside <paramref name="allowed"/>, naming the keys this kind of object has.</summary>
    public void AllowOnly(string what, IReadOnlyCollection<string> allowed)
    {
        foreach (var (key, _) in _properties)
            if (!allowed.Contains(key))
                throw Location.Property(key).Fail($"unknown key '{key}' in {what}; expected one of {string.Join(", ", allowed)}");
    }
}
