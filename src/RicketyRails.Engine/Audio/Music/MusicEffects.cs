/*
 * Adds a reverb and a ping-pong echo on top of a mix that is already in the output spans: both
 * take a mono send and add their result to left and right instead of overwriting them.
 * Sequencer.Mix runs the reverb first, then the echo, each on its own send, and Sequencer.Reset
 * clears both. Delay lines, positions and filter states carry over between calls, so blocks must
 * arrive in playing order, and left and right must be at least as long as the input.
 */
using System.Runtime.CompilerServices;
namespace RicketyRails.Engine.Synth;

/// <summary>
/// A stereo room shared by every track of a piece: parallel damped combs into series all-passes,
/// the two sides a little apart. Lines are allocated once; processing allocates nothing.
/// </summary>
internal sealed class MusicReverb
{
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    static readonly int[] AllpassLengths = [556, 441];
    const int SPREAD = 23;

    /// <summary>
    /// Both sides share flat arrays: combs 0 to 5 belong to the left, 6 to 11 to the right.
    /// </summary>
    readonly float[][] _comb = new float[CombLengths.Length * 2][];
    readonly int[] _combPos = new int[CombLengths.Length * 2];
    readonly float[] _combLp = new float[CombLengths.Length * 2];
    readonly float[] _combGain = new float[CombLengths.Length * 2];
    readonly float[][] _allpass = new float[AllpassLengths.Length * 2][];
    readonly int[] _allpassPos = new int[AllpassLengths.Length * 2];
    readonly float _damp;

    public MusicReverb(float seconds, float dampingHz = 4500f)
    {
        for (int side = 0; side < 2; side++)
        {
            for (int c = 0; c < CombLengths.Length; c++)
            {
                // The right side's lines are 23 samples longer (1116 against 1139), so the same
                // mono input rings differently on each side.
                int len = CombLengths[c] + side * SPREAD;
                int k = side * CombLengths.Length + c;
                _comb[k] = new float[len];
                // Each trip round a line loses its share of 60 dB, so long and short combs fade
                // together: 1116 samples at 1.6 seconds gives a gain of about 0.897. Seconds must
                // be above zero.
                _combGain[k] = MathF.Pow(10f, -3f * len / (seconds * MusicPiece.SAMPLE_RATE));
            }
            for (int a = 0; a < AllpassLengths.Length; a++)
                _allpass[side * AllpassLengths.Length + a] = new float[AllpassLengths[a] + side * SPREAD];
        }
        _damp = 1f - MathF.Exp(-MathF.Tau * dampingHz / MusicPiece.SAMPLE_RATE);
    }

    public void Clear()
    {
        foreach (var line in _comb) Array.Clear(line);
        foreach (var line in _allpass) Array.Clear(line);
        Array.Clear(_combPos);
        Array.Clear(_combLp);
        Array.Clear(_allpassPos);
    }

    /// <summary>Adds the room's answer to <paramref name="input"/> into both sides.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right)
    {
        Side(0, input, left);
        Side(1, input, right);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Side(int side, ReadOnlySpan<float> input, Span<float> output)
    {
        int combs = CombLengths.Length, first = side * combs;
        float scale = 1f / combs;
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i] * scale, sum = 0f;
            for (int c = first; c < first + combs; c++)
            {
                var line = _comb[c];
                int p = _combPos[c];
                float y = line[p];
                _combLp[c] += _damp * (y - _combLp[c]);
                // Only the feedback is low-passed; the sum takes the undamped y, so highs fade
                // faster with each trip.
                line[p] = x + _combLp[c] * _combGain[c];
                _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                sum += y;
            }
            int firstAp = side * AllpassLengths.Length;
            for (int a = firstAp; a < firstAp + AllpassLengths.Length; a++)
            {
                var line = _allpass[a];
                int p = _allpassPos[a];
                float buffered = line[p];
                // The line must store the incoming sum before the next statement replaces it.
                line[p] = sum + buffered * 0.5f;
                sum = buffered - 0.5f * sum;
                _allpassPos[a] = p + 1 == line.Length ? 0 : p + 1;
            }
            output[i] += sum;
        }
    }
}

/// <summary>A ping-pong echo: repeats bounce from left to right, each one quieter and duller.</summary>
internal sealed class MusicEcho
{
    readonly float[] _left, _right;
    readonly float _feedback, _damp;
    float _lpL, _lpR;
    int _pos;

    public MusicEcho(float seconds, float feedback, float dampingHz = 3000f)
    {
        // At least one sample, so that _pos always has a valid index.
        int len = Math.Max(1, (int)MathF.Round(seconds * MusicPiece.SAMPLE_RATE));
        _left = new float[len];
        _right = new float[len];
        _feedback = feedback;
        _damp = 1f - MathF.Exp(-MathF.Tau * dampingHz / MusicPiece.SAMPLE_RATE);
    }

    public void Clear()
    {
        Array.Clear(_left);
        Array.Clear(_right);
        _lpL = _lpR = 0f;
        _pos = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right)
    {
        int len = _left.Length;
        for (int i = 0; i < input.Length; i++)
        {
            float dl = _left[_pos], dr = _right[_pos];
            _lpL += _damp * (dl - _lpL);
            _lpR += _damp * (dr - _lpR);
            // Input enters the left line only, and each line feeds the other. With feedback 0.3,
            // repeats come left at 1, right at 0.3, then left at 0.09, before damping.
            _left[_pos] = input[i] + _lpR * _feedback;
            _right[_pos] = _lpL * _feedback;
            _pos = _pos + 1 == len ? 0 : _pos + 1;
            left[i] += dl;
            right[i] += dr;
        }
    }
}
