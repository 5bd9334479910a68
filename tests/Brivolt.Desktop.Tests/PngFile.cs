/*
 * Builds a minimal PNG by hand for tests: WriteGrey writes the signature and then the header,
 * pixel and end chunks in order, and Chunk frames each one with its length and a checksum from
 * Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brivolt.Desktop.Tests;

/// <summary>Writes a grey PNG of any size, row by row, so a picture of many megapixels costs the test little.</summary>
public static class PngFile
{
    public static void WriteGrey(string path, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per sample; colour type 0 (grey), no interlace
        Chunk(file, "IHDR"u8, header);
        var data = new MemoryStream();
        // Disposing this stream writes the last compressed bytes, so it has to close before data
        // is read.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A filter byte (0, none) and one byte per pixel, all left at zero: the same black row
            // serves the whole height.
            var row = new byte[width + 1];
            for (var y = 0; y < height; y++)
                z.Write(row);
        }
        Chunk(file, "IDAT"u8, data.ToArray());
        Chunk(file, "IEND"u8, []);
    }

    private static void Chunk(Stream to, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        to.Write(number);
        to.Write(type);
        to.Write(data);
        // The checksum covers type and data but not the length; feeding the first result into the
        // second call treats both as one run.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        to.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
