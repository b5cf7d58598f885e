/*
 * Loads one scene repeatedly in a host with a temporary data folder and prints the fastest time
 * with the number of mesh renderers present after the last load. The scene name is checked before
 * any load, and an unknown one ends the run with code 2.
 */
using System.Diagnostics;
using System.Globalization;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>How long a scene takes to load (file read, expansion, tracks and scenery built, adopted), fastest of several loads.</summary>
public sealed class SceneLoadBench : IBenchCommand
{
    public string Name => "sceneload";
    public string Help => "[scene] [loads]: ms to load a scene (default Sandbox), its scenery included";

    public int Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : SandboxScene.NAME;
        int loads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
        // The process id keeps benches running at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-load-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir });
        if (!host.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"sceneload: no scene named '{scene}'");
            return 2;
        }
        host.Scenes.LoadNow(scene); // warm-up: code paths compiled, resources built once
        double best = double.MaxValue;
        for (int i = 0; i < loads; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Scenes.LoadNow(scene);
            // The minimum is kept because interruptions only ever lengthen a load.
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        int renderers = GameObject.FindObjectsOfType<MeshRenderer>().Length;
        // Failing to delete the folder is ignored, so the measured result is still printed.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sceneload: {scene} in {best:0.0} ms (fastest of {loads}), {renderers} mesh renderers"));
        return 0;
    }
}
