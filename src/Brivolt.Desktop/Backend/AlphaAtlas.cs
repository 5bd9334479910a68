using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// A font atlas kept as one channel of coverage instead of the window library's grey-and-alpha pair, whose grey is
/// white everywhere: the same picture in half the memory, on the GPU and while it waits for its upload. The
/// texture is told to read as white with its one channel as alpha, so text draws through the same shader and
/// blending as before and looks the same to the pixel.
/// </summary>
internal static unsafe class AlphaAtlas
{
    private const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    /// <summary>
    /// The alpha of a grey-and-alpha <paramref name="image"/> as a one-channel image, the two-channel one freed;
    /// an image of any other format is returned as it is.
    /// </summary>
    public static Image FromGrayAlpha(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null || image.Mipmaps != 1)
            return image;
        var count = image.Width * image.Height;
        var alpha = (byte*)Raylib.MemAlloc((uint)count);
        var pairs = (byte*)image.Data;
        for (var i = 0; i < count; i++)
            alpha[i] = pairs[(2 * i) + 1];
        var one = new Image { Data = alpha, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.UnloadImage(image);
        return one;
    }

    /// <summary>
    /// Makes a one-channel <paramref name="texture"/> (from <see cref="FromGrayAlpha"/>) read as white with its
    /// channel as alpha; on the thread that holds the GL context. Any other texture is left alone.
    /// </summary>
    public static void ReadAsAlpha(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayscale || texture.Id == 0)
            return;
        LibGL.glBindTexture(Texture2D, texture.Id);
        LibGL.glTexParameteri(Texture2D, SwizzleR, One);
        LibGL.glTexParameteri(Texture2D, SwizzleG, One);
        LibGL.glTexParameteri(Texture2D, SwizzleB, One);
        LibGL.glTexParameteri(Texture2D, SwizzleA, Red);
        LibGL.glBindTexture(Texture2D, 0);
    }
}
