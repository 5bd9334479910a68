using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Brivolt.Packaging;

/// <summary>
/// The installed metainfo names the version that was built as its newest release: a tagged version already listed
/// is kept as it is; any other (a build between tags is a pre-release such as <c>1.0.1-alpha.0.3</c>) goes first in
/// the releases, as a development release when it is a pre-release.
/// </summary>
public static partial class Metainfo
{
    public static int Stamp(string source, string target, string version, string date, TextWriter output)
    {
        if (!VersionText().IsMatch(version) || !DateText().IsMatch(date))
        {
            Console.Error.WriteLine($"metainfo: '{version}' is not a version or '{date}' not a date (YYYY-MM-DD)");
            return 2;
        }
        var document = XDocument.Load(source, LoadOptions.PreserveWhitespace);
        var releases = document.Root?.Element("releases") ?? throw new InvalidDataException($"{source} has no <releases>");
        var newest = releases.Elements("release").FirstOrDefault();
        if (newest?.Attribute("version")?.Value != version)
        {
            var release = new XElement("release", new XAttribute("version", version), new XAttribute("date", date));
            if (version.Contains('-', StringComparison.Ordinal))
                release.Add(new XAttribute("type", "development"));
            if (newest is null)
                releases.Add(release);
            else
                newest.AddBeforeSelf(release, new XText("\n    "));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        document.Save(target);
        output.WriteLine(target);
        return 0;
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$")]
    private static partial Regex VersionText();

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}$")]
    private static partial Regex DateText();
}
