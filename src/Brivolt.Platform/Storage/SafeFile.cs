namespace Brivolt.Platform.Storage;

/// <summary>
/// Reads files that come from outside the game's control (the save file, content and override files) only when
/// they are regular files of a sane size: a FIFO is never opened (it would block), a device never read (it may
/// never end), and a file is never read past its limit even if it grows meanwhile.
/// </summary>
public static class SafeFile
{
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
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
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
}
