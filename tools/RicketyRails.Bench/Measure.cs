using System.Diagnostics;

namespace RicketyRails.Bench;

/// <summary>Timing and allocation helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="warmup"/> then <paramref name="iterations"/> calls; returns (elapsed ns, bytes allocated on this thread).</summary>
    public static (double ns, long bytes) Run(int warmup, int iterations, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The stopwatch is made before counting starts: it is the bench's own allocation, not the body's.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < iterations; i++) body();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds * 1e6, after - before);
    }
}
