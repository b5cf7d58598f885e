namespace RicketyRails.Engine;

/// <summary>
/// A sound made of PCM samples: mono or stereo, interleaved, as floats in -1..1. Immutable once
/// built, so hosts, sources and backends share one instance (backends upload it on first play).
/// </summary>
public sealed class AudioClip : IAsset
{
    public const int MIN_FREQUENCY = 8000, MAX_FREQUENCY = 192000;

    readonly float[] _data;

    public string name;

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one per channel pair).</summary>
    public int samples { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Data => _data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>A clip from float samples (copied). Values outside -1..1 are clamped; NaN or infinity is refused.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Validate(name, interleaved.Length, channels, frequency);
        var data = new float[interleaved.Length];
        for (int i = 0; i < data.Length; i++)
        {
            float v = interleaved[i];
            if (!float.IsFinite(v)) throw new ArgumentException($"AudioClip '{name}' - sample {i} is {v}, not a finite number", nameof(interleaved));
            data[i] = Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>A clip from signed 16-bit samples (copied).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        Validate(name, interleaved.Length, channels, frequency);
        var data = new float[interleaved.Length];
        for (int i = 0; i < data.Length; i++) data[i] = interleaved[i] / 32768f;
        return new AudioClip(name, data, channels, frequency);
    }

    static void Validate(string name, int count, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"AudioClip '{name}' - {channels} channels; only 1 or 2 are supported");
        if (frequency is < MIN_FREQUENCY or > MAX_FREQUENCY)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"AudioClip '{name}' - sample rate {frequency} is not in {MIN_FREQUENCY}..{MAX_FREQUENCY}");
        if (count == 0) throw new ArgumentException($"AudioClip '{name}' - no samples", nameof(count));
        if (count % channels != 0) throw new ArgumentException($"AudioClip '{name}' - {count} samples do not split into {channels} channels", nameof(count));
    }

    /// <summary>Copies the samples as signed 16-bit values into <paramref name="destination"/> (its length must be <c>samples * channels</c>).</summary>
    public void CopyPcm16(Span<short> destination)
    {
        if (destination.Length != _data.Length) throw new ArgumentException($"AudioClip '{name}' - needs {_data.Length} values, got {destination.Length}", nameof(destination));
        for (int i = 0; i < _data.Length; i++) destination[i] = (short)Math.Clamp(MathF.Round(_data[i] * 32767f), -32768f, 32767f);
    }

    /// <summary>The clip as a 16-bit PCM RIFF/WAVE file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = _data.Length * 2;
        var bytes = new byte[44 + dataBytes];
        WriteWavHeader(bytes, dataBytes);
        CopyPcm16(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(44)));
        if (!BitConverter.IsLittleEndian)
            for (int i = 44; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }

    /// <summary>Writes the 44-byte header of a 16-bit PCM WAVE file holding <paramref name="dataBytes"/> of samples.</summary>
    public void WriteWavHeader(Span<byte> header, int dataBytes)
    {
        static void U32(Span<byte> b, int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[at..], v);
        static void U16(Span<byte> b, int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(b[at..], (short)v);
        "RIFF"u8.CopyTo(header);
        U32(header, 4, 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        U32(header, 16, 16);
        U16(header, 20, 1);
        U16(header, 22, channels);
        U32(header, 24, frequency);
        U32(header, 28, frequency * channels * 2);
        U16(header, 32, channels * 2);
        U16(header, 34, 16);
        "data"u8.CopyTo(header[36..]);
        U32(header, 40, dataBytes);
    }

    public override string ToString() => name;
}
