/*
 * Checks generated meshes and painted pictures by measuring the results rather than comparing them
 * with stored copies. Solids are judged by signed volume, by the agreement of winding with normals
 * and by vertex positions, so an inside-out or badly merged mesh shows up as a wrong number.
 * Pictures are sampled at chosen pixels, where the expected colour follows from the geometry.
 * Canvases painted whole and in bands must match exactly. Each test builds its own input, so order
 * does not matter.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class ShapesTests
{
    /// <summary>
    /// Each row pairs a label, used only in failure messages, with a finished mesh. The two
    /// extrusions differ on purpose: the L runs counter-clockwise and has an inner corner at (1,
    /// 1), while the square is listed clockwise, so fronts must come out outward whichever way the
    /// outline is given.
    /// </summary>
    public static IEnumerable<object[]> ClosedShapes() => new[]
    {
        new object[] { "box", Shapes.Box(new Vector3(2, 3, 4)) },
        new object[] { "bevelled box", Shapes.BevelledBox(new Vector3(2, 3, 4), 0.4f, 3) },
        new object[] { "cylinder", Shapes.Cylinder(1f, 2f, 20) },
        new object[] { "cone", Shapes.Cone(1f, 2f, 20) },
        new object[] { "sphere", Shapes.Sphere(1.5f, 20, 12) },
        new object[] { "torus", Shapes.Torus(2f, 0.5f, 24, 10) },
        new object[] { "lathe", Shapes.Lathe(new[] { new Vector2(0.5f, 0), new Vector2(1f, 0.5f), new Vector2(0.3f, 1.5f) }, 16) },
        new object[] { "extruded L", Shapes.Extrude(new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) }, 1f) },
        new object[] { "clockwise extrusion", Shapes.Extrude(new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(2, 2), new Vector2(2, 0) }, 0.5f) },
        new object[] { "tube", Shapes.Tube(new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 0), new Vector3(4, 1, 1), new Vector3(6, 0, 3) }, 0.3f, 8) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Solids_are_closed_and_every_front_faces_outward(string what, Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        // Normals, uv and colours are parallel to the vertices, so one triangle index must be
        // valid in all four arrays. The loop below relies on this when it looks up normals with
        // vertex indices.
        Assert.True(t.Length > 0 && v.Length == mesh.normals.Length && v.Length == mesh.uv.Length && v.Length == mesh.colors.Length, what);
        // Signed volume of a closed surface with outward fronts (clockwise, left-handed: outward = (b-a)x(c-a))
        // is positive; an inside-out or open mesh gets it wrong.
        double volume = 0;
        int disagree = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Three consecutive indices make one triangle, and their order decides which side is
            // the front.
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // Each triangle forms a tetrahedron with the origin, of volume a·(b×c)/6. Over a
            // closed surface the parts outside the solid cancel, so the origin need not lie inside
            // it.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            // The three corner normals are summed without normalizing, because only the sign of
            // the dot product with the face is used.
            Vector3 n = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            // The length of the face vector is twice the triangle's area. Triangles with almost no
            // area have no dependable direction, so they are left out of the winding check.
            if (face.LengthSquared() > 1e-12f && Vector3.Dot(face, n) < 0) disagree++;
        }
        Assert.True(volume > 0, $"{what}: signed volume {volume}");
        Assert.True(disagree == 0, $"{what}: {disagree} triangles wound against their normals");
        foreach (var n in mesh.normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Volumes_come_out_right()
    {
        Assert.Equal(24.0, Volume(Shapes.Box(new Vector3(2, 3, 4))), 3);
        // Flat facets only approximate a curved surface, so the sphere and the cylinder are
        // compared to one decimal place, while the flat-sided solids are held to three.
        Assert.Equal(4.0 / 3.0 * Math.PI, Volume(Shapes.Sphere(1f, 64, 48)), 1);
        Assert.Equal(Math.PI * 2, Volume(Shapes.Cylinder(1f, 2f, 96)), 1);
        // The L is a 3 by 1 bar plus a 1 by 2 upright, so its area is 5 and a depth of 1 gives a
        // volume of 5.
        Assert.Equal(5.0, Volume(Shapes.Extrude(new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) }, 1f)), 3);
        // A bevelled box is the box less the rounded-off edges: a little smaller.
        double bevelled = Volume(Shapes.BevelledBox(new Vector3(2, 2, 2), 0.3f, 4));
        // The full cube holds 8. Rounding its edges and corners at radius 0.3 takes off about
        // 0.43, leaving roughly 7.57, and flat facets cut slightly deeper.
        Assert.InRange(bevelled, 7.5, 7.99);
    }

    /// <summary>
    /// Sums signed tetrahedra from the origin, as the winding test does. The result is a volume
    /// only for a closed mesh, and it turns negative when the fronts face inward.
    /// </summary>
    static double Volume(Mesh m)
    {
        var v = m.vertices; var t = m.triangles;
        double vol = 0;
        for (int i = 0; i < t.Length; i += 3) vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        return vol;
    }

    [Fact]
    public void The_extruded_front_faces_the_viewer_at_minus_z()
    {
        // A depth of 2 is centred on z = 0, so the front cap lies at z = -1 and the bounds are 2
        // deep.
        var m = Shapes.Extrude(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) }, 2f);
        Assert.Contains(m.vertices, p => p.Z == -1f);
        Assert.Contains(m.normals, n => n == Vec.Back);
        var b = m.bounds;
        Assert.Equal(new Vector3(1, 1, 2), b.size);
    }

    [Fact]
    public void Merge_moves_and_tints_its_parts()
    {
        var cube = Shapes.Box(Vector3.One, Color.White);
        // Parts are appended in order, so the second part's vertices start at index
        // cube.vertexCount. The first part is tinted red; a null tint keeps the colours the cube
        // was built with.
        var merged = Shapes.Merge(new (Mesh, Matrix4x4, Color?)[]
        {
            (cube, Shapes.Place(new Vector3(-2, 0, 0)), new Color(1, 0, 0)),
            (cube, Shapes.Place(new Vector3(2, 0, 0), new Vector3(0, 45, 0), new Vector3(2, 2, 2)), null),
            (cube, Shapes.Place(Vector3.Zero, scale: new Vector3(-1, 1, 1)), null),
        });
        Assert.Equal(cube.vertexCount * 3, merged.vertexCount);
        Assert.Equal(cube.triangles.Length * 3, merged.triangles.Length);
        Assert.Equal(new Color(1, 0, 0), merged.colors[0]);
        Assert.Equal(Color.White, merged.colors[cube.vertexCount]);
        // The unit cube moved to x = -2 reaches half a unit further, to -2.5. The enlarged, turned
        // cube and the mirrored one both stay to the right of that.
        Assert.Equal(-2.5f, merged.bounds.min.X, 4);
        // The mirrored copy keeps its fronts outward: the whole stays a positive volume of 1 + 8 + 1.
        Assert.Equal(10.0, Volume(merged), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tube_keeps_its_radius_along_a_bending_path(int bend)
    {
        var pts = new List<Vector3>();
        for (int i = 0; i <= 20; i++)
        {
            // The angle ends at bend times 90 degrees, so the cases are a straight line, a quarter
            // turn and a half turn.
            float a = i / 20f * MathF.PI * bend * 0.5f;
            pts.Add(bend == 0 ? new Vector3(i, 0, 0) : new Vector3(MathF.Sin(a) * 5, 0, MathF.Cos(a) * 5 + i * 0.1f));
        }
        var m = Shapes.Tube(pts, 0.4f, 12, caps: false);
        // Rings follow the path points with a stride of 13 vertices for 12 sides, so ring k starts
        // at k * 13. The first 12 vertices of each must lie 0.4 from their path point.
        for (int k = 0; k < pts.Count; k++)
            for (int i = 0; i < 12; i++)
                Assert.Equal(0.4f, Vector3.Distance(m.vertices[k * 13 + i], pts[k]), 3);
    }

    [Fact]
    public void Bad_outlines_are_refused_with_the_reason()
    {
        // The message is checked as well as the type, so that a caller learns what is wrong with
        // the outline.
        Assert.Contains("at least 3 points", Assert.Throws<ArgumentException>(() => Shapes.Extrude(new[] { Vector2.Zero, Vector2.One }, 1)).Message);
        Assert.Contains("at least 2 points", Assert.Throws<ArgumentException>(() => Shapes.Tube(new[] { Vector3.Zero }, 1)).Message);
    }
}

public class TexturesTests
{
    [Fact]
    public void Noise_repeats_from_its_seed_stays_in_range_and_tiles()
    {
        var a = Textures.Noise(32, 32, Color.Black, Color.White, 4, 3, seed: 5);
        var b = Textures.Noise(32, 32, Color.Black, Color.White, 4, 3, seed: 5);
        var c = Textures.Noise(32, 32, Color.Black, Color.White, 4, 3, seed: 6);
        Assert.Equal(a.pixels, b.pixels);
        Assert.NotEqual(a.pixels, c.pixels);
        float min = 1, max = 0;
        // The blend runs from black to white, so the red channel shows the noise value directly. A
        // span above 0.3 rules out a nearly flat texture.
        for (int i = 0; i < 32 * 32; i++) { float v = a.GetPixel(i % 32, i / 32).r; min = MathF.Min(min, v); max = MathF.Max(max, v); }
        Assert.True(max - min > 0.3f, $"noise spans only {min}..{max}");
        // Tiling: the noise function agrees across the seam.
        for (int k = 0; k < 10; k++)
        {
            float v = k / 10f;
            Assert.Equal(Textures.Fractal(0f, v, 4, 3, 5), Textures.Fractal(1f, v, 4, 3, 5), 4);
        }
    }

    [Fact]
    public void Stripes_alternate_their_two_colours()
    {
        // Each pair spans 40 / 2 = 20 pixels along x, so the pairs begin at 0 and 20 and their
        // middles fall at 10 and 30. The small softness keeps the blended edges away from those
        // samples.
        var t = Textures.Stripes(40, 4, Color.Black, Color.White, count: 2, vertical: true, softness: 0.01f);
        // Two pairs across 40 pixels: black at the pair ends, white in their middles.
        Assert.Equal(0f, t.GetPixel(0, 0).r, 2);
        Assert.Equal(1f, t.GetPixel(10, 0).r, 2);
        Assert.Equal(0f, t.GetPixel(20, 0).r, 2);
        Assert.Equal(1f, t.GetPixel(30, 0).r, 2);
    }

    [Fact]
    public void Gradients_run_from_first_to_last_colour()
    {
        var g = new Gradient(Color.Black, Color.White);
        var lin = Textures.LinearGradient(4, 64, g);
        // The linear gradient runs along y, so row 0 holds the first colour and row 63 the last.
        Assert.True(lin.GetPixel(0, 0).r < 0.05f && lin.GetPixel(0, 63).r > 0.95f);
        var rad = Textures.RadialGradient(64, 64, g);
        // The radial gradient starts at the centre, next to pixel (32, 32), and has reached its
        // last colour by the corners.
        Assert.True(rad.GetPixel(32, 32).r < 0.05f && rad.GetPixel(0, 0).r > 0.95f);
    }

    [Fact]
    public void Sprite_shapes_have_soft_edges_and_blend_over()
    {
        // Later calls paint over earlier ones, so the half-transparent circle is blended onto the
        // blue rectangle.
        var c = new SpriteCanvas(64, 64)
            .RoundedRect(new Vector2(4, 4), new Vector2(60, 60), 12, new Color(0, 0, 1, 1))
            .Circle(new Vector2(32, 32), 10.3f, new Color(1, 0, 0, 0.5f));
        Assert.Equal(new Color(0, 0, 0, 0), c.GetPixel(0, 0));                 // outside everything
        // The pixel lies inside the rectangle's bounds but about 15 from the corner's arc centre
        // at (16, 16), beyond the radius of 12.
        Assert.Equal(0f, c.GetPixel(5, 5).a, 2);                               // cut off by the rounded corner
        Assert.Equal(1f, c.GetPixel(10, 32).a, 3);                             // inside the rectangle
        var mid = c.GetPixel(32, 32);                                          // half red over blue
        // Half of the red is added and half of the opaque blue remains, so both channels come to
        // 0.5.
        Assert.Equal(0.5f, mid.r, 2);
        Assert.Equal(0.5f, mid.b, 2);
        // On the circle's rim coverage is partial, not a hard step.
        var rim = c.GetPixel(42, 32);
        // The edge sits at x = 32 + 10.3 = 42.3, inside this pixel. Full coverage would give red
        // 0.5 and none would give 0, so a value well between them shows smoothing.
        Assert.InRange(rim.r, 0.05f, 0.45f);
        var star = new SpriteCanvas(32, 32).Star(new Vector2(16, 16), 14, 6, 5, Color.White).ToSprite("Star");
        Assert.Equal(32f, star.rect.Z);
        Assert.True(star.texture.GetPixel(16, 16).a > 0.99f);
        Assert.True(star.texture.GetPixel(15, 26).a > 0.5f);                   // the top tip (rotated to point up)
        // This pixel is more than 14 from the centre, so it is outside even the outer radius.
        Assert.True(star.texture.GetPixel(26, 26).a < 0.01f);                  // between two tips
    }
    /// <summary>Overlapping translucent shapes of every kind, some across the canvas's edges: the order they blend in shows.</summary>
    static void Scene(SpriteCanvas c)
    {
        // Positions come from the canvas's width and height, so a canvas painting one band must
        // report the full size for its shapes to line up with the others. At height 9 this
        // rectangle is only 3.5 tall, less than its corner radius of 9.
        c.RoundedRect(new Vector2(-6, 3), new Vector2(c.width * 0.7f, c.height - 2.5f), 9, new Color(0.2f, 0.5f, 0.9f, 0.8f));
        c.Circle(new Vector2(c.width * 0.5f, c.height * 0.45f), c.height * 0.4f, new Color(1f, 0.3f, 0.1f, 0.6f));
        c.Ring(new Vector2(c.width * 0.3f, c.height * 0.7f), c.height * 0.3f, 5.5f, new Color(0.1f, 0.9f, 0.2f, 0.7f));
        c.Polygon([new Vector2(3, -4), new Vector2(c.width + 5, c.height * 0.6f), new Vector2(c.width * 0.2f, c.height + 3)], new Color(1f, 1f, 0.4f, 0.45f));
        c.Star(new Vector2(c.width * 0.8f, c.height * 0.3f), c.height * 0.35f, c.height * 0.15f, 5, new Color(0.9f, 0.1f, 0.8f, 0.9f));
    }

    [Theory]
    [InlineData(97, 9)]     // a few rows: a single band
    [InlineData(80, 63)]    // under two bands' worth of rows
    [InlineData(123, 257)]  // rows that do not share out evenly
    [InlineData(64, 1000)]
    public void A_canvas_painted_in_bands_is_the_same_as_one_painted_in_one_go(int width, int height)
    {
        var whole = new SpriteCanvas(width, height, new Color(0.1f, 0.1f, 0.1f, 0.3f));
        Scene(whole);
        var banded = SpriteCanvas.InBands(width, height, Scene, new Color(0.1f, 0.1f, 0.1f, 0.3f));
        // The comparison has no tolerance: splitting into bands must not change even the rounding
        // of a blended pixel.
        Assert.Equal(whole.ToTexture().pixels, banded.ToTexture().pixels);
        // GetPixel is sampled too, since it reads the canvas without going through ToTexture. The
        // lower limit of 1 keeps the loop moving if the height is below 7.
        for (int y = 0; y < height; y += Math.Max(1, height / 7))
            for (int x = 0; x < width; x += 5)
                Assert.Equal(whole.GetPixel(x, y), banded.GetPixel(x, y));
    }

    [Fact]
    public void A_failure_while_painting_in_bands_comes_out_as_itself()
    {
        // Assert.Throws accepts only the exact type, so an exception wrapped in an
        // AggregateException by parallel work would fail here.
        var e = Assert.Throws<ArgumentException>(() => SpriteCanvas.InBands(64, 512, _ => throw new ArgumentException("no strokes for the letter '%'")));
        Assert.Contains("'%'", e.Message);
    }
}
