namespace Brivolt.Platform.Storage;

/// <summary>
/// The data folder in use by one running game: checked to be a folder this user can write in (created when
/// missing) and locked, so a second instance on the same folder is refused instead of silently overwriting the
/// first one's progress. The lock is the file <c>brivolt.lock</c> inside the folder, held open with an
/// exclusive lock until <see cref="Dispose"/> (the system drops it when the process ends, however it ends).
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "brivolt.lock";

    // What .NET reports when another process holds the lock: the lock call's EWOULDBLOCK on Unix, a sharing
    // violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = 32;

    private readonly FileStream _lock;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    /// <summary>What was found and set right while opening (a link or pipe moved aside), for the log once it is open.</summary>
    public IReadOnlyList<string> Warnings { get; private init; } = [];

    /// <summary>The folder, as an absolute path.</summary>
    public string Path { get; }

    /// <summary>Checks, creates if needed and locks <paramref name="path"/>.</summary>
    /// <exception cref="DataFolderException">The folder cannot be used, or another instance holds it; the message says which and why.</exception>
    public static DataFolder Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        var refusal = NativeFiles.Describe(path) switch
        {
            { Kind: FileKind.Regular } => "it is a file, not a folder",
            { Kind: FileKind.Special } => "it is a device or pipe, not a folder",
            null => "this user may not reach it (no permission on it or on a folder above it)",
            _ => null,
        };
        if (refusal is not null)
            throw new DataFolderException(path, refusal);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(path, $"it cannot be created ({BlockingAncestor(path) ?? ex.Message})");
        }
        FileStream stream;
        var lockPath = System.IO.Path.Combine(path, LockFileName);
        var warnings = new List<string>();
        try
        {
            // The lock file is the game's own: never opened through a link (its target would be overwritten) and
            // never blocking on a pipe; whatever of that kind stands there is moved aside.
            stream = OpenLock(lockPath, warnings);
        }
        catch (UnauthorizedAccessException)
        {
            throw new DataFolderException(path, "this user may not write in it");
        }
        catch (IOException ex) when (ex is LockHeldException || ex.HResult == WouldBlock || (ex.HResult & 0xFFFF) == SharingViolation)
        {
            throw new DataFolderException(path, "another Brivolt is already running on it; close that one first", alreadyInUse: true);
        }
        catch (IOException ex) when (NativeFiles.DescribeEntry(lockPath) is { Kind: FileKind.Directory })
        {
            throw new DataFolderException(path, $"its {LockFileName} is a folder, not a file; remove it ({ex.Message})");
        }
        catch (IOException ex)
        {
            throw new DataFolderException(path, $"nothing can be written in it ({ex.Message})");
        }
        try
        {
            // For a person who wonders what holds the folder; the lock itself is what counts.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            stream.Flush();
        }
        catch (IOException ex)
        {
            stream.Dispose();
            throw new DataFolderException(path, $"nothing can be written in it ({ex.Message})");
        }
        return new DataFolder(path, stream) { Warnings = warnings };
    }

    /// <summary>
    /// The lock file, locked. A lock held for a moment is waited for (up to <see cref="LockPatience"/>): a process
    /// that forks shares the lock with its child until the child starts its program, so a game (or a test) that
    /// opens the folder just after one that closed it may find it held by such a child, never by another game.
    /// </summary>
    private static FileStream OpenLock(string lockPath, List<string> warnings)
    {
        var deadline = Environment.TickCount64 + (long)LockPatience.TotalMilliseconds;
        while (true)
        {
            try
            {
                return SafeFile.OpenOwn(lockPath, append: false, warnings.Add, exclusive: true);
            }
            catch (LockHeldException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>How long a held lock is waited for before the folder is said to be in use.</summary>
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(1);

    /// <summary>The nearest folder above <paramref name="path"/> that exists, when it is what stands in the way.</summary>
    private static string? BlockingAncestor(string path)
    {
        for (var up = System.IO.Path.GetDirectoryName(path); up is not null; up = System.IO.Path.GetDirectoryName(up))
        {
            switch (NativeFiles.Describe(up))
            {
                case { Kind: FileKind.Missing }:
                    continue;
                case { Kind: FileKind.Directory }:
                    return null;
                case { Kind: FileKind.Regular }:
                    return $"'{up}' is a file, not a folder";
                default:
                    return $"'{up}' is a device or pipe, not a folder";
            }
        }
        return null;
    }

    public void Dispose() => _lock.Dispose();
}

/// <summary>A data folder the game cannot use; <see cref="Exception.Message"/> is the line to show the player.</summary>
public sealed class DataFolderException(string folder, string reason, bool alreadyInUse = false)
    : Exception($"The data folder '{folder}' cannot be used: {reason}.")
{
    public string Folder { get; } = folder;

    public string Reason { get; } = reason;

    /// <summary>Another instance holds the folder's lock.</summary>
    public bool AlreadyInUse { get; } = alreadyInUse;
}
