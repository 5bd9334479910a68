/*
 * Turns a raw RGBA8 buffer into a complete PNG in memory: Encode writes the signature, then passes
 * header, compressed rows and an empty end marker to Chunk in the order PNG demands.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Brivolt.Packaging;

/// <summary>A plain PNG encoder for RGBA8 pictures (rows top to bottom, no filtering), enough for icons.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // Disposing this stream writes the final zlib block and checksum, so it must close
            // before the bytes are collected.
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter on this row
                    // Rows are unpadded: at width 16, row 2 starts at byte 128. A too-short buffer
                    // throws here.
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the CRC covers type and data, so an empty chunk takes
    /// 12 bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        png.Write(number);
    }
}
