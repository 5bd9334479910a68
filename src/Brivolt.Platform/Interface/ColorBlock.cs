namespace Brivolt.Platform.Interface;

/// <summary>
/// The tints of a selectable control's target graphic, one per <see cref="SelectionState"/>, times
/// <see cref="Multiplier"/>; a change of state fades to the new tint over <see cref="FadeDuration"/> real seconds.
/// </summary>
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f, 1f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f, 1f);
    public Color Selected = new(0.96f, 0.96f, 0.96f, 1f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float Multiplier = 1f;
    public float FadeDuration = 0.1f;

    /// <summary>The tint shown in <paramref name="state"/>, multiplier included.</summary>
    public Color TintFor(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Selected => Selected,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return new Color(c.R * Multiplier, c.G * Multiplier, c.B * Multiplier, c.A * Multiplier);
    }
}
