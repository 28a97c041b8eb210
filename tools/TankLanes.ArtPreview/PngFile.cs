/*
 * Builds a minimal PNG by hand: signature, header, one compressed block of pixel rows and end
 * marker, with Chunk adding length, type and checksum. Pixel bytes go out as they lie in
 * image.Pixels, which must hold four bytes per pixel, row after row without gaps.
 */
using System.IO.Compression;
using TankLanes.Engine.Rendering;

namespace TankLanes.ArtPreview;

/// <summary>Writes an image as PNG (RGBA, no filtering) so generated art can be looked at.</summary>
public static class PngFile
{
    public static void Write(string path, PixelImage image)
    {
        using var fs = File.Create(path);
        Write(fs, image);
    }

    public static void Write(Stream fs, PixelImage image)
    {
        fs.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)image.Width);
        BigEndian(ihdr, 4, (uint)image.Height);
        // Eight bits per channel, colour type 6 (RGBA); the three bytes left at zero select
        // deflate, the standard filter method and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(fs, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // Disposing this stream writes the last compressed bytes, so its block must end before
        // raw.ToArray().
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = image.Width * 4;
            for (var y = 0; y < image.Height; y++)
            {
                z.WriteByte(0);
                z.Write(image.Pixels, y * stride, stride);
            }
        }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, so the first result is carried
        // into the second call and inverted only at the end.
        var crc = Crc(head.AsSpan(4, 4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// Most significant byte first, as PNG requires: 1334 becomes 0, 0, 5, 54.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
