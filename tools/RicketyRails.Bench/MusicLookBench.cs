using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine.Synth;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// A picture of a piece to look at where ears are not at hand: a spectrogram (time to the right,
/// pitch upward on a log scale from 40 Hz to 16 kHz, brighter is louder, 60 dB of range) with the
/// loop's seam marked, and the left channel's level along the bottom.
/// </summary>
public sealed class MusicLookBench : IBenchCommand
{
    public string Name => "music-look";
    public string Help => "[dir] [piece...] write a spectrogram PNG of each piece (one pass and 4 s past the seam)";

    const int FFT = 2048, HOP = 2205, ROWS = 300, LEVEL_ROWS = 60;

    public int Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "rr-music");
        var names = args.Length > 1 ? args[1..] : MusicPieces.Names.ToArray();
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var name in names)
        {
            var piece = MusicPieces.Get(name);
            if (piece is null) { Console.Error.WriteLine($"music-look: no piece '{name}'"); return 2; }
            int frames = piece.LoopSamples + 4 * MusicPiece.SAMPLE_RATE;
            var stereo = new float[frames * 2];
            new Sequencer(piece).Render(stereo);
            int cols = (frames - FFT) / HOP;
            var img = Raylib.GenImageColor(cols, ROWS + LEVEL_ROWS, Color.Black);
            var re = new double[FFT];
            var im = new double[FFT];
            for (int c = 0; c < cols; c++)
            {
                int at = c * HOP;
                double peak = 0;
                for (int i = 0; i < FFT; i++)
                {
                    double x = 0.5 * (stereo[(at + i) * 2] + stereo[(at + i) * 2 + 1]);
                    peak = Math.Max(peak, Math.Abs(x));
                    re[i] = x * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FFT - 1)));
                    im[i] = 0;
                }
                Transform(re, im);
                for (int row = 0; row < ROWS; row++)
                {
                    double hz = 40 * Math.Pow(16000 / 40.0, row / (double)(ROWS - 1));
                    int bin = Math.Clamp((int)Math.Round(hz * FFT / MusicPiece.SAMPLE_RATE), 1, FFT / 2 - 1);
                    double mag = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (FFT / 4.0);
                    double db = 20 * Math.Log10(mag + 1e-12);
                    float u = (float)Math.Clamp((db + 70) / 60, 0, 1);
                    Raylib.ImageDrawPixel(ref img, c, ROWS - 1 - row, Heat(u));
                }
                int bar = (int)Math.Round(Math.Clamp((20 * Math.Log10(peak + 1e-9) + 40) / 40, 0, 1) * (LEVEL_ROWS - 4));
                for (int y = 0; y < bar; y++) Raylib.ImageDrawPixel(ref img, c, ROWS + LEVEL_ROWS - 1 - y, new Color(120, 200, 255, 255));
            }
            int seam = piece.LoopSamples / HOP;
            for (int y = 0; y < ROWS + LEVEL_ROWS; y += 3) Raylib.ImageDrawPixel(ref img, seam, y, Color.White);
            string path = Path.Combine(dir, name + ".png");
            Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            Console.WriteLine($"{name}: {path}");
        }
        return 0;
    }

    static Color Heat(float u)
    {
        var v = Vector3.Lerp(new Vector3(0, 0, 0.15f), new Vector3(0.9f, 0.2f, 0.3f), Math.Min(1, u * 1.6f));
        if (u > 0.6f) v = Vector3.Lerp(v, new Vector3(1f, 0.95f, 0.5f), (u - 0.6f) / 0.4f);
        return new Color((byte)(v.X * 255), (byte)(v.Y * 255), (byte)(v.Z * 255), (byte)255);
    }

    // In-place radix-2 FFT.
    static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    double ur = re[i + k], ui = im[i + k];
                    double vr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    double vi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k] = ur + vr; im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr; im[i + k + len / 2] = ui - vi;
                }
        }
    }
}
