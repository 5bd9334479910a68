using System.Runtime.InteropServices;

namespace Brivolt.Platform.Storage;

/// <summary>
/// The few file system calls .NET does not offer: what kind of file a path names (without opening it, so a FIFO
/// never blocks and a device is never read), and a folder's fsync, which makes a rename inside it durable.
/// </summary>
internal static unsafe partial class NativeFiles
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int StatxBytes = 256;
    private const int FileTypeMask = 0xF000;
    private const int OpenReadOnly = 0;
    private const int OpenDirectory = 0x10000;
    private const int OpenCloseOnExec = 0x80000;

    /// <summary>The kind of file at <paramref name="path"/> (links followed) and its size, or null when it cannot be told.</summary>
    public static (FileKind Kind, long Size)? Describe(string path)
    {
        if (!OperatingSystem.IsLinux())
            return DescribeManaged(path);
        var buffer = stackalloc byte[StatxBytes];
        if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. ENOSYS (old kernels, some sandboxes): ask .NET instead.
            return errno == 38 ? DescribeManaged(path) : errno is 2 or 20 ? (FileKind.Missing, 0) : null;
        }
        var mode = *(ushort*)(buffer + ModeOffset) & FileTypeMask;
        var size = *(long*)(buffer + SizeOffset);
        var kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            _ => FileKind.Special,
        };
        return (kind, size);
    }

    private static (FileKind Kind, long Size)? DescribeManaged(string path)
    {
        if (Directory.Exists(path))
            return (FileKind.Directory, 0);
        var info = new FileInfo(path);
        return info.Exists ? (FileKind.Regular, info.Length) : (FileKind.Missing, 0);
    }

    /// <summary>Flushes the folder's entry list to disk; false when the system refused (logged by the caller if it matters).</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return true;
        var fd = open(folder, OpenReadOnly | OpenDirectory | OpenCloseOnExec);
        if (fd < 0)
            return false;
        try
        {
            return fsync(fd) == 0;
        }
        finally
        {
            _ = close(fd);
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}

internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, socket or device: never opened as data.</summary>
    Special,
}
