using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class TextureTests
{
    public static TheoryData<string, Action<Texture>> Uses() => new()
    {
        { "read its pixels", t => _ = t.Pixels },
        { "read a pixel", t => t.GetPixel(0, 0) },
        { "paint a pixel", t => t.SetPixel(0, 0, Color.White) },
        { "mark it changed for a new upload", t => t.MarkChanged() },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_picture_that_gave_up_its_pixels_refuses_every_use_of_them_by_name(string use, Action<Texture> act)
    {
        _ = use; // the case's name in the test list
        var texture = new Texture("bg_1", 2, 2);
        act(texture);
        var version = texture.Version;
        texture.DropPixels();

        Assert.False(texture.HasPixels);
        var e = Assert.Throws<InvalidOperationException>(() => act(texture));
        Assert.Contains("'bg_1'", e.Message);
        // A refused change does not ask for an upload the backend could not make.
        Assert.Equal(version, texture.Version);
    }
}
