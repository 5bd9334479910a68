using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;

namespace Brivolt.Platform.Interface;

/// <summary>
/// Pointer handling. Once per frame the topmost raycast-target graphic under the pointer is found (highest
/// canvas sort order first, then the element drawn last); the control for it is the nearest enabled selectable
/// on its object or an ancestor. A primary press over any raycast-target graphic, control or not, is taken from
/// the world. Within a frame: exit/enter, then for each button its down and up (a release and a new press
/// latched in one frame are handled in the order they happened), clicks going to a control that saw both the
/// down and the up. Then the keys (InterfaceSystem.Keys.cs).
/// </summary>
public sealed partial class InterfaceSystem
{
    private const int ButtonCount = 3;
    private readonly Selectable?[] _pressed = new Selectable?[ButtonCount];
    private Selectable? _hovered;
    private System.Numerics.Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _keysLast;

    internal void ProcessPointer()
    {
        var input = engine.Input;
        var position = input.PointerPosition;
        var hit = HitTest(position);
        var over = hit is null ? null : ControlFor(hit.Object);

        // One control is marked at a time, by whichever was used last: after the keys moved the selection the
        // pointer marks nothing until it moves, and a pointer that comes onto a control takes the keys' mark away.
        var moved = position != _lastPointer;
        _lastPointer = position;
        if (moved)
            _keysLast = false;
        var hover = _keysLast ? null : over;
        if (hover != _hovered)
        {
            var old = _hovered;
            _hovered = hover;
            if (old is not null && old.IsActiveAndEnabled)
                Deliver(old, PointerEvent.Exit, new PointerInfo(PointerButton.Primary, position, _pressed[0] == old));
            if (hover is not null && _selected is { } keys && keys != hover && !_pressed.Contains(keys))
                Select(null);
            if (hover is not null && hover.IsActiveAndEnabled && _hovered == hover)
                Deliver(hover, PointerEvent.Enter, new PointerInfo(PointerButton.Primary, position, _pressed[0] == hover));
        }

        for (var b = 0; b < ButtonCount; b++)
        {
            var button = (PointerButton)b;
            var down = input.ButtonWentDown(button);
            var up = input.ButtonWentUp(button);
            if (down && up && input.ButtonHeld(button))
            {
                // Released and pressed again since the last frame: the release belongs to the older press.
                Release(button, over, position);
                Press(button, hit, over, position);
            }
            else
            {
                if (down)
                    Press(button, hit, over, position);
                if (up)
                    Release(button, over, position);
            }
        }

        ProcessKeys();
    }

    /// <summary>
    /// An overlay took the frame's input: the hovered control is left and a control held down is let go without
    /// a click, so nothing under the overlay stays pressed or clicks when the overlay goes.
    /// </summary>
    internal void CancelPointer()
    {
        var position = engine.Input.PointerPosition;
        if (_hovered is { } old)
        {
            _hovered = null;
            if (old.IsActiveAndEnabled)
                Deliver(old, PointerEvent.Exit, new PointerInfo(PointerButton.Primary, position, _pressed[0] == old));
        }
        for (var b = 0; b < ButtonCount; b++)
        {
            var target = _pressed[b];
            _pressed[b] = null;
            if (b == 0 && target is not null && target.IsActiveAndEnabled)
                Deliver(target, PointerEvent.Up, new PointerInfo(PointerButton.Primary, position, true));
        }
    }

    /// <summary>The topmost raycast-target graphic at a screen point (logical pixels, y up), or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var scale = canvas.Scale;
            if (scale <= 0f)
                continue;
            if (HitTree(canvas.Object, screen / scale, true) is { } graphic)
                return graphic;
        }
        return null;
    }

    /// <summary>The nearest enabled selectable on <paramref name="obj"/> or one of its ancestors.</summary>
    public static Selectable? ControlFor(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && s.IsActiveAndEnabled)
                    return s;
        }
        return null;
    }

    // Walks in reverse draw order: later children first, then the object's own graphics from last to first.
    private static Graphic? HitTree(SceneObject obj, Vector2 point, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (!isRoot && obj.Rect?.OwnCanvas is not null)
            return null;
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (HitTree(children[i], point, false) is { } found)
                return found;
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.Rect.ContainsCanvasPoint(point))
                return g;
        return null;
    }

    private void Press(PointerButton button, Graphic? hit, Selectable? over, Vector2 position)
    {
        if (button == PointerButton.Primary)
        {
            if (hit is not null)
                engine.Input.TakePress();
            // A press anywhere but on the selected control ends its selection; a control pressed selects itself.
            if (_selected is not null && _selected != over)
                Select(null);
        }
        _pressed[(int)button] = over;
        if (button == PointerButton.Primary && over is not null && over.IsActiveAndEnabled)
            Deliver(over, PointerEvent.Down, new PointerInfo(button, position, true));
    }

    private void Release(PointerButton button, Selectable? over, Vector2 position)
    {
        var target = _pressed[(int)button];
        _pressed[(int)button] = null;
        if (target is null || !target.IsActiveAndEnabled)
            return;
        var info = new PointerInfo(button, position, true);
        if (button == PointerButton.Primary)
            Deliver(target, PointerEvent.Up, info);
        if (target == over && target.IsActiveAndEnabled)
            Deliver(target, PointerEvent.Click, info);
    }

    private void Deliver(Selectable target, PointerEvent kind, in PointerInfo info)
    {
        try
        {
            switch (kind)
            {
                case PointerEvent.Enter: target.OnPointerEnter(info); break;
                case PointerEvent.Exit: target.OnPointerExit(info); break;
                case PointerEvent.Down: target.OnPointerDown(info); break;
                case PointerEvent.Up: target.OnPointerUp(info); break;
                case PointerEvent.Click: target.OnPointerClick(info); break;
                case PointerEvent.Submit: target.OnSubmit(); break;
            }
        }
        catch (Exception ex)
        {
            engine.ReportCallbackFailure(target, HandlerName(kind), ex);
        }
    }

    private static string HandlerName(PointerEvent kind) => kind switch
    {
        PointerEvent.Enter => nameof(Selectable.OnPointerEnter),
        PointerEvent.Exit => nameof(Selectable.OnPointerExit),
        PointerEvent.Down => nameof(Selectable.OnPointerDown),
        PointerEvent.Up => nameof(Selectable.OnPointerUp),
        PointerEvent.Click => nameof(Selectable.OnPointerClick),
        _ => nameof(Selectable.OnSubmit),
    };

    private enum PointerEvent
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        Submit,
    }
}
