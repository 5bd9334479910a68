namespace Brivolt.Platform.Storage;

/// <summary>
/// Reads files that come from outside the game's control (the save file, content and override files) only when
/// they are regular files of a sane size: a FIFO is never opened (it would block), a device never read (it may
/// never end), and a file is never read past its limit even if it grows meanwhile. The game's own files (the lock,
/// the logs, analytics) are opened through <see cref="OpenOwn"/>: never through a link and never blocking, so
/// nothing outside their folder is ever written and no frame waits on a pipe.
/// </summary>
public static class SafeFile
{
    /// <summary>The reason given for a write past the session's limit on file sizes (EFBIG, SIGXFSZ being ignored).</summary>
    public const string TooLarge = "the file would be larger than this session allows (ulimit -f)";

    /// <summary>
    /// True for what .NET throws when a write runs past the session's limit on file sizes (EFBIG, SIGXFSZ being
    /// ignored): an <see cref="ArgumentOutOfRangeException"/> on its "value", not an <see cref="IOException"/>.
    /// </summary>
    public static bool IsTooLarge(Exception ex) => ex is ArgumentOutOfRangeException { ParamName: "value" };

    /// <summary>True when <paramref name="ex"/> is a failed write of a file: refused, failing, or past the size limit.</summary>
    public static bool IsWriteFailure(Exception ex) => ex is IOException or UnauthorizedAccessException || IsTooLarge(ex);

    /// <summary>The reason to log for a failed write (<see cref="TooLarge"/> for a write past the size limit).</summary>
    public static string WhyNotWritten(Exception ex) => IsTooLarge(ex) ? TooLarge : ex.Message;

    /// <summary>
    /// Why <paramref name="path"/> may not be read as a file of at most <paramref name="maxBytes"/> bytes, or null
    /// when it may. A missing file gives null too (the caller's open reports it as missing).
    /// </summary>
    public static string? Refusal(string path, long maxBytes)
    {
        var described = NativeFiles.Describe(path);
        if (described is not { } d)
            return "its kind cannot be told";
        return d.Kind switch
        {
            FileKind.Missing => null,
            FileKind.Directory => "it is a folder, not a file",
            FileKind.Special => "it is not a regular file (a pipe, socket or device)",
            _ when d.Size > maxBytes => $"it is {d.Size} bytes, more than the {maxBytes} allowed",
            _ => null,
        };
    }

    /// <summary>True when a file, link or anything else is at <paramref name="path"/> (a dangling link counts).</summary>
    public static bool Exists(string path) =>
        NativeFiles.Describe(path) is not { Kind: FileKind.Missing } || new FileInfo(path).LinkTarget is not null;

