using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public sealed class ContentCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-content-").FullName;

    [Theory]
    [InlineData("{ \"children\": [ { \"name\": \"A\" } ] }", 0, "Content is fine")]
    [InlineData("{ \"children\": [ { \"name\": \"A\", \"colour\": 1 } ] }", 1, "scenes/Menu.json")]
    [InlineData("{ \"children\": [ ", 1, "scenes/Menu.json")]
    public void The_check_reports_each_broken_file_and_exits_non_zero(string scene, int exit, string expected)
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Menu.json"), scene);
        var output = new StringWriter();
        var code = ContentCheck.Run(new DesktopOptions { DataDirectory = Path.Combine(_folder, "data"), CheckContent = true }, output, content);
        Assert.Equal(exit, code);
        Assert.Contains(expected, output.ToString());
    }

    [Fact]
    public void The_shipped_content_checks_clean()
    {
        var output = new StringWriter();
        var code = ContentCheck.Run(new DesktopOptions { DataDirectory = Path.Combine(_folder, "data"), CheckContent = true }, output);
        Assert.True(code == 0, output.ToString());
        Assert.Contains(GameStartup.ContentDirectory, output.ToString());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
