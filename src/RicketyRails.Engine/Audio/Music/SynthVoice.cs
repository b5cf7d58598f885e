/*
 * Synthesizes one note sample by sample. Start resets the whole voice and turns the instrument's
 * times into per-sample steps and factors; after that, each Render call picks a renderer by
 * instrument kind and carries on from the phases, filter memories and envelope left by the last
 * block. Release, or Age reaching OffAt, moves the note into its release stage, and Finish clears
 * Active once it is over. Plucked strings also keep their delay line in the shared ks array, so
 * Start and Render must get the same array. As a mutable struct, a voice must be advanced in
 * place, not through a copy.
 */
using System.Runtime.CompilerServices;
namespace RicketyRails.Engine.Synth;

/// <summary>
/// One sounding note of a <see cref="Sequencer"/>: the state of its oscillators, filters and
/// envelopes, rendered a block at a time into a mono buffer. Plain data in a fixed pool, so a
/// playing piece never allocates.
/// </summary>
internal struct SynthVoice
{
    public const int KS_MAX = 2048;
    const float SR = MusicPiece.SAMPLE_RATE;
    /// <summary>
    /// The natural log of 1000: a factor of exp(-LN1000 / n) applied n times leaves 0.001 of the
    /// level, a fall of 60 dB.
    /// </summary>
    const float LN1000 = 6.9077554f;
    const float SILENT = 1e-4f;

    public bool Active;
    public int Track;
    public Instrument Ins;
    public float Freq, Vel;
    /// <summary>
    /// Both count samples from the start of the note. Age moves on once per rendered sample, and
    /// OffAt is the age at which the release begins.
    /// </summary>
    public int Age, OffAt;

    byte _stage; // 0 attack, 1 decay and sustain, 2 release
    float _env, _attackStep, _decayCoef, _releaseCoef;
    float _fenv, _fenvCoef, _ienv, _ienvCoef, _penv, _penvCoef;
    double _p1, _p2, _p3;
    float _s1, _s2, _g, _k;
    float _hp1, _hp2, _lp1, _lp2;
    uint _rng;
    int _ksBase, _ksLen, _ksPos;
    float _ksC, _ksApX, _ksApY, _ksGain, _ksOffGain;

    public readonly float Level => _env;
    public readonly bool Releasing => _stage == 2;

    public void Start(int track, Instrument ins, float freq, float vel, int lengthSamples, uint seed, float[] ks, int ksBase)
    {
        // Clears the phases, filter memories and stage of the slot's previous note, so it has to
        // come before every other assignment.
        this = default;
        Active = true;
        Track = track;
        Ins = ins;
        Freq = Math.Clamp(freq, 20f, SR * 0.4f);
        Vel = vel;
        OffAt = Math.Max(1, lengthSamples);
        _rng = seed * 2654435761u ^ 0x9E3779B9u;
        // Xorshift maps zero to zero, so a zero state would make the noise a constant.
        if (_rng == 0) _rng = 1;
        // At least 8 samples long: an attack of zero climbs by 1/8 per sample instead of jumping
        // to full level with a click.
        _attackStep = 1f / Math.Max(ins.Attack * SR, 8f);
        float decay = ins.IsDrum ? ins.Length : ins.Kind == InstrumentKind.Pluck ? ins.Ring : ins.Decay;
        // Drums and plucks fall to silence over their time; held notes approach the sustain level.
        _decayCoef = MathF.Exp((ins.IsDrum || ins.Kind == InstrumentKind.Pluck ? -LN1000 : -5f) / Math.Max(decay * SR, 8f));
        // Release is the time to fall 60 dB, but the voice lives until SILENT, 80 dB down, so from
        // full level it sounds for about 4/3 of that time.
        _releaseCoef = MathF.Exp(-LN1000 / Math.Max(ins.Release * SR, 32f));
        _fenv = 1f;
        _fenvCoef = MathF.Exp(-5f / Math.Max(ins.FilterDecay * SR, 8f));
        _ienv = 1f;
        _ienvCoef = MathF.Exp(-2.3f / Math.Max(ins.IndexDecay * SR, 8f));
        _penv = 1f;
        _penvCoef = MathF.Exp(-1f / (0.035f * SR));
        // Comes last because it reads Freq, Ins and the noise state set above, and replaces the
        // envelope's attack step with its own.
        if (ins.Kind == InstrumentKind.Pluck) StartString(ks, ksBase);
    }

