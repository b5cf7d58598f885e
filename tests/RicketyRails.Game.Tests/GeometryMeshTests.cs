/*
 * Checks how a pipe mesh is made, from the flat cross section up to a finished mesh on a game
 * object. RailShapes gives the outline and each edge's share of its length, BezierMesh turns these
 * into rings of vertices joined by triangles, and PipeMesh places the rings along a path. Rings
 * drives BezierMesh directly, while Pipe prepares a complete path that a test adjusts before it
 * calls RegenerateFromEditor. Vertex counts follow from the ring size: with six edges a smooth
 * ring has 7 vertices and a flat one 12.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.PathFixtures;

namespace RicketyRails.Game.Tests;

public class GeometryMeshTests
{
    /// <summary>
    /// A method of this class hides the imported one of the same name, so the Vector3 version has
    /// to be called as PathFixtures.Near.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float eps = 1e-5f)
        => Assert.True((expected - actual).Length() <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Corners are compared in order, so the starting corner and the direction round the outline
    /// are part of the check.
    /// </summary>
    static void Shape(Vector2[] expected, List<Vector2> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], actual[i]);
    }

    [Fact]
    public void Cross_sections_and_their_edge_shares()
    {
        var circle = RailShapes.GetCircleShape(4, 2f)!;
        Shape(new Vector2[] { new(0, 2), new(2, 0), new(0, -2), new(-2, 0) }, circle);
        Assert.All(RailShapes.GetEdgeLengthPortions(circle), p => Assert.Equal(0.25f, p, 5));

        var rect = RailShapes.GetRectangeShape(2f, 1f);
        Shape(new Vector2[] { new(-1, 0.5f), new(1, 0.5f), new(1, -0.5f), new(-1, -0.5f) }, rect);
        // The perimeter is 2 + 1 + 2 + 1 = 6, and the shares follow the corner order, the last one
        // belonging to the edge that closes the outline.
        float[] portions = RailShapes.GetEdgeLengthPortions(rect);
        Assert.Equal(new[] { 2f / 6f, 1f / 6f, 2f / 6f, 1f / 6f }, portions, (a, b) => MathF.Abs(a - b) < 1e-6f);

        // The arguments are stem width, full height, cap width and cap thickness: the cap spans x
        // from -0.3 to 0.3 and y from 0.5 down to 0.4, and the stem goes on to -0.5.
        var tee = RailShapes.GetTShape(0.2f, 1f, 0.6f, 0.1f);
        Shape(new Vector2[] { new(-0.3f, 0.5f), new(0.3f, 0.5f), new(0.3f, 0.4f), new(0.1f, 0.4f), new(0.1f, -0.5f), new(-0.1f, -0.5f), new(-0.1f, 0.4f), new(-0.3f, 0.4f) }, tee);
        Assert.Equal(1f, RailShapes.GetEdgeLengthPortions(tee).Sum(), 5);

        // Six edges start at the top and run clockwise.
        var hex = RailShapes.GetCircleShape(6, 1f)!;
        Near(new Vector2(MathF.Sin(MathF.PI / 3f), MathF.Cos(MathF.PI / 3f)), hex[1]);
    }

    [Fact]
    public void Degenerate_cross_sections_are_reported()
    {
        using var t = new TestHost();
        Assert.Null(RailShapes.GetCircleShape(0, 1f));
        Assert.True(t.LogSink.Has(LogLevel.Error, "GetCircleShape numEdges is 0"));
        // Coinciding corners make the total length 0; the shares come back as zeros, not as the
        // NaN that 0 / 0 would give.
        float[] lengths = RailShapes.GetEdgeLengthPortions(new List<Vector2> { new(1, 1), new(1, 1) });
        Assert.Equal(new[] { 0f, 0f }, lengths);
        Assert.True(t.LogSink.Has(LogLevel.Error, "GetEdgeLengths - totalEdgeLength"));
        // The figure in brackets is the running total: 0.25, then 0.25 + 0.5 = 0.75.
        RailShapes.LogLengths(new[] { 0.25f, 0.5f });
        Assert.True(t.LogSink.Has(LogLevel.Info, "Edge lengths:  0: 0.25 (0.25) -  1: 0.5 (0.75) - "));
    }

    /// <summary>
    /// Builds rings of radius 1 around the x axis, one unit apart, and returns the raw lists before
    /// they reach a Mesh. The first call must pass true, because that ring has no earlier one to
    /// join. uvY is set anew for each ring, so a change made through the ref is not carried on.
    /// </summary>
    static (BezierMesh mesh, List<Vector3> v, List<int> tri, List<Vector2> uv, List<Vector3> n) Rings(bool flat, int rings, int edges = 6)
    {
        var mesh = new GameObject("Mesh").AddComponent<BezierMesh>();
        var shape = RailShapes.GetCircleShape(edges, 1f)!;
        float[] portions = RailShapes.GetEdgeLengthPortions(shape);
        var v = new List<Vector3>(); var tri = new List<int>(); var uv = new List<Vector2>(); var n = new List<Vector3>();
        for (int r = 0; r < rings; r++)
        {
            float uvY = r * 0.5f;
            mesh.BuildMeshAlongBezier(r == 0, new Vector3(r, 0, 0), Vec.Right, Vec.Up, v, tri, uv, n, Vector2.Zero, shape, portions, ref uvY, flat);
        }
        return (mesh, v, tri, uv, n);
    }

    /// <summary>
    /// A smooth ring repeats its first corner so that u can be 0 and 1 at the same place, 6 + 1 =
    /// 7. A flat ring gives each edge its own two vertices, 2 * 6 = 12, and adds no normals.
    /// </summary>
    [Theory]
    [InlineData(false, 7, 7)]
    [InlineData(true, 12, 0)]
    public void A_ring_of_a_six_edge_circle(bool flat, int vertices, int normals)
    {
        using var t = new TestHost();
        var (_, v, tri, uv, n) = Rings(flat, 1);
        Assert.Equal(vertices, v.Count);
        Assert.Equal(normals, n.Count);
        Assert.Empty(tri);
        Assert.Equal(new Vector2(0f, 0f), uv[0]);
        Assert.Equal(new Vector2(1f, 0f), uv[^1]);
        Assert.Equal(v[0], v[^1]);
        Assert.True(uv.Zip(uv.Skip(1)).All(p => p.Second.X >= p.First.X), "u grows around the ring");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_ring_after_the_first_adds_two_triangles_per_edge(bool flat)
    {
        using var t = new TestHost();
        var (_, v, tri, uv, _) = Rings(flat, 3);
        // Three rings leave two gaps, each with 6 edges of 2 triangles of 3 indices: 72 in all.
        Assert.Equal(2 * 2 * 6 * 3, tri.Count);
        Assert.All(tri, i => Assert.InRange(i, 0, v.Count - 1));
        Assert.Equal(1f, uv[^1].Y);
        // Every triangle faces away from the pipe's axis (clockwise fronts, left-handed).
        for (int i = 0; i < tri.Count; i += 3)
        {
            Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            Vector3 centre = (a + b + c) / 3f;
            // The pipe's axis is the x axis, so clearing x from the centre leaves the outward
            // direction, and a positive dot product means that the triangle faces the same way.
            Assert.True(Vector3.Dot(normal, centre with { X = 0 }) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Smooth_normals_point_outward_and_the_ring_is_placed_by_offset()
    {
        using var t = new TestHost();
        var mesh = new GameObject("Mesh").AddComponent<BezierMesh>();
        var shape = RailShapes.GetRectangeShape(2f, 2f);
        float[] portions = RailShapes.GetEdgeLengthPortions(shape);
        var v = new List<Vector3>(); var tri = new List<int>(); var uv = new List<Vector2>(); var n = new List<Vector3>();
        float uvY = 0f;
        mesh.BuildMeshAlongBezier(true, new Vector3(0, 5, 0), Vec.Right, Vec.Up, v, tri, uv, n, new Vector2(3, -1), shape, portions, ref uvY, false);
        // side = up x tangent = -z: the ring's x runs toward the viewer.
        PathFixtures.Near(new Vector3(0, 5, -2), v[0]);    // (-1, 1) + offset (3, -1) = (2, 0)
        PathFixtures.Near(new Vector3(0, 5, -4), v[1]);
        // Normals come from the corner before the offset is added: (-1, 1) gives +z and +y. If the
        // offset counted, (2, 0) would point along -z.
        PathFixtures.Near(Vector3.Normalize(new Vector3(0, 1, 1)), n[0]);
        PathFixtures.Near(Vector3.Normalize(new Vector3(0, 1, -1)), n[1]);
        // The repeated seam vertex needs the same normal as the first, or a shading line would
        // show there.
        Assert.Equal(n[0], n[^1]);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, uv.Select(p => p.X).ToArray());
    }

    [Fact]
    public void Setting_the_mesh_writes_the_lists_and_the_material()
    {
        using var t = new TestHost();
        // The lists are built first, but ResetAndPrepareMeshComponents has to run before SetMesh,
        // as it supplies the filter, the renderer and the empty mesh to be filled.
        var (mesh, v, tri, uv, n) = Rings(false, 2);
        mesh.meshMaterial = new Material(Color.Red);
        mesh.rotateUVs = true;
        mesh.ResetAndPrepareMeshComponents();
        mesh.SetMesh(v, tri, uv, n, false);
        Mesh m = mesh.gameObject.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(mesh.Mesh, m);
        Assert.Equal(v.Count, m.vertexCount);
        Assert.Equal(n.ToArray(), m.normals);
        // With rotateUVs on, u and v are swapped as they are written; the caller's list keeps its
        // order.
        Assert.Equal(new Vector2(uv[3].Y, uv[3].X), m.uv[3]);
        Assert.Same(mesh.meshMaterial, mesh.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        // Preparing again starts a new mesh on the same filter and renderer.
        mesh.ResetAndPrepareMeshComponents();
        Assert.Equal(0, mesh.Mesh!.vertexCount);
        Assert.Single(mesh.gameObject.GetComponents<MeshFilter>());
        Assert.Single(mesh.gameObject.GetComponents<MeshRenderer>());
    }

    // Segments of 4.5 and 4.4 units; with 8 chords per table the first length comes out exactly 4.5.
    static PipeMesh Pipe(int numDrawSegments, float uvYApproxLength = 5f, float[]? scales = null)
    {
        Vector3[] nodes = { new(0, 0, 0), new(4.5f, 0, 0), new(8.9f, 0, 0) };
        var pipe = Quadratic<PipeMesh>(false, nodes, new Vector3?[] { new(2.25f, 0, 0), new(6.7f, 0, 0), null });
        pipe.NUM_CALC_SEGS = 8;
        pipe.numDrawSegments = numDrawSegments;
        pipe.uvYApproxLength = uvYApproxLength;
        pipe.bezierMesh = pipe.gameObject.AddComponent<BezierMesh>();
        if (scales is not null)
            for (int i = 0; i < scales.Length; i++) pipe.nodes[i].gameObject.AddComponent<MeshSizer>().scale = scales[i];
        return pipe;
    }

    /// <summary>
    /// Reads v from the first vertex of each ring, so ringVertices must match the shading: 7 for a
    /// smooth six-edge ring.
    /// </summary>
    static float[] RingV(Mesh m, int ringVertices) => Enumerable.Range(0, m.vertexCount / ringVertices).Select(r => m.uv[r * ringVertices].Y).ToArray();

    [Fact]
    public void Segments_share_their_joining_ring_and_halves_round_to_even()
    {
        using var t = new TestHost();
        PipeMesh pipe = Pipe(10);
        pipe.RegenerateFromEditor();
        // The exact value matters: a length slightly above 4.5 would round to 5 steps and change
        // the counts below.
        Assert.Equal(4.5f, pipe.nodes[0].length);
        Mesh m = pipe.bezierMesh!.Mesh!;
        // 4 steps each (4.5 and 4.4 both round to 4): 5 rings, then 4.
        Assert.Equal(9 * 7, m.vertexCount);
        // Nine rings leave 8 gaps of 12 triangles. The second segment adds no ring at its start,
        // since a repeated one would make ten.
        Assert.Equal(8 * 12 * 3, m.triangles.Length);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Same(pipe.bezierMesh.MeshRenderer, pipe.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Texture_v_runs_up_then_turns_back_only_once_it_reaches_one()
    {
        using var t = new TestHost();
        PipeMesh pipe = Pipe(10, uvYApproxLength: 3f);
        pipe.RegenerateFromEditor();
        float[] v = RingV(pipe.bezierMesh!.Mesh!, 7);
        // v grows by a third per ring, turns at 1, and then keeps falling through 0 to negative
        // values without turning again. It also carries on across the joint at the fifth ring.
        float[] expected = { 0f, 1f / 3f, 2f / 3f, 1f, 2f / 3f, 1f / 3f, 0f, -1f / 3f, -2f / 3f };
        Assert.Equal(expected, v, (a, b) => MathF.Abs(a - b) < 1e-5f);

        // A length of 0 gives a full step of 1 per ring, so the turn comes right after the first
        // step.
        PipeMesh flatV = Pipe(10, uvYApproxLength: 0f);
        flatV.RegenerateFromEditor();
        Assert.Equal(new[] { 0f, 1f, 0f, -1f }, RingV(flatV.bezierMesh!.Mesh!, 7).Take(4).ToArray());
    }

    [Fact]
    public void Node_scales_grow_the_pipe_linearly()
    {
        using var t = new TestHost();
        PipeMesh pipe = Pipe(10, scales: new[] { 1f, 2f });
        pipe.RegenerateFromEditor();
        Mesh m = pipe.bezierMesh!.Mesh!;
        // The path runs along x, so the distance of a ring's first vertex from the axis is the
        // radius once x is taken out.
        float Radius(int ring) => (m.vertices[ring * 7] - new Vector3(m.vertices[ring * 7].X, 0, 0)).Length();
        Assert.Equal(1f, Radius(0), 4);
        // Each segment has 4 steps, so ring 2 is halfway between the scales 1 and 2, ring 4 is the
        // second node and ring 8 the third.
        Assert.Equal(1.5f, Radius(2), 4);
        Assert.Equal(2f, Radius(4), 4);
        // The third node has no sizer: back to 1 over the second segment.
        Assert.Equal(1f, Radius(8), 4);
    }

    [Fact]
    public void Flat_shading_doubles_the_ring_and_lets_the_mesh_find_normals()
    {
        using var t = new TestHost();
        PipeMesh pipe = Pipe(10);
        pipe.shadeFlat = true;
        pipe.RegenerateFromEditor();
        Mesh m = pipe.bezierMesh!.Mesh!;
        Assert.Equal(9 * 12, m.vertexCount);
        // No normals are supplied for flat shading, yet the mesh has one per vertex, so it has
        // worked them out from its triangles. On a straight pipe of constant radius they have no
        // part along x.
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.All(m.normals, nrm => Assert.Equal(0f, nrm.X, 4));
    }

    [Fact]
    public void A_pipe_without_a_mesh_builder_or_a_cross_section_builds_nothing()
    {
        using var t = new TestHost();
        PipeMesh pipe = Pipe(10);
        // Without a builder the call stops before any component is added. With zero edges, further
        // down, the mesh is still created but stays empty, so a caller has to look at the vertex
        // count and not only for null.
        pipe.bezierMesh = null;
        pipe.RegenerateFromEditor();
        Assert.True(t.LogSink.Has(LogLevel.Error, "Unable to Regenerate Mesh, 'Pipe' has no bezierMesh set"));
        Assert.Null(pipe.GetComponent<MeshFilter>());

        PipeMesh noEdges = Pipe(10);
        noEdges.numEdges = 0;
        noEdges.RegenerateFromEditor();
        Assert.Equal(0, noEdges.bezierMesh!.Mesh!.vertexCount);
    }

    [Fact]
    public void A_pipe_in_a_scene_file_is_built_as_it_loads()
    {
        // The nodes are children of the pipe and refer to their control points by id. The last one
        // has none, because the path is open and no segment starts there.
        const string json = """
        { "objects": [ { "name": "Pipe", "components": [ { "type": "PipeMesh", "circuit": false, "numDrawSegments": 10, "radius": 0.5 }, { "type": "BezierMesh" } ],
            "children": [
              { "position": [0, 0, 0], "components": [ { "type": "QuadraticBezierNode", "ControlPoint": { "ref": "c0" } } ], "children": [ { "id": "c0", "position": [5, 0, 0] } ] },
              { "position": [10, 0, 0], "components": [ { "type": "QuadraticBezierNode", "ControlPoint": { "ref": "c1" }, "Bank": 30 } ], "children": [ { "id": "c1", "position": [5, 5, 0] } ] },
              { "position": [15, 10, 0], "components": [ { "type": "QuadraticBezierNode" } ] } ] } ] }
        """;
        // Loading the scene is the only step: RegenerateFromEditor is not called, so the mesh
        // found below must have been built while the objects loaded.
        using var s = new SceneFileHost(json);
        var pipe = GameObject.FindObjectOfType<PipeMesh>()!;
        Assert.Equal(3, pipe.nodes.Length);
        Mesh m = pipe.GetComponent<MeshFilter>()!.sharedMesh!;
        // Seven vertices make one smooth ring, so this asks for more than ten rings without fixing
        // the count for the curved segment.
        Assert.True(m.vertexCount > 7 * 10);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Empty(s.LogSink.Errors);
    }
}
