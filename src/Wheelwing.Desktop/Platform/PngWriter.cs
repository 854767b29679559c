/*
 * Encodes the picture in memory as the PNG signature, a header chunk, one compressed pixel chunk
 * and an end chunk, and hands it to the disk only when complete. Write passes each part through
 * Chunk, which adds length, type and checksum. The checksum runs byte by byte through Update,
 * using a table that BuildCrc fills once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Desktop.Platform;

/// <summary>Writes RGBA pixels (top row first) as a PNG file, whole to a temporary file and then renamed into place.</summary>
public static class PngWriter
{
    private static readonly uint[] Crc = BuildCrc();

    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Bytes beyond width * height * 4 are accepted and ignored.
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the picture's size.", nameof(rgba));
        using var fs = new MemoryStream();
        fs.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(fs, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so raw is complete only
        // after this block; leaveOpen keeps it readable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with filter type 0, unfiltered: a 2×2 picture feeds 2 × (1 + 8)
                // = 18 bytes to the compressor.
                z.WriteByte(0);
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        Chunk(fs, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(fs, "IEND", []);
        // Written whole beside the picture and renamed into place; a full disk leaves no half picture behind.
        AtomicFile.WriteAllBytes(path, fs.ToArray());
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, and is inverted at the
        // end.
        uint crc = Update(0xFFFFFFFFu, head[4..]);
        crc = Update(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps, one per bit: 128 shifts right seven times to 1, and the eighth step
            // gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
