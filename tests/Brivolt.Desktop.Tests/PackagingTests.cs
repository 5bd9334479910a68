using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Brivolt.Desktop.Backend;
using Raylib_cs;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The Linux packaging in <c>packaging/linux</c>: its .desktop file and metainfo pass the desktop's own validators,
/// and an install into a temporary prefix, from a copy of this source tree tagged with a version of its own, gives a
/// launcher that prints that version and opens the game's window with its icon, a metainfo naming that release, and
/// an uninstall that leaves nothing behind; the tarball carries the version in its name. The install publishes the
/// whole game, so it runs alone.
/// </summary>
[Collection(MenuFlowWindowTests.Alone)]
public sealed partial class PackagingTests(ITestOutputHelper output) : IDisposable
{
    private const string Id = "com.brivolt.game";
    private static readonly string Root = FindRoot();
    private static readonly string Linux = Path.Combine(Root, "packaging", "linux");
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-packaging-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_desktop_file_and_the_metainfo_pass_their_validators_and_name_what_exists()
    {
        Skip.IfNot(XSession.Has("desktop-file-validate") && XSession.Has("appstreamcli"), "desktop-file-utils or appstream is not installed");
        var desktop = Path.Combine(Linux, Id + ".desktop");
        var metainfo = Path.Combine(Linux, Id + ".metainfo.xml");
        Validate(desktop, metainfo);

        var entry = File.ReadAllLines(desktop);
        // The window's class is its title, as the window library sets it; the desktop matches windows to the file by it.
        Assert.Contains($"StartupWMClass={DesktopWindow.Title}", entry);
        Assert.Contains($"Icon={Id}", entry);
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(Id + ".desktop", component.Element("launchable")?.Value);
        Assert.Equal("MIT", component.Element("project_license")?.Value);
        Assert.True(File.Exists(Path.Combine(Root, "LICENSE")));
        // Each screenshot is one of the level pictures kept beside the file, at the size it states.
        foreach (var image in component.Descendants("image"))
        {
            var file = Path.Combine(Linux, "screenshots", Path.GetFileName(new Uri(image.Value).LocalPath));
            Assert.True(File.Exists(file), $"no {file} for {image.Value}");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var picture = Raylib.LoadImage(file);
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), (picture.Width, picture.Height));
            Raylib.UnloadImage(picture);
        }
    }

    [SkippableFact]
    public void A_tagged_tree_installs_runs_with_its_icon_and_version_uninstalls_and_packs()
    {
        XSession.SkipUnlessReady();
        Skip.IfNot(XSession.Has("git") && XSession.Has("xprop") && XSession.Has("desktop-file-validate") && XSession.Has("appstreamcli"),
            "git, xprop (x11-utils), desktop-file-utils or appstream is not installed");
        Skip.IfNot(Directory.Exists(Path.Combine(Root, ".git")) || File.Exists(Path.Combine(Root, ".git")), "the source is not a git checkout");
        var tree = CopyTree();
        Run(tree, "git", "init", "-q");
        Run(tree, "git", "add", "-A");
        Run(tree, "git", "-c", "user.name=Brivolt", "-c", "user.email=brivolt@localhost", "commit", "-q", "-m", "release");
        Run(tree, "git", "tag", "v9.8.7");
        // A folder name a player may well have: a space, and characters the .desktop file and the script must escape.
        var prefix = Path.Combine(_folder, "my games & 100%");

        output.WriteLine(Run(tree, "bash", "packaging/linux/install.sh", "--prefix", prefix));

        var launcher = Path.Combine(prefix, "bin", "brivolt");
        Assert.Equal("Brivolt 9.8.7\n", Run(tree, launcher, "--version"));
        var program = Path.Combine(prefix, "lib", "brivolt");
        Assert.Empty(Directory.GetFiles(program, "*.pdb", SearchOption.AllDirectories));
        // Only English: no folder of translated library messages beside the program.
        Assert.Equal(["Content"], Directory.GetDirectories(program).Select(Path.GetFileName));
        var metainfo = Path.Combine(prefix, "share", "metainfo", Id + ".metainfo.xml");
        var desktop = Path.Combine(prefix, "share", "applications", Id + ".desktop");
        Validate(desktop, metainfo);
        Assert.Equal("9.8.7", XDocument.Load(metainfo).Root!.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        Assert.Contains($"Exec=\"{launcher.Replace("%", "%%", StringComparison.Ordinal)}\"", File.ReadAllLines(desktop));
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var icon = Raylib.LoadImage(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Raylib.UnloadImage(icon);
        }
        Assert.NotNull(XDocument.Load(Path.Combine(prefix, "share", "icons", "hicolor", "scalable", "apps", Id + ".svg")).Root);

        CheckWindow(launcher);

        Run(tree, "bash", "packaging/linux/install.sh", "--prefix", prefix, "--uninstall");
        Assert.Empty(Directory.GetFiles(prefix, "*", SearchOption.AllDirectories));

        var packed = Path.Combine(_folder, "packed");
        Run(tree, "bash", "packaging/linux/tarball.sh", "--output", packed);
        var tarball = Path.Combine(packed, "brivolt-9.8.7-linux-x64.tar.gz");
        Assert.True(File.Exists(tarball), $"no {tarball}: {string.Join(", ", Directory.GetFiles(packed))}");
        var listing = Run(packed, "tar", "-tzf", tarball).Split('\n');
        Assert.Contains("brivolt-9.8.7-linux-x64/bin/brivolt", listing);
        Assert.Contains("brivolt-9.8.7-linux-x64/LICENSE", listing);
        Assert.Contains($"brivolt-9.8.7-linux-x64/share/applications/{Id}.desktop", listing);
    }

    /// <summary>The installed launcher opens the game's window under Xvfb, with its class and its icon at the window sizes.</summary>
    private void CheckWindow(string launcher)
    {
        using var x = XSession.Start(_folder);
        var start = new ProcessStartInfo(launcher) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--mute", "--data-dir", Path.Combine(_folder, "data") })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = x.Display;
        start.Environment["XDG_CACHE_HOME"] = GameProcess.CacheHome;
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var properties = x.Run("xprop", "-id", window, "WM_CLASS", "_NET_WM_ICON");
            Assert.Contains($"WM_CLASS(STRING) = \"{DesktopWindow.Title}\", \"{DesktopWindow.Title}\"", properties);
            Assert.Equal(WindowIcon.Sizes.Select(s => $"{s} x {s}"), IconSize().Matches(properties).Select(m => m.Groups[1].Value));
        }
        finally
        {
            game.Kill();
            game.WaitForExit(10_000);
        }
    }

    private void Validate(string desktop, string metainfo)
    {
        Assert.Equal("", Run(Root, "desktop-file-validate", desktop));
        output.WriteLine(Run(Root, "appstreamcli", "validate", "--no-net", metainfo));
    }

    /// <summary>The source as it is now, tracked and new files alike (build output left out), in a folder of its own.</summary>
    private string CopyTree()
    {
        var tree = Path.Combine(_folder, "tree");
        // The clone may belong to another user than the one running the tests (a CI container's root); git refuses
        // to read such a repository unless told it is safe, and here it is only read.
        var files = Run(Root, "git", "-c", "safe.directory=*", "ls-files", "-z", "--cached", "--others", "--exclude-standard");
        foreach (var file in files.Split('\0', StringSplitOptions.RemoveEmptyEntries))
        {
            var from = Path.Combine(Root, file);
            if (!File.Exists(from))
                continue;
            var to = Path.Combine(tree, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }
        return tree;
    }

    /// <summary>Runs a command to its end and returns what it printed; a failure fails the test with its error output.</summary>
    private static string Run(string folder, string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{command} {string.Join(' ', args)} failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brivolt.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests do not run inside the source tree");
    }

    [GeneratedRegex(@"Icon \((\d+ x \d+)\)")]
    private static partial Regex IconSize();
}
