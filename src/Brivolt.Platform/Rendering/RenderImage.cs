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

    /// <summary>Set once nothing will draw into or from this image again (its camera is gone); the backend then frees its copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Marks the image as done with, so the backend releases what it holds for it at its next frame.</summary>
    public void Release() => IsReleased = true;

    public override string ToString() => Name;
}
