using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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
    private const int OpenWriteOnly = 1;
    private const int OpenReadWrite = 2;
    private const int OpenCreate = 0x40;
    private const int OpenAppend = 0x400;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    // The two flags whose values differ between the x86 and the Arm ABIs.
    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    private static int OpenDirectory => Arm ? 0x4000 : 0x10000;
    private static int OpenNoFollow => Arm ? 0x8000 : 0x20000;

    /// <summary>True where the calls below are made natively (Linux); elsewhere callers use .NET's own opens.</summary>
    public static bool Native => OperatingSystem.IsLinux();

    /// <summary>The kind of file at <paramref name="path"/> (links followed) and its size, or null when it cannot be told.</summary>
    public static (FileKind Kind, long Size)? Describe(string path) =>
        Native ? Statx(path, 0) : DescribeManaged(path);

    /// <summary>As <see cref="Describe"/>, but a link is told as <see cref="FileKind.Link"/> instead of being followed.</summary>
    public static (FileKind Kind, long Size)? DescribeEntry(string path) =>
        Native ? Statx(path, AtSymlinkNoFollow) : ManagedEntry(path);

    private static (FileKind Kind, long Size)? Statx(string path, int flags)
    {
        var buffer = stackalloc byte[StatxBytes];
        if (statx(AtFdCwd, path, flags, StatxType | StatxSize, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. ENOSYS (old kernels, some sandboxes): ask .NET instead.
            return errno == 38 ? (flags == 0 ? DescribeManaged(path) : ManagedEntry(path)) : errno is 2 or 20 ? (FileKind.Missing, 0) : null;
        }
        return Kind(buffer);
    }

    private static (FileKind Kind, long Size)? ManagedEntry(string path) =>
        new FileInfo(path).LinkTarget is not null ? (FileKind.Link, 0) : DescribeManaged(path);

    private static (FileKind Kind, long Size) Kind(byte* statxBuffer)
    {
        var mode = *(ushort*)(statxBuffer + ModeOffset) & FileTypeMask;
        var size = *(long*)(statxBuffer + SizeOffset);
        var kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Special,
        };
        return (kind, size);
    }

    /// <summary>
    /// Opens <paramref name="path"/> without following a final link and without blocking (a FIFO never holds the
    /// caller; <paramref name="followLink"/> lets a read go through a link), and keeps it only when it is a regular file. Reading, or writing (created when missing, appended to
    /// with <paramref name="append"/>, read too with <paramref name="readWrite"/>). With <paramref name="exclusive"/>
    /// the file is locked for this process (refused with <see cref="LockHeldException"/> when another holds it).
    /// </summary>
    /// <exception cref="IOException">It cannot be opened, or is not a regular file; the message says which.</exception>
    public static SafeFileHandle Open(string path, bool write, bool append = false, bool readWrite = false, bool exclusive = false,
        bool followLink = false)
    {
        var flags = (followLink ? 0 : OpenNoFollow) | OpenNonBlocking | OpenCloseOnExec
            | (!write ? OpenReadOnly : (readWrite ? OpenReadWrite : OpenWriteOnly) | OpenCreate | (append ? OpenAppend : 0));
        var fd = open(path, flags, 0x1B6);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 2)
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            if (errno == 20)
                throw new DirectoryNotFoundException($"Could not find a part of the path '{path}'.");
            throw new IOException(errno switch
            {
                40 => "it is a link; the game's own files are never written through one",
                6 => "it is a pipe with nothing reading it",
                21 => "it is a folder, not a file",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            }, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = stackalloc byte[StatxBytes];
        if (statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0 || Kind(buffer).Kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new IOException("it is not a regular file (a pipe, socket, device or folder)");
        }
        if (exclusive && flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw errno == 11 ? new LockHeldException() : new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        return handle;
    }

    /// <summary>Renames an entry (a file, a link itself, a FIFO or a folder) within its file system; false when refused.</summary>
    public static bool Rename(string from, string to)
    {
        if (!Native)
        {
            try
            {
                if (Directory.Exists(from))
                    Directory.Move(from, to);
                else
                    File.Move(from, to);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return rename(from, to) == 0;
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
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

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
    /// <summary>A symbolic link, when asked about the entry itself (<see cref="NativeFiles.DescribeEntry"/>).</summary>
    Link,
}

/// <summary>Another process holds the lock on the file.</summary>
internal sealed class LockHeldException() : IOException("another process holds its lock");
