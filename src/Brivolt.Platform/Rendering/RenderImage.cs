namespace Brivolt.Platform.Rendering;

/// <summary>A picture that can be drawn into: a camera's target, an effect's intermediate, or the frame itself.</summary>
public sealed class RenderImage(string name, int width, int height)
{
    /// <summary>The window's picture (the logical screen).</summary>
    public static readonly RenderImage Frame = new("frame", 0, 0);

    public string Name { get; } = name;
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    /// <summary>The backend's own object for this image.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
