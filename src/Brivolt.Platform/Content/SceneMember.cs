using System.Collections.Concurrent;
using System.Reflection;

namespace Brivolt.Platform.Content;

/// <summary>
/// A public instance field or property that scene data may set, found by its exact name. Event fields (types with
/// a public <c>AddListener(Action)</c>) are also found when read-only, since listeners are added, not assigned.
/// </summary>
internal sealed class SceneMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SceneMember>> Cache = new();
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SceneMember(FieldInfo? field, PropertyInfo? property, Type type)
    {
        _field = field;
        _property = property;
        Type = type;
        AddListener = type.GetMethod("AddListener", BindingFlags.Public | BindingFlags.Instance, [typeof(Action)]);
        CanWrite = field is not null ? !field.IsInitOnly : property!.SetMethod is { IsPublic: true };
    }

    public string Name => _field?.Name ?? _property!.Name;
    public Type Type { get; }
    public bool CanWrite { get; }

    /// <summary>The event type's <c>AddListener(Action)</c>, when the member holds an event.</summary>
    public MethodInfo? AddListener { get; }

    public static SceneMember? Find(Type type, string name) => Of(type).GetValueOrDefault(name);

    /// <summary>Names a scene file may set on <paramref name="type"/>, sorted.</summary>
    public static IEnumerable<string> Names(Type type) => Of(type).Keys.Order(StringComparer.Ordinal);

    private static Dictionary<string, SceneMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static Dictionary<string, SceneMember> Collect(Type type)
    {
        // Walk from the class itself up, so a member a subclass hides wins over the base class's.
        var members = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                var member = new SceneMember(field, null, field.FieldType);
                if (member.CanWrite || member.AddListener is not null)
                    members.TryAdd(field.Name, member);
            }
            foreach (var property in t.GetProperties(flags))
            {
                if (property.GetIndexParameters().Length > 0)
                    continue;
                var member = new SceneMember(null, property, property.PropertyType);
                if (member.CanWrite || (member.AddListener is not null && property.GetMethod is { IsPublic: true }))
                    members.TryAdd(property.Name, member);
            }
        }
        return members;
    }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Assigns the value; a setter that throws is an error at <paramref name="at"/>.</summary>
    public void SetValue(object target, object? value, JsonLocation at)
    {
        try
        {
            if (_field is not null)
                _field.SetValue(target, value);
            else
                _property!.SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw at.Fail($"{target.GetType().Name}.{Name} refused the value: {ex.Message}");
        }
    }
}
