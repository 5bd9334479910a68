using System.Reflection;
using System.Text.RegularExpressions;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Services;

/// <summary>The shipped defaults hold every setting the game reads and the README names.</summary>
public sealed partial class ShippedSettingsTests
{
    [Fact]
    public void The_shipped_defaults_hold_every_key_the_code_and_the_readme_name()
    {
        var log = new MemoryLogSink();
        var settings = GameSettings.Load(Path.Combine(GameSetup.DefaultContentDirectory, GameSettings.FileName), null, new Log(log), []);
        Assert.Empty(log.Entries);

        var keys = typeof(SettingKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!)
            .Concat(typeof(Googleid).GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => !f.IsLiteral).Select(f => Googleid.Section + f.Name))
            .Concat(ReadmeKeys())
            .ToList();
        Assert.Contains("Ads:Network1:PaidEventsPerShow", keys);
        // A key with no default reads as the code's fallback, which the file's reader never sees.
        var missing = keys.Where(k => settings.GetString(k, "\u0000missing") == "\u0000missing").ToList();
        Assert.True(missing.Count == 0, "no default for " + string.Join(", ", missing));
    }

    // The keys of the README's settings table: every `A:B` path in its first column.
    private static IEnumerable<string> ReadmeKeys()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brivolt.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        foreach (var line in readme.SkipWhile(l => !l.StartsWith("## Settings", StringComparison.Ordinal)).Skip(1)
            .TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)).Where(l => l.StartsWith("| `", StringComparison.Ordinal)))
            foreach (Match m in SettingPath().Matches(line.Split('|')[1]))
                yield return m.Groups[1].Value;
    }

    [GeneratedRegex(@"`([A-Za-z0-9]+(?::[A-Za-z0-9]+)+)`")]
    private static partial Regex SettingPath();
}
