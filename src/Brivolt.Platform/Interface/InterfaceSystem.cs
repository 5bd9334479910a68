using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

/// <summary>
/// The interface toolkit's part of the frame. The engine calls <see cref="ProcessPointer"/> in the input phase
/// (after the frame's input is latched), <see cref="Update"/> after the after-all-updates callbacks, and the
/// render system calls <see cref="Draw"/> after the world cameras. Canvases, selectable controls and particle
/// bursts register themselves while enabled; graphics are found by walking each canvas in hierarchy order, which
/// is the order they draw in (see InterfaceSystem.Pointer.cs, .Keys.cs and .Draw.cs).
/// </summary>
public sealed partial class InterfaceSystem(GameEngine engine)
{
    private static readonly Comparison<Canvas> ByDrawOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);

    private readonly Registry<Canvas> _canvases = new(8);
    private readonly Registry<Selectable> _selectables = new(64);
    private readonly Registry<ParticleBurst> _bursts = new(8);
    private long _enableSequence;
    private Selectable? _selected;

    /// <summary>The control the keys act on, or null.</summary>
    public Selectable? Selected => _selected;

    /// <summary>The control the pointer is over, or null.</summary>
    public Selectable? Hovered => _hovered;

    /// <summary>
    /// Makes <paramref name="selectable"/> (or nothing) the selected control; the old one is told first.
    /// False when the control is not active.
    /// </summary>
    public bool Select(Selectable? selectable)
    {
        if (selectable is not null && !selectable.IsActiveAndEnabled)
            return false;
        if (selectable == _selected)
            return true;
        var old = _selected;
        _selected = selectable;
        old?.SetSelected(false);
        selectable?.SetSelected(true);
        return true;
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.EnableSequence = ++_enableSequence;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddSelectable(Selectable selectable) => _selectables.Add(selectable);

    /// <summary>Forgets a control that is going away; it is not told (it resets itself).</summary>
    internal void RemoveSelectable(Selectable selectable)
    {
        _selectables.Remove(selectable);
        if (_selected == selectable)
            _selected = null;
        if (_hovered == selectable)
            _hovered = null;
        for (var i = 0; i < _pressed.Length; i++)
            if (_pressed[i] == selectable)
                _pressed[i] = null;
    }

    internal void AddBurst(ParticleBurst burst) => _bursts.Add(burst);

    internal void RemoveBurst(ParticleBurst burst) => _bursts.Remove(burst);

    /// <summary>Ends flashed control looks and finished bursts, then brings every canvas's layout up to date.</summary>
    internal void Update()
    {
        var now = engine.Clock.RealTime;
        _selectables.BeginWalk();
        try
        {
            for (var i = 0; i < _selectables.Count; i++)
            {
                var s = _selectables[i];
                if (s.FlashEnd >= 0 && now >= s.FlashEnd && s.IsActiveAndEnabled)
                    s.EndFlash();
            }
        }
        finally
        {
            _selectables.EndWalk();
        }
        for (var i = 0; i < _bursts.Count; i++)
            _bursts[i].Advance();
        // Laying out here, after the frame's tweens, leaves nothing for the draw to write.
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled)
                LayoutTree(_canvases[i].Object, true);
    }

    private static void LayoutTree(SceneObject obj, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (obj.Rect is { } rect)
        {
            if (!isRoot && rect.OwnCanvas is not null)
                return;
            rect.Refresh(true);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            LayoutTree(children[i], false);
    }

    private void SortCanvases() => _canvases.Sort(ByDrawOrder);
}
