using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Engine.Synth;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// Renders each piece (or the named ones) through one pass of its loop and on past the seam into
/// WAVE files, and reports its levels: peak and loudness, offset, the biggest sample step at the seam
/// against the biggest anywhere, voices used, and how much faster than real time it renders.
/// </summary>
public sealed class MusicWavBench : IBenchCommand
{
    public string Name => "music-wav";
    public string Help => "[dir] [piece...] [--tracks] write each piece's loop plus 8 s past the seam as WAV, with its levels (and each track's)";

    public int Run(string[] args)
    {
        bool tracks = args.Contains("--tracks");
        args = args.Where(a => a != "--tracks").ToArray();
        string dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "rr-music");
        var names = args.Length > 1 ? args[1..] : MusicPieces.Names.ToArray();
        Directory.CreateDirectory(dir);
        foreach (var name in names)
        {
            var piece = MusicPieces.Get(name);
            if (piece is null)
            {
                Console.Error.WriteLine($"music-wav: no piece '{name}'; the pieces are {string.Join(", ", MusicPieces.Names)}");
                return 2;
            }
            const int tail = 8 * MusicPiece.SAMPLE_RATE;
            var seq = new Sequencer(piece);
            var data = new float[(piece.LoopSamples + tail) * 2];
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int at = 0; at < data.Length; at += 8192 * 2) seq.Render(data.AsSpan(at, Math.Min(8192 * 2, data.Length - at)));
            sw.Stop();
            var clip = AudioClip.Create(name, data, 2, MusicPiece.SAMPLE_RATE);
            string path = Path.Combine(dir, name + ".wav");
            File.WriteAllBytes(path, clip.ToWav());
            var s = Stats(data, piece.LoopSamples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-15} {piece.LoopSeconds,5:F1} s  peak {s.peakDb,6:F2} dBFS  rms {s.rmsDb,6:F1} dBFS  dc {s.dc,8:E1}  seam step {s.seamStep:F4} / max step {s.maxStep:F4}  voices {seq.PeakVoices,2}  steals {seq.Steals}  {data.Length / 2 / (double)MusicPiece.SAMPLE_RATE / sw.Elapsed.TotalSeconds,5:F0}x real time  {path}"));
            if (tracks) ReportTracks(piece);
        }
        return 0;
    }

    // Each track alone through the piece's room: which one is too loud or lost in the mix.
    static void ReportTracks(MusicPiece piece)
    {
        var all = piece.Events.ToArray();
        for (int t = 0; t < piece.Tracks.Count; t++)
        {
            int track = t;
            var solo = new MusicPiece(piece.Name, piece.Bpm, piece.LoopSamples, piece.Tracks.ToArray(), all.Where(e => e.Track == track),
                piece.Gain, piece.ReverbSeconds, piece.EchoSeconds, piece.EchoFeedback);
            var data = new float[piece.LoopSamples * 2];
            new Sequencer(solo).Render(data);
            var s = Stats(data, piece.LoopSamples);
            var ins = piece.Tracks[t].Instrument;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    track {t,2} {ins.Kind,-7} notes {all.Count(e => e.Track == track),4}  peak {s.peakDb,6:F1} dBFS  rms {s.rmsDb,6:F1} dBFS"));
        }
    }

    static (float peakDb, float rmsDb, double dc, float seamStep, float maxStep) Stats(float[] stereo, int loop)
    {
        float peak = 0f, maxStep = 0f, seamStep = 0f;
        double sum = 0, sq = 0;
        int seamFrom = (loop - 441) * 2, seamTo = (loop + 441) * 2;
        for (int i = 0; i < stereo.Length; i++)
        {
            float v = stereo[i];
            peak = Math.Max(peak, MathF.Abs(v));
            sum += v;
            sq += v * v;
            if (i < 2) continue;
            float step = MathF.Abs(v - stereo[i - 2]);
            maxStep = Math.Max(maxStep, step);
            if (i >= seamFrom && i < seamTo) seamStep = Math.Max(seamStep, step);
        }
        return (20f * MathF.Log10(peak), 10f * MathF.Log10((float)(sq / stereo.Length)), sum / stereo.Length, seamStep, maxStep);
    }
}

/// <summary>
/// A minute of play through the host's music: a piece streamed a frame's worth at a time, a
/// crossfade to another and back, a duck and a pause. What the music costs per frame and what it
/// allocates once both pieces have been heard.
/// </summary>
public sealed class MusicPlayBench : IBenchCommand
{
    public string Name => "music";
    public string Help => "[pieceA pieceB] the host's music in play: us per frame, bytes per frame";

    /// <summary>Pulls a device's refill (as large as the desktop's) each time one has played out at 60 frames a second.</summary>
    sealed class PullingBackend : IAudioBackend, IAudioStreamBackend
    {
        const int REFILL = 16384;
        readonly float[] _block = new float[REFILL * 2];
        IAudioStreamSource? _source;
        bool _paused;
        int _played = REFILL;
        public bool IsAvailable => true;
        public int StartStream(IAudioStreamSource source, int channels, int sampleRate, float gain) { _source = source; return 1; }
        public void SetStreamGain(int stream, float gain) { }
        public void PauseStream(int stream) => _paused = true;
        public void ResumeStream(int stream) => _paused = false;
        public void StopStream(int stream) => _source = null;
        public void Update()
        {
            if (_paused || _source is null) return;
            _played += 735;
            if (_played < REFILL) return;
            _played -= REFILL;
            _source.Read(_block);
        }
        public int StartVoice(AudioClip clip, VoiceParams p, float startSeconds, bool paused) => 0;
        public void SetVoice(int voice, VoiceParams p) { }
        public void PauseVoice(int voice) { }
        public void ResumeVoice(int voice) { }
        public void StopVoice(int voice) { }
        public void ReleaseVoice(int voice) { }
        public void Dispose() { }
    }

    public int Run(string[] args)
    {
        var a = MusicPieces.Get(args.Length > 0 ? args[0] : MusicPieces.TITLE);
        var b = MusicPieces.Get(args.Length > 1 ? args[1] : MusicPieces.LAVA);
        if (a is null || b is null)
        {
            Console.Error.WriteLine($"music: the pieces are {string.Join(", ", MusicPieces.Names)}");
            return 2;
        }
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-music") });
        host.Audio.AttachBackend(new PullingBackend());
        var music = host.Audio.Music;
        int frame = 0;
        void Step()
        {
            int f = frame++ % 3600;
            if (f == 0) music.Play(a);
            if (f == 1200) music.Play(b);
            if (f == 2400) music.Play(a);
            if (f == 1800) music.Duck(2f);
            if (f == 3000) music.hold = true;
            if (f == 3060) music.hold = false;
            host.Frame(1f / 60f);
        }
        const int frames = 3600;
        var watch = new System.Diagnostics.Stopwatch();
        double worst = 0;
        int calls = 0;
        var (ns, bytes) = Measure.Run(frames, frames, () =>
        {
            watch.Restart();
            Step();
            // The slowest frame of the measured minute, not of the warm-up.
            if (calls++ >= frames) worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds * 1000);
        });
        int voices = Math.Max(music.Mixer.SequencerOf(a)?.PeakVoices ?? 0, music.Mixer.SequencerOf(b)?.PeakVoices ?? 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"music: {ns / frames / 1000:F1} us per frame (slowest {worst:F0} us), {bytes / frames} B allocated per frame ({a.Name} and {b.Name}, crossfades, a duck and a pause; {voices} voices at most)"));
        return 0;
    }
}
