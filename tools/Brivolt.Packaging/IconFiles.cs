using Brivolt.Game.Content.Art;

namespace Brivolt.Packaging;

/// <summary>Writes the game's icon into an icon theme's folder layout: <c>hicolor/NxN/apps/</c> and <c>hicolor/scalable/apps/</c>.</summary>
public static class IconFiles
{
    /// <summary>The icon's name, the application's id: the .desktop file and the metainfo name it so.</summary>
    public const string Name = "com.brivolt.game";

    public static int Write(string folder, TextWriter output)
    {
        foreach (var size in AppIcon.Sizes)
        {
            var path = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps", Name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var picture = AppIcon.Paint(size);
            File.WriteAllBytes(path, PngWriter.Encode(picture.Pixels, size, size));
            output.WriteLine(path);
        }
        var svg = Path.Combine(folder, "hicolor", "scalable", "apps", Name + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(svg)!);
        File.WriteAllText(svg, AppIcon.Svg());
        output.WriteLine(svg);
        return 0;
    }
}
