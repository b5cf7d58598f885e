using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Collects vertices and triangles for a mesh made in code. Fronts are clockwise seen from outside
/// (left-handed world); the oriented adders take an outward normal and fix the winding themselves.
/// Every vertex gets <see cref="color"/> as it is added.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uv = new();
    public readonly List<Color> colors = new();
    public readonly List<int> triangles = new();

    /// <summary>The colour given to vertices added from now on.</summary>
    public Color color = Color.White;

    public int vertexCount => vertices.Count;

    public MeshBuilder() { }

    /// <summary>Room for <paramref name="vertices"/> vertices and <paramref name="indices"/> triangle indices before a list grows.</summary>
    public MeshBuilder(int vertices, int indices)
    {
        this.vertices.Capacity = vertices;
        normals.Capacity = vertices;
        uv.Capacity = vertices;
        colors.Capacity = vertices;
        triangles.Capacity = indices;
    }

    /// <summary>Empties the builder but keeps its room, so building the next mesh in it allocates nothing until it outgrows the last.</summary>
    public void Clear()
    {
        vertices.Clear(); normals.Clear(); uv.Clear(); colors.Clear(); triangles.Clear();
        color = Color.White;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        vertices.Add(position);
        normals.Add(normal);
        uv.Add(texCoord);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>A triangle exactly as given (a, b, c clockwise seen from its front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    /// <summary>A triangle turned so its front faces along <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) turned to face along <paramref name="outward"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]) + Vector3.Cross(vertices[c] - vertices[a], vertices[d] - vertices[a]);
        if (Vector3.Dot(n, outward) < 0f) { AddTriangle(a, c, b); AddTriangle(a, d, c); }
        else { AddTriangle(a, b, c); AddTriangle(a, c, d); }
    }

    /// <summary>Adds a whole mesh moved by <paramref name="transform"/>, tinted by <paramref name="tint"/> (its own colours times the tint).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int start = vertices.Count;
        Matrix4x4.Invert(transform, out var inv);
        Matrix4x4 nm = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.uv; var c = mesh.colors;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], transform));
            normals.Add(i < n.Length ? Vector3.TransformNormal(n[i], nm).Normalized() : Vector3.Zero);
            uv.Add(i < t.Length ? t[i] : Vector2.Zero);
            Color baseColor = i < c.Length ? c[i] : Color.White;
            colors.Add(tint is { } k ? baseColor * k : baseColor);
        }
        var tri = mesh.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            triangles.Add(tri[i] + start);
            triangles.Add((mirrored ? tri[i + 2] : tri[i + 1]) + start);
            triangles.Add((mirrored ? tri[i + 1] : tri[i + 2]) + start);
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh { name = name };
        m.SetAll(vertices.ToArray(), normals.ToArray(), uv.ToArray(), colors.ToArray(), triangles.ToArray());
        return m;
    }
}
