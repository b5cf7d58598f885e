/*
 * Checks how MeshChunks cuts one long mesh into stretches along x, and how it hangs the pieces
 * under a parent as static children. Strip supplies a mesh whose quads can be recognised by colour
 * after the cut. ByStretch is tested on its own, AddStatic for the objects it makes, and Batch
 * against AddStatic as the reference. A batch takes work through Add and creates its children only
 * at Flush.
 */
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
            // The red channel stores the quad's number, so x can be read back from any vertex as
            // red times 250, rounded.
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
        // Stretches are counted from the start value: with -10 and a length of 100, a centre at
        // 89.5 falls in stretch 0 and one at 90.5 in stretch 1.
        var parts = MeshChunks.ByStretch(Strip(), -10f, 100f);
        Assert.Equal(new[] { 0, 1, 2 }, parts.Select(p => p.stretch));
        // Quads with centres in -10..90, 90..190, 190..260.
        Assert.Equal(new[] { 90 * 2, 100 * 2, 60 * 2 }, parts.Select(p => p.part.triangles.Count / 3));
        // Four vertices per quad, not six: the two triangles of a quad go on sharing vertices
        // after the cut.
        Assert.Equal(new[] { 90 * 4, 100 * 4, 60 * 4 }, parts.Select(p => p.part.vertexCount));
        foreach (var (stretch, part) in parts)
        {
            float lo = -10f + stretch * 100f, hi = lo + 100f;
            // Each vertex keeps its quad's colour, so the quad it came from is known: its centre is in this stretch.
            Assert.All(part.colors, c => Assert.InRange(MathF.Round(c.r * 250f) + 0.5f, lo, hi));
            Assert.All(part.vertices, v => Assert.InRange(v.X, lo - 0.5f, hi + 0.5f));
        }
    }

    /// <summary>
    /// The children take the stretch number as a suffix and must be templates like their parent. A
    /// stretch length of 0 is refused, as it could not divide the strip.
    /// </summary>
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

    /// <summary>
    /// Reads the children in order, so comparing two of these lists also compares the order in
    /// which the pieces were attached.
    /// </summary>
    static IEnumerable<(string name, Vector3[] vertices, Color[] colors)> Children(GameObject root)
        => Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject)
            .Select(g => (g.name, g.GetComponent<MeshFilter>()!.sharedMesh!.vertices, g.GetComponent<MeshFilter>()!.sharedMesh!.colors));

    [Fact]
    public void A_batch_puts_its_meshes_in_place_as_adding_each_at_once_would_with_the_first_step_run_before_the_cut()
    {
        var direct = GameObject.CreateTemplate("Scenery");
        var later = GameObject.CreateTemplate("Scenery");
        var material = new Material(Color.White);
        var lit = Strip();
        // Halves the alpha by hand before the cut, as the batch's first step does below, so both
        // routes should end with equal colours.
        for (int i = 0; i < lit.colors.Count; i++) lit.colors[i] = lit.colors[i] * new Color(1f, 1f, 1f, 0.5f);
        MeshChunks.AddStatic(direct.transform, lit, "Rock", material, 0f, 100f);
        // Starting at 50 puts the first 50 quads before the start value, so the two routes are
        // compared there too.
        MeshChunks.AddStatic(direct.transform, Strip(), "Sand", material, 50f, 100f);

        using (var batch = new MeshChunks.Batch())
        {
            var toLight = Strip();
            // The step changes the builder in place. Were the cut made first, the pieces would
            // keep full alpha and the colour comparison would fail.
            batch.Add(later.transform, toLight, "Rock", material, 0f, 100f,
                () => { for (int i = 0; i < toLight.colors.Count; i++) toLight.colors[i] = toLight.colors[i] * new Color(1f, 1f, 1f, 0.5f); });
            batch.Add(later.transform, Strip(), "Sand", material, 50f, 100f);
            // An empty builder must add no child; otherwise the list of names would be longer than
            // the expected one.
            batch.Add(later.transform, new MeshBuilder(), "Empty", material, 0f, 100f);
            // Nothing is attached until the flush, even if some of the work is already done.
            Assert.Equal(0, later.transform.childCount);
            batch.Flush();
        }

        var expected = Children(direct).ToList();
        var actual = Children(later).ToList();
        Assert.Equal(expected.Select(c => c.name), actual.Select(c => c.name));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].vertices, actual[i].vertices);
            Assert.Equal(expected[i].colors, actual[i].colors);
        }
    }

    [Fact]
    public void A_batch_refuses_a_bad_stretch_at_once_and_a_failing_step_surfaces_at_the_flush_after_the_rest()
    {
        var root = GameObject.CreateTemplate("Scenery");
        var material = new Material(Color.White);
        using var batch = new MeshChunks.Batch();
        // A bad length is thrown by Add itself, where the caller can still be found, not saved up
        // for Flush.
        Assert.Throws<ArgumentOutOfRangeException>(() => batch.Add(root.transform, Strip(), "Rock", material, 0f, 0f));
        batch.Add(root.transform, Strip(), "Rock", material, 0f, 100f, () => throw new InvalidOperationException("bake failed"));
        var after = Strip();
        int cutsDone = 0;
        // The pause makes it likely that this step is still running when the other one has failed.
        // Interlocked and Volatile are used because the step may run on another thread.
        batch.Add(root.transform, after, "Sand", material, 0f, 100f, () => { Thread.Sleep(50); Interlocked.Increment(ref cutsDone); });
        // Assert.Throws accepts only the exact type, so the step's own exception must come out,
        // not an AggregateException around it.
        var e = Assert.Throws<InvalidOperationException>(batch.Flush);
        Assert.Equal("bake failed", e.Message);
        // The flush waited for every cut still running, so the builders may be handed on.
        Assert.Equal(1, Volatile.Read(ref cutsDone));
    }
}
