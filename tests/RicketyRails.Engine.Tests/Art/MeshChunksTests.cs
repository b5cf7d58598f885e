using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class MeshChunksTests
{
    /// <summary>A strip of quads from x = 0 to 250, one unit wide each, coloured by their x.</summary>
    static MeshBuilder Strip()
    {
        var b = new MeshBuilder();
        for (int x = 0; x < 250; x++)
        {
            b.color = new Color(x / 250f, 0f, 0f);
            int s = b.vertexCount;
            b.AddVertex(new Vector3(x, 0, 0), Vec.Back, Vector2.Zero);
            b.AddVertex(new Vector3(x + 1, 0, 0), Vec.Back, Vector2.Zero);
            b.AddVertex(new Vector3(x + 1, 1, 0), Vec.Back, Vector2.Zero);
            b.AddVertex(new Vector3(x, 1, 0), Vec.Back, Vector2.Zero);
            b.AddQuadFacing(s, s + 1, s + 2, s + 3, Vec.Back);
        }
        return b;
    }

    [Fact]
    public void Each_triangle_goes_to_the_stretch_of_its_centre_with_only_the_vertices_it_uses()
    {
        var parts = MeshChunks.ByStretch(Strip(), -10f, 100f);
        Assert.Equal(new[] { 0, 1, 2 }, parts.Select(p => p.stretch));
        // Quads with centres in -10..90, 90..190, 190..260.
        Assert.Equal(new[] { 90 * 2, 100 * 2, 60 * 2 }, parts.Select(p => p.part.triangles.Count / 3));
        Assert.Equal(new[] { 90 * 4, 100 * 4, 60 * 4 }, parts.Select(p => p.part.vertexCount));
        foreach (var (stretch, part) in parts)
        {
            float lo = -10f + stretch * 100f, hi = lo + 100f;
            // Each vertex keeps its quad's colour, so the quad it came from is known: its centre is in this stretch.
            Assert.All(part.colors, c => Assert.InRange(MathF.Round(c.r * 250f) + 0.5f, lo, hi));
            Assert.All(part.vertices, v => Assert.InRange(v.X, lo - 0.5f, hi + 0.5f));
        }
    }

    [Fact]
    public void Static_parts_are_made_detached_under_a_detached_parent()
    {
        var root = GameObject.CreateTemplate("Scenery");
        MeshChunks.AddStatic(root.transform, Strip(), "Rock", new Material(Color.White), 0f, 100f);
        Assert.Equal(new[] { "Rock0", "Rock1", "Rock2" }, Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).name));
        var r = root.transform.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        Assert.True(r.isStatic);
        Assert.True(r.gameObject.IsTemplate);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshChunks.ByStretch(Strip(), 0f, 0f));
    }
}