    /// <summary>Lets the note go now (its release follows); <paramref name="quick"/> fades it in a few milliseconds.</summary>
    public void Release(bool quick)
    {
        if (!Active) return;
        if (_stage != 2) _stage = 2;
        // A smaller factor fades faster, so the minimum leaves a release that is already shorter
        // than 12 ms as it is.
        if (quick) _releaseCoef = Math.Min(_releaseCoef, MathF.Exp(-LN1000 / (0.012f * SR)));
        OffAt = Math.Min(OffAt, Age);
    }

    /// <summary>
    /// Xorshift step; the top 24 bits, which a float holds exactly, are scaled to [-1, 1).
    /// </summary>
    float Noise()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    // Attack, decay towards the sustain level, release after the note's end; false once silent.
    bool StepEnvelope(float sustain)
    {
        if (_stage == 0)
        {
            _env += _attackStep;
            if (_env >= 1f) { _env = 1f; _stage = 1; }
        }
        else if (_stage == 1) _env = sustain + (_env - sustain) * _decayCoef;
        else _env *= _releaseCoef;
        // A note shorter than its attack goes straight to release, falling from whatever level it
        // had reached, so there is no jump.
        if (_stage != 2 && Age >= OffAt) _stage = 2;
        Age++;
        // The attack counts as sounding even though its first levels may lie below SILENT. A held
        // note with an audible sustain also stays alive until its release.
        return _stage == 0 || _env > SILENT || (_stage == 1 && sustain > SILENT);
    }

    /// <summary>Writes the next <paramref name="output"/>.Length samples; leaves the voice inactive once it has died away.</summary>
    public void Render(Span<float> output, float[] ks)
    {
        switch (Ins.Kind)
        {
            case InstrumentKind.Tone: RenderTone(output); break;
            case InstrumentKind.Pluck: RenderString(output, ks); break;
            case InstrumentKind.Fm: RenderFm(output); break;
            default: RenderDrum(output); break;
        }
    }

    void Finish(Span<float> output, int from)
    {
        // The renderers overwrite the buffer rather than add to it, so the samples after the
        // note's end must be zeroed or old data would be heard.
        output[from..].Clear();
        Active = false;
    }

    // ---- oscillators and a resonant low-pass ----

