using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace RicketyRails.Engine;

/// <summary>
/// The bake-and-chunk step of static scenery: one merged mesh per material is cut into stretches
/// along x, so the renderer can leave out the stretches far from the camera and no part passes the
/// backend's vertex limit for one mesh (the backend splits what still does).
/// </summary>
public static class MeshChunks
{
    /// <summary>
    /// The triangles of <paramref name="source"/> grouped by the stretch (of <paramref name="stretch"/>
    /// units from <paramref name="x0"/>) their centre falls in, in order of stretch; vertices are
    /// copied once per part with their colours, normals and texture coordinates.
    /// </summary>
    public static List<(int stretch, MeshBuilder part)> ByStretch(MeshBuilder source, float x0, float stretch)
    {
        var list = new List<(int, MeshBuilder)>();
        foreach (var p in Cut(source, x0, stretch))
        {
            var b = new MeshBuilder(p.vertices.Length, p.triangles.Length);
            for (int i = 0; i < p.vertices.Length; i++)
            {
                b.color = p.colors[i];
                b.AddVertex(p.vertices[i], p.normals[i], p.uv[i]);
            }
            b.triangles.AddRange(p.triangles);
            list.Add((p.stretch, b));
        }
        return list;
    }

    /// <summary>
    /// Puts <paramref name="source"/> under <paramref name="parent"/> as static renderers, one child
    /// per stretch named <paramref name="name"/> and the stretch number. Children are made in the
    /// parent's state (detached under a detached parent).
    /// </summary>
    public static void AddStatic(Transform parent, MeshBuilder source, string name, Material material, float x0, float stretch)
    {
        if (source.vertexCount == 0) return;
        Place(parent, Cut(source, x0, stretch), name, material);
    }

    static void Place(Transform parent, List<Part> parts, string name, Material material)
    {
        foreach (var p in parts)
        {
            var go = parent.gameObject.IsTemplate ? GameObject.CreateTemplate(name + p.stretch) : new GameObject(name + p.stretch);
            go.transform.SetParent(parent, false);
            var mesh = new Mesh { name = name };
            mesh.SetAll(p.vertices, p.normals, p.uv, p.colors, p.triangles);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.isStatic = true;
        }
    }

    /// <summary>
    /// Static scenery cut on worker threads while the caller goes on building, put under its parents
    /// at <see cref="Flush"/> in the order it was added, so the result is the same as adding each at
    /// once. A builder handed in must not change until then; <see cref="Dispose"/> waits for any cut
    /// still running, so a build that fails half-way never hands its builders on while they are read.
    /// </summary>
    public sealed class Batch : IDisposable
    {
        readonly List<(Transform parent, string name, Material material, Task<List<Part>> cut)> _queued = new();

        /// <summary>As <see cref="AddStatic"/>, later; <paramref name="first"/> runs on the worker before the cut (a bake of the colours).</summary>
        public void Add(Transform parent, MeshBuilder source, string name, Material material, float x0, float stretch, Action? first = null)
        {
            if (source.vertexCount == 0) return;
            if (!(stretch > 0f)) throw new ArgumentOutOfRangeException(nameof(stretch), stretch, "a stretch must be longer than 0");
            _queued.Add((parent, name, material, Task.Run(() =>
            {
                first?.Invoke();
                return Cut(source, x0, stretch);
            })));
        }

        /// <summary>Everything added so far, in place; a cut that failed throws its own exception here.</summary>
        public void Flush()
        {
            try
            {
                foreach (var q in _queued) Place(q.parent, q.cut.GetAwaiter().GetResult(), q.name, q.material);
            }
            finally
            {
                Wait();
                _queued.Clear();
            }
        }

        public void Dispose()
        {
            Wait();
            _queued.Clear();
        }

        void Wait()
        {
            foreach (var q in _queued)
                try { q.cut.Wait(); }
                catch (AggregateException) { }
        }
    }

    readonly record struct Part(int stretch, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, int[] triangles);

