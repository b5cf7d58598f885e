/*
 * Checks how clips validate, copy and convert their samples, and reads the exported wave file back
 * byte by byte at its fixed header offsets.
 */
using System.Buffers.Binary;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class AudioClipTests
{
    [Theory]
    [InlineData(3, 44100, 6, "3 channels")]
    [InlineData(0, 44100, 6, "0 channels")]
    [InlineData(1, 100, 6, "sample rate 100")]
    [InlineData(1, 44100, 0, "no samples")]
    [InlineData(2, 44100, 5, "5 samples do not split into 2 channels")]
    public void Bad_clips_are_refused_naming_the_problem(int channels, int rate, int count, string expected)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException; the message
        // must name both the clip and the fault.
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[count], channels, rate));
        Assert.Contains("'bad'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Samples_are_copied_clamped_and_checked()
    {
        var src = new[] { 0.5f, -2f, 3f, 0f };
        var c = AudioClip.Create("c", src, 2, 22050);
        src[0] = 0.9f;
        // The later change to src must not show, and values beyond ±1 are clamped.
        Assert.Equal(new[] { 0.5f, -1f, 1f, 0f }, c.Data.ToArray());
        // Four interleaved values in two channels make two samples per channel, and the length
        // follows from that count.
        Assert.Equal(2, c.samples);
        Assert.Equal(2f / 22050f, c.length, 6);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("nan", new[] { float.NaN }, 1, 22050));

        var p = AudioClip.FromPcm16("p", new short[] { short.MinValue, 0, 16384 }, 1, 8000);
        // Dividing by 32768 maps the lowest short to exactly -1 and 16384 to 0.5.
        Assert.Equal(new[] { -1f, 0f, 0.5f }, p.Data.ToArray());
    }

    [Fact]
    public void A_clip_writes_a_valid_16_bit_wave_file()
    {
        var c = AudioClip.Create("w", new[] { 0f, 1f, -1f, 0.25f }, 2, 44100);
        byte[] w = c.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(w, 0, 4));
        // The RIFF size leaves out its own 8-byte chunk header.
        Assert.Equal(w.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(w, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(24)));
        // Bytes per second are the rate times two channels times two bytes.
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(34)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(40)));
        short[] pcm = [.. Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(44 + 2 * i)))];
        // The scale is 32767, so -1 gives -32767 and 0.25 gives 8191.75, rounded to 8192.
        Assert.Equal(new short[] { 0, 32767, -32767, 8192 }, pcm);
    }
}
