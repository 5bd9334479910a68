using System.Buffers.Binary;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// A picture file's width and height read from its header, so a huge picture is refused before anything decodes
/// it (decoding allocates four bytes a pixel at once). PNG, JPEG, BMP, TGA and QOI.
/// </summary>
internal static class PictureSize
{
    /// <summary>The size in the header of <paramref name="head"/> (the file's first bytes; JPEG needs them all), or null when it cannot be told.</summary>
    public static (int Width, int Height)? Read(ReadOnlySpan<byte> head, string extension)
    {
        switch (extension)
        {
            case "png" when head.Length >= 24 && head[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]):
                return Checked(BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
            case "qoi" when head.Length >= 12 && head[..4].SequenceEqual("qoif"u8):
                return Checked(BinaryPrimitives.ReadInt32BigEndian(head[4..]), BinaryPrimitives.ReadInt32BigEndian(head[8..]));
            case "bmp" when head.Length >= 26 && head[0] == 'B' && head[1] == 'M':
                return Checked(BinaryPrimitives.ReadInt32LittleEndian(head[18..]), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(head[22..])));
            case "tga" when head.Length >= 18:
                return Checked(BinaryPrimitives.ReadUInt16LittleEndian(head[12..]), BinaryPrimitives.ReadUInt16LittleEndian(head[14..]));
            case "jpg" or "jpeg":
                return Jpeg(head);
            default:
                return null;
        }
    }

    private static (int, int)? Checked(long width, long height) =>
        width > 0 && height > 0 && width <= int.MaxValue && height <= int.MaxValue ? ((int)width, (int)height) : null;

    // The size is in the first start-of-frame segment; every segment before it says how long it is.
    private static (int, int)? Jpeg(ReadOnlySpan<byte> data)
    {
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
            return null;
        var at = 2;
        while (at + 9 < data.Length)
        {
            if (data[at] != 0xFF)
                return null;
            var marker = data[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
                return Checked(BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]));
            at += 2 + length;
        }
        return null;
    }
}
