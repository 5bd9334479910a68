using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;

namespace Brivolt.Platform.Interface;

/// <summary>
/// An interface control the pointer and the keys can act on. The interface system delivers, in this order within
/// a frame: enter/exit as the control under the pointer changes, then down, up and click. Down and up are
/// delivered for the primary button only; a click (down and up on the same control) for every button, with the
/// button in <see cref="PointerInfo"/>. Events reach the control whether it is interactable or not: what it does
/// with them is its own choice (a plain <see cref="PushButton"/> raises nothing while not interactable).
/// A derived control that overrides a handler calls the base handler first, and one that overrides
/// <see cref="OnEnabled"/> or <see cref="OnDisabled"/> calls the base too.
/// <para>
/// The look: the tint of <see cref="ColorBlock.TintFor"/> for the current state on <see cref="TargetGraphic"/>
/// (or, when that is not set, the first graphic on this object), faded over <see cref="ColorBlock.FadeDuration"/>
/// real seconds.
/// </para>
/// </summary>
public class Selectable : Component
{
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;
    private SelectionState _shown;

    /// <summary>Real time at which a flashed state gives way to the current state again; negative when none.</summary>
    internal double FlashEnd = -1;

    public ColorBlock Colors = new();

    public Graphic? TargetGraphic;

    /// <summary>
    /// False for a control the pointer alone is meant for (a whole page that turns on a click anywhere): the keys
    /// neither step nor move onto it, so they go straight to the page's own buttons.
    /// </summary>
    public bool KeyReachable = true;

    /// <summary>
    /// The main button of its dialog: Enter presses it while no control the keys could reach is selected (a
    /// dialog just opened), as a desktop dialog's default button. The topmost reachable one in draw order wins.
    /// </summary>
    public bool DefaultButton;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            RefreshVisualState();
        }
    }

    public bool IsPointerInside => _pointerInside;

    /// <summary>The primary button went down on this control and has not come up yet.</summary>
    public bool IsPointerDown => _pointerDown;

    public bool IsSelected => _selected;

    /// <summary>Disabled, else pressed (down with the pointer inside), else selected, else highlighted, else normal.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (_pointerDown && _pointerInside)
                return SelectionState.Pressed;
            if (_selected)
                return SelectionState.Selected;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The state whose look was last switched to.</summary>
    public SelectionState ShownState => _shown;

    public bool IsInteractable() => _interactable;

    /// <summary>Makes this the selected control (the one the keys act on); false when it is not active.</summary>
    public bool Select() => Engine.Interface.Select(this);

    /// <summary>Shows the look of <paramref name="state"/>: at once, or fading over the colour block's fade duration.</summary>
    public virtual void SwitchVisualState(SelectionState state, bool instant)
    {
        _shown = state;
        var graphic = TargetGraphic ?? Object.GetComponent<Graphic>();
        graphic?.CrossFadeTint(Colors.TintFor(state), instant ? 0f : Colors.FadeDuration);
    }

    /// <summary>
    /// Shows <paramref name="state"/> now and returns to <see cref="CurrentSelectionState"/> (with the fade) once
    /// <paramref name="seconds"/> of real time have passed, also while the game is paused.
    /// </summary>
    protected void FlashVisualState(SelectionState state, float seconds)
    {
        SwitchVisualState(state, false);
        FlashEnd = Engine.Clock.RealTime + Math.Max(seconds, 0f);
    }

    public virtual void OnPointerDown(PointerInfo pointer)
    {
        if (pointer.Button != PointerButton.Primary)
            return;
        if (IsInteractable())
            Select();
        _pointerDown = true;
        RefreshVisualState();
    }

    public virtual void OnPointerUp(PointerInfo pointer)
    {
        if (pointer.Button != PointerButton.Primary)
            return;
        _pointerDown = false;
        RefreshVisualState();
    }

    public virtual void OnPointerEnter(PointerInfo pointer)
    {
        _pointerInside = true;
        RefreshVisualState();
    }

    public virtual void OnPointerExit(PointerInfo pointer)
    {
        _pointerInside = false;
        RefreshVisualState();
    }

    /// <summary>A button went down and came up on this control; nothing happens here.</summary>
    public virtual void OnPointerClick(PointerInfo pointer) { }

    /// <summary>The submit key was pressed while this control was selected; nothing happens here.</summary>
    public virtual void OnSubmit() { }

    internal void SetSelected(bool selected)
    {
        _selected = selected;
        RefreshVisualState();
    }

    internal void EndFlash()
    {
        FlashEnd = -1;
        SwitchVisualState(CurrentSelectionState, false);
    }

    /// <summary>Fades to the look of the current state when it differs from the one shown.</summary>
    protected void RefreshVisualState()
    {
        if (IsActiveAndEnabled && _shown != CurrentSelectionState)
            SwitchVisualState(CurrentSelectionState, false);
    }

    protected override void OnEnabled()
    {
        Engine.Interface.AddSelectable(this);
        SwitchVisualState(CurrentSelectionState, true);
    }

    protected override void OnDisabled()
    {
        Engine.Interface.RemoveSelectable(this);
        _pointerInside = _pointerDown = _selected = false;
        FlashEnd = -1;
        _shown = SelectionState.Normal;
        (TargetGraphic ?? Object.GetComponent<Graphic>())?.CrossFadeTint(Color.White, 0f);
    }
}
