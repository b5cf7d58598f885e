/*
 * Cuts an indexed triangle list into parts of limited vertex count, then maps each part's local
 * indices back to the source mesh and compares the joined list with the input, so a lost, altered
 * or reordered triangle fails.
 */
using RicketyRails.Desktop;
using RicketyRails.Engine;

namespace RicketyRails.Desktop.Tests;

public class MeshSplitterTests
{
    [Theory]
    [InlineData(100, 100)]
    [InlineData(10, 1000)]
    [InlineData(7, 3000)]
    public void Large_meshes_are_cut_into_parts_that_keep_every_triangle(int maxVertices, int quads)
    {
        // A strip of quads sharing edges, as swept track meshes are.
        int vertexCount = (quads + 1) * 2;
        var tris = new List<int>();
        for (int q = 0; q < quads; q++) { int a = q * 2; tris.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 }); }
        var parts = MeshSplitter.Split(vertexCount, tris.ToArray(), maxVertices);
        var rebuilt = new List<int>();
        foreach (var p in parts)
        {
            int n = p.VertexCount(vertexCount);
            Assert.True(n <= maxVertices);
            foreach (var i in p.Indices)
            {
                Assert.True(i < n);
                // A null map means the part uses the source mesh's own vertex numbers, so its
                // indices are taken as they are.
                rebuilt.Add(p.VertexMap is null ? i : p.VertexMap[i]);
            }
        }
        Assert.Equal(tris, rebuilt);
        if (vertexCount > maxVertices) Assert.True(parts.Count > 1);
        else Assert.Single(parts);
    }
}
