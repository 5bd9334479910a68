using System.Globalization;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// How much the desktop enlarges what it shows, as the toolkits of a Linux desktop read it: <c>GDK_SCALE</c> (a whole
/// number) when it is set, else the X resource <c>Xft.dpi</c> over 96, else the content scale the window library
/// reports, else 1; never below 1 nor above 4. On X11 a window is measured in pixels whatever the scale, so the
/// default window (a share of the monitor's pixels) already has the same physical size at every scale; the scale
/// enlarges what is measured in desktop units: the window's smallest size.
/// </summary>
internal readonly record struct DesktopScale(float Factor, string Source)
{
    public const float Max = 4f;

    /// <summary>The desktop's scale from <c>GDK_SCALE</c>, the X resources, or the window library's content scale.</summary>
    /// <param name="gdkScale">The value of <c>GDK_SCALE</c>, if set.</param>
    /// <param name="resources">The X server's <c>RESOURCE_MANAGER</c> text, if any.</param>
    /// <param name="contentScale">What the window library reports for the window, 0 when it has no window yet.</param>
    public static DesktopScale Read(string? gdkScale, string? resources, float contentScale)
    {
        if (int.TryParse(gdkScale, NumberStyles.None, CultureInfo.InvariantCulture, out var whole) && whole >= 1)
            return new DesktopScale(Math.Min(whole, Max), $"GDK_SCALE={whole}");
        if (XftDpi(resources) is { } dpi)
            return new DesktopScale(Math.Clamp(dpi / 96f, 1f, Max), $"Xft.dpi {dpi.ToString(CultureInfo.InvariantCulture)}");
        if (contentScale > 0f && float.IsFinite(contentScale))
            return new DesktopScale(Math.Clamp(contentScale, 1f, Max), "the window library's content scale");
        return new DesktopScale(1f, "no scale set");
    }

    /// <summary>The value of <c>Xft.dpi</c> in X resources text (lines <c>name:\tvalue</c>), or null when absent or not a positive number.</summary>
    public static float? XftDpi(string? resources)
    {
        if (resources is null)
            return null;
        float? found = null;
        foreach (var line in resources.Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0 || line[..colon].Trim() != "Xft.dpi")
                continue;
            // The last setting wins, as it does for the resource database.
            found = float.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) && dpi > 0f && float.IsFinite(dpi)
                ? dpi : null;
        }
        return found;
    }

    /// <summary>A size in desktop units as pixels at this scale, but no larger than <paramref name="limit"/> (nor smaller than the units).</summary>
    public (int Width, int Height) Pixels((int Width, int Height) units, (int Width, int Height) limit) =>
        (Math.Min((int)FloatMath.Round(units.Width * Factor), Math.Max(limit.Width, units.Width)),
            Math.Min((int)FloatMath.Round(units.Height * Factor), Math.Max(limit.Height, units.Height)));

    public override string ToString() => $"{Factor.ToString("0.##", CultureInfo.InvariantCulture)}× ({Source})";
}
