using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// The sandbox played headless for 10,000 frames: the cart is put on the closed loop and a script
/// taps jump at a steady beat, so the run is riding, jumping and landing with no scene reloads.
/// </summary>
public sealed class CartBench : IBenchCommand
{
    public string Name => "cart";
    public string Help => "the player's cart in the sandbox: us per frame, bytes per frame";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-cart-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        var script = new System.Text.StringBuilder();
        for (int f = 200; f < frames + 600; f += 97) script.Append(CultureInfo.InvariantCulture, $"{f} tap 1000 400\n");
        host.Input.Source = ScriptedInputSource.Parse(script.ToString(), "cart-bench");
        host.Scenes.LoadNow(SandboxScene.NAME);
        host.RunFrames(2);
        var car = GameObject.FindObjectOfType<CoasterCar>()!;
        var loop = GameObject.Find("Loop")!.GetComponent<CoasterTrack>()!;
        car.track = loop;
        car.currentNode = 0;
        car.bezierUnits = 0f;
        car.transform.position = loop.nodes[0].GetPos();
        host.RunFrames(2000); // past the growth of pools and lists

        int startLandings = car.LandingCount, startJumps = car.JumpCount;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Time in windows and keep the fastest (the machine is shared); bytes count over the whole run.
        const int WINDOWS = 10;
        int perWindow = Math.Max(1, frames / WINDOWS);
        double bestUs = double.MaxValue;
        var sw = new Stopwatch();
        for (int w = 0; w < WINDOWS; w++)
        {
            sw.Restart();
            for (int i = 0; i < perWindow; i++) host.Frame(1f / 60f);
            sw.Stop();
            bestUs = Math.Min(bestUs, sw.Elapsed.TotalMilliseconds * 1000.0 / perWindow);
        }
        frames = perWindow * WINDOWS;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        car = GameObject.FindObjectOfType<CoasterCar>()!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"jumps {car.JumpCount - startJumps}, landings {car.LandingCount - startLandings}, scene {host.Scenes.Active.name}, cart at {car.transform.position}"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cart: {bestUs:F1} us per frame, {bytes / frames} B allocated per frame"));
        _ = Vector3.Zero;
        return 0;
    }
}
