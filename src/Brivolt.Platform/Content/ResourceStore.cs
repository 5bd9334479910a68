using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// Resources by path ("textures/bg/1", "audio/tap", "FadeScene/Masks/radial"): textures, sprites, audio clips,
/// shaders, text. The game registers generators; a file under <see cref="ContentDirectory"/> with the same path
/// replaces the generated resource.
/// </summary>
public sealed class ResourceStore(Log log)
{
    public Log Log { get; } = log;

    /// <summary>Folder whose files override generated resources; null for none.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Registers a resource built on first load (once).</summary>
    public void Register(string path, Func<object> factory) => throw new NotImplementedException();

    public void Register(string path, object value) => throw new NotImplementedException();

    public bool Exists(string path) => throw new NotImplementedException();

    /// <summary>The resource at <paramref name="path"/> as <typeparamref name="T"/>; null with a warning when unknown or of another type.</summary>
    public T? Load<T>(string path) where T : class => throw new NotImplementedException();

    public object? Load(string path, Type type) => throw new NotImplementedException();

    /// <summary>Every resource of type <typeparamref name="T"/> directly or deeply under <paramref name="folder"/>, ordered by path.</summary>
    public List<T> LoadAll<T>(string folder) where T : class => throw new NotImplementedException();
}
