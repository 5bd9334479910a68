using System.Numerics;
using Brivolt.Platform.Input;

namespace Brivolt.Platform.Interface;

/// <summary>
/// Keyboard and d-pad handling. The keys act only on controls the pointer could reach: a control covered by
/// another graphic (a dialog's backdrop) at its centre, or whose centre lies off the screen, can be neither
/// navigated to nor submitted, so the keys stay inside the topmost dialog. Submit goes to the selected control,
/// or with none in reach to the dialog's <see cref="Selectable.DefaultButton"/>. An arrow moves the selection to the
/// nearest interactable control whose centre lies in that direction, preferring those within 45° of it; Next
/// and Previous step through the controls in draw order, wrapping around; a control not <see cref="Selectable.KeyReachable"/> is passed over. With nothing selected, an arrow or
/// Next selects the first control in draw order and Previous the last.
/// </summary>
public sealed partial class InterfaceSystem
{
    private readonly List<Selectable> _keyOrder = new(64);

    /// <summary>
    /// False while the keys belong to the world (a level aimed and tapped with them): the controls then neither
    /// navigate nor submit. Whoever takes the keys gives them back.
    /// </summary>
    public bool KeyNavigation { get; set; } = true;

    private void ProcessKeys()
    {
        if (!KeyNavigation)
            return;
        var input = engine.Input;
        if (input.KeyWentDown(Key.Submit))
        {
            if (_selected is { } selected && Uncovered(selected))
                Deliver(selected, PointerEvent.Submit, default);
            else if (DefaultButtonInReach() is { } main)
                Deliver(main, PointerEvent.Submit, default);
        }
        if (input.KeyWentDown(Key.Up))
            Navigate(new Vector2(0f, 1f));
        if (input.KeyWentDown(Key.Down))
            Navigate(new Vector2(0f, -1f));
        if (input.KeyWentDown(Key.Left))
            Navigate(-Vector2.UnitX);
        if (input.KeyWentDown(Key.Right))
            Navigate(Vector2.UnitX);
        if (input.KeyWentDown(Key.Next))
            Step(1);
        if (input.KeyWentDown(Key.Previous))
            Step(-1);
        if (input.KeyWentDown(Key.Up) || input.KeyWentDown(Key.Down) || input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.Right)
            || input.KeyWentDown(Key.Next) || input.KeyWentDown(Key.Previous))
            KeysUsed();
    }

    // The keys moved the selection: the control under the pointer loses its hover mark until the pointer moves.
    private void KeysUsed()
    {
        _keysLast = true;
        if (_hovered is not { } old)
            return;
        _hovered = null;
        if (old.IsActiveAndEnabled)
            Deliver(old, PointerEvent.Exit, new PointerInfo(PointerButton.Primary, engine.Input.PointerPosition, _pressed[0] == old));
    }

    private void Navigate(Vector2 direction)
    {
        if (_selected is not { } from)
        {
            Step(1);
            return;
        }
        var origin = ScreenCentre(from);
        Selectable? best = null;
        var bestInCone = false;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == from || !s.KeyReachable || !s.IsActiveAndEnabled || !s.IsInteractable() || s.Object.Rect is null)
                continue;
            var d = ScreenCentre(s) - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 0f)
                continue;
            var across = FloatMath.Abs(d.X * direction.Y - d.Y * direction.X);
            var inCone = along >= across;
            var distance = d.LengthSquared();
            if ((bestInCone && !inCone) || (inCone == bestInCone && distance >= bestDistance))
                continue;
            // Reachability costs a hit test, so it is checked last.
            if (!Uncovered(s))
                continue;
            best = s;
            bestInCone = inCone;
            bestDistance = distance;
        }
        if (best is not null)
            Select(best);
    }

    private void Step(int step)
    {
        CollectKeyOrder();
        if (_keyOrder.Count == 0)
            return;
        var index = _selected is null ? -1 : _keyOrder.IndexOf(_selected);
        if (index < 0)
            index = step > 0 ? 0 : _keyOrder.Count - 1;
        else
            index = (index + step + _keyOrder.Count) % _keyOrder.Count;
        var next = _keyOrder[index];
        _keyOrder.Clear();
        Select(next);
    }

    // The last reachable default button in draw order: the one of the dialog on top.
    private Selectable? DefaultButtonInReach()
    {
        CollectKeyOrder();
        Selectable? found = null;
        for (var i = 0; i < _keyOrder.Count; i++)
            if (_keyOrder[i].DefaultButton)
                found = _keyOrder[i];
        _keyOrder.Clear();
        return found;
    }

    // The reachable interactable controls in draw order: canvases by sort order, then hierarchy order.
    private void CollectKeyOrder()
    {
        _keyOrder.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
                CollectTree(canvas.Object, true);
        }
    }

    private void CollectTree(Engine.SceneObject obj, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (!isRoot && obj.Rect?.OwnCanvas is not null)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Selectable { KeyReachable: true } s && s.IsActiveAndEnabled && s.IsInteractable() && Uncovered(s))
                _keyOrder.Add(s);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            CollectTree(children[i], false);
    }

    /// <summary>
    /// Whether a control the pointer could reach (active, interactable, not covered at its centre by another
    /// graphic, on the screen) overlaps the screen rectangle <paramref name="min"/> … <paramref name="max"/>
    /// (logical pixels, y up); for what is laid over the interface and must leave its controls in sight.
    /// </summary>
    public bool ReachableControlWithin(Vector2 min, Vector2 max)
    {
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || s.Object.Rect is not { } rect)
                continue;
            var bounds = rect.CanvasRect;
            var scale = rect.Canvas?.Scale ?? 0f;
            var lo = new Vector2(bounds.X, bounds.Y) * scale;
            var hi = lo + new Vector2(bounds.Z, bounds.W) * scale;
            if (hi.X <= min.X || lo.X >= max.X || hi.Y <= min.Y || lo.Y >= max.Y)
                continue;
            if (Uncovered(s))
                return true;
        }
        return false;
    }

    /// <summary>The pointer at the control's centre would reach this control.</summary>
    private bool Uncovered(Selectable s)
    {
        if (!s.IsActiveAndEnabled || s.Object.Rect is null)
            return false;
        var centre = ScreenCentre(s);
        // Off the screen (a dialog slid aside under a stacked one) is out of the pointer's reach as well.
        var screen = engine.ScreenSize;
        if (!(centre.X >= 0f && centre.Y >= 0f && centre.X <= screen.X && centre.Y <= screen.Y))
            return false;
        var hit = HitTest(centre);
        return hit is not null && ControlFor(hit.Object) == s;
    }

    private static Vector2 ScreenCentre(Selectable s)
    {
        var rect = s.Object.Rect!;
        var bounds = rect.CanvasRect;
        var scale = rect.Canvas?.Scale ?? 0f;
        return new Vector2(bounds.X + bounds.Z * 0.5f, bounds.Y + bounds.W * 0.5f) * scale;
    }
}
