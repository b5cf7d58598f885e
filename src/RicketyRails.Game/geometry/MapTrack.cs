using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The little track on the level map: on its first frame it smooths itself, measures its segments,
/// gives each segment's node a thin rail mesh and lays sleepers along the whole length.
/// </summary>
public class MapTrack : Bezier
{
    public Material? trackMaterial;
    public GameObject? Sleeper;
    public float distBetweenSleepers = 5.0f;
    public float sleeperOffset = 0.075f;
    public float railWidth = 0.03f;
    public float railHeight = 0.15f;
    public float trackEndsOffset;

    public MapTrack()
    {
        smoothScale = 0.5f;
        circuit = true;
        NUM_CALC_SEGS = 10;
    }

    protected override void Start()
    {
        // Scene data lists only the node positions; the control points are made here.
        CreateMissingControlPoints();
        Smoothen();
        CalculateNodeLength();
        CreateMesh();
        CreateSleepers();
    }

    void CreateMesh()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < GetNodeCount(); i++)
        {
            var node = GetNode(i).gameObject;
            var filter = node.GetComponent<MeshFilter>() ?? node.AddComponent<MeshFilter>();
            var renderer = node.GetComponent<MeshRenderer>() ?? node.AddComponent<MeshRenderer>();
            vertices.Clear();
            triangles.Clear();
            SquarePipeAlongBezier(i, vertices, triangles, 0f, 0f, railHeight, railWidth, 0f, 1f);
            var uv = new Vector2[vertices.Count];
            for (int v = 0; v < uv.Length; v++) uv[v] = v % 2 == 0 ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
            var mesh = new Mesh { name = "MapRail" + i };
            mesh.SetVertices(vertices);
            mesh.uv = uv;
            mesh.SetTriangles(triangles);
            filter.sharedMesh = mesh;
            renderer.sharedMaterial = trackMaterial;
        }
    }

    /// <summary>A square tube along segment <paramref name="iNode"/> between two curve times, relative to the node; open at the ends.</summary>
    internal void SquarePipeAlongBezier(int iNode, List<Vector3> vertices, List<int> triangles, float pointPerp, float offsetZ,
        float squareHeight, float squareWidth, float startT, float endT)
    {
        int n = numDrawSegments;
        if (n < 0) return;
        Vector3 origin = GetNode(iNode).GetPos();
        var dz = new Vector3(0f, 0f, squareWidth);
        for (int a = 0; a <= n; a++)
        {
            // A single sample (n = 0) sits at the start; there is no span to divide.
            float t = n == 0 ? startT : startT + (endT - startT) * a / n;
            Vector3 p = Interpolate(t, iNode) - origin;
            Vector3 d = GetTangent(t, iNode).Normalized();
            var q = new Vector3(d.Y, -d.X, d.Z);
            Vector3 b = p + q * pointPerp + new Vector3(0f, 0f, offsetZ);
            int c = vertices.Count;
            vertices.Add(b - dz);
            vertices.Add(b + dz);
            vertices.Add(b + q * squareHeight + dz);
            vertices.Add(b + q * squareHeight - dz);
            if (a == 0) continue;
            int p0 = c - 4, p1 = c - 3, p2 = c - 2, p3 = c - 1;
            int c0 = c, c1 = c + 1, c2 = c + 2, c3 = c + 3;
            AddTriangle(triangles, p0, p1, c0);
            AddTriangle(triangles, p1, c1, c0);
            AddTriangle(triangles, p2, p3, c2);
            AddTriangle(triangles, p3, c3, c2);
            AddTriangle(triangles, p0, c0, p3);
            AddTriangle(triangles, p3, c0, c3);
            AddTriangle(triangles, p1, p2, c1);
            AddTriangle(triangles, p2, c2, c1);
        }
    }

    static void AddTriangle(List<int> triangles, int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    void CreateSleepers()
    {
        if (distBetweenSleepers <= 0f) return;
        if (Sleeper is null)
        {
            Log.Warning("MapTrack '" + gameObject.name + "' has no Sleeper template; no sleepers laid");
            return;
        }
        float u = trackEndsOffset + 1.0f;
        int segments = GetNodeCount();
        for (int i = 0; i < segments; i++)
        {
            Node node = GetNode(i);
            float limit = i == segments - 1 ? node.length - trackEndsOffset - 1.0f : node.length;
            while (u < limit)
            {
                float t = GetBezierTime(i, u);
                Vector3 p = Interpolate(t, i);
                Vector3 d = GetTangent(t, i).Normalized();
                var at = new Vector3(p.X + d.Y * sleeperOffset, p.Y - d.X * sleeperOffset, p.Z + d.Z * sleeperOffset);
                var turn = Quat.Euler(0f, 0f, MathF.Atan2(d.Y, d.X) * Vec.Rad2Deg);
                // Kept under the segment's node rather than the track, so a segment not yet reached hides its sleepers too.
                EngineObject.Instantiate(Sleeper, at, turn, node.transform);
                u += distBetweenSleepers;
            }
            u -= node.length;
        }
    }
}
