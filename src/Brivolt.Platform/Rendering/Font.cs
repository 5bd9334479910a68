namespace Brivolt.Platform.Rendering;

/// <summary>A type face by family and weight; the backend finds the system font for it.</summary>
public sealed record Font(string Family, bool Bold = false)
{
    public static readonly Font Regular = new("DejaVu Sans");
    public static readonly Font BoldFace = new("DejaVu Sans", true);

    public string Name => Bold ? Family + " Bold" : Family;
}
