using System.Reflection;
using System.Text.Json;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Platform.Content;

internal sealed partial class SceneBuilder
{
    private static readonly string[] ListenerKeys = ["target", "component", "method", "arg"];

    /// <summary>
    /// An event member (a type with <c>AddListener(Action)</c>) takes an array of
    /// {"target": path, "component": type, "method": name, "arg": value}; each becomes a listener calling that
    /// public method on the target's component. Methods are looked up now, targets in the second pass.
    /// Listeners given where a prefab is placed are added after the prefab's own.
    /// </summary>
    private void Listeners(ValueSlot.MemberSlot slot, JsonElement v, JsonLocation at, BuildScope scope, SceneObject holder)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw at.Fail($"expected an array of listeners {{\"target\", \"component\", \"method\", \"arg\"}}, found {JsonValues.Describe(v)}");
        var member = slot.Member;
        var evt = slot.Get();
        if (evt is null)
        {
            if (!member.CanWrite || member.Type.GetConstructor(Type.EmptyTypes) is null)
                throw at.Fail($"{slot.OwnerType.Name}.{member.Name} is empty and cannot be made here");
            evt = Activator.CreateInstance(member.Type)!;
            slot.Set(evt, at);
        }
        var i = 0;
        foreach (var item in v.EnumerateArray())
            Listener(item, at.Index(i++), scope, holder, evt, member.AddListener!);
    }

    private void Listener(JsonElement item, JsonLocation at, BuildScope scope, SceneObject holder, object evt, MethodInfo addListener)
    {
        var fields = new JsonFields(item, at, "a listener");
        fields.AllowOnly("a listener", ListenerKeys);
        var targetPath = fields.RequireString("target", "the path of the object whose component is called");
        var targetAt = at.Property("target");
        if (PathProblem(targetPath, scope) is { } bad)
            throw targetAt.Fail(bad);
        var type = ReadComponentType(fields.RequireString("component", "the class name of the component called"), at.Property("component"));
        var name = fields.RequireString("method", "the name of the public method called");
        var hasArg = fields.TryGet("arg", out var arg);
        var (method, value) = ChooseMethod(type, name, hasArg ? arg : null, at, scope);
        var argType = hasArg ? method.GetParameters()[0].ParameterType : null;
        _pending.Add(() =>
        {
            var component = Resolve(targetPath, targetAt, scope, holder).GetComponent(type)
                ?? throw targetAt.Fail($"'{targetPath}' has no {type.Name}");
            object?[]? args = null;
            if (argType is not null)
                args = [value is PathArg p ? Reference(p.Path, argType, at.Property("arg"), scope, holder) : value];
            Action call = () => method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, args, null);
            try
            {
                addListener.Invoke(evt, BindingFlags.DoNotWrapExceptions, null, [call], null);
            }
            catch (Exception ex) when (ex is not ContentException)
            {
                throw at.Fail($"the listener could not be added: {ex.Message}");
            }
        });
    }

    /// <summary>An argument that names an object, resolved in the second pass.</summary>
    private sealed record PathArg(string Path);

    /// <summary>
    /// The public method called <paramref name="name"/> taking no argument, or one that the argument fits. An exact
    /// fit (an integer for an int, a string for a string) wins over a looser one (an integer for a float, a
    /// string as an object path); two equal fits are an error.
    /// </summary>
    private static (MethodInfo Method, object? Value) ChooseMethod(Type type, string name, JsonElement? arg, JsonLocation at, BuildScope scope)
    {
        var named = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToList();
        var wanted = arg is null ? 0 : 1;
        var candidates = named.Where(m => m.GetParameters().Length == wanted).ToList();
        if (candidates.Count == 0)
        {
            throw at.Property("method").Fail(named.Count == 0
                ? $"expected a public method of {type.Name}; it has none called '{name}'"
                : $"{type.Name}.{name} takes {string.Join(" or ", named.Select(Signature))}, not {(arg is null ? "no argument" : "one")}");
        }
        if (arg is not { } given)
            return (candidates[0], null);

        var best = int.MaxValue;
        var choices = new List<(MethodInfo, object?)>();
        foreach (var m in candidates)
        {
            var rank = FitArgument(given, m.GetParameters()[0].ParameterType, scope, out var value);
            if (rank < 0 || rank > best)
                continue;
            if (rank < best)
                choices.Clear();
            best = rank;
            choices.Add((m, value));
        }
        var argAt = at.Property("arg");
        if (choices.Count == 0)
            throw argAt.Fail($"{type.Name}.{name} takes {string.Join(" or ", candidates.Select(Signature))}; found {JsonValues.Describe(given)}");
        if (choices.Count > 1)
            throw argAt.Fail($"{JsonValues.Describe(given)} fits {string.Join(" and ", choices.Select(c => Signature(c.Item1)))} of {type.Name}.{name} equally");
        return choices[0];
    }

    private static string Signature(MethodInfo m) =>
        "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")";

    /// <summary>0 for an exact fit, 1 for a loose one, −1 when the argument does not fit.</summary>
    private static int FitArgument(JsonElement arg, Type type, BuildScope scope, out object? value)
    {
        value = null;
        switch (arg.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = arg.ValueKind == JsonValueKind.True;
                return 0;
            case JsonValueKind.Number when JsonValues.IsInteger(type):
                return JsonValues.TryReadInteger(arg, type, out value) ? 0 : -1;
            case JsonValueKind.Number when (type == typeof(float) || type == typeof(double)) && arg.TryGetDouble(out var d):
                value = type == typeof(float) ? (object)(float)d : d;
                return arg.TryGetInt64(out _) ? 1 : 0;
            case JsonValueKind.String when type == typeof(string):
                value = arg.GetString();
                return 0;
            case JsonValueKind.String when type.IsEnum:
                return JsonValues.TryReadEnum(arg, type, out value) ? 0 : -1;
            case JsonValueKind.String when IsReference(type) && PathProblem(arg.GetString()!, scope) is null:
                value = new PathArg(arg.GetString()!);
                return 1;
            default:
                return -1;
        }
    }
}
