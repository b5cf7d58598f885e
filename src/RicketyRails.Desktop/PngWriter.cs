using System.Buffers.Binary;
using System.IO.Compression;

namespace RicketyRails.Desktop;

/// <summary>
/// Writes RGBA8 pixels as a PNG: each row filtered by its difference from the row above, deflated
/// at the fastest level. A rendered frame takes a few tens of milliseconds instead of the several
/// times that a thorough encoder spends, and the file is written under a temporary name and renamed,
/// so a reader never sees half a picture.
/// </summary>
public static class PngWriter
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (rows from the top, or from the bottom when <paramref name="bottomUp"/>) to <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp)
    {
        byte[] png = Encode(rgba, width, height, bottomUp);
        string temporary = path + ".part";
        try
        {
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The PNG file's bytes.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"PngWriter - {width}x{height} is not a picture size");
        int stride = width * 4;
        if (rgba.Length != stride * height) throw new ArgumentException($"PngWriter - {rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));

        var file = new MemoryStream(rgba.Length / 3 + 1024);
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
        Chunk(file, "IHDR"u8, header);

        var data = new MemoryStream(rgba.Length / 3 + 1024);
        var row = new byte[1 + stride];
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var line = rgba.Slice((bottomUp ? height - 1 - y : y) * stride, stride);
                if (y == 0)
                {
                    row[0] = 0; // none
                    line.CopyTo(row.AsSpan(1));
                }
                else
                {
                    var above = rgba.Slice((bottomUp ? height - y : y - 1) * stride, stride);
                    row[0] = 2; // up
                    Up(line, above, row.AsSpan(1));
                }
                z.Write(row);
            }
        }
        Chunk(file, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    static void Chunk(MemoryStream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        file.Write(four);
        file.Write(type);
        file.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        file.Write(four);
    }

    /// <summary>Each byte of <paramref name="line"/> less the byte above it, wrapping, many bytes at a time.</summary>
    static void Up(ReadOnlySpan<byte> line, ReadOnlySpan<byte> above, Span<byte> into)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int n = System.Numerics.Vector<byte>.Count;
            for (; i + n <= line.Length; i += n)
                (new System.Numerics.Vector<byte>(line[i..]) - new System.Numerics.Vector<byte>(above[i..])).CopyTo(into[i..]);
        }
        for (; i < line.Length; i++) into[i] = (byte)(line[i] - above[i]);
    }

    // Eight bytes a step through eight tables (a picture's data is megabytes long).
    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        var t = CrcTable;
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8)
        {
            uint a = crc ^ BinaryPrimitives.ReadUInt32LittleEndian(bytes[i..]);
            uint b = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i + 4)..]);
            crc = t[7 * 256 + (a & 0xFF)] ^ t[6 * 256 + ((a >> 8) & 0xFF)] ^ t[5 * 256 + ((a >> 16) & 0xFF)] ^ t[4 * 256 + (a >> 24)]
                ^ t[3 * 256 + (b & 0xFF)] ^ t[2 * 256 + ((b >> 8) & 0xFF)] ^ t[256 + ((b >> 16) & 0xFF)] ^ t[b >> 24];
        }
        for (; i < bytes.Length; i++) crc = t[(crc ^ bytes[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[8 * 256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        for (int k = 1; k < 8; k++)
            for (int n = 0; n < 256; n++) t[k * 256 + n] = t[(k - 1) * 256 + n] >> 8 ^ t[t[(k - 1) * 256 + n] & 0xFF];
        return t;
    }
}
