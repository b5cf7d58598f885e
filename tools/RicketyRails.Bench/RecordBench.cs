using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// The cost of recording a run: the input recorder alone over ten minutes of busy input (the
/// pointer moving, keys going down and up), then LevelCheck's recorded run played twice in one
/// session with recording on, the second measured, and the replay it leaves played back.
/// </summary>
public sealed class RecordBench : IBenchCommand
{
    public string Name => "record";
    public string Help => "recording a run: bytes per frame of the input recorder alone and of LevelCheck's recorded run played with recording on ('trace' lists the frames that allocate)";

    public int Run(string[] args)
    {
        var (ns, recorderBytes, frames) = RecorderAlone();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorder alone: {ns:F0} ns per frame, {recorderBytes} B allocated over {frames} frames of busy input"));
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-record-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var (levelFrames, levelBytes, replayed) = LevelRuns(dir, args.Contains("trace"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"LevelCheck's run, second ride: {levelFrames} frames from the tap on to the map, {levelBytes} B allocated per frame; the best run {replayed}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"record: {recorderBytes / Math.Max(1, frames)} B per frame recording, {levelBytes} B per frame in level play"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static (double ns, long bytes, int frames) RecorderAlone()
    {
        const int FRAMES = 10 * 60 * 60;
        var recorder = new InputRecording();
        recorder.Reserve(LevelRecords.RESERVED_FRAMES, LevelRecords.RESERVED_EVENTS);
        var raw = new RawInput();
        string[] keys = { "return", "space", "pad a" };
        void Feed(int f)
        {
            // Something changes on most frames: far busier than play.
            raw.PointerHeld = f % 40 < 12;
            raw.PointerPosition = new Vector2(900 + f % 7, 300);
            raw.KeysPressed.Clear();
            if (f % 97 == 0) raw.KeysPressed.Add("escape");
            var k = keys[f / 30 % keys.Length];
            if (f % 30 == 0) { raw.KeysHeld.Clear(); raw.KeysHeld.Add(k); }
            if (f % 30 == 15) raw.KeysHeld.Clear();
        }
        recorder.Begin(0);
        for (int f = 1; f <= 600; f++) { Feed(f); recorder.Record(raw, f, 1f / 60f); }
        recorder.Begin(0);
        int frame = 0;
        // Events stay under the reserve: about one in eight frames writes one here.
        var (ns, bytes) = Measure.Run(0, FRAMES, () =>
        {
            frame++;
            Feed(frame);
            recorder.Record(raw, frame, 1f / 60f);
        });
        if (recorder.EventCount > LevelRecords.RESERVED_EVENTS) Console.Error.WriteLine($"record: {recorder.EventCount} events, past the reserve of {LevelRecords.RESERVED_EVENTS}");
        return (ns / FRAMES, bytes, FRAMES);
    }

    static (int frames, long bytesPerFrame, string replayed) LevelRuns(string dir, bool trace)
    {
        string content = ContentFolder.Find(Array.Empty<string>()) ?? "content";
        var solution = File.ReadAllText(Path.Combine(content, "levels", "solutions", LevelContent.LEVEL_CHECK + ".txt"));
        var events = ScriptedInputSource.Parse(solution).Events;
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        host.MakeCurrent();
        int frames = 0;
        long bytes = 0;
        string written = "";
        for (int ride = 0; ride < 2; ride++)
        {
            SaveLoad.SetMidPointReached(0);
            host.Scenes.LoadNow(LevelContent.LEVEL_CHECK);
            int loaded = host.Time.frameCount;
            host.Input.Source = new ScriptedInputSource(events.Select(e => e with { Frame = e.Frame + loaded }));
            var records = GameObject.FindObjectOfType<LevelRecords>()!;
            host.RunUntil(() => records.Running, 2000);
            host.Frame(1f / 60f);
            GC.Collect();
            frames = 0;
            long total = 0;
            // From the tap through the finish (its records and saves) and the sign, up to the map's load:
            // that frame is the map's, and it is where the level's replay is written (measured below).
            while (frames < 4000)
            {
                long at = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(1f / 60f);
                long grew = GC.GetAllocatedBytesForCurrentThread() - at;
                if (host.Scenes.Active.name != LevelContent.LEVEL_CHECK) break;
                if (trace && ride == 1 && grew > 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {host.Time.frameCount - loaded}: {grew} B, crystals {GameObject.FindObjectOfType<MainGameControl>()!.NumCrystals}"));
                total += grew;
                frames++;
            }
            bytes = total / Math.Max(1, frames);
            host.RunFrames(60);
            // The level's replay written again as its end writes it: the buffer is kept from that write.
            if (ride == 1) written = ReplayWrite(records);
        }
        var best = ReplayFile.Parse(File.ReadAllText(Path.Combine(dir, ReplayStore.FOLDER, LevelContent.LEVEL_CHECK + ReplayStore.BEST)), "best");
        return (frames, bytes, (best.Finished ? "finishes on frame " + best.FinishFrame.ToString(CultureInfo.InvariantCulture) : "did not finish") + "; " + written);
    }

    static string ReplayWrite(LevelRecords records)
    {
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        ReplayStore.Keep(records);
        sw.Stop();
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;
        long size = new FileInfo(ReplayStore.PathOf(records.Level, ReplayStore.LAST)).Length;
        return string.Create(CultureInfo.InvariantCulture, $"its replay ({size / 1024} KB) written in {sw.Elapsed.TotalMilliseconds:F2} ms, {grew} B allocated");
    }
}