    static double Blep(double t, double dt)
    {
        // Rounds off a step of height 2 within one sample on either side. For a saw, the
        // correction is -1 just after the wrap and +1 just before it, so both sides meet at 0.
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// The square steps up at phase 0 and down at duty; the second Blep shifts the phase so that p
    /// = duty lands on 0. The last arm, the triangle, has no jump to smooth.
    /// </summary>
    static float Wave(Waveform w, double p, double dt, double duty) => (float)(w switch
    {
        Waveform.Sine => Math.Sin(Math.Tau * p),
        Waveform.Saw => 2 * p - 1 - Blep(p, dt),
        Waveform.Square => (p < duty ? 1 : -1) + Blep(p, dt) - Blep((p + 1 - duty) % 1, dt),
        _ => 1 - 4 * Math.Abs(p - 0.5),
    });

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderTone(Span<float> output)
    {
        var ins = Ins;
        // A KeyTrack of 0 gives 1 for every note; with 1 the cutoff follows the pitch, so a note
        // at 523.26 Hz doubles it.
        float track = MathF.Pow(Freq / 261.63f, ins.KeyTrack);
        double detune = Math.Pow(2, ins.Detune / 1200.0), duty = Math.Clamp(ins.Duty, 0.05, 0.95);
        float vibDepth = ins.VibratoDepth / 12f;
        for (int i = 0; i < output.Length; i++)
        {
            // The tangent is costly, so the filter is retuned every 16 samples, and at the start
            // of each block. The clamp keeps the cutoff below half the sample rate, where the
            // tangent blows up.
            if ((i & 15) == 0)
            {
                float cut = ins.Cutoff * track + ins.FilterEnv * _fenv;
                _g = MathF.Tan(MathF.PI * Math.Clamp(cut, 20f, SR * 0.42f) / SR);
                _k = 2f - 2f * Math.Clamp(ins.Resonance, 0f, 0.95f);
            }
            float f = Freq;
            if (vibDepth > 0f)
            {
                float t = Age / SR;
                // Vibrato fades in from half the delay to one and a half times it: with 0.4 s it
                // starts at 0.2 s and is full at 0.6 s.
                float depth = vibDepth * Math.Clamp(t / Math.Max(ins.VibratoDelay, 0.01f) - 0.5f, 0f, 1f);
                f *= 1f + 0.6931f * depth * MathF.Sin(MathF.Tau * ins.VibratoRate * t);
            }
            double dt = f / SR;
            float x = Wave(ins.Wave, _p1, dt, duty);
            _p1 += dt;
            if (_p1 >= 1) _p1 -= 1;
            if (ins.Second > 0f)
            {
                double dt2 = dt * detune;
                x += ins.Second * Wave(ins.Wave, _p2, dt2, duty);
                _p2 += dt2;
                if (_p2 >= 1) _p2 -= 1;
            }
            if (ins.Sub > 0f)
            {
                x += ins.Sub * (float)Math.Sin(Math.Tau * _p3);
                _p3 += dt * 0.5;
                if (_p3 >= 1) _p3 -= 1;
            }
            // A state-variable low-pass in its trapezoidal form: stable while the cutoff moves.
            float a1 = 1f / (1f + _g * (_g + _k)), a2 = _g * a1, a3 = _g * a2;
            float v3 = x - _s2, v1 = a1 * _s1 + a2 * v3, v2 = _s2 + a2 * _s1 + a3 * v3;
            _s1 = 2f * v1 - _s1;
            _s2 = 2f * v2 - _s2;
            _fenv *= _fenvCoef;
            if (!StepEnvelope(ins.Sustain)) { Finish(output, i); return; }
            output[i] = v2 * _env * Vel;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderFm(Span<float> output)
    {
        var ins = Ins;
        double dt = Freq / SR, dm = dt * ins.Ratio;
        for (int i = 0; i < output.Length; i++)
        {
            // The modulation falls from the full index towards a tenth of it, so some overtones
            // remain in a long note.
            double index = ins.Index * (0.1 + 0.9 * _ienv);
            float y = (float)Math.Sin(Math.Tau * _p1 + index * Math.Sin(Math.Tau * _p2));
            _p1 += dt;
            _p2 += dm;
            if (_p1 >= 1) _p1 -= 1;
            // A high Ratio can advance the modulator by more than a whole cycle per sample, so one
            // subtraction might not bring it back below 1.
            if (_p2 >= 1) _p2 -= Math.Floor(_p2);
            _ienv *= _ienvCoef;
            if (!StepEnvelope(ins.Sustain)) { Finish(output, i); return; }
            output[i] = y * _env * Vel;
        }
    }

    // ---- plucked string ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void StartString(float[] ks, int ksBase)
    {
        // The loop reads the line's oldest two samples (a delay of len - 0.5) and the all-pass adds the fraction.
        double period = SR / Freq + 0.5;
        int len = (int)Math.Floor(period);
        double frac = period - len;
        // Keeps the fraction between 0.1 and 1.1, since near 0 the all-pass coefficient nears 1
        // and its own ringing dies slowly. A period of 100.05 becomes 99 samples plus 1.05.
        if (frac < 0.1) { len--; frac += 1; }
        len = Math.Clamp(len, 2, KS_MAX);
        _ksBase = ksBase;
        _ksLen = len;
        _ksPos = 0;
        _ksC = (float)((1 - frac) / (1 + frac));
        float periodSeconds = 1f / Freq;
        // Loss per trip round the loop, chosen so the trips within Ring seconds multiply to 0.001.
        // At 100 Hz and 2 s that is 200 trips at about 0.966 each.
        _ksGain = MathF.Pow(0.001f, periodSeconds / Math.Max(Ins.Ring, 0.05f));
        _ksOffGain = MathF.Pow(0.001f, periodSeconds / Math.Max(Ins.Release, 0.02f));
        // A burst of noise, softened by the brightness and without offset, sets the string going.
        float a = 0.05f + 0.95f * Ins.Brightness * Ins.Brightness, lp = 0f, mean = 0f;
        var line = ks.AsSpan(ksBase, len);
        for (int i = 0; i < len; i++)
        {
            lp += a * (Noise() - lp);
            line[i] = lp;
            mean += lp;
        }
        mean /= len;
        float peak = 1e-6f;
        for (int i = 0; i < len; i++) { line[i] -= mean; peak = Math.Max(peak, MathF.Abs(line[i])); }
        float scale = 0.9f / peak;
        for (int i = 0; i < len; i++) line[i] *= scale;
        _env = 0f;
        _attackStep = 1f / (0.0015f * SR);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderString(Span<float> output, float[] ks)
    {
        var line = ks.AsSpan(_ksBase, _ksLen);
        int len = _ksLen;
        for (int i = 0; i < output.Length; i++)
        {
            int next = _ksPos + 1 == len ? 0 : _ksPos + 1;
            float y = line[_ksPos];
            float g = _stage == 2 ? _ksOffGain : _ksGain;
            // Averaging neighbours dulls high harmonics on every pass, so they die before the low
            // ones, as on a real string.
            float avg = 0.5f * (y + line[next]) * g;
            float ap = _ksC * avg + _ksApX - _ksC * _ksApY;
            _ksApX = avg;
            _ksApY = ap;
            line[_ksPos] = ap;
            _ksPos = next;
            // The string decays by itself; the envelope only softens the pluck and ends the note.
            if (_stage == 0) { _env += _attackStep; if (_env >= 1f) { _env = 1f; _stage = 1; } }
            else if (_stage == 2) _env *= _releaseCoef;
            else _env = 1f;
            if (_stage == 1 && Age >= OffAt) _stage = 2;
            Age++;
            // Ends a held note too: after 1.5 times Ring the string has lost about 90 dB.
            if ((_stage == 2 && _env < SILENT) || Age > (int)(Ins.Ring * SR * 1.5f)) { Finish(output, i); return; }
            _lp1 += 0.6f * (y - _lp1);
            output[i] = _lp1 * _env * Vel;
        }
    }

    // ---- drums ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderDrum(Span<float> output)
    {
        var ins = Ins;
        float hpA = OnePole(ins.Color * 0.6f), lpA = OnePole(ins.Color * 1.5f), hatA = OnePole(ins.Color);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Age / SR, y;
            switch (ins.Kind)
            {
                case InstrumentKind.Kick:
                {
                    // The sweep starts at 3.5 times Pitch and settles towards it with a time
                    // constant of 35 ms.
                    double f = ins.Pitch * (1 + 2.5 * _penv);
                    _penv *= _penvCoef;
                    y = (float)Math.Sin(Math.Tau * _p1);
                    _p1 += f / SR;
                    if (_p1 >= 1) _p1 -= 1;
                    if (t < 0.004f) y += 0.25f * Noise() * (1f - t / 0.004f);
                    break;
                }
                case InstrumentKind.Tom:
                {
                    double f = ins.Pitch * (1 + 0.6 * _penv);
                    _penv *= _penvCoef;
                    y = (float)Math.Sin(Math.Tau * _p1);
                    _p1 += f / SR;
                    if (_p1 >= 1) _p1 -= 1;
                    break;
                }
                case InstrumentKind.Snare:
                {
                    float body = (float)Math.Sin(Math.Tau * _p1) * MathF.Exp(-t * 30f);
                    _p1 += ins.Pitch / SR;
                    if (_p1 >= 1) _p1 -= 1;
                    y = 0.5f * body + 0.7f * Band(Noise(), hpA, lpA);
                    break;
                }
                case InstrumentKind.Hat:
                {
                    float n = Noise();
                    _hp1 += hatA * (n - _hp1);
                    float h = n - _hp1;
                    _hp2 += hatA * (h - _hp2);
                    y = (h - _hp2) * 1.6f;
                    break;
                }
                case InstrumentKind.Shaker:
                    y = Band(Noise(), hpA, lpA) * Math.Min(1f, t / 0.012f);
                    break;
                case InstrumentKind.Clap:
                {
                    // Three bursts 11 ms apart, each falling to about 1% before the next, then
                    // from 33 ms a tail shaped by the envelope alone.
                    float burst = t < 0.033f ? MathF.Exp(-(t % 0.011f) / 0.0025f) : 1f;
                    y = 1.5f * Band(Noise(), hpA, lpA) * burst;
                    break;
                }
                default: // wood
                    y = (float)(Math.Sin(Math.Tau * _p1) + 0.4 * Math.Sin(Math.Tau * _p2));
                    _p1 += ins.Pitch / SR;
                    _p2 += ins.Pitch * 2.76 / SR;
                    if (_p1 >= 1) _p1 -= 1;
                    if (_p2 >= 1) _p2 -= 1;
                    break;
            }
            // With a sustain of 0 the drum dies over its Length, or sooner if OffAt comes first
            // and the release takes over.
            if (!StepEnvelope(0f)) { Finish(output, i); return; }
            output[i] = y * _env * Vel;
        }
    }

    static float OnePole(float hz) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(hz, 20f, SR * 0.45f) / SR);

    // A broad band of noise: a one-pole high-pass then a one-pole low-pass.
    float Band(float x, float hpA, float lpA)
    {
        // _hp1 follows the slow part of the input, and subtracting it leaves the highs. The
        // low-pass then runs twice, for a steeper upper edge.
        _hp1 += hpA * (x - _hp1);
        float h = x - _hp1;
        _lp1 += lpA * (h - _lp1);
        _lp2 += lpA * (_lp1 - _lp2);
        return _lp2 * 2f;
    }
}
