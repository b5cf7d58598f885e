using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Owns a mesh swept along a path: callers append one ring of vertices per path sample (with
/// normals, texture coordinates and the triangles joining it to the ring before), then set the mesh.
/// </summary>
public class BezierMesh : Component
{
    /// <summary>A path's numDrawSegments is the number of rings per this many world units.</summary>
    public const float NUM_UNITS_THAT_NUM_DRAW_SEGS_IS_PER = 10.0f;

    public Material? meshMaterial;
    public Mesh? Mesh;
    public MeshRenderer? MeshRenderer;

    /// <summary>Swap u and v of every texture coordinate when the mesh is set.</summary>
    public bool rotateUVs;

    // Kept for meshes whose texture must run the other way; nothing sets it today.
    readonly bool _flipUVs = false;

    /// <summary>Starts a new empty mesh, giving the object a mesh filter and a renderer if it lacks them.</summary>
    public void ResetAndPrepareMeshComponents()
    {
        Mesh = new Mesh { name = gameObject.name };
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = Mesh;
        MeshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Appends one ring: the cross-section placed at <paramref name="centerPoint"/> across
    /// <paramref name="tangent"/>, its y along <paramref name="perpUp"/>. Smooth rings repeat the
    /// first vertex as a seam (n + 1 vertices, with normals); flat rings give every edge its own
    /// pair (2n vertices, normals left to the mesh). Every ring but the first is joined to the one before.
    /// </summary>
    public void BuildMeshAlongBezier(bool firstSegment, Vector3 centerPoint, Vector3 tangent, Vector3 perpUp,
        List<Vector3> vertices, List<int> triangles, List<Vector2> uvs, List<Vector3> normals, Vector2 offset,
        List<Vector2> shapeOffsetPoints, float[] edgeLengths, ref float uvY, bool flatShaded)
    {
        int n = shapeOffsetPoints.Count;
        if (n == 0) return;
        Vector3 side = Vector3.Cross(perpUp, tangent);
        Vector3 Corner(int k)
        {
            Vector2 p = shapeOffsetPoints[k];
            return centerPoint + perpUp * (offset.Y + p.Y) + side * (offset.X + p.X);
        }

        float u = 0f;
        vertices.Add(Corner(0));
        uvs.Add(new Vector2(0f, uvY));
        for (int k = 1; k < n; k++)
        {
            u = MathF.Min(u + edgeLengths[k - 1], 1.0f);
            Vector3 v = Corner(k);
            vertices.Add(v);
            uvs.Add(new Vector2(u, uvY));
            if (flatShaded)
            {
                vertices.Add(v);
                uvs.Add(new Vector2(u, uvY));
            }
        }
        vertices.Add(Corner(0));
        uvs.Add(new Vector2(1.0f, uvY));

        if (!flatShaded)
        {
            Vector3 EdgeNormal(int k) => Vector3.Cross(tangent, (Corner((k + 1) % n) - Corner(k)).Normalized());
            Vector3 first = Vector3.Zero;
            Vector3 before = EdgeNormal(n - 1);
            for (int k = 0; k < n; k++)
            {
                Vector3 e = EdgeNormal(k);
                Vector3 normal = ((before + e) / 2f).Normalized();
                if (k == 0) first = normal;
                normals.Add(normal);
                before = e;
            }
            normals.Add(first);
        }

        if (firstSegment) return;
        int ring = flatShaded ? 2 * n : n + 1;
        int step = flatShaded ? 2 : 1;
        int c = vertices.Count - ring;
        int p0 = c - ring;
        for (int j = 0; j < n; j++)
            BuildRectangle(triangles, c + step * j, c + step * j + 1, p0 + step * j + 1, p0 + step * j);
    }

    /// <summary>Writes the lists into the mesh and gives the renderer <see cref="meshMaterial"/>.</summary>
    public void SetMesh(List<Vector3> vertices, List<int> triangles, List<Vector2> uvs, List<Vector3> normals, bool flatShaded)
    {
        if (Mesh is null || MeshRenderer is null) ResetAndPrepareMeshComponents();
        Mesh mesh = Mesh!;
        mesh.SetVertices(vertices);
        var uv = new Vector2[uvs.Count];
        for (int i = 0; i < uv.Length; i++)
        {
            Vector2 t = uvs[i];
            if (rotateUVs) t = new Vector2(t.Y, t.X);
            if (_flipUVs) t = -t;
            uv[i] = t;
        }
        mesh.uv = uv;
        mesh.SetTriangles(triangles);
        if (flatShaded) mesh.RecalculateNormals();
        else mesh.SetNormals(normals);
        MeshRenderer!.sharedMaterial = meshMaterial;
    }

    static void BuildRectangle(List<int> triangles, int topLeft, int topRight, int bottomRight, int bottomLeft)
    {
        triangles.Add(topLeft);
        triangles.Add(topRight);
        triangles.Add(bottomLeft);
        triangles.Add(bottomLeft);
        triangles.Add(topRight);
        triangles.Add(bottomRight);
    }
}
