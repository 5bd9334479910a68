using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>Saves the window's back buffer (what the player sees, bars included) as a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Writes the picture presented this frame to <paramref name="path"/>: to a temporary file first, then renamed,
    /// so a reader never sees half a file. Call after presenting and before the buffers swap.
    /// </summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".part.png";
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temp))
                return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        File.Move(temp, full, overwrite: true);
        return true;
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken now.</summary>
    public static string NewPath(string folder) =>
        Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
