using System.Numerics;
using Raylib_cs;
using EMesh = RicketyRails.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace RicketyRails.Desktop;

/// <summary>An engine mesh on the GPU: one raylib mesh per part of at most 65,535 vertices.</summary>
internal sealed class GpuMesh
{
    public RMesh[] Parts = Array.Empty<RMesh>();
    public int Version = -1;
    public int Uploads;
}

/// <summary>
/// Uploads engine meshes when first drawn and again when their <see cref="EMesh.Version"/> changes
/// (same sizes: buffers are updated in place). Meshes not drawn for a while are released.
/// Vertex data crosses the handedness boundary here.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    readonly IdleCache<EMesh, GpuMesh> _meshes = new(Release);

    public int Count => _meshes.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded or refreshed if needed.</summary>
    public GpuMesh Get(EMesh mesh)
    {
        var g = _meshes.Use(mesh);
        if (g.Version != mesh.Version) Upload(mesh, g);
        return g;
    }

    /// <summary>Once per frame: releases meshes not drawn for about ten seconds.</summary>
    public void EndFrame() => _meshes.EndFrame();

    /// <summary>Drops one mesh's GPU copy now (a batch that was rebuilt).</summary>
    public void Forget(EMesh mesh) => _meshes.Forget(mesh);

    void Upload(EMesh mesh, GpuMesh g)
    {
        g.Version = mesh.Version;
        var tris = mesh.triangles;
        int n = mesh.vertexCount;
        bool sameShape = g.Parts.Length == 1 && n <= MeshSplitter.MAX_VERTICES && g.Parts[0].VertexCount == n
            && g.Parts[0].TriangleCount * 3 == tris.Length && (g.Parts[0].Colors != null) == (mesh.colors.Length == n);
        if (sameShape && n > 0)
        {
            // Same sizes: refill the buffers (meshes that change every frame stay cheap).
            g.Uploads++;
            ref var p = ref g.Parts[0];
            Fill(mesh, null, p);
            Raylib.UpdateMeshBuffer(p, 0, p.Vertices, n * 12, 0);
            Raylib.UpdateMeshBuffer(p, 1, p.TexCoords, n * 8, 0);
            Raylib.UpdateMeshBuffer(p, 2, p.Normals, n * 12, 0);
            if (p.Colors != null) Raylib.UpdateMeshBuffer(p, 3, p.Colors, n * 4, 0);
            FillIndices(tris, p.Indices);
            Raylib.UpdateMeshBuffer(p, 6, p.Indices, tris.Length * 2, 0);
            return;
        }

        Release(g);
        if (n == 0 || tris.Length == 0) { g.Parts = Array.Empty<RMesh>(); return; }
        var parts = MeshSplitter.Split(n, tris);
        g.Parts = new RMesh[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            int count = part.VertexCount(n);
            var rm = new RMesh { VertexCount = count, TriangleCount = part.Indices.Length / 3 };
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(count * 12));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(count * 12));
            rm.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 8));
            if (mesh.colors.Length == n) rm.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(part.Indices.Length * 2));
            Fill(mesh, part.VertexMap, rm);
            Handedness.ToRaylibWinding(part.Indices, new Span<ushort>(rm.Indices, part.Indices.Length));
            // Meshes that keep changing are uploaded for streaming.
            Raylib.UploadMesh(ref rm, g.Uploads > 1);
            g.Parts[i] = rm;
        }
        g.Uploads++;
    }

    static void FillIndices(int[] tris, ushort* dst)
    {
        Span<ushort> tri = stackalloc ushort[3];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            tri[0] = (ushort)tris[i]; tri[1] = (ushort)tris[i + 1]; tri[2] = (ushort)tris[i + 2];
            Handedness.ToRaylibWinding(tri, new Span<ushort>(dst + i, 3));
        }
    }

    /// <summary>Writes converted vertex data of the vertices in <paramref name="map"/> (all when null) into the part's CPU arrays.</summary>
    static void Fill(EMesh mesh, int[]? map, RMesh rm)
    {
        var verts = mesh.vertices;
        var normals = mesh.normals.Length == verts.Length ? mesh.normals : ComputeNormals(mesh);
        var uv = mesh.uv;
        var colors = mesh.colors;
        int count = rm.VertexCount;
        for (int i = 0; i < count; i++)
        {
            int s = map is null ? i : map[i];
            Vector3 v = Handedness.ToRaylib(verts[s]);
            Vector3 nn = Handedness.ToRaylib(normals[s]);
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            Vector2 t = s < uv.Length ? uv[s] : Vector2.Zero;
            rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = t.Y;
            if (rm.Colors != null)
            {
                var c = colors[s];
                rm.Colors[i * 4] = c.R8; rm.Colors[i * 4 + 1] = c.G8; rm.Colors[i * 4 + 2] = c.B8; rm.Colors[i * 4 + 3] = c.A8;
            }
        }
    }

    // Normals for a mesh that has none, without touching the mesh itself.
    internal static Vector3[] ComputeNormals(EMesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : -Vector3.UnitZ;
        return n;
    }

    static void Release(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = Array.Empty<RMesh>();
    }

    public void Dispose() => _meshes.Clear();
}
