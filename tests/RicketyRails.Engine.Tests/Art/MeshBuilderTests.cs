/*
 * Checks that a MeshBuilder can be reused after Clear and that a Mesh measures or refuses the
 * arrays it is given. Both tests start from the same small triangle, made by Triangle.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class MeshBuilderTests
{
    static MeshBuilder Triangle(Color color)
    {
        // The colour is set before the vertices because each AddVertex stores the builder's
        // current one.
        var b = new MeshBuilder { color = color };
        b.AddVertex(new Vector3(0, 0, 0), Vec.Back, Vector2.Zero);
        b.AddVertex(new Vector3(1, 0, 0), Vec.Back, Vector2.Zero);
        b.AddVertex(new Vector3(0, 2, 0), Vec.Back, Vector2.Zero);
        b.AddTriangle(0, 2, 1);
        return b;
    }

    [Fact]
    public void A_cleared_builder_keeps_its_room_and_starts_the_next_mesh_afresh()
    {
        var b = Triangle(new Color(1f, 0f, 0f));
        // Keeping the capacity lets the next mesh fill the lists without allocating again.
        int room = b.vertices.Capacity;
        b.Clear();
        Assert.Equal(0, b.vertexCount);
        Assert.Empty(b.triangles);
        Assert.Equal(room, b.vertices.Capacity);
        // The last mesh's colour must not tint the next one.
        b.AddVertex(Vector3.Zero, Vec.Back, Vector2.Zero);
        Assert.Equal(Color.White, b.colors[0]);
    }

    [Fact]
    public void A_mesh_takes_all_its_arrays_at_once_and_measures_its_bounds()
    {
        var mesh = Triangle(Color.White).ToMesh("T");
        Assert.Equal(new Vector3(0.5f, 1f, 0f), mesh.bounds.center);
        Assert.Equal(new Vector3(1f, 2f, 0f), mesh.bounds.size);
        Assert.Equal(new[] { 0, 2, 1 }, mesh.triangles);
        // The arrays agree in length, which leaves the index as the fault: two vertices allow only
        // 0 and 1.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetAll(new Vector3[2], new Vector3[2], new Vector2[2], new Color[2], new[] { 0, 1, 2 }));
        Assert.Contains("index 2 is out of range for 2 vertices", e.Message);
        // A refused set leaves the mesh as it was.
        Assert.Equal(3, mesh.vertexCount);
    }
}
