using System.Reflection;
using Brivolt.Platform.Content;

namespace Brivolt.Platform.Engine;

/// <summary>
/// What one lifetime of an engine holds, found by type instead of by a search of the scene tree. An engine has
/// two: <see cref="GameEngine.Scene"/>, emptied when the next scene replaces the running one, and
/// <see cref="GameEngine.Run"/>, kept for the whole run (what survives scene loads, such as the kept sound
/// manager). A component entry counts only while it is active and enabled; a destroyed one is dropped. Reads do
/// not allocate. Everything here runs on the frame loop.
/// </summary>
public sealed class Lifetime
{
    private readonly Dictionary<Type, List<object>> _entries = [];
    private readonly Dictionary<Type, FieldInfo[]> _resourceFields = [];
    private readonly GameEngine _engine;
    private readonly bool _run;

    internal Lifetime(GameEngine engine, bool run)
    {
        _engine = engine;
        _run = run;
    }

    /// <summary>Puts <paramref name="item"/> under its type <typeparamref name="T"/>; the same item twice is held once.</summary>
    public void Add<T>(T item) where T : class
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_entries.TryGetValue(typeof(T), out var list))
            _entries[typeof(T)] = list = [];
        if (!list.Contains(item))
            list.Add(item);
    }

    /// <summary>The first held <typeparamref name="T"/> (in the order they were added) that counts; false when none does.</summary>
    public bool TryGet<T>(out T item) where T : class
    {
        item = null!;
        if (!_entries.TryGetValue(typeof(T), out var list))
            return false;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Component { Destroyed: true })
            {
                list.RemoveAt(i--);
                continue;
            }
            if (list[i] is Component { IsActiveAndEnabled: false })
                continue;
            item = (T)list[i];
            return true;
        }
        return false;
    }

    /// <summary>The first held <typeparamref name="T"/> that counts; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var item) ? item : throw new InvalidOperationException($"the {(_run ? "run" : "scene")} holds no {typeof(T).Name}");

    /// <summary>
    /// The run's rule for a component that one copy of every scene brings (the sound manager): the first copy is
    /// kept across scenes and held; a later copy hands the kept one every clip, picture, shader and font field the
    /// kept one has not got (a later scene may name what the first left out) and its object is destroyed at the
    /// end of the frame. Returns the kept copy.
    /// </summary>
    public T Keep<T>(T copy) where T : Component
    {
        if (!_run)
            throw new InvalidOperationException("only the run keeps components across scenes");
        if (TryGetLive<T>(out var kept) && kept != copy)
        {
            foreach (var field in FieldsOf(typeof(T)))
            {
                if (field.GetValue(kept) is null)
                    field.SetValue(kept, field.GetValue(copy));
            }
            _engine.Destroy(copy.Object);
            return kept;
        }
        _engine.KeepAcrossScenes(copy.Object);
        Add(copy);
        return copy;
    }

    /// <summary>Lets go of everything (the scene's lifetime, when the next scene replaces it).</summary>
    internal void Clear() => _entries.Clear();

    // Kept copies count while they exist, active or not: a switched-off manager is still the run's one.
    private bool TryGetLive<T>(out T item) where T : Component
    {
        item = null!;
        if (!_entries.TryGetValue(typeof(T), out var list))
            return false;
        list.RemoveAll(e => e is Component { Destroyed: true });
        if (list.Count == 0)
            return false;
        item = (T)list[0];
        return true;
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (!_resourceFields.TryGetValue(type, out var fields))
            _resourceFields[type] = fields = [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsInitOnly && Array.IndexOf(SceneBuilder.ResourceTypes, f.FieldType) >= 0)];
        return fields;
    }
}
