using System.Numerics;
using RicketyRails.Engine;
using EColor = RicketyRails.Engine.Color;
using EMesh = RicketyRails.Engine.Mesh;

namespace RicketyRails.Desktop;

/// <summary>
/// Static scenery merged per material, layer and stretch of the level (stretches of at most
/// <see cref="CELL_SIZE"/> units along x, so what is far away can be skipped), in world space.
/// Rebuilt when static renderers come or go or change mesh; groups whose members did not change
/// keep their merged mesh.
/// </summary>
internal sealed class StaticBatches
{
    public const float CELL_SIZE = 400f;

    public sealed class Batch
    {
        public required Engine.Material Material;
        public int Layer;
        public readonly EMesh Mesh = new() { name = "StaticBatch" };
        public Bounds Bounds;
        public readonly List<MeshRenderer> Members = new();
        public long Signature;
    }

    readonly Dictionary<(Engine.Material, int, int), Batch> _groups = new();
    readonly List<Batch> _batches = new();
    readonly List<(Engine.Material, int, int)> _stale = new();
    readonly List<MeshRenderer> _members = new();
    readonly Dictionary<(Engine.Material, int), List<(float x, MeshRenderer r)>> _byMaterial = new();
    readonly List<int> _memberVersions = new();
    int _version = -1;
    RenderSystem? _source;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>
    /// Brings the batches up to date with the host's static renderers; cheap when nothing changed.
    /// <paramref name="gpu"/> holds what was drawn of them; null only before anything is drawn (the
    /// first scene's batches are merged off the main thread while the window opens).
    /// </summary>
    public void Update(RenderSystem rs, GpuMeshes? gpu)
    {
        if (!ReferenceEquals(rs, _source)) { _source = rs; _version = -1; }
        if (_version == rs.StaticVersion && !MeshesChanged()) return;
        _version = rs.StaticVersion;
        Rebuild(rs, gpu);
    }

    bool MeshesChanged()
    {
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i].Mesh;
            if ((m?.Version ?? -1) != _memberVersions[i]) return true;
        }
        return false;
    }

    void Rebuild(RenderSystem rs, GpuMeshes? gpu)
    {
        foreach (var b in _groups.Values) b.Members.Clear();
        _members.Clear();
        _memberVersions.Clear();
        _byMaterial.Clear();
        var list = rs.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.registeredStatic) continue;
            var mesh = r.Mesh;
            var mat = r.sharedMaterial;
            _members.Add(r);
            _memberVersions.Add(mesh?.Version ?? -1);
            if (mesh is null || mat is null || mesh.vertexCount == 0) continue;
            var key = (mat, r.gameObject.layer);
            if (!_byMaterial.TryGetValue(key, out var same)) _byMaterial[key] = same = new List<(float, MeshRenderer)>();
            same.Add((r.bounds.center.X, r));
        }
        // Cut each material's scenery into stretches along x no longer than a cell, from its left end,
        // so a scene narrower than a cell is one batch per material.
        foreach (var ((mat, layer), same) in _byMaterial)
        {
            same.Sort(static (a, b) => a.x.CompareTo(b.x));
            int cell = 0;
            float start = same[0].x;
            foreach (var (x, r) in same)
            {
                if (x - start > CELL_SIZE) { cell++; start = x; }
                var key = (mat, layer, cell);
                if (!_groups.TryGetValue(key, out var b)) _groups[key] = b = new Batch { Material = mat, Layer = layer };
                b.Members.Add(r);
            }
        }
        _batches.Clear();
        _stale.Clear();
        foreach (var (key, b) in _groups)
        {
            if (b.Members.Count == 0) { _stale.Add(key); gpu?.Forget(b.Mesh); continue; }
            long sig = Signature(b.Members);
            if (sig != b.Signature) { Merge(b); b.Signature = sig; }
            _batches.Add(b);
        }
        foreach (var k in _stale) _groups.Remove(k);
    }

    static long Signature(List<MeshRenderer> members)
    {
        long h = members.Count;
        foreach (var r in members)
        {
            h = h * 1000003 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
            h = h * 1000003 + (r.Mesh?.Version ?? 0);
            h = h * 1000003 + r.transform.Version;
        }
        return h == 0 ? 1 : h;
    }

    static void Merge(Batch b)
    {
        int vc = 0, ic = 0;
        foreach (var r in b.Members) { var m = r.Mesh!; vc += m.vertexCount; ic += m.triangles.Length; }
        var verts = new Vector3[vc];
        var normals = new Vector3[vc];
        var uv = new Vector2[vc];
        var colors = new EColor[vc];
        var tris = new int[ic];
        int vo = 0, io = 0;
        bool first = true;
        Bounds bounds = default;
        foreach (var r in b.Members)
        {
            var m = r.Mesh!;
            Matrix4x4 w = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(w, out var inv);
            Matrix4x4 nm = Matrix4x4.Transpose(inv);
            // A mirrored transform flips the winding; swap two indices to keep fronts in front.
            bool mirrored = w.GetDeterminant() < 0f;
            var sv = m.vertices; var sn = m.normals.Length == m.vertexCount ? m.normals : GpuMeshes.ComputeNormals(m); var su = m.uv; var sc = m.colors;
            for (int i = 0; i < sv.Length; i++)
            {
                var p = Vector3.Transform(sv[i], w);
                verts[vo + i] = p;
                normals[vo + i] = i < sn.Length ? Vector3.TransformNormal(sn[i], nm).Normalized() : Vector3.Zero;
                uv[vo + i] = i < su.Length ? su[i] : Vector2.Zero;
                colors[vo + i] = i < sc.Length ? sc[i] : EColor.White;
                if (first) { bounds = new Bounds(p, Vector3.Zero); first = false; } else bounds.Encapsulate(p);
            }
            var st = m.triangles;
            for (int i = 0; i < st.Length; i += 3)
            {
                tris[io + i] = st[i] + vo;
                tris[io + i + 1] = (mirrored ? st[i + 2] : st[i + 1]) + vo;
                tris[io + i + 2] = (mirrored ? st[i + 1] : st[i + 2]) + vo;
            }
            vo += sv.Length;
            io += st.Length;
        }
        b.Mesh.Clear();
        b.Mesh.vertices = verts;
        b.Mesh.normals = normals;
        b.Mesh.uv = uv;
        b.Mesh.colors = colors;
        b.Mesh.triangles = tris;
        b.Bounds = bounds;
    }
}