    /// <summary>
    /// The parts, each in arrays of exactly its size: a level's scenery is a few hundred thousand
    /// vertices, and copying it through growing lists cost more than building it.
    /// </summary>
    static List<Part> Cut(MeshBuilder source, float x0, float stretch)
    {
        if (!(stretch > 0f)) throw new ArgumentOutOfRangeException(nameof(stretch), stretch, "a stretch must be longer than 0");
        // Spans over the lists: this runs over every triangle of a level's scenery.
        ReadOnlySpan<Vector3> v = CollectionsMarshal.AsSpan(source.vertices);
        ReadOnlySpan<Vector3> normals = CollectionsMarshal.AsSpan(source.normals);
        ReadOnlySpan<Vector2> uv = CollectionsMarshal.AsSpan(source.uv);
        ReadOnlySpan<Color> colors = CollectionsMarshal.AsSpan(source.colors);
        ReadOnlySpan<int> t = CollectionsMarshal.AsSpan(source.triangles);
        int triangleCount = t.Length / 3;
        var parts = new List<Part>();
        if (triangleCount == 0) return parts;
        // The working tables are as long as the scenery is big; borrowed, so a level's build does not
        // leave them to the collector.
        var pool = ArrayPool<int>.Shared;
        var keys = pool.Rent(triangleCount);
        var order = pool.Rent(triangleCount);
        var owner = pool.Rent(v.Length);
        var where = pool.Rent(v.Length);
        try
        {
            CutInto(parts, v, normals, uv, colors, t, x0, stretch, keys, order, owner, where);
        }
        finally
        {
            pool.Return(keys); pool.Return(order); pool.Return(owner); pool.Return(where);
        }
        return parts;
    }

    static void CutInto(List<Part> parts, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors,
        ReadOnlySpan<int> t, float x0, float stretch, int[] keys, int[] order, int[] owner, int[] where)
    {
        int triangleCount = t.Length / 3;
        int lowest = int.MaxValue, highest = int.MinValue;
        for (int i = 0; i < triangleCount; i++)
        {
            float cx = (v[t[3 * i]].X + v[t[3 * i + 1]].X + v[t[3 * i + 2]].X) / 3f;
            int key = (int)MathF.Floor((cx - x0) / stretch);
            keys[i] = key;
            if (key < lowest) lowest = key;
            if (key > highest) highest = key;
        }
        // Stretches are counted in a table from the lowest; one far off (a stray vertex) would
        // make it huge, so a wide spread counts through a dictionary instead.
        long spread = (long)highest - lowest + 1;
        int[] counts;
        int[] slotKeys;
        if (spread <= 4L * triangleCount + 64)
        {
            counts = new int[spread];
            for (int i = 0; i < triangleCount; i++) counts[keys[i] - lowest]++;
            for (int i = 0; i < triangleCount; i++) keys[i] -= lowest;
            slotKeys = new int[spread];
            for (int i = 0; i < slotKeys.Length; i++) slotKeys[i] = lowest + i;
        }
        else
        {
            var distinct = new SortedSet<int>(keys.AsSpan(0, triangleCount).ToArray());
            slotKeys = distinct.ToArray();
            var index = new Dictionary<int, int>(slotKeys.Length);
            for (int i = 0; i < slotKeys.Length; i++) index[slotKeys[i]] = i;
            counts = new int[slotKeys.Length];
            for (int i = 0; i < triangleCount; i++) { keys[i] = index[keys[i]]; counts[keys[i]]++; }
        }
        // The triangles in order of stretch, each stretch's in their own order.
        var first = new int[counts.Length];
        int at = 0;
        for (int s = 0; s < counts.Length; s++) { first[s] = at; at += counts[s]; }
        var next = (int[])first.Clone();
        for (int i = 0; i < triangleCount; i++) order[next[keys[i]]++] = i;

        // Which part a source vertex was last copied into, and where.
        Array.Fill(owner, -1, 0, v.Length);
        int partIndex = 0;
        for (int s = 0; s < counts.Length; s++)
        {
            int count = counts[s];
            if (count == 0) continue;
            int from = first[s];
            int vertexCount = 0;
            for (int k = from; k < from + count; k++)
                for (int c = 0; c < 3; c++)
                {
                    int src = t[3 * order[k] + c];
                    if (owner[src] != partIndex) { owner[src] = partIndex; where[src] = vertexCount++; }
                }
            // Every element is written below: the arrays need not be cleared first.
            var part = new Part(slotKeys[s], GC.AllocateUninitializedArray<Vector3>(vertexCount), GC.AllocateUninitializedArray<Vector3>(vertexCount),
                GC.AllocateUninitializedArray<Vector2>(vertexCount), GC.AllocateUninitializedArray<Color>(vertexCount), GC.AllocateUninitializedArray<int>(3 * count));
            int tri = 0;
            for (int k = from; k < from + count; k++)
                for (int c = 0; c < 3; c++)
                {
                    int src = t[3 * order[k] + c];
                    int dst = where[src];
                    part.vertices[dst] = v[src];
                    part.normals[dst] = normals[src];
                    part.uv[dst] = uv[src];
                    part.colors[dst] = colors[src];
                    part.triangles[tri++] = dst;
                }
            parts.Add(part);
            partIndex++;
        }
    }
}
