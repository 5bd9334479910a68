/*
 * Gives the interface tests an engine, a canvas and short helpers, along with two components that
 * observe what happens. Tests build elements through Element, Panel or Control, then send input
 * through the pointer and key helpers, which hand it to the host. RecordingControl keeps the
 * events it receives in order, and WorldTapProbe keeps what the world saw of a press.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Interface;

/// <summary>A headless engine with one canvas on an 800 × 1280 screen (one canvas pixel per screen pixel) and helpers to build and poke elements.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        // Property initialisers run before the constructor's body, so Host and its engine exist by
        // the time the canvas is created.
        Canvas = AddCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; } = new();
    public GameEngine Engine => Host.Engine;
    public MemoryLogSink LogSink => Host.LogSink;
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
        // Without a parent the element goes on the fixture's own canvas, so one meant for another
        // canvas must pass that canvas's object.
        var obj = Engine.CreateObject(name, parent ?? Canvas.Object);
        var rect = obj.MakeRect();
        // Both anchors at the bottom-left corner make size and position independent of the
        // parent's size. Centre (400, 300) with size (200, 80) gives a rectangle from (300, 260)
        // to (500, 340).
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
        // Gives the control something to hit: HitTest answers with graphics such as this Image,
        // and the pressed tint shows on it.
        obj.AddComponent<Image>();
        return obj.AddComponent<T>();
    }

    public void Step(int frames = 1, double realDelta = HeadlessHost.DefaultDelta) => Host.Step(frames, realDelta);

    public void Press(Vector2 at, PointerButton button = PointerButton.Primary) => Host.Press(at, button);

    public void Release(Vector2 at, PointerButton button = PointerButton.Primary) => Host.Release(at, button);

    public void Click(Vector2 at, PointerButton button = PointerButton.Primary) => Host.Click(at, button);

    public void Move(Vector2 to)
    {
        // The frame that follows delivers enter and exit, so they have been recorded when this
        // returns.
        Host.MovePointer(to);
        Step();
    }

    public void Key(Key key) => Host.PressKey(key);

    /// <summary>The interface's commands alone, drawn now without running a frame.</summary>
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
        // Here and in the overrides below the base runs first, so an entry means that its handling
        // returned without throwing.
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
        // The suffix tells a drag that comes back while the press is held from a plain hover.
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

    /// <summary>
    /// Accumulates with OR, so a press seen in one frame stays noted when later frames have none.
    /// </summary>
    protected override void OnFrame() => SawPress |= Engine.Input.PointerWentDown;
}