    /// <summary>The whole file, checked by <see cref="Refusal"/> first.</summary>
    /// <exception cref="InvalidDataException">The file is not a regular file of at most <paramref name="maxBytes"/> bytes.</exception>
    /// <exception cref="IOException">It cannot be read (missing: <see cref="FileNotFoundException"/>).</exception>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Refusal(path, maxBytes) is { } why)
            throw new InvalidDataException(why);
        // Opened without blocking: swapped for a pipe after the check, it is refused rather than waited on.
        using var stream = OpenRead(path, bufferSize: 1);
        // Swapped for something else after the check, or growing: the limit still holds.
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.CanSeek ? stream.Length + 1 : 4096, 1))];
        var read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw new InvalidDataException($"it is more than the {maxBytes} bytes allowed");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
                break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>
    /// Opens one of the game's own files for writing, created when missing; with <paramref name="append"/> at its
    /// end. What stands in its place and is not a regular file (a link, a pipe, a socket or a device) is moved
    /// aside first (<see cref="MoveAside"/>) and <paramref name="movedAside"/> told the line to log; a folder there
    /// is refused. With <paramref name="exclusive"/> the file is locked for this process.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened; the message says why (a folder: "it is a folder, not a file").</exception>
    /// <exception cref="UnauthorizedAccessException">This user may not write it.</exception>
    public static FileStream OpenOwn(string path, bool append, Action<string>? movedAside = null, bool exclusive = false)
    {
        if (!NativeFiles.Native)
            return new FileStream(path, append ? FileMode.Append : FileMode.OpenOrCreate, append ? FileAccess.Write : FileAccess.ReadWrite,
                exclusive ? FileShare.None : FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        switch (NativeFiles.DescribeEntry(path)?.Kind)
        {
            case FileKind.Directory:
                throw new IOException("it is a folder, not a file");
            case FileKind.Link or FileKind.Special:
                var what = NativeFiles.DescribeEntry(path)?.Kind == FileKind.Link ? "a link" : "a pipe, socket or device";
                if (MoveAside(path) is not { } aside)
                    throw new IOException($"it is {what} and cannot be moved aside");
                movedAside?.Invoke($"{path} was {what}, not a file; it is kept as {aside} and a new file is begun");
                break;
        }
        try
        {
            var handle = NativeFiles.Open(path, write: true, append, readWrite: !append, exclusive);
            var stream = new FileStream(handle, append ? FileAccess.Write : FileAccess.ReadWrite, 1);
            if (append)
                stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch (IOException ex) when (ex.HResult == 13 || ex.HResult == 1)
        {
            throw new UnauthorizedAccessException(ex.Message, ex);
        }
    }

    /// <summary>
    /// Makes the folder <paramref name="relative"/> (such as <c>logs</c>) inside one of the game's own folders,
    /// <paramref name="root"/>, and returns its full path. The root is followed wherever it leads: the player may
    /// keep the game's folders on another disk behind a link. Below it nothing is: a link (or a pipe, socket or
    /// device) in the place of a folder on the way is moved aside (<see cref="MoveAside"/>), with the line to log
    /// for <paramref name="movedAside"/>, and a real folder made there, so a link planted inside the game's folder
    /// never carries its writes elsewhere.
    /// </summary>
    /// <exception cref="IOException">A folder cannot be made; a file in its place is refused ("is a file, not a folder").</exception>
    /// <exception cref="UnauthorizedAccessException">This user may not make it.</exception>
    public static string OwnFolder(string root, string relative, Action<string>? movedAside = null)
    {
        var path = Path.GetFullPath(root);
        Directory.CreateDirectory(path);
        foreach (var part in relative.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            path = Path.Combine(path, part);
            switch (NativeFiles.DescribeEntry(path)?.Kind)
            {
                case FileKind.Directory:
                    continue;
                case FileKind.Regular:
                    throw new IOException($"{path} is a file, not a folder");
                case FileKind.Link or FileKind.Special:
                    var what = NativeFiles.DescribeEntry(path)?.Kind == FileKind.Link ? "a link" : "a pipe, socket or device";
                    if (MoveAside(path) is not { } aside)
                        throw new IOException($"{path} is {what} and cannot be moved aside");
                    movedAside?.Invoke($"{path} was {what}, not a folder; it is kept as {aside} and a new folder is begun");
                    break;
            }
            Directory.CreateDirectory(path);
        }
        return path;
    }

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (a file, a link itself, a pipe, a folder) to
    /// <c>path.aside-&lt;time&gt;</c> beside it; the new name, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var aside = $"{path}.aside-{stamp}{(n == 0 ? "" : $"-{n}")}";
            if (NativeFiles.DescribeEntry(aside) is { Kind: FileKind.Missing })
                return NativeFiles.Rename(path, aside) ? aside : null;
        }
        return null;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading only when it is a regular file, without ever blocking: a pipe or
    /// device is refused, even one swapped in after a check.
    /// </summary>
    /// <exception cref="IOException">It cannot be opened or is not a regular file (missing: <see cref="FileNotFoundException"/>).</exception>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        if (!NativeFiles.Native)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize, FileOptions.None);
        return new FileStream(NativeFiles.Open(path, write: false, followLink: true), FileAccess.Read, bufferSize);
    }
}
