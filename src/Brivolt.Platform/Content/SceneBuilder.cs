using System.Text.Json;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// Builds detached object trees from content files in two passes: the first creates every object and component
/// and sets plain values; the second resolves object, component and listener references, so the order of things
/// in a file does not matter. Any fault throws a <see cref="ContentException"/> naming the file and JSON path;
/// the half-built tree is then simply dropped, since nothing of it is in the scene. Runs on any thread: it only
/// creates detached objects and reads resources.
/// </summary>
internal sealed partial class SceneBuilder
{
    private static readonly string[] SceneKeys = ["children"];
    private static readonly string[] ObjectKeys =
        ["name", "tag", "layer", "active", "position", "scale", "rotation", "rect", "children", "components"];
    private static readonly string[] PlacedKeys =
        ["prefab", "include", "name", "tag", "layer", "active", "position", "scale", "rotation", "rect", "children", "childrenOf", "components", "fields"];
    private static readonly string[] RectKeys = ["anchorMin", "anchorMax", "pivot", "size", "anchoredPosition", "alpha"];

    private readonly GameEngine _engine;
    private readonly ContentFiles _files;
    private readonly TemplateCache _templates;
    private readonly List<Action> _pending = [];
    private readonly Dictionary<ValueSlot.Key, int> _lastWrite = [];
    private readonly List<string> _placing = [];
    private readonly List<SceneObject> _roots = [];
    private readonly Action<float>? _progress;
    private int _writes;
    private int _built;
    private int _total = 1;

    private SceneBuilder(GameEngine engine, ContentFiles files, TemplateCache? templates, Action<float>? progress)
    {
        _engine = engine;
        _files = files;
        _templates = templates ?? new TemplateCache(files);
        _progress = progress;
    }

    /// <summary>Level and other files brought in by "include", when the caller wants to know (the content check).</summary>
    public HashSet<string>? Included { get; init; }

    /// <summary>
    /// The root objects of the scene file <paramref name="file"/> ("scenes/PlayGame.json": an object whose
    /// "children" are the roots), detached. <paramref name="progress"/> hears values rising towards 0.9.
    /// </summary>
    public static List<SceneObject> BuildScene(GameEngine engine, ContentFiles files, string file,
        Action<float>? progress = null, HashSet<string>? included = null)
    {
        var builder = new SceneBuilder(engine, files, null, progress) { Included = included };
        return builder.Scene(file);
    }

    /// <summary>One detached copy of prefabs/<paramref name="name"/>.json; <paramref name="from"/> is the value that asked for it.</summary>
    public static SceneObject BuildPrefab(GameEngine engine, ContentFiles files, TemplateCache templates, string name, JsonLocation? from)
    {
        var builder = new SceneBuilder(engine, files, templates, null);
        var file = PrefabFile(name);
        var element = files.Load(file, from);
        builder._placing.Add(file);
        var scope = BuildScope.Prefab();
        var root = builder.Entry(element, JsonLocation.Root(file, from?.AsVia()), null, scope);
        builder._roots.Add(root);
        builder.Resolve();
        return root;
    }

    /// <summary>A file holding one object (a level) built on its own, as if it were a scene's only root.</summary>
    public static SceneObject BuildStandalone(GameEngine engine, ContentFiles files, string file)
    {
        var builder = new SceneBuilder(engine, files, null, null);
        var element = files.Load(file, null);
        builder._placing.Add(file);
        var root = builder.Entry(element, JsonLocation.Root(file), null, BuildScope.Scene());
        builder._roots.Add(root);
        builder.Resolve();
        return root;
    }

    internal static string PrefabFile(string name) => "prefabs/" + name + ".json";

    private List<SceneObject> Scene(string file)
    {
        var element = _files.Load(file, null);
        var at = JsonLocation.Root(file);
        var fields = new JsonFields(element, at, "a scene");
        fields.AllowOnly("a scene", SceneKeys);
        _placing.Add(file);
        _total = Math.Max(1, Count(element, [file]) - 1);
        Report(0.05f);
        var scope = BuildScope.Scene();
        if (fields.TryGet("children", out var children))
        {
            var i = 0;
            foreach (var child in Items(children, at.Property("children"), "an array of root objects"))
                _roots.Add(Entry(child, at.Property("children").Index(i++), null, scope));
        }
        Resolve();
        return _roots;
    }

    private SceneObject Entry(JsonElement element, JsonLocation at, SceneObject? parent, BuildScope scope)
    {
        var fields = new JsonFields(element, at, "a scene object");
        return fields.Has("prefab") || fields.Has("include") ? Placed(fields, parent, scope) : Plain(fields, parent, scope);
    }

    private SceneObject Plain(JsonFields fields, SceneObject? parent, BuildScope scope)
    {
        fields.AllowOnly("a scene object", ObjectKeys);
        var obj = new SceneObject(_engine, ReadName(fields, fields.Require("name", "the object's name")));
        // Only ever parented to another detached object, so the scene's lists are never touched here.
        if (parent is not null)
            obj.SetParent(parent);
        if (scope.IsPrefab)
            scope.Root ??= obj;
        Built();
        ObjectValues(obj, fields);
        Children(obj, fields, scope);
        Components(obj, fields, scope);
        return obj;
    }

