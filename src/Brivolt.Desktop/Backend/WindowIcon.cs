using System.Runtime.InteropServices;
using Brivolt.Game.Content.Art;
using Raylib_cs;
using Texture = Brivolt.Platform.Rendering.Texture;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Gives the window the game's icon (<see cref="AppIcon"/>) at the sizes a window manager picks from for title bars,
/// task lists and switchers; the window library hands them to the X server as <c>_NET_WM_ICON</c>.
/// </summary>
internal static unsafe class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The icon at each of <see cref="Sizes"/>; needs no window, so it can be painted while one opens.</summary>
    public static Texture[] Paint() => [.. Sizes.Select(AppIcon.Paint)];

    /// <summary>Hands <paramref name="pictures"/> (from <see cref="Paint"/>) to the open window.</summary>
    public static void Set(Texture[] pictures)
    {
        var handles = pictures.Select(p => GCHandle.Alloc(p.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[pictures.Length];
            for (var i = 0; i < pictures.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before it returns.
            Raylib.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var h in handles)
                h.Free();
        }
    }
}
