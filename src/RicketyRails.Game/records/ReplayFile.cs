using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A recorded run of a level: an input script (the README's format) under a header that says how to
/// play it again: the level, the build that recorded it, the host's seed and screen, the saved
/// progress the level opened with, the frame count, the frame the finish was reached (or none), the
/// lengths of the frames when a real clock drove them, and the cart's path for the ghost.
/// <code>
/// # replay of a run of Cave1
/// # level Cave1
/// # version 1.0.0
/// # seed 12345
/// # screen 1280 720
/// # start checkpoint 0 lives 3 crystals 0 deaths 0 cart DefaultMineCart rated 0 hearts - wheels - highest Cave1
/// # bind jump a return
/// # frames 7148
/// # finish 6904 time 98.25
/// # times BASE64...     (little-endian floats, one per frame; left out when every frame is 1/60 s)
/// # path BASE64...      (per sample: time, x, y, z and the rotation's x, y, z, w)
/// 292 down 640 360
/// </code>
/// </summary>
public sealed class ReplayFile : IReplayContent
{
    public const int LINE_CHARS = 4096;
    public const int PATH_FLOATS = 8;

    public required string Level { get; init; }
    public required string Version { get; init; }
    public int Seed { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public required ReplayStart Start { get; init; }
    public int Frames { get; init; }
    /// <summary>The frame the finish was reached, or 0 when the run did not finish.</summary>
    public int FinishFrame { get; init; }
    /// <summary>Seconds from the tap to start to the finish.</summary>
    public float FinishTime { get; init; }
    /// <summary>One length per frame, or null when every frame was 1/60 s.</summary>
    public float[]? FrameTimes { get; init; }
    /// <summary>The ghost's samples, <see cref="PATH_FLOATS"/> floats each.</summary>
    public float[] Path { get; init; } = Array.Empty<float>();
    /// <summary>The event lines.</summary>
    public required string Script { get; init; }

    public bool Finished => FinishFrame > 0;

    /// <summary>The build's version, as a replay names it (worked out once: it is the assembly's).</summary>
    public static string CurrentVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0]
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public float FrameTime(int frame) => FrameTimes is { } t && frame >= 1 && frame <= t.Length ? t[frame - 1] : InputRecording.FIXED_FRAME;

    public string Write()
    {
        var bytes = new System.Buffers.ArrayBufferWriter<byte>();
        ReplayText.Write(this, bytes);
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    int IReplayContent.FrameTimeCount => FrameTimes?.Length ?? 0;
    float IReplayContent.FrameTimeAt(int index) => FrameTimes![index];
    int IReplayContent.PathFloatCount => Path.Length;
    float IReplayContent.PathFloatAt(int index) => Path[index];
    void IReplayContent.WriteScript(System.Buffers.IBufferWriter<byte> w) => w.Text(Script);

    /// <summary>Reads a replay; a missing or bad header field is an error naming the file and the field.</summary>
    public static ReplayFile Parse(string text, string fileName) => Parse(text.AsSpan(), fileName);

    /// <summary>
    /// Reads a replay from its UTF-8 bytes (the best run the ghost rides), in a pooled buffer: only the
    /// replay itself is made, not a string of the whole file.
    /// </summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> utf8, string fileName)
    {
        char[] chars = ArrayPool<char>.Shared.Rent(Encoding.UTF8.GetMaxCharCount(utf8.Length));
        try { return Parse(chars.AsSpan(0, Encoding.UTF8.GetChars(utf8, chars)), fileName); }
        finally { ArrayPool<char>.Shared.Return(chars); }
    }

    /// <remarks>
    /// Walks the lines in place: a run's data lines are most of its text, and are gathered into pooled
    /// buffers and decoded from there, so a run of minutes makes its arrays and little else.
    /// </remarks>
    public static ReplayFile Parse(ReadOnlySpan<char> text, string fileName)
    {
        string? level = null, version = null, start = null, finish = null;
        int seed = 12345, frames = 0, width = 1280, height = 720;
        var binds = new List<string>();
        var times = new PooledChars();
        var path = new PooledChars();
        var script = new StringBuilder();
        try
        {
            for (var rest = text; ;)
            {
                int nl = rest.IndexOf('\n');
                var line = (nl < 0 ? rest : rest[..nl]).TrimEnd('\r');
                rest = nl < 0 ? ReadOnlySpan<char>.Empty : rest[(nl + 1)..];
                var trimmed = line.Trim();
                if (!trimmed.StartsWith('#'))
                {
                    if (trimmed.Length > 0) script.Append(line).Append('\n');
                }
                else
                {
                    var body = trimmed[1..].Trim();
                    int sp = body.IndexOf(' ');
                    if (sp >= 0)
                    {
                        var key = body[..sp];
                        var value = body[(sp + 1)..].Trim();
                        switch (key)
                        {
                            case "level": level = value.ToString(); break;
                            case "version": version = value.ToString(); break;
                            case "seed": seed = Int(value, fileName, "seed", allowNegative: true); break;
                            case "frames": frames = Int(value, fileName, "frames"); break;
                            case "screen":
                            {
                                string v = value.ToString();
                                var p = v.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                                if (p.Length != 2) throw new FormatException($"{fileName}: '# screen {v}' is not WIDTH HEIGHT");
                                width = Int(p[0], fileName, "screen");
                                height = Int(p[1], fileName, "screen");
                                if (width < 1 || height < 1) throw new FormatException($"{fileName}: '# screen {v}' is not a screen size");
                                break;
                            }
                            case "start": start = value.ToString(); break;
                            case "bind": binds.Add(value.ToString()); break;
                            case "finish": finish = value.ToString(); break;
                            case "times": times.Append(value); break;
                            case "path": path.Append(value); break;
                        }
                    }
                }
                if (nl < 0) break;
            }
            if (level is null) throw new FormatException($"{fileName}: no '# level NAME' line: not a replay");
            if (start is null) throw new FormatException($"{fileName}: no '# start ...' line (the progress the level opened with)");
            if (frames < 1) throw new FormatException($"{fileName}: no '# frames N' line (N of 1 or more)");
            int finishFrame = 0;
            float finishTime = 0f;
            if (finish is not null && finish != "none")
            {
                var p = finish.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (p.Length != 3 || p[1] != "time" || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out finishTime) || !float.IsFinite(finishTime))
                    throw new FormatException($"{fileName}: '# finish {finish}' is not 'FRAME time SECONDS' or 'none'");
                finishFrame = Int(p[0], fileName, "finish");
                if (finishFrame < 1 || finishFrame > frames) throw new FormatException($"{fileName}: '# finish {finish}' is outside the run's {frames} frames");
            }
            var frameTimes = times.Length == 0 ? null : Floats(times.Chars, fileName, "times", 1);
            if (frameTimes is not null && frameTimes.Length != frames)
                throw new FormatException($"{fileName}: '# times' holds {frameTimes.Length} frame lengths for {frames} frames");
            if (frameTimes is not null)
                foreach (var t in frameTimes)
                    if (!float.IsFinite(t) || t < 0f) throw new FormatException($"{fileName}: '# times' holds a frame length of {t}");
            var samples = path.Length == 0 ? Array.Empty<float>() : Floats(path.Chars, fileName, "path", PATH_FLOATS);
            foreach (var f in samples)
                if (!float.IsFinite(f)) throw new FormatException($"{fileName}: '# path' holds a value that is not a number");
            string events = script.ToString();
            // The events read as the program reads any input file, so a bad line fails here.
            ScriptedInputSource.Parse(events, fileName);
            return new ReplayFile
            {
                Level = level, Version = version ?? "unknown", Seed = seed, ScreenWidth = width, ScreenHeight = height,
                Start = ReplayStart.Parse(start, binds, fileName), Frames = frames, FinishFrame = finishFrame, FinishTime = finishTime,
                FrameTimes = frameTimes, Path = samples, Script = events,
            };
        }
        finally
        {
            times.Dispose();
            path.Dispose();
        }
    }

    /// <summary>A data field's Base64 text, its lines joined in order, in a pooled array.</summary>
    struct PooledChars : IDisposable
    {
        char[]? _buffer;
        public int Length { get; private set; }
        public readonly ReadOnlySpan<char> Chars => _buffer.AsSpan(0, Length);

        public void Append(ReadOnlySpan<char> s)
        {
            if (_buffer is null || Length + s.Length > _buffer.Length)
            {
                var grown = ArrayPool<char>.Shared.Rent(Math.Max(Length + s.Length, (_buffer?.Length ?? 0) * 2));
                Chars.CopyTo(grown);
                if (_buffer is not null) ArrayPool<char>.Shared.Return(_buffer);
                _buffer = grown;
            }
            s.CopyTo(_buffer.AsSpan(Length));
            Length += s.Length;
        }

        public void Dispose()
        {
            if (_buffer is not null) ArrayPool<char>.Shared.Return(_buffer);
            _buffer = null;
            Length = 0;
        }
    }

    static int Int(ReadOnlySpan<char> s, string file, string field, bool allowNegative = false)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || (!allowNegative && n < 0))
            throw new FormatException($"{file}: '# {field}' value '{s}' is not a whole number");
        return n;
    }

    static float[] Floats(ReadOnlySpan<char> base64, string file, string field, int group)
    {
        // Room for the most the text can hold; the decoder is the one a Base64 string is read with.
        byte[] b = ArrayPool<byte>.Shared.Rent(base64.Length / 4 * 3 + 3);
        try
        {
            if (!Convert.TryFromBase64Chars(base64, b, out int length)) throw new FormatException($"{file}: '# {field}' is not Base64 text");
            if (length % (4 * group) != 0) throw new FormatException($"{file}: '# {field}' holds {length} bytes, not whole entries of {4 * group}");
            var f = new float[length / 4];
            for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(i * 4));
            return f;
        }
        finally { ArrayPool<byte>.Shared.Return(b); }
    }
}
