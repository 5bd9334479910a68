using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Interface;

/// <summary>
/// Drawing: between <see cref="DrawList.BeginCanvas"/> and <see cref="DrawList.EndCanvas"/>, every enabled canvas
/// in sort order, each walking its hierarchy parents before children and an object's components in order, in
/// logical screen pixels; then the particle bursts that are under no canvas. Inactive objects, disabled
/// components and elements whose canvas alpha has reached 0 draw nothing; when nothing at all is drawn, not even
/// the canvas section is emitted.
/// </summary>
public sealed partial class InterfaceSystem
{
    /// <summary>
    /// Draws, in sort order, the canvases drawn into <paramref name="camera"/>'s picture, or with null every other
    /// canvas into the frame (and the bursts under no canvas).
    /// </summary>
    internal void Draw(DrawList draw, Camera? camera = null)
    {
        var mark = draw.Count;
        draw.BeginCanvas(camera?.Target);
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var scale = canvas.Scale;
            if (!canvas.IsActiveAndEnabled || scale <= 0f || canvas.RenderCamera != camera)
                continue;
            DrawTree(draw, canvas.Object, scale, AlphaAbove(canvas.Object), true);
        }
        if (camera is null)
        {
            var freeScale = Canvas.ScaleFor(Canvas.DefaultReferenceSize, engine.ScreenSize);
            for (var i = 0; i < _bursts.Count; i++)
            {
                var burst = _bursts[i];
                if (burst.IsPlaying && burst.IsActiveAndEnabled && !UnderCanvas(burst.Object))
                    burst.Draw(draw, freeScale, 1f);
            }
        }
        // Like the overlays, an interface with nothing to show leaves no canvas section behind.
        if (draw.Count == mark + 1)
            draw.Truncate(mark);
        else
            draw.EndCanvas();
    }

    private static void DrawTree(DrawList draw, SceneObject obj, float scale, float alpha, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (obj.Rect is { } rect)
        {
            if (!isRoot && rect.OwnCanvas is not null)
                return;
            rect.Refresh(true);
            alpha *= rect.Alpha;
        }
        if (alpha <= 0f)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is Graphic g)
                g.Draw(draw, scale, alpha);
            else if (c is ParticleBurst burst)
                burst.Draw(draw, scale, alpha);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            DrawTree(draw, children[i], scale, alpha, false);
    }

    // Canvas alpha of the rectangles above a canvas's own object (for a canvas inside another).
    private static float AlphaAbove(SceneObject obj)
    {
        var a = 1f;
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (o.Rect is { } r)
                a *= r.Alpha;
        return a;
    }

    private static bool UnderCanvas(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Rect?.OwnCanvas is not null)
                return true;
        return false;
    }
}
