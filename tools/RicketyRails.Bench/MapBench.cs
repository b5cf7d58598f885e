using System.Diagnostics;
using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// The level map's frames: its load, the map at rest with every level open (spinning halos, the
/// notice pulse), the pointer travelling along the track from level to level, and the return show
/// after a level finished for the first time (the marker grows in, the track is laid with its
/// sparks, the pointer travels, the buttons grow back), the first time in the process and again.
/// </summary>
public sealed class MapBench : IBenchCommand
{
    public string Name => "map";
    public string Help => "level map: load ms, us and bytes per frame at rest and while the pointer travels";

    public int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-map-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        host.MakeCurrent();
        SaveLoad.SetHighestLevelName(LevelManager.LAVA_1);
        var load = Stopwatch.StartNew();
        host.Scenes.LoadNow(LevelManager.LEVELS_MENU);
        host.Frame(1f / 60f);
        load.Stop();
        // The first load in a process compiles the map's code as it goes; later visits (back from a level) do not.
        double again = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Scenes.LoadNow(LevelManager.LEVELS_MENU);
            host.Frame(1f / 60f);
            again = Math.Min(again, sw.Elapsed.TotalMilliseconds);
        }
        // Past the buttons' growth and the first caption.
        host.RunFrames(60);
        var (restUs, restBytes) = Measure(host, 240, null);
        var menu = GameObject.FindObjectOfType<LevelsMenu>()!;
        // Left from the last level, one level at a time, measured between the presses (a press
        // starts a tween and a sound, and the caption is rewritten when the pointer stops).
        double travelUs = 0;
        long travelBytes = 0;
        const int MOVES = 6;
        for (int k = 0; k < MOVES; k++)
        {
            menu.LeftButton();
            host.RunFrames(5);
            var (us, bytes) = Measure(host, 100, null);
            travelUs += us / MOVES;
            travelBytes = Math.Max(travelBytes, bytes);
            host.RunFrames(30);
        }
        long firstShow = Show(host), show = Show(host);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"map: load {load.Elapsed.TotalMilliseconds:F0} ms (again {again:F0} ms); at rest {restUs:F1} us per frame, {restBytes} B allocated per frame; travelling {travelUs:F1} us per frame, {travelBytes} B allocated per frame; return show {show} B allocated per frame ({firstShow} the first time)"));
        return 0;
    }

    /// <summary>Bytes per frame (rounded up) over the return show, from the map's first frame on (its set-up is a load's).</summary>
    static long Show(GameHost host)
    {
        SaveLoad.SetHighestLevelName(LevelManager.CAVE_1);
        host.Scenes.LoadNow(MapShowCheck.NAME);
        // The starter's frame saves the progress and asks for the map; the next frame sets the map up.
        host.RunFrames(2);
        const int FRAMES = 60 * 10;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FRAMES; i++) host.Frame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes + FRAMES - 1) / FRAMES;
    }

    static (double us, long bytesPerFrame) Measure(GameHost host, int frames, Action<int>? each)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke(i);
            host.Frame(1f / 60f);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes / frames);
    }
}
