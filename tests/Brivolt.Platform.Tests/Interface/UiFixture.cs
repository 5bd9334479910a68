using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Interface;

/// <summary>An engine with one canvas on an 800 × 1280 screen (one canvas pixel per screen pixel) and helpers to build and poke elements.</summary>
internal sealed class UiFixture
{
    public const double Frame60 = 1.0 / 60.0;

    public UiFixture()
    {
        Engine = new GameEngine(new EngineOptions { Log = new Log(LogSink), Seed = 1 });
        Canvas = AddCanvas("Canvas", 0);
    }

    public GameEngine Engine { get; }
    public MemoryLogSink LogSink { get; } = new();
    public Canvas Canvas { get; }
    public InputState Input => Engine.Input;

    public Canvas AddCanvas(string name, int sortOrder, SceneObject? parent = null)
    {
        var obj = Engine.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element centred on <paramref name="centre"/>, measured from its parent rectangle's bottom-left.</summary>
    public SceneObject Element(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = Engine.CreateObject(name, parent ?? Canvas.Object);
        var rect = obj.MakeRect();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Size = size;
        rect.AnchoredPosition = new Vector3(centre, 0f);
        return obj;
    }

    public Image Panel(string name, Vector2 centre, Vector2 size, SceneObject? parent = null) =>
        Element(name, centre, size, parent).AddComponent<Image>();

    public T Control<T>(string name, Vector2 centre, Vector2 size, SceneObject? parent = null) where T : Selectable, new()
    {
        var obj = Element(name, centre, size, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<T>();
    }

    public void Step(int frames = 1, double realDelta = Frame60)
    {
        for (var i = 0; i < frames; i++)
            Engine.RunFrame(realDelta);
    }

    public void Press(Vector2 at, PointerButton button = PointerButton.Primary)
    {
        Input.FeedButton(button, true, at);
        Step();
    }

    public void Release(Vector2 at, PointerButton button = PointerButton.Primary)
    {
        Input.FeedButton(button, false, at);
        Step();
    }

    public void Click(Vector2 at, PointerButton button = PointerButton.Primary)
    {
        Press(at, button);
        Release(at, button);
    }

    public void Move(Vector2 to)
    {
        Input.FeedPointerMove(to);
        Step();
    }

    public void Key(Key key)
    {
        Input.FeedKey(key, true);
        Step();
        Input.FeedKey(key, false);
    }

    public DrawList Draw()
    {
        var list = new DrawList();
        Engine.Interface.Draw(list);
        return list;
    }

    /// <summary>Where the unit square's corners (0,0) and (1,1) land under a command's transform.</summary>
    public static (Vector2 Min, Vector2 Max) Corners(in DrawCommand c) =>
        (Vector2.Transform(Vector2.Zero, c.Transform), Vector2.Transform(Vector2.One, c.Transform));
}

/// <summary>A control that writes down every event it is given.</summary>
internal sealed class RecordingControl : Selectable
{
    public List<string> Events { get; } = [];

    public override void OnPointerDown(PointerInfo pointer)
    {
        base.OnPointerDown(pointer);
        Events.Add("down");
    }

    public override void OnPointerUp(PointerInfo pointer)
    {
        base.OnPointerUp(pointer);
        Events.Add("up");
    }

    public override void OnPointerEnter(PointerInfo pointer)
    {
        base.OnPointerEnter(pointer);
        Events.Add(pointer.PressBeganHere ? "enter(pressed)" : "enter");
    }

    public override void OnPointerExit(PointerInfo pointer)
    {
        base.OnPointerExit(pointer);
        Events.Add(pointer.PressBeganHere ? "exit(pressed)" : "exit");
    }

    public override void OnPointerClick(PointerInfo pointer)
    {
        base.OnPointerClick(pointer);
        Events.Add("click:" + pointer.Button);
    }

    public override void OnSubmit()
    {
        base.OnSubmit();
        Events.Add("submit");
    }
}

/// <summary>A world component that notes whether the world saw the frame's press.</summary>
internal sealed class WorldTapProbe : Component
{
    public bool SawPress { get; private set; }

    protected internal override void OnFrame() => SawPress |= Engine.Input.PointerWentDown;
}
