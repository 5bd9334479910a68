using System.Collections.Concurrent;
using System.Numerics;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services;
using Brivolt.Platform.Storage;
using Brivolt.Platform.Tweening;

namespace Brivolt.Platform.Engine;

/// <summary>
/// Owner of the frame loop. A backend (a window, or the headless host) feeds <see cref="Input"/> and calls
/// <see cref="RunFrame"/> with the real time that passed; one frame runs, in this order:
/// <list type="number">
/// <item>input: posted actions, the frame's pointer and keys, focus callbacks, then the overlays (topmost
/// first; one that takes the input, or a modal one, leaves none for the rest), else interface pointer handling;</item>
/// <item>clock: real delta (clamped to 0.1 s), game delta = real delta × time scale;</item>
/// <item>first-frame callbacks, those of components that they switch on included;</item>
/// <item>physics steps of 0.02 s of game time, as many as the accumulated game time holds;</item>
/// <item>every-frame callbacks;</item>
/// <item>timed routines and delayed calls that are due;</item>
/// <item>tweens;</item>
/// <item>after-all-updates callbacks, then interface animation and audio;</item>
/// <item>render into <see cref="DrawList"/>: cameras, image effects, canvases, overlays; the scene is read-only:
/// creating, attaching, moving, activating, enabling, adding components to or destroying objects throws;</item>
/// <item>end of frame: end-of-frame routines, destruction, the store's write, activation of a loaded scene.</item>
/// </list>
/// Everything here runs on the thread that calls <see cref="RunFrame"/>; other threads use <see cref="Post"/>.
/// </summary>
public sealed partial class GameEngine
{
    private const double StepEpsilon = 1e-7;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<SceneObject> _findStack = new(64);
    private readonly OverlayInput _overlayInput;
    private bool _drawing;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = Options.Log ?? new Log(new ConsoleLogSink());
        Random = Options.Seed is { } seed ? new Random(seed) : new Random();
        Lifecycle = new Lifecycle(this);
        Input = new InputState();
        Tweens = new TweenSystem(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Interface = new InterfaceSystem(this);
        Audio = new AudioSystem(this, Options.AudioDevice ?? new HeadlessAudioDevice());
        Store = new PreferencesStore(Log, Options.DataDirectory);
        Resources = new ResourceStore(Log);
        Shaders = new ShaderLibrary(Options.Graphics);
        Render = new RenderSystem(this);
        _overlayInput = new OverlayInput(this);
        Scenes = new SceneManager(this);
        Scene = new Lifetime(this, run: false);
        Run = new Lifetime(this, run: true);
        Services = Options.Services ?? new PlatformServices();
        Services.BindDefaults(this);
    }