    /// <summary>A prefab placement or an include: the file's tree, then this entry's overrides on its root.</summary>
    private SceneObject Placed(JsonFields fields, SceneObject? parent, BuildScope scope)
    {
        fields.AllowOnly("a prefab or include entry", PlacedKeys);
        var at = fields.Location;
        var prefab = fields.OptionalString("prefab");
        var include = fields.OptionalString("include");
        if (prefab is not null && include is not null)
            throw at.Fail("an entry places a prefab or includes a file, not both");
        var key = prefab is not null ? "prefab" : "include";
        var named = (prefab ?? include)!;
        var refAt = at.Property(key);
        if (ContentFiles.CheckPath(named) is { } bad)
            throw refAt.Fail(bad);
        var file = prefab is not null ? PrefabFile(prefab) : include + ".json";
        var loopStart = _placing.IndexOf(file);
        if (loopStart >= 0)
            throw refAt.Fail($"'{named}' contains itself: {string.Join(" → ", _placing.Skip(loopStart).Append(file))}");
        var element = _files.Load(file, refAt);
        if (include is not null)
            Included?.Add(file);
        _placing.Add(file);
        var inner = prefab is not null ? BuildScope.Prefab() : scope;
        var obj = Entry(element, JsonLocation.Root(file, refAt.AsVia()), parent, inner);
        _placing.RemoveAt(_placing.Count - 1);
        if (scope.IsPrefab)
            scope.Root ??= obj;

        if (fields.TryGet("name", out var name))
            obj.Name = ReadName(fields, name);
        ObjectValues(obj, fields);
        Children(obj, fields, scope);
        ChildrenOf(obj, fields, scope);
        Components(obj, fields, scope);
        FieldOverrides(obj, fields, scope);
        return obj;
    }

    private static string ReadName(JsonFields fields, JsonElement value)
    {
        var at = fields.Location.Property("name");
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } name)
            throw at.Fail($"expected a non-empty name, found {JsonValues.Describe(value)}");
        return name.Contains('/') ? throw at.Fail($"an object name cannot contain '/' (paths use it), found \"{name}\"") : name;
    }

    private void Children(SceneObject obj, JsonFields fields, BuildScope scope)
    {
        if (!fields.TryGet("children", out var children))
            return;
        var at = fields.Location.Property("children");
        var i = 0;
        foreach (var child in Items(children, at, "an array of objects"))
            Entry(child, at.Index(i++), obj, scope);
    }

    /// <summary>"childrenOf": { "Canvas": [ … ] } adds children below a descendant of the placed object, after its own.</summary>
    private void ChildrenOf(SceneObject obj, JsonFields fields, BuildScope scope)
    {
        if (!fields.TryGet("childrenOf", out var additions))
            return;
        var all = new JsonFields(additions, fields.Location.Property("childrenOf"), "children by descendant path");
        foreach (var (path, value) in all.TakeRest())
        {
            var at = all.Location.Property(path);
            var target = Descendant(obj, path, at, $"expected a child path below the placed object, found \"{path}\"");
            var i = 0;
            foreach (var child in Items(value, at, "an array of objects"))
                Entry(child, at.Index(i++), target, scope);
        }
    }

    private void Components(SceneObject obj, JsonFields fields, BuildScope scope)
    {
        if (!fields.TryGet("components", out var components))
            return;
        var at = fields.Location.Property("components");
        var i = 0;
        foreach (var item in Items(components, at, "an array of components"))
            Component(item, at.Index(i++), obj, scope);
    }

    private void Component(JsonElement element, JsonLocation at, SceneObject obj, BuildScope scope)
    {
        var fields = new JsonFields(element, at, "a component");
        var type = ReadComponentType(fields.RequireString("type", "the component's class name"), at.Property("type"));
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            throw at.Property("type").Fail($"{type.Name} could not be created: {ex.InnerException?.Message}");
        }
        obj.AddComponent(component);
        Fields(ValueSlot.Of(component), fields.TakeRest(), at, scope, obj);
    }

    private Type ReadComponentType(string name, JsonLocation at) =>
        _engine.ComponentTypes.TryFind(name, out var type, out var problem) ? type! : throw at.Fail(problem!);

    /// <summary>"fields": { "ButtonEx": {…}, "Label/TextLabel": {…} } sets fields on the placed root's or a descendant's component.</summary>
    private void FieldOverrides(SceneObject obj, JsonFields fields, BuildScope scope)
    {
        if (!fields.TryGet("fields", out var overrides))
            return;
        var all = new JsonFields(overrides, fields.Location.Property("fields"), "field overrides by component type");
        foreach (var (key, value) in all.TakeRest())
        {
            var at = all.Location.Property(key);
            var slash = key.LastIndexOf('/');
            var target = obj;
            if (slash >= 0)
            {
                target = Descendant(obj, key[..slash], at, $"expected \"<child path>/<component type>\" below the placed object, found \"{key}\"");
            }
            var type = ReadComponentType(key[(slash + 1)..], at);
            var component = target.GetComponent(type) ?? throw at.Fail($"'{target.Name}' has no {type.Name} to override");
            var body = new JsonFields(value, at, $"the fields of {type.Name}");
            Fields(ValueSlot.Of(component), body.TakeRest(), at, scope, target);
        }
    }

    /// <summary>The descendant at a plain child path ("Label", "Panel/Buttons") below a placed object.</summary>
    private static SceneObject Descendant(SceneObject obj, string path, JsonLocation at, string badPath)
    {
        if (path.Split('/').Any(s => s is "" or "." or ".."))
            throw at.Fail(badPath);
        return obj.Find(path) ?? throw at.Fail($"'{obj.Name}' has no descendant '{path}'");
    }

    private static JsonElement.ArrayEnumerator Items(JsonElement value, JsonLocation at, string what) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw at.Fail($"expected {what}, found {JsonValues.Describe(value)}");
}
