using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// How high a prop between the camera and the track may stand: everything the player has to see
/// (the tracks, and every pickup, hazard and enemy the file places) stays above it on screen. The
/// lowest of them near a point, read from the tracks' path and the boxes of the things drawn.
/// </summary>
internal sealed class Clearance
{
    /// <summary>A mesh bigger than this either way is a backdrop, not a thing on the ride to see.</summary>
    const float THING_SIZE = 14f;

    /// <summary>How far below what must be seen a prop in front of it keeps its top.</summary>
    public const float MARGIN = 4f;

    readonly float[] _xs, _ys;

    Clearance(List<(float x, float y)> points)
    {
        _xs = new float[points.Count];
        _ys = new float[points.Count];
        for (int i = 0; i < _xs.Length; i++) (_xs[i], _ys[i]) = points[i];
        Array.Sort(_xs, _ys);
    }

    public static Clearance Of(SceneryRequest request, CaveLayout layout)
    {
        var points = new List<(float x, float y)>(layout.Path.Count + 64);
        foreach (var (p, _) in layout.Path) points.Add((p.X, p.Y));
        foreach (var f in request.Scene.ComponentsOf<MeshFilter>())
            if (Thing(f) is { } b) Add(points, b);
        return new Clearance(points);
    }

    /// <summary>
    /// The world box of a thing drawn on or near the ride (a pickup, a hazard, an enemy, a post), or
    /// null: the tracks' own meshes are read from their line, and anything bigger than a thing is a
    /// backdrop.
    /// </summary>
    public static Bounds? Thing(MeshFilter f)
    {
        // What rides with the camera (the fade screens) is no thing on the ride.
        if (f.sharedMesh is not { vertexCount: > 0 } mesh || f.GetComponentInParent<CoasterTrack>() is not null || f.GetComponentInParent<Camera>() is not null) return null;
        var m = f.transform.localToWorldMatrix;
        var lb = mesh.bounds;
        var b = Bounds.FromMinMax(Vector3.Transform(lb.min, m), Vector3.Transform(lb.min, m));
        for (int i = 0; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) == 0 ? lb.min.X : lb.max.X, (i & 2) == 0 ? lb.min.Y : lb.max.Y, (i & 4) == 0 ? lb.min.Z : lb.max.Z), m));
        return b.size.X > THING_SIZE || b.size.Y > THING_SIZE ? null : b;
    }

    static void Add(List<(float x, float y)> points, Bounds b)
    {
        for (float x = b.min.X; x < b.max.X; x += 1f) points.Add((x, b.min.Y));
        points.Add((b.max.X, b.min.Y));
    }

    /// <summary>The lowest track or thing within <paramref name="reach"/> of x along it; +infinity with none.</summary>
    public float Lowest(float x, float reach)
    {
        int lo = 0, hi = _xs.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_xs[mid] < x - reach) lo = mid + 1; else hi = mid;
        }
        float lowest = float.PositiveInfinity;
        for (int i = lo; i < _xs.Length && _xs[i] <= x + reach; i++) lowest = MathF.Min(lowest, _ys[i]);
        return lowest;
    }

    /// <summary>
    /// Takes back a prop just built in front of the track (the vertices and triangles from the marks
    /// on) if any of it rises over <see cref="FrontTop"/>, or <paramref name="force"/>; a prop is built
    /// first so the random it draws, and so all that comes after it, is the same whether it stays or not.
    /// </summary>
    public bool TrimFront(MeshBuilder b, int vertexMark, int triangleMark, bool force = false)
    {
        var v = b.vertices;
        bool over = force;
        for (int i = vertexMark; i < v.Count && !over; i++)
            over = v[i].Z < 0f && v[i].Y > FrontTop(v[i].X);
        if (!over) return false;
        int n = v.Count - vertexMark;
        b.vertices.RemoveRange(vertexMark, n); b.normals.RemoveRange(vertexMark, n); b.uv.RemoveRange(vertexMark, n); b.colors.RemoveRange(vertexMark, n);
        b.triangles.RemoveRange(triangleMark, b.triangles.Count - triangleMark);
        return true;
    }

    /// <summary>The highest a prop in front of the track at x (a few units wide) may reach.</summary>
    public float FrontTop(float x) => Lowest(x, 6f) - MARGIN;

    /// <summary>The factor (at most 1) a front prop rising <paramref name="height"/> from <paramref name="foot"/> must shrink by to stay under <see cref="FrontTop"/>; 0 when even a stub would not fit.</summary>
    public float Fit(float x, float foot, float height)
    {
        float room = FrontTop(x) - foot;
        if (room >= height) return 1f;
        return room < 0.6f ? 0f : room / height;
    }
}
