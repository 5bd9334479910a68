using System.Collections;
using System.Text.Json;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Content;

internal sealed partial class SceneBuilder
{
    private const string EscapedType = "$type";

    internal static readonly Type[] ResourceTypes = [typeof(Texture), typeof(Sprite), typeof(AudioClip), typeof(Shader), typeof(Font)];

    /// <summary>
    /// Sets each (name, value) on the public member of that exact name of what <paramref name="owner"/> holds (a
    /// component, a record instance or a struct). A reference waits for the second pass; a later write to the same
    /// member (a prefab override) wins over an earlier reference. The key "$type" names a member called "type",
    /// which a component entry's own "type" (its class) would hide.
    /// </summary>
    private void Fields(ValueSlot owner, List<(string Key, JsonElement Value)> values, JsonLocation at, BuildScope scope, SceneObject holder)
    {
        var type = Nullable.GetUnderlyingType(owner.Type) ?? owner.Type;
        foreach (var (key, value) in values)
        {
            var here = at.Property(key);
            var name = key == EscapedType ? "type" : key;
            var member = SceneMember.Find(type, name)
                ?? throw here.Fail($"{type.Name} has no public field or settable property '{name}'; it has {string.Join(", ", SceneMember.Names(type))}");
            var slot = ValueSlot.MemberOf(owner, member);
            if (member.AddListener is not null)
            {
                Listeners(slot, value, here, scope, holder);
                continue;
            }
            var token = ++_writes;
            var identity = slot.Identity;
            _lastWrite[identity] = token;
            var read = Value(value, member.Type, here, scope, holder, slot, resolved =>
            {
                if (_lastWrite[identity] == token)
                    slot.Set(resolved, here);
            });
            slot.Set(read, here);
        }
    }

