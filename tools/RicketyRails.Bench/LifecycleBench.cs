/*
 * Times whole host frames while many objects run a trivial component, and prints time and
 * allocation averages. Run fills one host, then hands its frame call to Measure.Run for five
 * batches that share that host's state.
 */
using System.Globalization;
using RicketyRails.Engine;

namespace RicketyRails.Bench;

/// <summary>2,000 objects with a component that has frame, physics-step and after-frame callbacks.</summary>
public sealed class LifecycleBench : IBenchCommand
{
    public string Name => "lifecycle";
    public string Help => "component callbacks: ns per component-frame, bytes per frame";

    sealed class Spinner : Component
    {
        public float angle;
        public int steps;
        protected override void Update() => angle += Time.deltaTime;
        protected override void FixedUpdate() => steps++;
        protected override void LateUpdate() => angle *= 0.999f;
    }

    public int Run(string[] args)
    {
        const int objects = 2000, frames = 1000;
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-lifecycle") });
        for (int i = 0; i < objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        // Warm up well past tiered compilation, then keep the best of five runs (the machine is shared).
        var (ns, bytes) = Measure.Run(3000, frames, () => host.Frame(1f / 60f));
        for (int trial = 1; trial < 5; trial++)
        {
            // No warm-up here: the first call already ran 3,000 frames on this host.
            var (n2, b2) = Measure.Run(0, frames, () => host.Frame(1f / 60f));
            ns = Math.Min(ns, n2);
            // Bytes keep the maximum, so an allocation in a single trial still shows.
            bytes = Math.Max(bytes, b2);
        }
        // Engine overhead is included: 20,000,000 ns / 1000 / 2000 gives 10 ns.
        double perComponentFrame = ns / frames / objects;
        // Integer division: under 1,000 bytes per trial prints 0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lifecycle: {perComponentFrame:F1} ns per component-frame, {bytes / frames} B allocated per frame"));
        return 0;
    }
}
