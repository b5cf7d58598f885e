using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Shared pieces of the map's art: the two materials and the helpers that turn builders into objects.</summary>
internal static class MapArt
{
    public static Material Lit() => new(Color.White) { name = "MapLit" };

    public static Material Glow() => new(Color.White) { name = "MapGlow", lit = false };

    public static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3? local = null)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local ?? Vector3.Zero;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A template holding one lit and one glowing mesh (either may be empty).</summary>
    public static GameObject Template(string name, MeshBuilder lit, MeshBuilder? glow = null)
    {
        var root = GameObject.CreateTemplate(name);
        if (lit.vertexCount > 0) Piece(root, name + "Lit", lit.ToMesh(name + "Lit"), Lit());
        if (glow is { vertexCount: > 0 }) Piece(root, name + "Glow", glow.ToMesh(name + "Glow"), Glow());
        return root;
    }

    public static void Add(MeshBuilder b, Mesh mesh, Vector3 at, Color tint, Vector3? euler = null, Vector3? scale = null)
        => b.Append(mesh, Shapes.Place(at, euler, scale), tint);

    /// <summary>A point on the ground at (x, z), lifted by <paramref name="up"/>.</summary>
    public static Vector3 On(float x, float z, float up = 0f) => new(x, MapLayout.Ground(x, z) + up, z);

    public static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Deterministic scatter in 0..1 from two integers, so the map looks the same every run.</summary>
    public static float Hash(int a, int b)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
