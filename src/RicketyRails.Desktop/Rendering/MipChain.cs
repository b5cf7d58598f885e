namespace RicketyRails.Desktop;

/// <summary>
/// The smaller levels of an RGBA8 texture made on the CPU, each texel the mean of the 2x2 above it
/// (2x1 or 1x2 once a side is down to one texel), down to 1x1. Uploading them ready-made spares the driver's own mipmap generation, which on a software renderer first compiles a shader
/// of its own: the better part of a tenth of a second at the program's first frame.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a <paramref name="width"/> x <paramref name="height"/> texture down to 1x1, the full size included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Bytes of every level together.</summary>
    public static int Bytes(int width, int height)
    {
        int total = 0;
        for (int i = 0, w = width, h = height; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        return total;
    }

    /// <summary>
    /// Writes the full-size <paramref name="pixels"/> and every smaller level after it, one after
    /// another as GL takes them, into <paramref name="chain"/> (at least <see cref="Bytes"/> long).
    /// </summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException($"MipChain - {pixels.Length} bytes are not a {width}x{height} RGBA texture", nameof(pixels));
        if (chain.Length < Bytes(width, height)) throw new ArgumentException($"MipChain - {chain.Length} bytes cannot hold the levels of a {width}x{height} texture", nameof(chain));
        pixels.CopyTo(chain);
        int src = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            Halve(chain.Slice(src, w * h * 4), w, h, chain.Slice(dst, nw * nh * 4), nw, nh);
            src = dst;
            w = nw;
            h = nh;
        }
    }

    // Across, then down, each rounded: the same bytes as the software renderer's own generation.
    static byte Mean(int a, int b, int c, int d) => (byte)((((a + b + 1) >> 1) + ((c + d + 1) >> 1) + 1) >> 1);

    static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh)
    {
        // A side already one texel wide is not halved: its texel counts twice.
        int dx = w > 1 ? 4 : 0, dy = h > 1 ? w * 4 : 0;
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int a = (y * 2 * w + x * 2) * 4;
                int o = (y * nw + x) * 4;
                for (int c = 0; c < 4; c++)
                    to[o + c] = Mean(from[a + c], from[a + dx + c], from[a + dy + c], from[a + dx + dy + c]);
            }
    }
}
