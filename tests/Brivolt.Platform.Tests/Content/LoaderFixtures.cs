using System.Numerics;
using System.Runtime.CompilerServices;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Content;

public enum LoaderMode
{
    Endless,
    Free,
}

/// <summary>An event of the kind interface controls carry: listeners added, raised all at once.</summary>
public sealed class LoaderEvent
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void Invoke()
    {
        // Listeners run in the order they were added. One that adds another listener to this event
        // while it runs makes the loop throw, because the list has changed.
        foreach (var listener in _listeners)
            listener();
    }
}

/// <summary>Holds one field of every kind scene files can set.</summary>
/// <summary>A component with a field called "type", which a component entry's class key would hide.</summary>
public sealed class LoaderSwitch : Component
{
    public string type = "";
    public int count;
}

/// <summary>Holds one field of every kind scene files can set.</summary>
public sealed class LoaderProbe : Component
{
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public LoaderMode mode;
    public Vector3 toPos;
    public Vector2 size;
    public Color tint;
    public LayerMask mask;
    public int[] pars = [];
    public List<float> times = [];
    public SceneObject? target;
    public SceneObject[] targets = [];
    public LoaderProbe? other;
    public List<LoaderTarget> receivers = [];
    public UiRect? rect;
    public ITemplate? effect;
    public LoaderEvent onClick = new();
    /// <summary>
    /// Being readonly, this event cannot be swapped for a new one; listeners have to be added to
    /// the instance made here.
    /// </summary>
    public readonly LoaderEvent onHold = new();
    public Texture? picture;
    public Texture[] pictures = [];
    public string? page;

    /// <summary>
    /// A property among the fields, as scene files may set either.
    /// </summary>
    public int Score { get; set; }
}

/// <summary>Records the calls its listeners make.</summary>
public sealed class LoaderTarget : Component
{
    public List<string> calls = [];

    public void Ping() => calls.Add("Ping");

    /// <summary>
    /// The two overloads write different words, so the recorded text shows which one a listener was
    /// bound to: 3 gives "int 3" here and "float 3" below.
    /// </summary>
    public void Take(int n) => calls.Add($"int {n}");

    public void Take(float f) => calls.Add($"float {f}");

    public void Say(string text) => calls.Add($"say {text}");

    public void Point(SceneObject obj) => calls.Add($"point {obj.Path}");

    public void Hear(LoaderTarget other) => calls.Add($"hear {other.Object.Path}");
}

/// <summary>Writes its creation and enabling into a journal kept per engine.</summary>
public sealed class LoaderJournal : Component
{
    /// <summary>
    /// Keyed by engine instance, so tests running side by side do not mix their entries, and held
    /// weakly, so a journal does not keep its engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, List<string>> Journals = new();

    public string label = "";

    public static List<string> Of(GameEngine engine) => Journals.GetOrCreateValue(engine);

    /// <summary>
    /// The label is read at the moment of the call, so an entry without one means the field had not
    /// been set yet.
    /// </summary>
    protected override void OnCreated() => Of(Engine).Add("created " + label);

    protected override void OnEnabled() => Of(Engine).Add("enabled " + label);

    protected override void OnDestroyed() => Of(Engine).Add("destroyed " + label);
}

/// <summary>Keeps its object when the next scene loads.</summary>
public sealed class LoaderKeeper : Component
{
    protected override void OnCreated() => Engine.KeepAcrossScenes(Object);
}

/// <summary>A throwaway content folder filled from (path, text) pairs.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Path, string Text)[] files)
    {
        // A new GUID in the name keeps folders of parallel tests apart.
        Directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brivolt-content-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        foreach (var (path, text) in files)
            Write(path, text);
    }

    /// <summary>A headless host whose scene files may name the loader's test components and layers.</summary>
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Engine.ComponentTypes.Register(typeof(ContentFolder).Assembly);
        host.Engine.Layers.Define(20, "LoaderTrack");
        host.Engine.Layers.Define(21, "LoaderTap");
        return host;
    }

    /// <summary>
    /// Hides System.IO.Directory inside this class, which is why the calls here spell out the
    /// namespace.
    /// </summary>
    public string Directory { get; }

    public void Write(string path, string text)
    {
        var full = System.IO.Path.Combine(Directory, path);
        // WriteAllText does not create folders, so a path such as prefabs/ui/Fine.json needs its
        // parents made first.
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
