using System.Reflection;
using System.Text.Json;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Whether a member of <paramref name="type"/> takes a record: a JSON object of the type's public fields and
    /// settable properties. Plain data classes and structs qualify; scene objects, components, resources, events,
    /// templates, delegates, interfaces, abstract classes and the .NET library's own types do not.
    /// </summary>
    private static bool IsRecord(Type type) =>
        (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum))
        && !type.IsAbstract && !type.IsGenericTypeDefinition && !type.IsArray && !type.IsPointer && !type.IsByRef
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(ITemplate).IsAssignableFrom(type)
        && !IsReference(type) && Array.IndexOf(ResourceTypes, type) < 0
        && type.GetMethod("AddListener", BindingFlags.Public | BindingFlags.Instance, [typeof(Action)]) is null
        && !IsLibraryType(type);

    private static bool IsLibraryType(Type type) =>
        type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    /// <summary>
    /// Fills a record from a JSON object, key by key, with the same value rules as a component's fields. A class
    /// starts from the instance the slot already holds (so keys left out keep the constructor's defaults and a
    /// later override changes only the keys it gives) and is made with its parameterless constructor when the slot
    /// is empty; a struct starts from its current value and is written back after every key.
    /// </summary>
    private object Record(JsonElement v, Type type, JsonLocation at, BuildScope scope, SceneObject holder, ValueSlot slot)
    {
        var fields = new JsonFields(v, at, $"the fields of {type.Name}");
        if (type.IsValueType)
        {
            // An empty nullable struct gets its default value first, so its members have somewhere to go.
            if (slot.Get() is null)
                slot.Set(Activator.CreateInstance(type), at);
            Fields(slot, fields.TakeRest(), at, scope, holder);
            return slot.Get()!;
        }
        var instance = slot.Get() ?? Create(type, at);
        Fields(ValueSlot.Of(instance), fields.TakeRest(), at, scope, holder);
        return instance;
    }

    private static object Create(Type type, JsonLocation at)
    {
        if (type.GetConstructor(Type.EmptyTypes) is not { } constructor)
            throw at.Fail($"{type.Name} has no public parameterless constructor, so scene data cannot make one here");
        try
        {
            return constructor.Invoke(null);
        }
        catch (TargetInvocationException ex)
        {
            throw at.Fail($"{type.Name} could not be created: {ex.InnerException?.Message}");
        }
    }
}
