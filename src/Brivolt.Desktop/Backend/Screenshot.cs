using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>Saves the window's back buffer (what the player sees, bars included) as a PNG.</summary>
internal static unsafe class Screenshot
{
    /// <summary>
    /// Writes the picture presented this frame to <paramref name="path"/>: to a temporary file first, then renamed,
    /// so a reader never sees half a file. Call after presenting and before the buffers swap.
    /// </summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A name no one can guess ahead: the image writer follows links and waits on pipes, so nothing may be
        // planted at it.
        var temp = $"{full}.{Guid.NewGuid():N}.part.png";
        // The framebuffer as it is, in pixels: raylib's own screen capture scales its size by the desktop's
        // scale a second time on X11 and reads outside the picture at 2×.
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var pixels = Rlgl.ReadScreenPixels(width, height);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                File.Delete(temp);
                return false;
            }
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        try
        {
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // Its place is taken (a folder there): the picture is not kept, and neither is its temporary file.
            File.Delete(temp);
            throw;
        }
        return true;
    }

    /// <summary>How the file name of a screenshot the player takes begins.</summary>
    public const string FilePrefix = "screenshot-";

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken now.</summary>
    public static string NewPath(string folder) =>
        Path.Combine(folder, $"{FilePrefix}{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
