/*
 * Times two parts of the track code: loading a scene whose tracks are given only by node
 * positions, and finding points by distance along a prepared track. BezierBench first calls
 * TrackBuildBench.Report, so the load figures come out ahead of its own, then builds one 40-node
 * track in code and passes a batched loop to Measure.Run. Report writes the text made by Scene to
 * a temporary folder and loads it through a new host on each run. Both benches place nodes with
 * Hill, which is plain arithmetic, so the shapes are the same from run to run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>Track evaluation by distance (every cart, every frame), after the track-building time of a level-sized scene.</summary>
public sealed class BezierBench : IBenchCommand
{
    public string Name => "bezier";
    public string Help => "ns and bytes per GetBezierTime+Interpolate (after the trackbuild line)";

    const int Batch = 1000;
    /// <summary>
    /// Takes in the sum of each batch and is read by Run's return value, so the lookups have a
    /// visible result and can't be optimised away as dead work.
    /// </summary>
    float _sink;

    public int Run(string[] args)
    {
        TrackBuildBench.Report();
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-bezier") });
        var track = new GameObject("Track").AddComponent<CoasterTrack>();
        track.circuit = false;
        track.nodes = new Node[40];
        for (int i = 0; i < track.nodes.Length; i++)
        {
            var go = new GameObject("N" + i);
            go.transform.SetParent(track.transform, false);
            go.transform.position = TrackBuildBench.Hill(i, 0);
            track.nodes[i] = go.AddComponent<CoasterNode>();
        }
        // Called once all 40 slots are filled and before the node count and segment lengths are
        // read, so the queries below are laid out over the prepared track.
        track.PrepareForPlay();
        int segments = track.GetNodeCount();
        // Queries spread over every segment and its whole length, worked out beforehand so the
        // loop times only the track.
        const int Queries = 4096;
        var queryNode = new int[Queries];
        var queryUnits = new float[Queries];
        for (int q = 0; q < Queries; q++)
        {
            queryNode[q] = q % segments;
            // The fractional part scatters the distances and stays below 1: q = 1, 2, 3 give about
            // 0.618, 0.236 and 0.854 of the segment's length.
            queryUnits[q] = track.nodes[queryNode[q]].length * ((q * 0.618034f) % 1f);
        }
        int step = 0;
        void Body()
        {
            float acc = 0f;
            for (int k = 0; k < Batch; k++)
            {
                // The mask wraps the index only because Queries is a power of two: step 4095 gives
                // 4095 and step 4096 gives 0. The step carries over between batches, so the next
                // batch starts at query 1000 rather than repeating the first ones.
                int q = step++ & (Queries - 1);
                int node = queryNode[q];
                float units = queryUnits[q];
                float t = track.GetBezierTime(node, units);
                Vector3 p = track.Interpolate(t, node);
                acc += p.X + p.Y;
            }
            _sink += acc;
        }
        // Best of several windows: a busy machine only ever makes a window slower.
        const int iterations = 2000, windows = 10;
        double per = double.MaxValue;
        long bytes = 0;
        // What the measuring itself allocates, taken off so that one stray byte per call would still show.
        long baseline = Measure.Run(10, iterations, static () => { }).bytes;
        for (int w = 0; w < windows; w++)
        {
            // Only the first window asks for a warm-up; the later ones run code that is already
            // warm.
            var (ns, b) = Measure.Run(w == 0 ? 2000 : 0, iterations, Body);
            per = Math.Min(per, ns / ((double)iterations * Batch));
            // Keeps the worst window, where the time above keeps the best. Starting from 0 also
            // means a window that allocates less than the baseline can't give a negative figure.
            bytes = Math.Max(bytes, b - baseline);
        }
        // Both totals are divided by 2,000 * 1,000 = 2,000,000 lookups. Rounding the bytes up
        // makes even one byte left over in a whole window print as 1 B, so 0 means none was seen.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bezier: {per:F1} ns per GetBezierTime+Interpolate, {Math.Ceiling(bytes / ((double)iterations * Batch))} B allocated"));
        return _sink == float.NegativeInfinity ? 1 : 0;
    }
}

/// <summary>Loads a scene of 40 tracks with 1,500 nodes, authored by node positions only, and times it.</summary>
public sealed class TrackBuildBench : IBenchCommand
{
    public string Name => "trackbuild";
    public string Help => "ms to load a scene of 40 tracks / 1,500 nodes (smoothing, tables, rails, sleepers, colliders)";

    public int Run(string[] args)
    {
        Report();
        return 0;
    }

    /// <summary>A rolling line of hills: node i of track k.</summary>
    internal static Vector3 Hill(int i, int k) => new(i * 9f, k * 30f + 6f * MathF.Sin(i * 0.9f + k) + 2f * MathF.Sin(i * 2.3f), 0f);

    static string Scene(int tracks, int nodes)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        int made = 0;
        for (int k = 0; k < tracks; k++)
        {
            // Shares out what is left among the tracks that are left, so the counts add up exactly
            // to nodes. With 1,500 nodes and 40 tracks, the first 20 tracks get 37 each and the
            // last 20 get 38.
            int count = (nodes - made) / (tracks - k);
            made += count;
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Track{k}\", \"components\": [ {{ \"type\": \"CoasterTrack\", \"circuit\": false }} ], \"children\": [");
            for (int i = 0; i < count; i++)
            {
                Vector3 p = Hill(i, k);
                // The invariant culture keeps a point as the decimal mark; a decimal comma would
                // split one coordinate into two array items.
                sb.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{ \"position\": [{p.X}, {p.Y}, {p.Z}], \"components\": [ {{ \"type\": \"CoasterNode\" }} ] }}");
            }
            sb.Append(k < tracks - 1 ? "] },\n" : "] }\n");
        }
        return sb.Append("] }").ToString();
    }

    internal static void Report()
    {
        string content = Path.Combine(Path.GetTempPath(), "rr-bench-trackbuild", "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Tracks.json"), Scene(40, 1500));
        double best = double.MaxValue;
        int objects = 0;
        for (int run = 0; run < 4; run++)
        {
            // The host is built before the clock starts, so its own start-up is not in the figure.
            using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-trackbuild", "data"), ContentRoot = content });
            var sw = Stopwatch.StartNew();
            host.Scenes.LoadNow("Tracks");
            sw.Stop();
            // The first run pays for compiling the code.
            if (run > 0) best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            // Overwritten on each run, so the count printed is that of the last load.
            objects = host.Physics.ColliderCount;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trackbuild scene: 40 tracks, 1500 nodes, {objects} colliders, best of 3 loads"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trackbuild: {best:F1} ms"));
    }
}
