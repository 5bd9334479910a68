/*
 * Checks the life of a texture's pixels: held from the start or loaded on first need, then dropped
 * for good. After DropPixels any of the listed uses must throw an error that names the texture,
 * and a deferred loader must not run a second time.
 */
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class TextureTests
{
    /// <summary>
    /// Each action runs twice in the test, once while the pixels are there, to show that it works,
    /// and once after the drop, to show that it is refused.
    /// </summary>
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
        // Taken after the first use, because painting or marking may itself raise the version.
        var version = texture.Version;
        texture.DropPixels();

        Assert.False(texture.HasPixels);
        var e = Assert.Throws<InvalidOperationException>(() => act(texture));
        Assert.Contains("'bg_1'", e.Message);
        // A refused change does not ask for an upload the backend could not make.
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void A_deferred_picture_loads_its_pixels_at_its_first_need_only_once_and_refuses_a_wrong_size_by_name()
    {
        var loads = 0;
        var texture = new Texture("bg_2", 2, 1, () =>
        {
            loads++;
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });
        Assert.False(texture.HasPixels);
        Assert.Equal(0, loads);

        // Four bytes a pixel in the order R, G, B, A, so pixel (1, 0) starts at byte 4 and reads
        // 5, 6, 7, 8.
        Assert.Equal(new Color(5 / 255f, 6 / 255f, 7 / 255f, 8 / 255f), texture.GetPixel(1, 0));
        _ = texture.Pixels;
        Assert.Equal(1, loads);
        Assert.True(texture.HasPixels);

        // Once dropped it is not loaded again behind the caller's back.
        texture.DropPixels();
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.Equal(1, loads);

        // Creating it succeeds; the size is only checked when the loader runs. 2 × 2 pixels at
        // four bytes need 16, and the loader gives 4.
        var wrong = new Texture("bg_3", 2, 2, () => new byte[4]);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
        Assert.Contains("'bg_3' needs 16 bytes", e.Message);
    }
}
