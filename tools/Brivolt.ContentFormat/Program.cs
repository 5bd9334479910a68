/*
 * Turns the arguments into a complete list of files, then either reports on them or rewrites them
 * in place. Because the list is finished first, a mistyped target ends the run with code 2 before
 * anything is written. Code 1 means any problem under --check, but only invalid JSON when
 * rewriting.
 */
using System.Text.Json;
using Brivolt.ContentFormat;

// Lays out the game's JSON content files: every file under src/Brivolt.Game/Content, or the files and folders
// named. With --check it changes nothing and lists the files that are not laid out (exit code 1).
var check = args.Contains("--check");
// With the flag removed, "--check" alone leaves no targets and so still selects the default
// content folder.
var targets = args.Where(arg => arg != "--check").ToList();
if (targets.Count == 0)
{
    var repository = ContentFiles.FindRepository(Directory.GetCurrentDirectory());
    if (repository == null)
    {
        Console.Error.WriteLine("Run this inside the repository, or name the files or folders to format.");
        return 2;
    }
    targets.Add(Path.Combine(repository, ContentFiles.GameContent));
}

var files = new List<string>();
foreach (var target in targets)
{
    // A folder yields only its .json files, while a file named directly is taken whatever its
    // extension.
    if (Directory.Exists(target))
        files.AddRange(ContentFiles.JsonFiles(target));
    else if (File.Exists(target))
        files.Add(target);
    else
    {
        Console.Error.WriteLine($"No such file or folder: {target}");
        return 2;
    }
}

if (check)
{
    var problems = ContentFiles.Unformatted(files);
    foreach (var (file, problem) in problems)
        Console.Error.WriteLine($"{Path.GetRelativePath(Directory.GetCurrentDirectory(), file)}: {problem}");
    if (problems.Count > 0)
        Console.Error.WriteLine("Fix with: dotnet run --project tools/Brivolt.ContentFormat");
    return problems.Count == 0 ? 0 : 1;
}

var failed = false;
foreach (var file in files)
{
    var text = File.ReadAllText(file);
    try
    {
        var formatted = JsonLayout.Format(text);
        if (formatted == text)
            continue;
        File.WriteAllText(file, formatted);
        Console.WriteLine($"formatted {Path.GetRelativePath(Directory.GetCurrentDirectory(), file)}");
    }
    catch (JsonException error)
    {
        Console.Error.WriteLine($"{file}: not valid JSON: {error.Message}");
        // Format throws before the write, so the bad file keeps its text and the loop goes on to
        // the rest.
        failed = true;
    }
}
return failed ? 1 : 0;
