using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content.Art;

/// <summary>
/// The two pictures of an on/off switch, drawn by code at 2:1: a rounded track with a round knob, green with the
/// knob to the right when on, dim violet with the knob to the left when off. The knob casts a soft shadow on the
/// track; edges are coverage over a pixel's width, so they stay clean at the sizes the settings dialogs draw them.
/// </summary>
public static class SwitchArt
{
    public const string On = "textures/ui/switch_on";
    public const string Off = "textures/ui/switch_off";

    private const int Width = 192;
    private const int Height = 96;

    public static readonly Color OffTrack = new(0.29f, 0.27f, 0.47f);
    public static readonly Color Knob = new(0.957f, 0.937f, 0.902f);

    public static IReadOnlyList<string> Paths { get; } = [On, Off];

    public static Sprite Create(string path) => path switch
    {
        On => new Sprite(Paint("switch_on", InterfaceArt.Green, true), path),
        Off => new Sprite(Paint("switch_off", OffTrack, false), path),
        _ => throw new ArgumentException($"no switch picture is called '{path}'", nameof(path)),
    };

    private static Texture Paint(string name, Color track, bool on)
    {
        var texture = new Texture(name, Width, Height);
        var half = new Vector2(Width, Height) * 0.5f;
        var radius = half.Y - 1f;
        var knobRadius = radius - 8f;
        var knob = new Vector2(on ? half.X - radius : -(half.X - radius), 0f);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                var trackCover = Cover(Capsule(p, half.X - radius, radius));
                var toKnob = (p - knob).Length();
                // The shadow sits a little below the knob (rows run down) and fades over a few pixels.
                var shadow = Math.Clamp(1f - ((p - knob - new Vector2(0f, 3f)).Length() - knobRadius) / 6f, 0f, 1f) * 0.35f;
                var knobCover = Cover(toKnob - knobRadius);
                var under = Color.Lerp(track, Color.Black, shadow);
                var c = Color.Lerp(under, Knob, knobCover);
                texture.SetPixel(x, y, c.WithAlpha(trackCover));
            }
        }
        return texture;
    }

    /// <summary>Signed distance to a horizontal capsule of straight half-length <paramref name="straight"/>.</summary>
    private static float Capsule(Vector2 p, float straight, float radius) =>
        new Vector2(FloatMath.Max(FloatMath.Abs(p.X) - straight, 0f), p.Y).Length() - radius;

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
