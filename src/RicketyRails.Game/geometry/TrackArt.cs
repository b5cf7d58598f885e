using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The materials and meshes tracks are built with when their scene gives none; made once per host.</summary>
internal sealed class TrackArt
{
    static readonly Color WoodRail = new(0.60f, 0.42f, 0.24f);
    static readonly Color SteelRail = new(0.20f, 0.21f, 0.23f);
    static readonly Color WoodSleeper = new(0.40f, 0.26f, 0.15f);
    static readonly Color SteelSleeper = new(0.27f, 0.20f, 0.14f);

    readonly Material _woodRail, _steelRail, _woodSleeper, _steelSleeper;
    readonly Dictionary<float, Mesh> _sleeperMeshes = new();

    public TrackArt()
    {
        _woodRail = new Material(WoodRail) { name = "WoodenRail" };
        _steelRail = new Material(SteelRail) { name = "SteelRail" };
        _woodSleeper = new Material(WoodSleeper) { name = "WoodenSleeper" };
        _steelSleeper = new Material(SteelSleeper) { name = "SteelTrackSleeper" };
    }

    public static TrackArt Current => GameHost.Current?.Singleton(static () => new TrackArt()) ?? new TrackArt();

    public Material Rail(CoasterTrackType type) => type == CoasterTrackType.Steel ? _steelRail : _woodRail;

    public Material SleeperMaterial(CoasterTrackType type) => type == CoasterTrackType.Steel ? _steelSleeper : _woodSleeper;

    /// <summary>A sleeper lying across the track, its top face <paramref name="top"/> above its pivot.</summary>
    public Mesh SleeperMesh(float top)
    {
        if (_sleeperMeshes.TryGetValue(top, out var mesh)) return mesh;
        const float height = 0.2f;
        mesh = Box(new Vector3(0f, top - height / 2f, 0f), new Vector3(0.32f, height, 2.5f));
        mesh.name = "Sleeper";
        _sleeperMeshes[top] = mesh;
        return mesh;
    }

    /// <summary>A box with a face of its own per side (hard edges), outward fronts.</summary>
    public static Mesh Box(Vector3 center, Vector3 size)
    {
        Vector3 h = size / 2f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var triangles = new int[36];
        Span<Vector3> axes = stackalloc Vector3[] { Vec.Right, Vec.Left, Vec.Up, Vec.Down, Vec.Forward, Vec.Back };
        for (int f = 0; f < 6; f++)
        {
            Vector3 n = axes[f];
            Vector3 a1 = MathF.Abs(n.Y) > 0.5f ? Vec.Right : Vec.Up;
            Vector3 a2 = Vector3.Cross(n, a1);
            a1 = Vector3.Cross(a2, n);
            // a1 x a2 = n, so (p0, p2, p1) and (p0, p3, p2) face outward.
            Vector3 c = center + n * h;
            Vector3 e1 = a1 * h, e2 = a2 * h;
            int v = f * 4;
            vertices[v] = c - e1 - e2;
            vertices[v + 1] = c - e1 + e2;
            vertices[v + 2] = c + e1 + e2;
            vertices[v + 3] = c + e1 - e2;
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(0, 1); uvs[v + 2] = new Vector2(1, 1); uvs[v + 3] = new Vector2(1, 0);
            for (int k = 0; k < 4; k++) normals[v + k] = n;
            int t = f * 6;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v; triangles[t + 4] = v + 3; triangles[t + 5] = v + 2;
        }
        var mesh = new Mesh { vertices = vertices, normals = normals, uv = uvs };
        mesh.triangles = triangles;
        return mesh;
    }
}