    /// <summary>
    /// The value for <paramref name="slot"/>, of <paramref name="type"/>. A record is filled from what the slot
    /// already holds. References are handed to <paramref name="later"/> in the second pass and read as null now.
    /// </summary>
    private object? Value(JsonElement v, Type type, JsonLocation at, BuildScope scope, SceneObject holder, ValueSlot slot, Action<object?> later)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
            return !type.IsValueType || underlying is not null ? null : throw JsonValues.Mismatch(v, type, at);
        type = underlying ?? type;
        if (type == typeof(string) && v.ValueKind == JsonValueKind.Object)
            return TextResource(v, at);
        if (JsonValues.IsPlain(type))
            return JsonValues.Read(v, type, at, _engine.Layers);
        if (type.IsArray && type.GetArrayRank() == 1)
            return ArrayValue(v, type.GetElementType()!, at, scope, holder);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListValue(v, type, at, scope, holder);
        if (type == typeof(ITemplate))
            return Template(v, at);
        if (IsReference(type))
        {
            Defer(v, type, at, scope, holder, later);
            return null;
        }
        if (Array.IndexOf(ResourceTypes, type) >= 0)
            return v.ValueKind == JsonValueKind.String ? Resource(v.GetString()!, type, at) : throw at.Fail($"expected the path of a {type.Name} resource, found {JsonValues.Describe(v)}");
        if (IsRecord(type))
            return Record(v, type, at, scope, holder, slot);
        throw at.Fail($"a value of type {type.Name} cannot be set from scene data");
    }

    /// <summary>
    /// IsSubclassOf is false for Component itself, so only members declared with a derived
    /// component type count.
    /// </summary>
    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(UiRect) || type.IsSubclassOf(typeof(Component));

    /// <summary>
    /// Makes a new array for each value, so an override replaces the whole array and does not merge
    /// with the elements already there.
    /// </summary>
    private Array ArrayValue(JsonElement v, Type element, JsonLocation at, BuildScope scope, SceneObject holder)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw at.Fail($"expected an array of {Expected(element)}, found {JsonValues.Describe(v)}");
        var array = Array.CreateInstance(element, v.GetArrayLength());
        Elements(v, array, element, at, scope, holder);
        return array;
    }

    private IList ListValue(JsonElement v, Type listType, JsonLocation at, BuildScope scope, SceneObject holder)
    {
        var element = listType.GetGenericArguments()[0];
        if (v.ValueKind != JsonValueKind.Array)
            throw at.Fail($"expected an array of {Expected(element)}, found {JsonValues.Describe(v)}");
        // The argument sets only the capacity; the list still has no elements.
        var list = (IList)Activator.CreateInstance(listType, v.GetArrayLength())!;
        var empty = element.IsValueType ? Activator.CreateInstance(element) : null;
        // Elements writes by index, so the list must first have its full length: for [4, 5] in a
        // List<int> it becomes 0, 0 and then 4, 5.
        for (var i = 0; i < v.GetArrayLength(); i++)
            list.Add(empty);
        Elements(v, list, element, at, scope, holder);
        return list;
    }

    /// <summary>Fills the elements of a new array or list, as long as the JSON array; records start from their defaults.</summary>
    private void Elements(JsonElement v, IList items, Type element, JsonLocation at, BuildScope scope, SceneObject holder)
    {
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var slot = ValueSlot.ElementOf(items, i, element);
            var here = at.Index(i);
            // A new array holds zeroed structs; a record element starts from what its constructor makes instead.
            if (element.IsValueType && IsRecord(element))
                slot.Set(Activator.CreateInstance(element), here);
            // The callback needs no write number: the collection is new, so if an override
            // replaces it, a late reference lands in the old collection and leaves the new one
            // alone.
            slot.Set(Value(item, element, here, scope, holder, slot, resolved => slot.Set(resolved, here)), here);
            i++;
        }
    }

    /// <summary>
    /// Wording for error messages about arrays, in the plural. The order follows the special cases
    /// of Value, with plain types left to JsonValues.
    /// </summary>
    private static string Expected(Type type) =>
        type == typeof(SceneObject) ? "object paths"
        : IsReference(type) ? $"paths of objects with a {type.Name}"
        : Array.IndexOf(ResourceTypes, type) >= 0 ? $"{type.Name} resource paths"
        : type == typeof(ITemplate) ? "\"prefabs/<name>\" templates"
        : IsRecord(type) ? $"{type.Name} objects"
        : JsonValues.Expected(type);

    private ITemplate Template(JsonElement v, JsonLocation at)
    {
        const string prefix = "prefabs/";
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } text || !text.StartsWith(prefix, StringComparison.Ordinal))
            throw at.Fail($"expected a template \"prefabs/<name>\", found {JsonValues.Describe(v)}");
        // "prefabs/Coin" gives "Coin"; the cache is asked by the bare name.
        var name = text[prefix.Length..];
        if (ContentFiles.CheckPath(name) is { } bad)
            throw at.Fail(bad);
        return _templates.Get(_engine, name, at);
    }

    /// <summary>
    /// The path's form, the resource's existence and its loading are tested in turn, so that each
    /// failure has its own message.
    /// </summary>
    private object Resource(string path, Type type, JsonLocation at)
    {
        if (ContentFiles.CheckPath(path) is { } bad)
            throw at.Fail(bad);
        var store = _engine.Resources;
        if (!store.Exists(path))
            throw at.Fail($"expected a {type.Name} resource; there is none at '{path}'");
        return store.Load(path, type) ?? throw at.Fail($"expected a {type.Name} resource; '{path}' is another kind or could not be made (see the log)");
    }

    /// <summary>{"resource": "help/page1"} in place of a string: the text of that resource.</summary>
    private object TextResource(JsonElement v, JsonLocation at)
    {
        var fields = new JsonFields(v, at, "a text resource");
        fields.AllowOnly("a text resource", ["resource"]);
        var path = fields.RequireString("resource", "the path of a text resource");
        // Asking for the string type makes the store load the resource as text; a fault is
        // reported at the "resource" key.
        return Resource(path, typeof(string), at.Property("resource"));
    }
}
