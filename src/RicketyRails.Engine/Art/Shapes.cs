using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Meshes made in code, centred on the origin unless told otherwise, fronts facing outward, with
/// normals, texture coordinates and one vertex colour. Build once (at load), share the result.
/// </summary>
public static class Shapes
{
    static readonly Vector3[] FaceNormals = { Vec.Right, Vec.Left, Vec.Up, Vec.Down, Vec.Forward, Vec.Back };

    /// <summary>A box of <paramref name="size"/> with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color? color = null) => BevelledBox(size, 0f, 1, color);

    /// <summary>
    /// A box whose edges and corners are rounded with radius <paramref name="bevel"/> over
    /// <paramref name="segments"/> steps: the toy-like block of the game's scenery.
    /// </summary>
    public static Mesh BevelledBox(Vector3 size, float bevel, int segments = 2, Color? color = null)
    {
        var b = new MeshBuilder { color = color ?? Color.White };
        Vector3 h = size * 0.5f;
        float r = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        int seg = r > 0f ? Math.Max(1, segments) : 0;
        Vector3 inner = h - new Vector3(r);
        foreach (var n in FaceNormals)
        {
            // The face's two in-plane axes.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vec.Right : Vector3.Cross(Vec.Up, n);
            if (u.LengthSquared() < 0.5f) u = Vec.Right;
            Vector3 v = Vector3.Cross(n, u);
            float hu = MathF.Abs(Vector3.Dot(h, Abs(u))), hv = MathF.Abs(Vector3.Dot(h, Abs(v))), hn = MathF.Abs(Vector3.Dot(h, Abs(n)));
            var us = Steps(hu, r, seg);
            var vs = Steps(hv, r, seg);
            int start = b.vertexCount;
            for (int j = 0; j < vs.Length; j++)
                for (int i = 0; i < us.Length; i++)
                {
                    Vector3 p = u * us[i] + v * vs[j] + n * hn;
                    // Pull every point onto the rounded box: the inner box plus the radius along the way out.
                    Vector3 core = Vector3.Clamp(p, -inner, inner);
                    Vector3 d = p - core;
                    Vector3 normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    Vector3 pos = r > 0f ? core + normal * r : p;
                    b.AddVertex(pos, r > 0f ? normal : n, new Vector2((us[i] + hu) / (2 * hu), (vs[j] + hv) / (2 * hv)));
                }
            int w = us.Length;
            for (int j = 0; j + 1 < vs.Length; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int a = start + j * w + i;
                    b.AddQuadFacing(a, a + 1, a + w + 1, a + w, n);
                }
        }
        return b.ToMesh(r > 0 ? "BevelledBox" : "Box");
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // Coordinates across a face from -half to half, with extra steps inside the rounded rims.
    static float[] Steps(float half, float r, int seg)
    {
        if (seg == 0) return new[] { -half, half };
        var list = new List<float>();
        for (int i = 0; i <= seg; i++) list.Add(-half + r * i / seg);
        if (half - r > -half + r + 1e-6f) list.Add(half - r); else list[^1] = MathF.Min(list[^1], half - r);
        for (int i = seg - 1; i >= 0; i--) list.Add(half - r * i / seg);
        // Drop duplicates where the rims meet.
        var outList = new List<float>();
        foreach (var x in list) if (outList.Count == 0 || x > outList[^1] + 1e-6f) outList.Add(x);
        return outList.ToArray();
    }

    /// <summary>A flat square of side <paramref name="size"/> in the x-z plane, facing up (ground marks, shadows, decals).</summary>
    public static Mesh Quad(float size = 1f, Color? color = null)
    {
        var b = new MeshBuilder { color = color ?? Color.White };
        float h = size * 0.5f;
        int a = b.AddVertex(new Vector3(-h, 0, -h), Vec.Up, new Vector2(0, 0));
        int c = b.AddVertex(new Vector3(h, 0, -h), Vec.Up, new Vector2(1, 0));
        int d = b.AddVertex(new Vector3(h, 0, h), Vec.Up, new Vector2(1, 1));
        int e = b.AddVertex(new Vector3(-h, 0, h), Vec.Up, new Vector2(0, 1));
        b.AddQuadFacing(a, c, d, e, Vec.Up);
        return b.ToMesh("Quad");
    }

    /// <summary>A cylinder along y of <paramref name="height"/>, centred, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null, bool caps = true)
        => Lathe(new[] { new Vector2(radius, -height / 2), new Vector2(radius, height / 2) }, segments, color, caps, "Cylinder");

    /// <summary>A cone along y: base of <paramref name="radius"/> at y = 0, tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, Color? color = null)
    {
        var b = new MeshBuilder { color = color ?? Color.White };
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) * 0.5f;
            Vector3 p0 = new(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius), p1 = new(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Vector3 n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), slope, MathF.Sin(a0)));
            Vector3 n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), slope, MathF.Sin(a1)));
            Vector3 nm = Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am)));
            int i0 = b.AddVertex(p0, n0, new Vector2((float)i / segments, 0));
            int i1 = b.AddVertex(p1, n1, new Vector2((float)(i + 1) / segments, 0));
            int tip = b.AddVertex(new Vector3(0, height, 0), nm, new Vector2((i + 0.5f) / segments, 1));
            b.AddTriangleFacing(i0, tip, i1, nm);
        }
        Cap(b, radius, 0f, segments, Vec.Down);
        return b.ToMesh("Cone");
    }

    static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 n)
    {
        int c = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.vertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.AddTriangleFacing(c, first + i, first + (i + 1) % segments, n);
    }

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null)
    {
        var b = new MeshBuilder { color = color ?? Color.White };
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float th = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.AddVertex(n * radius, n, new Vector2((float)i / segments, 1f - (float)j / rings));
            }
        }
        int w = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * w + i;
                Vector3 outward = b.vertices[a] + b.vertices[a + w + 1];
                if (j == 0) b.AddTriangleFacing(a, a + w, a + w + 1, outward);
                else if (j == rings - 1) b.AddTriangleFacing(a, a + 1, a + w, outward);
                else b.AddQuadFacing(a, a + 1, a + w + 1, a + w, outward);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>A ring around the z axis (a wheel seen from the side): <paramref name="radius"/> to the tube's centre, tube <paramref name="tubeRadius"/>.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 32, int sides = 12, Color? color = null)
    {
        var b = new MeshBuilder { color = color ?? Color.White };
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vector3 dir = new(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float c = MathF.Tau * j / sides;
                Vector3 n = dir * MathF.Cos(c) + Vec.Forward * MathF.Sin(c);
                b.AddVertex(dir * radius + n * tubeRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int w = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * w + j;
                b.AddQuadFacing(a, a + 1, a + w + 1, a + w, b.normals[a] + b.normals[a + w + 1]);
            }
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// A solid of revolution about y: <paramref name="profile"/> points are (radius, y), bottom to
    /// top; caps close the ends whose radius is above zero.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, Color? color = null, bool caps = true, string name = "Lathe")
    {
        if (profile.Count < 2) throw new ArgumentException("Shapes.Lathe - the profile needs at least 2 points", nameof(profile));
        var b = new MeshBuilder { color = color ?? Color.White };
        // Each profile edge gets its own ring pair so creases stay sharp and slopes shade right.
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            Vector2 p0 = profile[k], p1 = profile[k + 1];
            Vector2 e = p1 - p0;
            Vector2 n2 = new Vector2(e.Y, -e.X).Normalized();
            int start = b.vertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                Vector3 n = Vector3.Normalize(new Vector3(c * n2.X, n2.Y, s * n2.X) + new Vector3(0, 1e-6f, 0));
                b.AddVertex(new Vector3(c * p0.X, p0.Y, s * p0.X), n, new Vector2((float)i / segments, (float)k / (profile.Count - 1)));
                b.AddVertex(new Vector3(c * p1.X, p1.Y, s * p1.X), n, new Vector2((float)i / segments, (float)(k + 1) / (profile.Count - 1)));
            }
            for (int i = 0; i < segments; i++)
            {
                int a = start + i * 2;
                Vector3 outward = b.normals[a] + b.normals[a + 3];
                if (p0.X <= 1e-6f) b.AddTriangleFacing(a + 1, a + 3, a, outward);
                else if (p1.X <= 1e-6f) b.AddTriangleFacing(a, a + 2, a + 1, outward);
                else b.AddQuadFacing(a, a + 2, a + 3, a + 1, outward);
            }
        }
        if (caps)
        {
            if (profile[0].X > 1e-6f) Cap(b, profile[0].X, profile[0].Y, segments, Vec.Down);
            if (profile[^1].X > 1e-6f) Cap(b, profile[^1].X, profile[^1].Y, segments, Vec.Up);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A flat 2D outline (x, y; any simple polygon, either winding) made solid along z: front face at
    /// z = -depth/2 (toward the viewer), back at +depth/2, flat side walls.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, Color? color = null)
    {
        if (outline.Count < 3) throw new ArgumentException("Shapes.Extrude - the outline needs at least 3 points", nameof(outline));
        var b = new MeshBuilder { color = color ?? Color.White };
        var tris = Triangulate(outline);
        float hz = depth * 0.5f;
        Vector2 min = outline[0], max = outline[0];
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Vector2 span = Vector2.Max(max - min, new Vector2(1e-6f));
        foreach (float z in new[] { -hz, hz })
        {
            Vector3 n = z < 0 ? Vec.Back : Vec.Forward;
            int start = b.vertexCount;
            foreach (var p in outline) b.AddVertex(new Vector3(p, z), n, (p - min) / span);
            for (int i = 0; i < tris.Count; i += 3) b.AddTriangleFacing(start + tris[i], start + tris[i + 1], start + tris[i + 2], n);
        }
        float area = SignedArea(outline);
        float along = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], c = outline[(i + 1) % outline.Count];
            Vector2 e = c - a;
            // Outward in 2D: to the right of the edge for a counter-clockwise outline.
            Vector2 o2 = area > 0 ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            Vector3 n = new Vector3(o2.Normalized(), 0);
            float len = e.Length();
            int s = b.vertexCount;
            b.AddVertex(new Vector3(a, -hz), n, new Vector2(along, 0));
            b.AddVertex(new Vector3(c, -hz), n, new Vector2(along + len, 0));
            b.AddVertex(new Vector3(c, hz), n, new Vector2(along + len, 1));
            b.AddVertex(new Vector3(a, hz), n, new Vector2(along, 1));
            b.AddQuadFacing(s, s + 1, s + 2, s + 3, n);
            along += len;
        }
        return b.ToMesh("Extrusion");
    }

    static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var u = p[i]; var v = p[(i + 1) % p.Count]; a += u.X * v.Y - v.X * u.Y; }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; returns index triples into <paramref name="poly"/>.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var idx = new List<int>();
        for (int i = 0; i < poly.Count; i++) idx.Add(i);
        if (SignedArea(poly) < 0) idx.Reverse();
        var result = new List<int>();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A degenerate outline: cut the rest as a fan rather than loop forever.
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>
    /// A round tube of <paramref name="radius"/> along <paramref name="points"/> (pipes, ropes, rails),
    /// with frames carried along the path so it does not twist; ends capped.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> points, float radius, int sides = 10, Color? color = null, bool caps = true)
    {
        if (points.Count < 2) throw new ArgumentException("Shapes.Tube - the path needs at least 2 points", nameof(points));
        var b = new MeshBuilder { color = color ?? Color.White };
        Vector3 t0 = (points[1] - points[0]).Normalized();
        Vector3 normal = Vector3.Cross(t0, MathF.Abs(t0.Y) < 0.9f ? Vec.Up : Vec.Right).Normalized();
        float along = 0f;
        Vector3 prevT = t0;
        for (int k = 0; k < points.Count; k++)
        {
            Vector3 t = k == 0 ? t0 : k == points.Count - 1 ? (points[k] - points[k - 1]).Normalized() : (points[k + 1] - points[k - 1]).Normalized();
            if (t == Vector3.Zero) t = prevT;
            // Parallel transport: turn the frame by the rotation that takes the last tangent to this one.
            Vector3 axis = Vector3.Cross(prevT, t);
            if (axis.LengthSquared() > 1e-12f)
            {
                float ang = MathF.Acos(Math.Clamp(Vector3.Dot(prevT, t), -1f, 1f));
                normal = Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), ang));
            }
            normal = (normal - t * Vector3.Dot(normal, t)).Normalized();
            Vector3 bin = Vector3.Cross(t, normal);
            if (k > 0) along += Vector3.Distance(points[k], points[k - 1]);
            for (int i = 0; i <= sides; i++)
            {
                float a = MathF.Tau * i / sides;
                Vector3 n = normal * MathF.Cos(a) + bin * MathF.Sin(a);
                b.AddVertex(points[k] + n * radius, n, new Vector2((float)i / sides, along));
            }
            prevT = t;
        }
        int w = sides + 1;
        for (int k = 0; k + 1 < points.Count; k++)
            for (int i = 0; i < sides; i++)
            {
                int a = k * w + i;
                b.AddQuadFacing(a, a + 1, a + w + 1, a + w, b.normals[a] + b.normals[a + w + 1]);
            }
        if (caps)
        {
            CapRing(b, 0, sides, points[0], -(points[1] - points[0]).Normalized());
            CapRing(b, (points.Count - 1) * w, sides, points[^1], (points[^1] - points[^2]).Normalized());
        }
        return b.ToMesh("Tube");
    }

    static void CapRing(MeshBuilder b, int ringStart, int sides, Vector3 center, Vector3 n)
    {
        int c = b.AddVertex(center, n, new Vector2(0.5f, 0.5f));
        int first = b.vertexCount;
        for (int i = 0; i < sides; i++) b.AddVertex(b.vertices[ringStart + i], n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < sides; i++) b.AddTriangleFacing(c, first + i, first + (i + 1) % sides, n);
    }

    /// <summary>One mesh from several, each moved by its matrix and tinted by its colour (vertex colours).</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color? tint)> parts, string name = "Merged")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, m, tint) in parts) b.Append(mesh, m, tint);
        return b.ToMesh(name);
    }

    /// <summary>Scale, then rotate (Euler degrees), then move: the matrix for <see cref="Merge"/>.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
        => Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Quat.Euler(eulerDegrees ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position);
}
