using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// Each level's scenery built afresh: the time of a load that builds it next to one that copies it,
/// and a fingerprint of everything the kit made (meshes, colours, materials, placements), so a change
/// meant only to speed the kits up can show it left every level looking the same.
/// </summary>
public sealed class SceneryBench : IBenchCommand
{
    public string Name => "scenery";
    public string Help => "[LEVEL|--all]: per level, ms of a load that builds the scenery afresh and of one that copies it (best of five, after a warm-up), and a fingerprint of the scenery built";

    public int Run(string[] args)
    {
        string? content = ContentFolder.Find(args);
        if (ContentFolder.Missing(content)) return 2;
        var levels = args.Contains("--all") || args.All(a => a.StartsWith("--", StringComparison.Ordinal))
            ? SolveCommand.LevelFiles(content!)
            : args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-scenery-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir });
            host.MakeCurrent();
            // A game has run its title and map before the first level: warm every kit up once.
            foreach (var level in levels)
            {
                if (!host.Scenes.Exists(level))
                {
                    Console.Error.WriteLine($"scenery: no level named '{level}'");
                    return 2;
                }
                SceneryCache.Forget();
                host.Scenes.LoadNow(level);
            }
            double slowest = 0;
            string slowestName = "";
            var sw = new Stopwatch();
            foreach (var level in levels)
            {
                double fresh = double.MaxValue, copied = double.MaxValue, paused = double.MaxValue, cpu = double.MaxValue;
                int collections = int.MaxValue;
                long allocated = long.MaxValue;
                for (int i = 0; i < 10; i++)
                {
                    bool build = i % 2 == 0;
                    if (build) SceneryCache.Forget();
                    var pauseBefore = GC.GetTotalPauseDuration();
                    int gcBefore = GC.CollectionCount(0);
                    double cpuBefore = ThreadCpu.Milliseconds();
                    // Every thread's: the kits cut their meshes on workers.
                    long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
                    sw.Restart();
                    host.Scenes.LoadNow(level);
                    sw.Stop();
                    if (build) cpu = Math.Min(cpu, ThreadCpu.Milliseconds() - cpuBefore);
                    if (build) allocated = Math.Min(allocated, GC.GetTotalAllocatedBytes(precise: true) - bytesBefore);
                    if (build && sw.Elapsed.TotalMilliseconds < fresh)
                    {
                        fresh = sw.Elapsed.TotalMilliseconds;
                        paused = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
                        collections = GC.CollectionCount(0) - gcBefore;
                    }
                    else copied = Math.Min(copied, sw.Elapsed.TotalMilliseconds);
                }
                var (print, meshes, vertices) = Fingerprint();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level}: fresh {fresh:F1} ms ({cpu:F1} ms on the thread's clock, {allocated / 1e6:F1} MB allocated, {collections} collections, {paused:F1} ms paused), copied {copied:F1} ms, {meshes} meshes, {vertices} vertices, fingerprint {print:x16}"));
                if (fresh > slowest) { slowest = fresh; slowestName = level; }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scenery: {levels.Count} levels, slowest fresh load {slowest:F1} ms ({slowestName})"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Every renderer under a "...Scenery" object or the camera's mount, in scene order.</summary>
    static (ulong print, int meshes, long vertices) Fingerprint()
    {
        ulong h = 14695981039346656037UL;
        int meshes = 0;
        long vertices = 0;
        void Mix(uint v) { h = (h ^ v) * 1099511628211UL; }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        void MixS(string s) { foreach (char c in s) Mix(c); }
        foreach (var filter in GameObject.FindObjectsOfType<MeshFilter>())
        {
            if (!InScenery(filter.transform) || filter.sharedMesh is not { } mesh) continue;
            meshes++;
            vertices += mesh.vertexCount;
            MixS(filter.gameObject.name);
            MixS(filter.GetComponent<MeshRenderer>()?.sharedMaterial?.name ?? "");
            var p = filter.transform.position;
            MixF(p.X); MixF(p.Y); MixF(p.Z);
            foreach (var v in mesh.vertices) { MixF(v.X); MixF(v.Y); MixF(v.Z); }
            foreach (var n in mesh.normals) { MixF(n.X); MixF(n.Y); MixF(n.Z); }
            foreach (var c in mesh.colors) { MixF(c.r); MixF(c.g); MixF(c.b); MixF(c.a); }
            foreach (var u in mesh.uv) { MixF(u.X); MixF(u.Y); }
            foreach (int t in mesh.triangles) Mix((uint)t);
        }
        return (h, meshes, vertices);
    }

    static bool InScenery(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.name.EndsWith("Scenery", StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>The calling thread's own processor time, so a busy machine's other work is not counted in.</summary>
static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeVal { public long sec, usec; }

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public TimeVal user, system;
        // The rest of struct rusage: fourteen longs.
        public long f0, f1, f2, f3, f4, f5, f6, f7, f8, f9, f10, f11, f12, f13;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, out RUsage usage);

    const int RUSAGE_THREAD = 1;

    /// <summary>User and system time of this thread in ms; NaN where the system cannot tell.</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try
        {
            if (getrusage(RUSAGE_THREAD, out var u) != 0) return double.NaN;
            return (u.user.sec + u.system.sec) * 1000.0 + (u.user.usec + u.system.usec) / 1000.0;
        }
        catch (DllNotFoundException) { return double.NaN; }
    }
}
