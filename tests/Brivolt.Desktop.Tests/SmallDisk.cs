using System.Diagnostics;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A small memory file system mounted on a folder for one test, standing for a disk that fills up (only root may
/// mount one; the test is skipped elsewhere). Unmounted at <see cref="Dispose"/>.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _folder;

    private SmallDisk(string folder) => _folder = folder;

    /// <param name="size">The file system's size, as tmpfs takes it (<c>16k</c>, <c>4m</c>).</param>
    public static SmallDisk Mount(string folder, string size)
    {
        Skip.IfNot(Environment.UserName == "root", "a small file system can only be mounted by root");
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", folder) == 0, "tmpfs cannot be mounted here");
        return new SmallDisk(folder);
    }

    /// <summary>Appends <paramref name="chunk"/> bytes at a time to <paramref name="path"/> until the disk is full.</summary>
    public static void Fill(string path, int chunk)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        var bytes = Enumerable.Repeat((byte)'\n', chunk).ToArray();
        try
        {
            while (true)
                stream.Write(bytes);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose() => Run("umount", "-l", _folder);

    private static int Run(params string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
