using System.Globalization;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// 24 (or the given number of) looping sources re-pitched every frame, a one-shot every few frames and the listener's pause
/// toggled now and then, on the sound device when one opens (else silently): the per-frame cost
/// of the engine's audio and the backend, and what it allocates.
/// </summary>
public sealed class AudioBench : IBenchCommand
{
    public string Name => "audio";
    public string Help => "[loops] sound sources and voices in real time: us per frame, bytes per frame";

    public int Run(string[] args)
    {
        const int frames = 600;
        int loops = args.Length > 0 && int.TryParse(args[0], out int n) ? Math.Clamp(n, 1, 48) : 24;
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-audio") });
        var device = RaylibAudioBackend.Open();
        bool real = device.IsAvailable;
        host.Audio.AttachBackend(device);

        var roll = GameSounds.Clip(GameSounds.CART_ROLL);
        var shots = new[] { GameSounds.Clip(GameSounds.CRYSTAL_PICKUP), GameSounds.Clip(GameSounds.CART_LAND), GameSounds.Clip(GameSounds.BUTTON_CLICK) };
        var sources = new AudioSource[loops];
        for (int i = 0; i < loops; i++)
        {
            var s = new GameObject("cart" + i).AddComponent<AudioSource>();
            s.clip = roll;
            s.loop = true;
            s.volume = 0.05f;
            s.Play();
            sources[i] = s;
        }
        var fx = new GameObject("fx").AddComponent<AudioSource>();
        fx.volume = 0.05f;

        int frame = 0;
        void Step()
        {
            frame++;
            for (int i = 0; i < loops; i++) sources[i].pitch = 0.75f + 0.35f * ((frame + i * 7) % 100) / 100f;
            if (frame % 5 == 0) fx.PlayOneShot(shots[frame / 5 % shots.Length], 0.5f);
            if (frame % 120 == 0) AudioListener.pause = !AudioListener.pause;
            host.Frame(1f / 60f);
        }

        // Frames are paced to real time: the device recycles voices as they finish playing, and a
        // loop much faster than playback would pile voices up that a real game never has.
        const int warmup = 600;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var work = new System.Diagnostics.Stopwatch();
        long bytes = 0;
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i == warmup) { GC.Collect(); bytes = GC.GetAllocatedBytesForCurrentThread(); work.Reset(); }
            work.Start();
            Step();
            work.Stop();
            double due = (i + 1) / 60.0 - clock.Elapsed.TotalSeconds;
            if (due > 0) Thread.Sleep(TimeSpan.FromSeconds(due));
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double ns = work.Elapsed.TotalMilliseconds * 1e6;
        host.Audio.Shutdown();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"audio: {ns / frames / 1000:F1} us per frame, {bytes / frames} B allocated per frame, {loops} loops + one-shots ({(real ? "device" : "no device, silent")})"));
        return 0;
    }
}
