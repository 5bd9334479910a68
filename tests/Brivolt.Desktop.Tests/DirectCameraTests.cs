/*
 * Records draw lists and asks DrawListRenderer.DirectCopy which blit, if any, lets a camera be
 * drawn straight into the frame; nothing is rendered. Each case starts with the same clear and
 * camera, adds the commands its name describes, and ends with a canvas on the frame. The names in
 * Lists and the switch labels are matched as plain strings, so change both together: a name
 * without a label would silently run as the plain copy.
 */
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Tests;

/// <summary>When the renderer may draw a camera into the frame in place of its picture and a copy.</summary>
public sealed class DirectCameraTests
{
    private static readonly RenderImage Camera = new("camera", 800, 1280);
    private static readonly RenderImage Other = new("other", 800, 1280);
    private static readonly RenderImage Intermediate = new("effect-a", 800, 1280);

    /// <summary>
    /// The shader does nothing because the list is only recorded. What counts is that the material
    /// holds the image as a texture, which is a second way to read a camera's picture besides being
    /// a blit's source.
    /// </summary>
    private static Material Reading(RenderImage image)
    {
        var material = new Material(new Shader("test", "void main() {}"));
        material.SetTexture("_MainTex", image);
        return material;
    }

    private static void World(DrawList d, RenderImage camera)
    {
        d.BeginCamera(camera, Vector2.Zero, 6.4f, 0.625f, Color.Black);
        d.Shape(ShapeKind.Circle, Matrix3x2.Identity, Color.White);
        d.EndCamera();
    }

    /// <summary>
    /// A null target means the frame itself, while an image puts the canvas on that picture.
    /// </summary>
    private static void Canvas(DrawList d, RenderImage? target)
    {
        d.BeginCanvas(target);
        d.Shape(ShapeKind.Circle, Matrix3x2.Identity, Color.White);
        d.EndCanvas();
    }

    public static TheoryData<string, bool> Lists() => new()
    {
        { "copied into the frame", true },
        { "with its own canvas, copied", true },
        { "a second camera after the first's copy", true },
        { "through an effect", false },
        { "a shape into the frame before the copy", false },
        { "a canvas into the frame before the copy", false },
        { "its picture drawn on after the copy", false },
        { "copied into an intermediate", false },
        { "read by another effect", false },
        { "drawn twice", false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_camera_goes_straight_to_the_frame_only_when_its_picture_has_no_other_use(string list, bool direct)
    {
        var d = new DrawList();
        // Takes index 0 of the list, so the camera begins at index 1, the position handed to
        // DirectCopy below.
        d.ClearImage(RenderImage.Frame, Color.Black);
        World(d, Camera);
        switch (list)
        {
            case "copied into the frame":
                // Adds nothing: the plain copy comes from the fallback after the switch.
                break;
            case "with its own canvas, copied":
                Canvas(d, Camera);
                break;
            case "a second camera after the first's copy":
                d.Blit(Camera, RenderImage.Frame, null);
                World(d, Other);
                d.Blit(Other, RenderImage.Frame, null);
                break;
            case "through an effect":
                d.Blit(Camera, RenderImage.Frame, Reading(Camera));
                break;
            case "a shape into the frame before the copy":
                d.Shape(ShapeKind.Circle, Matrix3x2.Identity, Color.White);
                break;
            case "a canvas into the frame before the copy":
                Canvas(d, null);
                break;
            case "its picture drawn on after the copy":
                d.Blit(Camera, RenderImage.Frame, null);
                Canvas(d, Camera);
                break;
            case "copied into an intermediate":
                d.Blit(Camera, Intermediate, null);
                d.Blit(Intermediate, RenderImage.Frame, null);
                break;
            case "read by another effect":
                d.Blit(Camera, RenderImage.Frame, null);
                d.Blit(Other, Intermediate, Reading(Camera));
                break;
            case "drawn twice":
                World(d, Camera);
                break;
        }
        // A blit command keeps its source in Target. Cases that already blit the camera are left
        // alone, and the others get their plain copy here, after whatever the case drew.
        if (!d.Commands.ToArray().Any(c => c.Op == DrawOp.Blit && c.Target == Camera))
            d.Blit(Camera, RenderImage.Frame, null);
        // Drawn in all cases, so the direct ones also show that drawing on the frame after the
        // copy does no harm.
        Canvas(d, null);

        var commands = d.Commands;
        // Gives the index of the copy that can be left out, or a negative number when the camera
        // needs its own picture.
        var copy = DrawListRenderer.DirectCopy(commands, 1, Camera);

        Assert.Equal(direct, copy >= 0);
        // The index must point at this camera's blit without a material; with two cameras in the
        // list, the blit of Other would be a wrong answer.
        if (direct)
            Assert.True(commands[copy].Op == DrawOp.Blit && commands[copy].Target == Camera && commands[copy].Resource is null);
    }
}
