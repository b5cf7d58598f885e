/*
 * Builds meshes from code: each shape method fills a fresh Builder with vertices and triangles and
 * ends in ToMesh. Shapes pass triangles through Builder.Tri, which picks the winding from an
 * outward direction, so they may list corners in either order. Box is a BevelledBox without
 * rounding and Cylinder a Lathe with a two-point profile. Place makes the matrices with which
 * Merge moves finished meshes into one; Merge copies triangles as they are and turns them over
 * only for mirrored parts.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The few solids the cart models are made of, each centred on the origin with outward normals and
/// one vertex colour, and <see cref="Merge"/> to join placed parts into one mesh.
/// </summary>
internal static class ModelKit
{
    /// <summary>
    /// Five growing lists behind one mesh. The four vertex lists run in parallel, so vertices
    /// should enter through Add only; tri holds indices into them, three to a triangle.
    /// </summary>
    sealed class Builder
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<Color> c = new();
        public readonly List<int> tri = new();

        /// <summary>
        /// Returns the new vertex's index, for use in Tri.
        /// </summary>
        public int Add(Vector3 p, Vector3 normal, Vector2 t, Color col)
        {
            v.Add(p); n.Add(normal); uv.Add(t); c.Add(col);
            return v.Count - 1;
        }

        /// <summary>A triangle wound clockwise as seen from <paramref name="outward"/> (the engine's front faces).</summary>
        public void Tri(int a, int b, int d, Vector3 outward)
        {
            // Only the sign of the dot product counts, so outward need not have unit length. With
            // corners (0,0,0), (1,0,0), (0,1,0) the cross product is +z: outward +z keeps the
            // order, -z swaps the last two.
            Vector3 face = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
            if (Vector3.Dot(face, outward) >= 0) { tri.Add(a); tri.Add(b); tri.Add(d); }
            else { tri.Add(a); tri.Add(d); tri.Add(b); }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), colors = c.ToArray() };
            // Set after the vertices, so the indices refer to vertices the mesh already has.
            m.triangles = tri.ToArray();
            return m;
        }
    }

    /// <summary>A box with rounded edges of radius <paramref name="bevel"/>: the chunky block of the toy look.</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel, int segments = 3, Color? color = null)
    {
        var b = new Builder();
        Color col = color ?? Color.White;
        Vector3 h = size * 0.5f;
        // A radius beyond half the shortest side would turn the inner box inside out, so it is
        // capped there. Sizes must not be negative, or Clamp throws.
        float r = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        Vector3 inner = h - new Vector3(r);
        // With rounding, 3 segments give 7 cells a side, so 64 vertices a face; without it one
        // cell a side is enough. The odd count leaves one wide cell across the flat middle.
        int grid = r > 0f ? 2 * Math.Max(1, segments) + 1 : 1;
        Span<Vector3> axes = [Vec.Right, Vec.Left, Vec.Up, Vec.Down, Vec.Forward, Vec.Back];
        foreach (var face in axes)
        {
            // Up crossed with an up or down face would be zero, so those two faces take Right as
            // their first axis.
            Vector3 u = MathF.Abs(face.Y) > 0.5f ? Vec.Right : Vector3.Cross(Vec.Up, face);
            Vector3 w = Vector3.Cross(face, u);
            // Each face has its own vertices, which lets a box without bevel keep flat normals and
            // hard edges.
            int start = b.v.Count;
            for (int j = 0; j <= grid; j++)
                for (int i = 0; i <= grid; i++)
                {
                    // Grid points bunch up at the rims so the rounding gets most of them.
                    float su = Spread(i, grid), sw = Spread(j, grid);
                    // The point on the sharp box: su and sw run from -1 to 1 across the face,
                    // scaled by the half sizes.
                    Vector3 p = Abs(u) * 0 + u * (su * Dot(h, u)) + w * (sw * Dot(h, w)) + face * Dot(h, face);
                    // The nearest point of the inner box is the centre of the rounding, and the
                    // vertex goes r away from it. For size 2 and bevel 0.5, the edge point (1,1,0)
                    // has core (0.5,0.5,0) and ends at about (0.854,0.854,0). In the flat middle
                    // the point stays put. Neighbouring faces reach the same points and normals
                    // along their shared edge, so the rounding has no seam.
                    Vector3 core = Vector3.Clamp(p, -inner, inner);
                    Vector3 d = p - core;
                    Vector3 normal = r > 0f && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : face;
                    b.Add(r > 0f ? core + normal * r : p, normal, new Vector2((su + 1) * 0.5f, (sw + 1) * 0.5f), col);
                }
            int row = grid + 1;
            for (int j = 0; j < grid; j++)
                for (int i = 0; i < grid; i++)
                {
                    // Lower corner of the cell; a + 1 is the next along u and a + row the next
                    // along w.
                    int a = start + j * row + i;
                    b.Tri(a, a + 1, a + row + 1, face);
                    b.Tri(a, a + row + 1, a + row, face);
                }
        }
        return b.ToMesh("BevelledBox");
    }

    /// <summary>
    /// Unlike Vector3.Dot this drops the sign, giving the half size along an axis whichever way it
    /// points.
    /// </summary>
    static float Dot(Vector3 h, Vector3 axis) => MathF.Abs(Vector3.Dot(h, axis));
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Maps 0..grid to -1..1, with the power below 1 pushing points outwards: for grid 7 the first
    /// four are -1, about -0.89, -0.74 and -0.51. It is symmetric, so faces whose axes run opposite
    /// ways still meet point for point.
    /// </summary>
    static float Spread(int i, int grid)
    {
        float s = 2f * i / grid - 1f;
        return MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.35f);
    }

    /// <summary>
    /// Four vertices and two triangles a face, 24 and 12 in all.
    /// </summary>
    public static Mesh Box(Vector3 size, Color? color = null) => BevelledBox(size, 0f, 1, color);

    /// <summary>A solid of revolution about y through the profile points (radius, height), with flat caps.</summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, Color? color = null, bool caps = true)
    {
        var b = new Builder();
        Color col = color ?? Color.White;
        // Each pair of profile points becomes a separate band with its own vertices, so corners in
        // the profile stay sharp while the shading round the axis is smooth. Successive points
        // must differ, or the normal cannot be normalised.
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            Vector2 p0 = profile[k], p1 = profile[k + 1];
            Vector2 edge = p1 - p0;
            // The side's outward normal in the profile plane (radius, height).
            Vector2 pn = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            // The side's normal must point away from the axis. A cone edge from (1,0) to (0,1)
            // gives (1,1) before normalising: out and up.
            if (pn.X < 0) pn = -pn;
            int start = b.v.Count;
            // One column more than there are segments: the last repeats the first in place but has
            // u = 1, so a texture does not run backwards across the seam.
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                Vector3 normal = new(pn.X * cs, pn.Y, pn.X * sn);
                b.Add(new Vector3(p0.X * cs, p0.Y, p0.X * sn), normal, new Vector2((float)i / segments, k), col);
                b.Add(new Vector3(p1.X * cs, p1.Y, p1.X * sn), normal, new Vector2((float)i / segments, k + 1), col);
            }
            for (int i = 0; i < segments; i++)
            {
                // Columns are stored as pairs, lower profile point then upper, so a + 2 and a + 3
                // are the next column.
                int a = start + i * 2;
                Vector3 outward = b.n[a] + b.n[a + 2];
                b.Tri(a, a + 2, a + 3, outward);
                b.Tri(a, a + 3, a + 1, outward);
            }
        }
        if (caps)
        {
            // The first profile point is capped facing down and the last facing up, so the profile
            // should run from bottom to top and needs at least one point.
            Cap(b, profile[0], segments, Vec.Down, col);
            Cap(b, profile[^1], segments, Vec.Up, col);
        }
        return b.ToMesh("Lathe");
    }

    /// <summary>
    /// Closes an end with a fan of triangles on vertices of its own, since the flat normal differs
    /// from the side's.
    /// </summary>
    static void Cap(Builder b, Vector2 rim, int segments, Vector3 n, Color col)
    {
        // An end on the axis is already a point and needs no disc.
        if (rim.X <= 1e-6f) return;
        int centre = b.Add(new Vector3(0, rim.Y, 0), n, new Vector2(0.5f, 0.5f), col);
        int first = b.v.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.Add(new Vector3(MathF.Cos(a) * rim.X, rim.Y, MathF.Sin(a) * rim.X), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f), col);
        }
        // The remainder joins the last rim vertex back to the first.
        for (int i = 0; i < segments; i++) b.Tri(centre, first + i, first + (i + 1) % segments, n);
    }

    /// <summary>A cylinder along y, centred.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null, bool caps = true)
        => Lathe([new Vector2(radius, -height / 2), new Vector2(radius, height / 2)], segments, color, caps);

    /// <summary>
    /// Rows run from the top pole (j = 0) to the bottom one, each repeating its first vertex at the
    /// end for the texture seam.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null)
    {
        var b = new Builder();
        Color col = color ?? Color.White;
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(a));
                b.Add(n * radius, n, new Vector2((float)i / segments, 1f - (float)j / rings), col);
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i;
                Vector3 outward = b.n[a] + b.n[a + row + 1];
                // In the first row a and a + 1 are both the top pole, and in the last row the
                // other triangle has two corners at the bottom pole. Skipping these empty
                // triangles leaves 720 for the default 24 by 16.
                if (j > 0) b.Tri(a, a + 1, a + row + 1, outward);
                if (j < rings - 1) b.Tri(a, a + row + 1, a + row, outward);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>A ring about y: <paramref name="radius"/> to the tube's centre.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 32, int sides = 12, Color? color = null)
    {
        var b = new Builder();
        Color col = color ?? Color.White;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var centre = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // Needs a radius above zero: a centre at the origin has no direction to normalise.
            var outDir = Vector3.Normalize(centre);
            for (int j = 0; j <= sides; j++)
            {
                // Angle 0 is the outer side of the tube, a quarter turn the top and a half turn
                // the side facing the hole.
                float s = MathF.Tau * j / sides;
                var n = outDir * MathF.Cos(s) + Vec.Up * MathF.Sin(s);
                b.Add(centre + n * tubeRadius, n, new Vector2((float)i / segments, (float)j / sides), col);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j;
                Vector3 outward = b.n[a] + b.n[a + row + 1];
                b.Tri(a, a + row, a + row + 1, outward);
                b.Tri(a, a + row + 1, a + 1, outward);
            }
        return b.ToMesh("Torus");
    }

    /// <summary>One mesh from several, each moved by its matrix and given its colour.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color? tint)> parts, string name = "Merged")
    {
        var b = new Builder();
        foreach (var (mesh, m, tint) in parts)
        {
            // Indices in a part count from its own first vertex, so they are shifted by the
            // vertices already merged: after a 24-vertex box, 0, 1, 2 become 24, 25, 26.
            int offset = b.v.Count;
            var verts = mesh.vertices;
            var norms = mesh.normals;
            var uvs = mesh.uv;
            var cols = mesh.colors;
            for (int i = 0; i < verts.Length; i++)
            {
                // Normals ignore the matrix's move and are brought back to unit length after
                // scaling; vertices without one point up.
                Vector3 n = i < norms.Length ? Vector3.Normalize(Vector3.TransformNormal(norms[i], m)) : Vec.Up;
                // A given tint replaces the part's own colours; without either the vertex is
                // white.
                Color col = tint ?? (i < cols.Length ? cols[i] : Color.White);
                b.Add(Vector3.Transform(verts[i], m), n, i < uvs.Length ? uvs[i] : default, col);
            }
            // A mirroring matrix turns the winding over; keep the fronts outside.
            bool flip = m.GetDeterminant() < 0;
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // Added directly rather than through Tri, because the source winding is kept. A
                // mirrored 0, 1, 2 goes in as 0, 2, 1.
                b.tri.Add(offset + t[i]);
                b.tri.Add(offset + (flip ? t[i + 2] : t[i + 1]));
                b.tri.Add(offset + (flip ? t[i + 1] : t[i + 2]));
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>Scale, then rotate (Euler degrees), then move: the matrix for <see cref="Merge"/>.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
        => Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Quat.Euler(eulerDegrees ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position);
}
