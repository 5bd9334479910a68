/*
 * Applies the object-level keys of one JSON entry to a SceneObject, writing only the keys that are
 * present so the rest keep their current values. Plain calls ObjectValues on a new object, while
 * Placed calls it again on the root already built from a prefab or include, which is how a
 * placement overrides single values. In both, children and components follow afterwards. A "rect"
 * is passed on to Rect, which works by the same rule.
 */
using System.Numerics;
using System.Text.Json;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

internal sealed partial class SceneBuilder
{
    /// <summary>Tag, layer, activity, transform and interface rectangle of an object, as far as the entry gives them.</summary>
    private void ObjectValues(SceneObject obj, JsonFields fields)
    {
        var at = fields.Location;
        if (fields.OptionalString("tag") is { } tag)
            obj.Tag = tag;
        if (fields.TryGet("layer", out var layer))
            obj.Layer = JsonValues.ReadLayer(layer, at.Property("layer"), _engine.Layers);
        if (fields.TryGet("active", out var active))
            obj.SetActive((bool)JsonValues.Read(active, typeof(bool), at.Property("active")));
        // Checked before either key is applied. It sees one entry only: a position in a prefab
        // file and a rect in its placement arrive in separate calls and do not clash here.
        if (fields.Has("position") && fields.Has("rect"))
            throw at.Property("position").Fail("an interface element is placed by its \"rect\"; give \"position\" or \"rect\", not both");
        if (fields.TryGet("position", out var position))
            obj.LocalPosition = JsonValues.ReadVector3(position, at.Property("position"), 0f);
        if (fields.TryGet("scale", out var scale))
            obj.LocalScale = JsonValues.ReadVector3(scale, at.Property("scale"), 1f);
        if (fields.TryGet("rotation", out var rotation))
        {
            // A bare number is a turn about z alone, so 90 becomes (0, 0, 90); any other kind is
            // read as a vector.
            obj.LocalEulerAngles = rotation.ValueKind == JsonValueKind.Number
                ? new Vector3(0f, 0f, JsonValues.ReadFloat(rotation, at.Property("rotation")))
                : JsonValues.ReadVector3(rotation, at.Property("rotation"), 0f);
        }
        if (fields.TryGet("rect", out var rect))
            Rect(obj, new JsonFields(rect, at.Property("rect"), "an interface rectangle"));
    }

    /// <summary>
    /// MakeRect is called even when the JSON object is empty, so "rect": {} is not the same as
    /// leaving the key out.
    /// </summary>
    private static void Rect(SceneObject obj, JsonFields fields)
    {
        fields.AllowOnly("an interface rectangle", RectKeys);
        var at = fields.Location;
        var r = obj.MakeRect();
        if (fields.TryGet("anchorMin", out var v))
            r.AnchorMin = (Vector2)JsonValues.Read(v, typeof(Vector2), at.Property("anchorMin"));
        if (fields.TryGet("anchorMax", out v))
            r.AnchorMax = (Vector2)JsonValues.Read(v, typeof(Vector2), at.Property("anchorMax"));
        if (fields.TryGet("pivot", out v))
            r.Pivot = (Vector2)JsonValues.Read(v, typeof(Vector2), at.Property("pivot"));
        if (fields.TryGet("size", out v))
            r.Size = (Vector2)JsonValues.Read(v, typeof(Vector2), at.Property("size"));
        if (fields.TryGet("anchoredPosition", out v))
            r.AnchoredPosition = JsonValues.ReadVector3(v, at.Property("anchoredPosition"), 0f);
        if (fields.TryGet("alpha", out v))
            r.Alpha = JsonValues.ReadFloat(v, at.Property("alpha"));
    }
}
