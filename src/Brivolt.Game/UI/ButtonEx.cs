using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.UI;

/// <summary>
/// The game's push button. On top of the selectable control it switches its label to <see cref="pressFont"/>
/// while a pointer is down on it, shrinks to 85 % of its first-frame size while pressed (when
/// <see cref="canScaleAnimationButton"/>), and spawns <see cref="effectParticleClick"/> at itself on every
/// primary click. A primary click, or a submit (Enter, Space, the gamepad's confirm button) while it is the
/// selected control, raises <see cref="onClick"/> when the button is active and interactable. A button that is not
/// interactable still shows the pressed look and spawns its particles; only the event is withheld.
/// </summary>
public class ButtonEx : Selectable
{
    /// <summary>Size of a pressed button relative to its rest size.</summary>
    public const float PressedScale = 0.85f;

    /// <summary>Seconds of game time a click's particle copy lives (the burst itself fades out in real time).</summary>
    public const float ParticleLifetime = 2.0f;

    public TextLabel? text;
    public Font? pressFont;
    public Font? unpressFont;
    public bool canScaleAnimationButton;

    /// <summary>The local scale at the first frame (or at an earlier press look): the rest size the button returns to.</summary>
    public Vector3 currentScale;

    public UiRect? rectTransform;
    public bool havePressed;
    public bool haveEnter;
    public ITemplate? effectParticleClick;

    /// <summary>The click event as the scene data stores it; <see cref="onClick"/> reads and replaces it.</summary>
    public ButtonClickedEvent m_OnClick = new();

    public ButtonClickedEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? throw new ArgumentNullException(nameof(value), $"onClick of {this} cannot be set to nothing");
    }

    private bool _haveRest;

    protected override void OnFirstFrame() => KeepRest();

    // The pointer can be over a button in the input phase of the button's very first frame, before its first-frame
    // callback: without its rest size then, the rest look would set the scale to zero and the button would vanish.
    private void KeepRest()
    {
        if (_haveRest)
            return;
        _haveRest = true;
        rectTransform = Object.Rect;
        currentScale = Object.LocalScale;
    }

    /// <summary>Raises the click event if the button is active and interactable; otherwise does nothing.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        m_OnClick.Invoke(Log, this);
    }

    /// <summary>The pressed look: the press font on the label, and the shrunken size.</summary>
    public void CustomPointerDown()
    {
        if (pressFont is not null && text is not null)
            text.Font = pressFont;
        if (canScaleAnimationButton)
        {
            KeepRest();
            Object.LocalScale = currentScale * PressedScale;
        }
    }

    /// <summary>The rest look: the rest font on the label, and the first-frame size.</summary>
    public void CustomPointerUp()
    {
        if (unpressFont is not null && text is not null)
            text.Font = unpressFont;
        if (canScaleAnimationButton)
        {
            KeepRest();
            Object.LocalScale = currentScale;
        }
    }

    public override void OnPointerDown(PointerInfo pointer)
    {
        base.OnPointerDown(pointer);
        if (havePressed)
            return;
        CustomPointerDown();
        havePressed = true;
    }

    public override void OnPointerUp(PointerInfo pointer)
    {
        base.OnPointerUp(pointer);
        havePressed = false;
        CustomPointerUp();
    }

    public override void OnPointerEnter(PointerInfo pointer)
    {
        base.OnPointerEnter(pointer);
        if (haveEnter)
            return;
        if (havePressed)
        {
            haveEnter = true;
            CustomPointerDown();
        }
        else
        {
            haveEnter = false;
            CustomPointerUp();
        }
    }

    public override void OnPointerExit(PointerInfo pointer)
    {
        base.OnPointerExit(pointer);
        if (!havePressed)
            return;
        CustomPointerUp();
        haveEnter = false;
    }

    public override void OnPointerClick(PointerInfo pointer)
    {
        base.OnPointerClick(pointer);
        if (pointer.Button != PointerButton.Primary)
            return;
        if (effectParticleClick is not null)
            SpawnParticles(effectParticleClick);
        Press();
    }

    public override void OnSubmit()
    {
        base.OnSubmit();
        Press();
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        SwitchVisualState(SelectionState.Pressed, false);
        StartRoutine(OnFinishSubmit());
    }

    /// <summary>Ends the pressed flash of a submit once the colour fade has run, in real time.</summary>
    public IEnumerator<Wait> OnFinishSubmit()
    {
        var fadeTime = Colors.FadeDuration;
        var elapsed = 0f;
        while (elapsed < fadeTime)
        {
            yield return Wait.NextFrame;
            elapsed += Clock.RealDeltaTime;
        }
        SwitchVisualState(CurrentSelectionState, false);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // A dialog closed (by Back, say) while a pointer is still down on its button would otherwise come back
        // shrunken, and ignore the next press's look.
        if (havePressed)
            CustomPointerUp();
        havePressed = haveEnter = false;
    }

    private void SpawnParticles(ITemplate template)
    {
        // The pivot in canvas pixels is the button's world position. The copy joins the button's own canvas, last,
        // so it draws over that canvas and under any drawn above it (the loading panel that the press may open).
        var at = Object.Rect is { } rect ? new Vector3(rect.PivotPosition, 0f) : Object.WorldPosition;
        var canvas = Object.Rect?.Canvas?.Object;
        var copy = Engine.Instantiate(template, at, canvas);
        copy.LocalEulerAngles = Vector3.Zero;
        copy.GetComponentInChildren<ParticleBurst>()?.Play();
        Engine.Destroy(copy, ParticleLifetime);
    }
}
