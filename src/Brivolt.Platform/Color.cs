/*
 * Holds a colour as four floats that pass unscaled to and from Vector4, whose arithmetic Lerp
 * borrows to blend the four channels together; TryParseHex instead scales bytes down to 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace Brivolt.Platform;

/// <summary>An RGBA colour with float channels in 0..1 (values outside are kept, never clamped here).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Alpha blends like the other channels, and t is not clamped, so a t outside 0..1 extrapolates
    /// past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => FromVector4(Vector4.Lerp(a.ToVector4(), b.ToVector4(), t));

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits lack alpha, so they move up a byte and gain an opaque one: "#FF8000" becomes
        // 0xFF8000FF, read below as R 1, G 128/255 (about 0.502), B 0, A 1.
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
