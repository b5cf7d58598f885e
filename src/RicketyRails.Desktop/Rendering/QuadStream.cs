using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace RicketyRails.Desktop;

/// <summary>
/// A streaming buffer of quads for particles and trails: filled on the CPU in world space
/// (converted at the handedness boundary), then drawn in one call per flush. Fixed capacity,
/// allocated once.
/// </summary>
internal sealed unsafe class QuadStream : IDisposable
{
    public const int CAPACITY = 4096;

    RMesh _mesh;
    int _count;

    public QuadStream()
    {
        int vc = CAPACITY * 4;
        _mesh = new RMesh { VertexCount = vc, TriangleCount = CAPACITY * 2 };
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 12));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 8));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(vc * 12));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(CAPACITY * 6 * 2));
        for (int q = 0; q < CAPACITY; q++)
        {
            int v = q * 4, i = q * 6;
            _mesh.Indices[i] = (ushort)v; _mesh.Indices[i + 1] = (ushort)(v + 1); _mesh.Indices[i + 2] = (ushort)(v + 2);
            _mesh.Indices[i + 3] = (ushort)v; _mesh.Indices[i + 4] = (ushort)(v + 2); _mesh.Indices[i + 5] = (ushort)(v + 3);
            for (int k = 0; k < 4; k++)
            {
                float u = k is 1 or 2 ? 1f : 0f, w = k >= 2 ? 1f : 0f;
                _mesh.TexCoords[(v + k) * 2] = u; _mesh.TexCoords[(v + k) * 2 + 1] = w;
                _mesh.Normals[(v + k) * 3] = 0f; _mesh.Normals[(v + k) * 3 + 1] = 0f; _mesh.Normals[(v + k) * 3 + 2] = 1f;
            }
        }
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int Count => _count;
    public bool Full => _count >= CAPACITY;

    /// <summary>Adds a quad of corners a, b, c, d (world space, in order round the quad) with a colour per side pair: a, b take <paramref name="c0"/>, c, d take <paramref name="c1"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color c0, Raylib_cs.Color c1)
    {
        int v = _count * 4;
        Put(v, a, c0); Put(v + 1, b, c0); Put(v + 2, c, c1); Put(v + 3, d, c1);
        _count++;
    }

    void Put(int v, Vector3 p, Raylib_cs.Color col)
    {
        Vector3 r = Handedness.ToRaylib(p);
        float* dst = _mesh.Vertices + v * 3;
        dst[0] = r.X; dst[1] = r.Y; dst[2] = r.Z;
        byte* cd = _mesh.Colors + v * 4;
        cd[0] = col.R; cd[1] = col.G; cd[2] = col.B; cd[3] = col.A;
    }

    /// <summary>Draws what was added with <paramref name="material"/> and empties the buffer; returns the draw calls made.</summary>
    public int Flush(Raylib_cs.Material material)
    {
        if (_count == 0) return 0;
        int vc = _count * 4;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vc * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vc * 4, 0);
        var m = _mesh;
        m.TriangleCount = _count * 2;
        m.VertexCount = vc;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        _count = 0;
        return 1;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
