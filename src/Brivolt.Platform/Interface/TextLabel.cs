using System.Globalization;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Interface;

/// <summary>
/// A text label drawn in the element's rectangle. The draw list receives <see cref="Text"/> itself, so a label
/// whose text does not change costs no string per frame; <see cref="SetNumber"/> builds a new string only when
/// the number or suffix changes. The font size is in canvas pixels and follows the element's scale. Labels let
/// the pointer through unless <see cref="RaycastTarget"/> is switched on. A rotated label is drawn upright in the
/// bounds of its rectangle.
/// </summary>
public sealed class TextLabel : Graphic
{
    private int _number;
    private string _suffix = "";
    private string? _numberText;

    public string Text = "";

    public Font? Font = Rendering.Font.Regular;

    /// <summary>Size of the type in canvas pixels (counters 40, titles 64, body 34).</summary>
    public float FontSize = 34f;

    public TextAlignment Alignment = TextAlignment.Center;

    public bool Wrap = true;

    public TextLabel() => RaycastTarget = false;

    /// <summary>Shows <paramref name="value"/> followed by <paramref name="suffix"/>, rebuilding the text only on a change.</summary>
    public void SetNumber(int value, string suffix = "")
    {
        // Text set by other code since the last call is replaced even when the number is the same.
        if (ReferenceEquals(Text, _numberText) && value == _number && suffix == _suffix)
            return;
        _number = value;
        _suffix = suffix;
        var digits = Digits(value);
        Text = _numberText = suffix.Length == 0 ? digits : digits + suffix;
    }

    // The texts of the small numbers a game shows (counts, levels, lives), made together on first use (some 40 KB),
    // so a count going up never makes its next text on the frame that shows it.
    private static string[]? _smallNumbers;

    /// <summary><paramref name="value"/> in digits; the same string every time for 0 to 999.</summary>
    public static string Digits(int value)
    {
        if (value is < 0 or >= 1000)
            return value.ToString(CultureInfo.InvariantCulture);
        var table = _smallNumbers ??= [.. Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture))];
        return table[value];
    }

    internal override void Draw(DrawList draw, float scale, float alpha)
    {
        if (string.IsNullOrEmpty(Text))
            return;
        if (!Shows(alpha, out var rect, out var color))
            return;
        var size = FontSize * rect.VerticalScale * scale;
        if (!(size > 0f))
            return;
        draw.Text(Text, Font ?? Rendering.Font.Regular, size, color, rect.CanvasRect * scale, Alignment, Wrap);
    }
}
