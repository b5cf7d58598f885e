using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A tube swept along its own banked quadratic path: a circular ring per sample, oriented by the
/// path's tangent and banked up vector and sized per node by <see cref="MeshSizer"/>.
/// </summary>
public class PipeMesh : QuadraticBezier, IAfterLoad
{
    public float radius = 1.0f;
    public int numEdges = 6;
    public bool shadeFlat;

    /// <summary>Length of path, world units, over which the texture's v runs from 0 to 1.</summary>
    public float uvYApproxLength = 5.0f;

    float _uvYNumDrawSegs;

    public BezierMesh? bezierMesh;

    /// <summary>
    /// Scene files hold no generated meshes, so a pipe is built as its scene loads: its nodes are
    /// the children carrying a node when none are listed, and its mesh builder the one on its own
    /// object when none is set.
    /// </summary>
    void IAfterLoad.OnAfterLoad()
    {
        if (nodes is null || nodes.Length == 0)
        {
            var found = new List<QuadraticBezierNode>();
            for (int i = 0; i < transform.childCount; i++)
                if (transform.GetChild(i).gameObject.GetComponent<QuadraticBezierNode>() is { } n) found.Add(n);
            nodes = found.ToArray();
        }
        bezierMesh ??= GetComponent<BezierMesh>();
        if (bezierMesh?.Mesh is { vertexCount: > 0 }) return;
        RegenerateFromEditor();
    }

    /// <summary>Rebuilds the pipe: arc lengths, bank rotations, then the mesh.</summary>
    public void RegenerateFromEditor()
    {
        _uvYNumDrawSegs = MathF.Ceiling(uvYApproxLength * (numDrawSegments / BezierMesh.NUM_UNITS_THAT_NUM_DRAW_SEGS_IS_PER));
        if (_uvYNumDrawSegs == 0f) _uvYNumDrawSegs = 1f;
        if (bezierMesh is null)
        {
            Log.Error("Unable to Regenerate Mesh, '" + gameObject.name + "' has no bezierMesh set");
            return;
        }
        PerformCalculations();
        bezierMesh.ResetAndPrepareMeshComponents();
        CreateMesh();
    }

    void CreateMesh()
    {
        BezierMesh builder = bezierMesh!;
        List<Vector2>? shape = RailShapes.GetCircleShape(numEdges, radius);
        // Without a cross-section or a node the pipe stays the empty mesh just prepared.
        if (shape is null) return;
        if (nodes.Length == 0 || nodes[0] is null)
        {
            Log.Warning($"PipeMesh '{gameObject.name}' has no nodes to build along");
            return;
        }
        float[] portions = RailShapes.GetEdgeLengthPortions(shape);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();

        QuadraticBezierNode? current = nodes[0];
        float s0 = GetNodeScale(current.gameObject);
        int rings = 0;
        float uvCount = 0f;
        bool reversed = false;
        for (int i = 0; i < GetNodeCount(); i++)
        {
            QuadraticBezierNode? next = GetNextNode(i);
            float s1 = GetNodeScale(next?.gameObject);
            int m = Mathx.RoundToInt((current?.length ?? 0f) * numDrawSegments / 10f);
            if (m == 0) m = 1;
            for (int q = i == 0 ? 0 : 1; q <= m; q++)
            {
                float t = (float)q / m;
                Vector3 centre = transform.InverseTransformPoint(Interpolate(t, i));
                Vector3 tangent = GetTangent(t, i).Normalized();
                Vector3 up = current is null ? MathHelper.GetPerpUp(tangent) : current.GetUpVectorWithBank(t, tangent);
                List<Vector2> scaled = ScaleShape(shape, s0 + (s1 - s0) * MathHelper.Clamp01(t));
                float v = uvCount / _uvYNumDrawSegs;
                if (reversed) v = 1f - v;
                builder.BuildMeshAlongBezier(rings == 0, centre, tangent, up, vertices, triangles, uvs, normals,
                    Vector2.Zero, scaled, portions, ref v, shadeFlat);
                if (v < 1f) uvCount += 1f;
                else
                {
                    uvCount = 1f;
                    reversed = !reversed;
                }
                rings++;
            }
            current = next;
            s0 = s1;
        }
        builder.SetMesh(vertices, triangles, uvs, normals, shadeFlat);
    }

    static float GetNodeScale(GameObject? nodeObject)
    {
        MeshSizer? sizer = nodeObject?.GetComponent<MeshSizer>();
        return sizer is null ? 1.0f : sizer.scale;
    }

    static List<Vector2> ScaleShape(List<Vector2> originalShapePoints, float scale)
    {
        var scaled = new List<Vector2>(originalShapePoints.Count);
        foreach (Vector2 p in originalShapePoints) scaled.Add(p * scale);
        return scaled;
    }
}
