/*
 * Checks the PNG writer in two ways: pictures written to disk are read back with Raylib and
 * compared byte by byte, and encoded bytes are walked chunk by chunk against checksums computed
 * here. The pictures are seeded noise, so a swapped channel, row or column shows up and a failure
 * can be repeated. The writer does not create folders, so a test that expects a file must create
 * the folder first.
 */
using Raylib_cs;

namespace RicketyRails.Desktop.Tests;

public class PngWriterTests
{
    /// <summary>
    /// Only names a path in a new folder. The folder is not created, which the missing-folder test
    /// relies on.
    /// </summary>
    static string TempPng() => Path.Combine(Path.GetTempPath(), "rr-tests", "png-" + Guid.NewGuid().ToString("N"), "picture.png");

    static byte[] Noise(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        new Random(seed).NextBytes(px);
        return px;
    }

    static byte[] Decode(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            // Raylib does not throw for a file it cannot read but returns an empty image, so the
            // width tells. The format check below makes sure four channels were stored, not filled
            // in while reading.
            Assert.True(img.Width > 0, $"could not read '{path}'");
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, img.Format);
            var px = new byte[img.Width * img.Height * 4];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    int i = (y * img.Width + x) * 4;
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            return px;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Row 0 of the result is the last row of the input, which is how a bottom-up buffer should
    /// look once stored in a PNG, whose rows run from the top.
    /// </summary>
    static byte[] Flipped(byte[] px, int w, int h)
    {
        var f = new byte[px.Length];
        for (int y = 0; y < h; y++) px.AsSpan((h - 1 - y) * w * 4, w * 4).CopyTo(f.AsSpan(y * w * 4));
        return f;
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(7, 3, false)]
    [InlineData(7, 3, true)]
    [InlineData(64, 40, true)]
    public void A_written_picture_reads_back_as_the_same_pixels(int w, int h, bool bottomUp)
    {
        string path = TempPng();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var px = Noise(w, h, w * 100 + h);
        PngWriter.Write(path, px, w, h, bottomUp);
        Assert.Equal(bottomUp ? Flipped(px, w, h) : px, Decode(path));
        // Written under another name and renamed: nothing is left beside the picture.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out one bit at a time, so the expected value does not come
    /// from the writer under test.
    /// </summary>
    static uint BitwiseCrc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void Every_chunk_carries_its_right_checksum()
    {
        // Readers that check (as most do) refuse a picture whose checksums are wrong.
        var png = PngWriter.Encode(Noise(33, 17, 5), 33, 17, bottomUp: false);
        var names = new List<string>();
        // The first 8 bytes are the PNG signature. Each chunk is a 4-byte length, a 4-byte type,
        // the body and a 4-byte checksum over type and body, so IHDR with its 13-byte body moves
        // the position on by 25.
        for (int at = 8; at < png.Length;)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndBody = png.AsSpan(at + 4, 4 + length);
            names.Add(System.Text.Encoding.ASCII.GetString(typeAndBody[..4]));
            Assert.Equal(BitwiseCrc(typeAndBody), System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], names);
    }

    [Fact]
    public void A_picture_written_again_replaces_the_old_one()
    {
        string path = TempPng();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        PngWriter.Write(path, Noise(5, 5, 1), 5, 5, false);
        var second = Noise(5, 5, 2);
        PngWriter.Write(path, second, 5, 5, false);
        Assert.Equal(second, Decode(path));
    }

    [Fact]
    public void Sizes_that_do_not_match_the_pixels_are_refused()
    {
        // A 2x2 picture needs 16 bytes, so 15 fails on length. In the next call the empty buffer
        // fits 0 pixels, and it is the zero width that is refused.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[15], 2, 2, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.Encode([], 0, 5, false));
    }

    [Fact]
    public void A_folder_that_is_not_there_fails_without_leaving_a_part_file()
    {
        string path = TempPng();
        Assert.Throws<DirectoryNotFoundException>(() => PngWriter.Write(path, Noise(2, 2, 3), 2, 2, false));
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
    }
}
