using System.Runtime.InteropServices;
using Brivolt.Platform;

namespace Brivolt.Desktop.Backend;

/// <summary>A colour as the GPU takes it: four bytes, straight (not premultiplied) alpha.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static Rgba From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/> (0..1).</summary>
    public Rgba Fade(float alpha) => this with { A = ToByte(A / 255f * alpha) };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)FloatMath.Round(v * 255f), 0, 255);
}
