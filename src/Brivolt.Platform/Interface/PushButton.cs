using Brivolt.Platform.Input;

namespace Brivolt.Platform.Interface;

/// <summary>
/// A plain push button: a primary-button click or a submit raises <see cref="OnClick"/> when the button is
/// active and interactable. Clicks with the other buttons do nothing. A submit also flashes the pressed look for
/// the colour block's fade duration.
/// </summary>
public class PushButton : Selectable
{
    private UiEvent _onClick = new();

    public UiEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? throw new ArgumentNullException(nameof(value), $"OnClick of {this} cannot be set to nothing");
    }

    /// <summary>Raises <see cref="OnClick"/> if the button is active and interactable; otherwise does nothing.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        _onClick.Invoke(Log, this);
    }

    public override void OnPointerClick(PointerInfo pointer)
    {
        base.OnPointerClick(pointer);
        if (pointer.Button == PointerButton.Primary)
            Press();
    }

    public override void OnSubmit()
    {
        base.OnSubmit();
        Press();
        if (IsActiveAndEnabled && IsInteractable())
            FlashVisualState(SelectionState.Pressed, Colors.FadeDuration);
    }
}
