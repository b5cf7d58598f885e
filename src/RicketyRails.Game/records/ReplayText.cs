using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>What a replay's text is made from: a <see cref="ReplayFile"/>, or the run just recorded, read in place.</summary>
public interface IReplayContent
{
    string Level { get; }
    string Version { get; }
    int Seed { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    ReplayStart Start { get; }
    int Frames { get; }
    /// <summary>The frame the finish was reached, or 0 when the run did not finish.</summary>
    int FinishFrame { get; }
    float FinishTime { get; }
    /// <summary>Frame lengths to write: 0 when every frame was 1/60 s, else one per frame.</summary>
    int FrameTimeCount { get; }
    float FrameTimeAt(int index);
    /// <summary>The ghost's floats, <see cref="ReplayFile.PATH_FLOATS"/> per sample.</summary>
    int PathFloatCount { get; }
    float PathFloatAt(int index);
    /// <summary>The event lines.</summary>
    void WriteScript(IBufferWriter<byte> w);
}

/// <summary>
/// Writes a replay's text (the format <see cref="ReplayFile"/> reads) as UTF-8 into a buffer, in
/// pieces: a run of ten minutes is a few hundred kilobytes, written at each level end.
/// </summary>
public static class ReplayText
{
    // A line of Base64 text encodes this many bytes exactly, so lines can be encoded one by one.
    const int LINE_BYTES = ReplayFile.LINE_CHARS / 4 * 3;

    public static void Write(IReplayContent run, IBufferWriter<byte> w)
    {
        w.Text("# replay of a run of "); w.Text(run.Level); w.Ascii('\n');
        w.Text("# level "); w.Text(run.Level); w.Ascii('\n');
        w.Text("# version "); w.Text(run.Version); w.Ascii('\n');
        w.Text("# seed "); w.Int(run.Seed); w.Ascii('\n');
        w.Text("# screen "); w.Int(run.ScreenWidth); w.Ascii(' '); w.Int(run.ScreenHeight); w.Ascii('\n');
        run.Start.Write(w);
        w.Text("# frames "); w.Int(run.Frames); w.Ascii('\n');
        if (run.FinishFrame > 0)
        {
            w.Text("# finish "); w.Int(run.FinishFrame); w.Text(" time "); w.Float(run.FinishTime); w.Ascii('\n');
        }
        else w.Text("# finish none\n");
        if (run.FrameTimeCount > 0) Chunks(w, "# times ", run.FrameTimeCount, run, frameTimes: true);
        if (run.PathFloatCount > 0) Chunks(w, "# path ", run.PathFloatCount, run, frameTimes: false);
        run.WriteScript(w);
    }

    /// <summary>The floats as little-endian bytes in Base64, <see cref="ReplayFile.LINE_CHARS"/> characters a line.</summary>
    static void Chunks(IBufferWriter<byte> w, string prefix, int count, IReplayContent run, bool frameTimes)
    {
        Span<byte> raw = stackalloc byte[LINE_BYTES];
        int total = count * 4;
        for (int done = 0; done < total; done += LINE_BYTES)
        {
            int n = Math.Min(LINE_BYTES, total - done);
            for (int b = 0; b < n; b += 4)
            {
                int i = (done + b) / 4;
                BinaryPrimitives.WriteSingleLittleEndian(raw[b..], frameTimes ? run.FrameTimeAt(i) : run.PathFloatAt(i));
            }
            w.Text(prefix);
            var line = w.GetSpan(Base64.GetMaxEncodedToUtf8Length(n));
            Base64.EncodeToUtf8(raw[..n], line, out _, out int written);
            w.Advance(written);
            w.Ascii('\n');
        }
    }
}