    public EngineOptions Options { get; }
    public Clock Clock { get; } = new();
    public Log Log { get; }
    public Random Random { get; }
    public InputState Input { get; }
    public TweenSystem Tweens { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public PhysicsWorld Physics { get; }
    public InterfaceSystem Interface { get; }
    public AudioSystem Audio { get; }
    public PreferencesStore Store { get; }
    public ResourceStore Resources { get; }
    public ShaderLibrary Shaders { get; }
    public RenderSystem Render { get; }
    public SceneManager Scenes { get; }

    /// <summary>What the running scene holds by type; emptied when the next scene replaces it.</summary>
    public Lifetime Scene { get; }

    /// <summary>What the whole run holds by type, across scene loads.</summary>
    public Lifetime Run { get; }

    /// <summary>This engine's named layers.</summary>
    public Layers Layers { get; } = new();

    /// <summary>The component classes this engine's scene files may name.</summary>
    public ComponentTypes ComponentTypes { get; } = new();

    /// <summary>The machine's services, as the host provided them.</summary>
    public PlatformServices Services { get; }
    public DrawList DrawList { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>The logical screen in pixels; the window shows it letterboxed.</summary>
    public Vector2 ScreenSize { get; set; } = new(800, 1280);

    /// <summary>Set by <see cref="Quit"/>; the backend ends the loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> Roots => Lifecycle.Roots;

    public void Quit() => QuitRequested = true;

    /// <summary>Runs <paramref name="action"/> on the engine's thread at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame(double realDelta)
    {
        // 1. input
        while (_posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"A posted action threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        Input.BeginFrame();
        if (Input.FocusChanged)
            Lifecycle.RunFocus(Input.IsFocused);
        if (_overlayInput.Take(Input))
        {
            Input.Swallow();
            Interface.CancelPointer();
        }
        else
            Interface.ProcessPointer();

        // 2. clock
        Clock.Advance(realDelta);

        // 3. first frames
        Lifecycle.FlushLists();
        Lifecycle.RunFirstFrames();

        // 4. physics
        while (Clock.PhysicsAccumulator >= Clock.PhysicsStep - StepEpsilon)
        {
            Clock.PhysicsAccumulator -= Clock.PhysicsStep;
            Clock.InPhysicsStep = true;
            Lifecycle.RunList(Lifecycle.PhysicsStep, Callback.PhysicsStep);
            Clock.InPhysicsStep = false;
        }

        // 5. every frame
        Lifecycle.RunList(Lifecycle.Frame, Callback.Frame);

        // 6. routines and delayed calls
        Routines.Update();
        DelayedCalls.Update();

        // 7. tweens
        Tweens.Update(Clock.DeltaTime, Clock.RealDeltaTime);

        // 8. after all updates
        Lifecycle.RunList(Lifecycle.AfterUpdates, Callback.AfterUpdates);
        Interface.Update();
        Audio.Update();

        // 9. render
        _drawing = true;
        try
        {
            DrawList.Clear();
            Render.Render(DrawList);
        }
        finally
        {
            _drawing = false;
        }

        // 10. end of frame
        Routines.RunEndOfFrame();
        Lifecycle.ProcessDestruction(Clock.Time);
        Lifecycle.FlushLists();
        Store.FlushIfDirty();
        Scenes.ActivateReady();
    }

    /// <summary>True while the render phase runs; the scene is read-only then (see <see cref="Lifecycle.Changing"/>).</summary>
    internal bool IsDrawing => _drawing;

    // ---- callbacks ----

    internal void Invoke(Component c, Callback kind)
    {
        try
        {
            c.Dispatch(kind);
        }
        catch (Exception ex)
        {
            ReportCallbackFailure(c, kind.ToString(), ex);
        }
    }

    internal void InvokeFocus(Component c, bool focused)
    {
        try
        {
            c.DispatchFocus(focused);
        }
        catch (Exception ex)
        {
            ReportCallbackFailure(c, "FocusChanged", ex);
        }
    }

    internal void ReportCallbackFailure(object owner, string callback, Exception ex)
    {
        var where = owner is Component c ? $"{c.GetType().Name}.{callback} on '{c.Object.Path}'" : $"{callback} of {owner}";
        Log.Error($"{where} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    public readonly struct BatchScope(GameEngine engine) : IDisposable
    {
        public void Dispose() => engine.Lifecycle.EndBatch();
    }
}

/// <summary>Something that can build a detached object tree: a prefab file, or code.</summary>
public interface ITemplate
{
    SceneObject Build(GameEngine engine);
}

public sealed class EngineOptions
{
    /// <summary>Folder of the save file and logs; null keeps the store in memory only.</summary>
    public string? DataDirectory { get; init; }

    public IAudioDevice? AudioDevice { get; init; }

    public IGraphicsDevice? Graphics { get; init; }

    public Log? Log { get; init; }

    /// <summary>The host's services; null gives the headless stand-ins.</summary>
    public PlatformServices? Services { get; init; }

    /// <summary>Seed of <see cref="GameEngine.Random"/>; null seeds from the clock.</summary>
    public int? Seed { get; init; }
}
