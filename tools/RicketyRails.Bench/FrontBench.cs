using System.Diagnostics;
using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// The front end's steady frames: the title once its logo has landed (camera sway, pulsing play
/// image, dust of the cave) and the opening cut-scene while its cart rolls through a camera cut.
/// </summary>
public sealed class FrontBench : IBenchCommand
{
    public string Name => "front";
    public string Help => "title screen and cut-scene ride [first frame, frames]: us per frame, bytes per frame";

    public int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-front-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        // The title: from 3 s on the logo has landed and only the loops run.
        var (titleUs, titleBytes) = Frames(host, LevelManager.START_SCREEN, 180, 600);
        // The cut-scene: from 3.5 s to 7.7 s the cart rolls on through the second camera cut. Earlier
        // frames hold one-time costs (the first sound clone, the first trigger contact).
        int from = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 210;
        int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 250;
        var (cutUs, cutBytes) = Frames(host, LevelManager.CAVE_1_CUTSCENE, from, count);
        // Each played whole from its first frame after the set-up, the first time and again (the
        // first time in a process holds what a session does only once).
        long firstTitle = Whole(host, LevelManager.START_SCREEN, 600), title = Whole(host, LevelManager.START_SCREEN, 600);
        long firstCut = Whole(host, LevelManager.CAVE_1_CUTSCENE, 60 * 60), cut = Whole(host, LevelManager.CAVE_1_CUTSCENE, 60 * 60);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"front: title {titleUs:F1} us per frame, {titleBytes} B allocated per frame; cut-scene {cutUs:F1} us per frame, {cutBytes} B allocated per frame; whole title {title} B per frame ({firstTitle} the first time), whole cut-scene {cut} B per frame ({firstCut} the first time)"));
        return 0;
    }

    /// <summary>Bytes per frame (rounded up) from the scene's second frame until it leaves (or <paramref name="most"/> frames).</summary>
    static long Whole(GameHost host, string scene, int most)
    {
        host.Scenes.LoadNow(scene);
        host.Frame(1f / 60f);
        long bytes = 0;
        int frames = 0;
        while (frames < most && host.Scenes.Active.name == scene)
        {
            int loads = host.Scenes.LoadCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(1f / 60f);
            // The frame that loads the next scene is that scene's, not this one's.
            if (host.Scenes.LoadCount != loads) break;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
        return (bytes + Math.Max(1, frames) - 1) / Math.Max(1, frames);
    }

    static (double us, long bytesPerFrame) Frames(GameHost host, string scene, int warmup, int frames)
    {
        host.Scenes.LoadNow(scene);
        host.RunFrames(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame(1f / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes / frames);
    }
}
