using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// A draw list with one small drawing of each kind the renderer draws a scene with, into a picture copied into
/// the frame (as a camera's picture with an image effect is) and into the frame itself: an opaque picture and a
/// large opaque shape (drawn without blending), translucent pictures with sides of a power of two and not, a shape,
/// a text, the plain copy of a picture into the frame, and a camera's still drawings held as a picture of their own
/// and copied nearest-pixel (see <see cref="StillLayer"/>). A software driver builds its drawing code per kind, not per picture, so
/// drawing this ahead while a scene is still being built leaves that scene's own first drawing little to build.
/// </summary>
internal static class DrawingKinds
{
    /// <summary>The list, drawing into <paramref name="picture"/> (release it once drawn) and into the frame.</summary>
    public static DrawList Make(RenderImage picture)
    {
        var list = new DrawList();
        // The camera's picture is drawn on after it: the held picture is copied into it first, then (drawn ahead
        // with every picture straight into the frame) into the frame.
        list.BeginCamera(picture, Vector2.Zero, 6.4f, 0.625f, Color.Black);
        list.Sprite(Picture("opaque background", 3, 5, 255), new Vector4(0, 0, 1, 1), new Matrix3x2(8, 0, 0, 12.8f, -4, -6.4f), Color.White);
        list.Shape(ShapeKind.RoundedRect, new Matrix3x2(3, 0, 0, 3, -1.5f, -1.5f), new Color(0.9f, 0.9f, 0.8f));
        list.EndCamera();
        list.BeginCanvas(picture);
        Add(list);
        list.EndCanvas();
        list.BeginCanvas();
        Add(list);
        list.EndCanvas();
        list.Blit(picture, RenderImage.Frame, null);
        return list;
    }

    private static void Add(DrawList list)
    {
        var whole = new Vector4(0, 0, 1, 1);
        list.Sprite(Picture("opaque", 3, 5, 255), whole, Place(10, 10), Color.White);
        list.Sprite(Picture("translucent, sides of a power of two", 4, 4, 128), whole, Place(40, 10), Color.White);
        list.Sprite(Picture("translucent", 3, 3, 128), whole, Place(70, 10), new Color(1, 1, 1, 0.5f));
        list.Shape(ShapeKind.Circle, Place(100, 10), new Color(1, 1, 1, 0.5f));
        list.Shape(ShapeKind.RoundedRect, new Matrix3x2(260, 0, 0, 260, 130, 10), Color.White);
        list.Text("Brivolt", Font.Regular, 34, Color.White, new Vector4(10, 60, 300, 60), default, false);
    }

    private static Matrix3x2 Place(float x, float y) => new(20, 0, 0, 20, x, y);

    private static Texture Picture(string name, int width, int height, byte alpha)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = alpha;
        }
        return new Texture("drawing kind: " + name, width, height, pixels);
    }
}
