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
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"front: title {titleUs:F1} us per frame, {titleBytes} B allocated per frame; cut-scene {cutUs:F1} us per frame, {cutBytes} B allocated per frame"));
        return 0;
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
