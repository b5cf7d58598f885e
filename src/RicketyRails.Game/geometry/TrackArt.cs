using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The materials and meshes tracks are built with when their scene gives none; made once per host.</summary>
internal sealed class TrackArt
{
    static readonly Color WoodRail = new(0.88f, 0.66f, 0.40f);
    static readonly Color SteelRail = new(0.26f, 0.27f, 0.30f);
    static readonly Color WoodSleeper = new(0.42f, 0.27f, 0.15f);
    static readonly Color SteelSleeper = new(0.27f, 0.20f, 0.14f);

    readonly Material _woodRail, _steelRail, _woodSleeper, _steelSleeper;
    readonly Dictionary<float, Mesh> _sleeperMeshes = new();

    public TrackArt()
    {
        Texture2D grain = WoodGrain(64, 128, 5, seed: 3, "WoodGrain");
        Texture2D worn = Textures.Noise(64, 64, new Color(0.72f, 0.72f, 0.74f), Color.White, cells: 4, octaves: 4, seed: 11, name: "WornSteel");
        // Rails run their texture's v along the track, a repeat every few units; sleepers show it once per face.
        _woodRail = new Material(WoodRail) { name = "WoodenRail", mainTexture = grain };
        _steelRail = new Material(SteelRail) { name = "SteelRail", mainTexture = worn };
        _woodSleeper = new Material(WoodSleeper) { name = "WoodenSleeper", mainTexture = WoodGrain(64, 64, 3, seed: 5, "SleeperGrain") };
        _steelSleeper = new Material(SteelSleeper) { name = "SteelTrackSleeper", mainTexture = WoodGrain(64, 64, 3, seed: 9, "DarkSleeperGrain") };
        Pipe = new Material(new Color(0.55f, 0.36f, 0.24f)) { name = "RustyPipe", mainTexture = Textures.Noise(64, 64, new Color(0.6f, 0.5f, 0.45f), Color.White, cells: 3, octaves: 5, seed: 21, name: "Rust") };
    }

    /// <summary>A plain rusty metal for pipes.</summary>
    public Material Pipe { get; }

    /// <summary>
    /// Grey wood grain to be tinted by a material colour: <paramref name="lines"/> wavering dark lines
    /// running along v (the length of a plank), tiling both ways.
    /// </summary>
    static Texture2D WoodGrain(int width, int height, int lines, int seed, string name)
    {
        var t = new Texture2D(width, height) { name = name };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (float)x / width, v = (float)y / height;
                float warp = Textures.Fractal(u, v, 2, 3, seed) - 0.5f;
                float ring = 0.5f + 0.5f * MathF.Sin((u * lines + warp * 1.6f) * MathF.Tau);
                float fibre = Textures.Fractal(u * 4f % 1f, v, 8, 2, seed + 7);
                float shade = 0.72f + 0.2f * MathF.Pow(ring, 3f) + 0.08f * fibre;
                t.SetPixel(x, y, new Color(shade, shade, shade));
            }
        t.Apply();
        return t;
    }

    public static TrackArt Current => GameHost.Current?.Singleton(static () => new TrackArt()) ?? new TrackArt();

    public Material Rail(CoasterTrackType type) => type == CoasterTrackType.Steel ? _steelRail : _woodRail;

    public Material SleeperMaterial(CoasterTrackType type) => type == CoasterTrackType.Steel ? _steelSleeper : _woodSleeper;

    /// <summary>A sleeper lying across the track, its top face <paramref name="top"/> above its pivot.</summary>
    public Mesh SleeperMesh(float top)
    {
        if (_sleeperMeshes.TryGetValue(top, out var mesh)) return mesh;
        const float height = 0.24f;
        mesh = Box(new Vector3(0f, top - height / 2f, 0f), new Vector3(0.42f, height, 2.4f));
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
