namespace Brivolt.Desktop.Backend;

/// <summary>
/// One placed glyph: its rectangle relative to the top-left of the text's box (x right, y down, logical pixels)
/// and its image in the atlas (pixels).
/// </summary>
internal readonly record struct GlyphQuad(float X, float Y, float Width, float Height, float AtlasX, float AtlasY, float AtlasWidth, float AtlasHeight);
