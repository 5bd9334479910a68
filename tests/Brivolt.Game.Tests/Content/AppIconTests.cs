using System.Numerics;
using System.Xml.Linq;
using Brivolt.Game.Content.Art;

namespace Brivolt.Game.Tests.Content;

public class AppIconTests
{
    /// <summary>At every size the theme holds, the shapes are where they should be: clear corners, the track light, the piece white, the ring green.</summary>
    [Fact]
    public void Every_size_shows_the_piece_on_its_track()
    {
        foreach (var size in AppIcon.Sizes)
        {
            var icon = AppIcon.Paint(size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Assert.Equal(0f, icon.GetPixel(0, 0).A);
            Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).A);
            var track = At(icon, Vector2.Zero);
            Assert.True(track.R > 0.85f && track.G > 0.8f && track.A > 0.99f, $"{size} px: the track's middle is {track}");
            var piece = At(icon, AppIcon.TrackStart);
            Assert.True(piece.R > 0.9f && piece.G > 0.9f && piece.B > 0.9f, $"{size} px: the piece's centre is {piece}");
            var ring = At(icon, AppIcon.TrackEnd + new Vector2(0.155f, 0f));
            Assert.True(ring.G > 0.6f && ring.R < 0.5f, $"{size} px: the finish ring is {ring}");
            var sky = At(icon, new Vector2(-0.6f, 0.6f));
            Assert.True(sky.B > sky.G && sky.R < 0.4f, $"{size} px: the tile is {sky}");
        }
    }

    [Fact]
    public void The_svg_is_a_square_document_with_the_same_shapes()
    {
        var svg = XDocument.Parse(AppIcon.Svg()).Root!;
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(ns + "svg", svg.Name);
        Assert.Equal(("512", "512", "0 0 512 512"), ((string?)svg.Attribute("width"), (string?)svg.Attribute("height"), (string?)svg.Attribute("viewBox")));
        // The tile, the track and its shadow, the ring and its hole, the piece's three discs.
        Assert.Single(svg.Elements(ns + "rect"));
        Assert.Equal(2, svg.Elements(ns + "line").Count());
        Assert.Equal(5, svg.Elements(ns + "circle").Count());
        // The piece sits at the track's start: lower left, which is SVG's larger y.
        var piece = svg.Elements(ns + "circle").Last();
        Assert.Equal(("128", "384"), ((string?)piece.Attribute("cx"), (string?)piece.Attribute("cy")));
    }

    private static Platform.Color At(Platform.Rendering.Texture icon, Vector2 p)
    {
        var x = (int)((p.X + 1f) / 2f * icon.Width);
        var y = (int)((1f - p.Y) / 2f * icon.Height);
        return icon.GetPixel(Math.Clamp(x, 0, icon.Width - 1), Math.Clamp(y, 0, icon.Height - 1));
    }
}
