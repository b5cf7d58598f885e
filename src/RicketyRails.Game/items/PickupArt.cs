using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Models and looks of the pickups, made in code: a faceted teal crystal whose flat facets catch
/// the light as it turns, a plump red heart, a gold spoked wheel; a soft glow behind each, a few
/// twinkles, the ring flashed at pickup, the trail of the flight and the burst left behind.
/// </summary>
public static class PickupArt
{
    public static readonly Color CrystalColor = new(0.3f, 0.85f, 0.95f);
    public static readonly Color HeartColor = new(0.95f, 0.2f, 0.3f);
    public static readonly Color GoldColor = new(1f, 0.78f, 0.2f);

    /// <summary>A gem with six sides: a pointed crown, a girdle and a longer pointed base, every facet flat.</summary>
    public static Mesh CrystalMesh(float height = 1.3f)
    {
        var b = new MeshBuilder { color = Color.White };
        const int SIDES = 6;
        float r = height * 0.34f, top = height * 0.5f, girdle = height * 0.12f, bottom = -height * 0.5f;
        var ring = new Vector3[SIDES];
        for (int i = 0; i < SIDES; i++)
        {
            float a = MathF.Tau * i / SIDES;
            ring[i] = new Vector3(MathF.Cos(a) * r, girdle, MathF.Sin(a) * r);
        }
        var tip = new Vector3(0f, top, 0f);
        var point = new Vector3(0f, bottom, 0f);
        for (int i = 0; i < SIDES; i++)
        {
            Vector3 p = ring[i], q = ring[(i + 1) % SIDES];
            Facet(b, tip, p, q);
            Facet(b, point, q, p);
        }
        return b.ToMesh("CrystalGem");
    }

    // One flat triangle with its own normal, so each facet shades as a whole (the glint).
    static void Facet(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        Vector3 centre = (a + c + d) / 3f;
        if (Vector3.Dot(n, centre) < 0f) n = -n;
        int i0 = b.AddVertex(a, n, new Vector2(0.5f, 1f));
        int i1 = b.AddVertex(c, n, new Vector2(0f, 0f));
        int i2 = b.AddVertex(d, n, new Vector2(1f, 0f));
        b.AddTriangleFacing(i0, i1, i2, n);
    }

    /// <summary>A plump heart: the heart outline puffed out like a cushion on both faces.</summary>
    public static Mesh HeartMesh(float size = 1.2f)
    {
        const int OUTLINE = 72;
        var outline = new Vector2[OUTLINE];
        for (int i = 0; i < OUTLINE; i++)
        {
            float t = MathF.Tau * i / OUTLINE;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline[i] = new Vector2(x, y + 3f) * (size / 34f);
        }
        return Cushion(outline, size * 0.3f, "Heart");
    }

    /// <summary>
    /// Puffs a closed outline (star-shaped about the origin) into a cushion: rings of the outline
    /// shrink toward the middle as they rise to <paramref name="depth"/> on the front and the back.
    /// </summary>
    static Mesh Cushion(Vector2[] outline, float depth, string name)
    {
        const int RINGS = 7;
        var b = new MeshBuilder();
        int n = outline.Length;
        var edgeNormal = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 d = outline[(i + 1) % n] - outline[(i + n - 1) % n];
            var en = Vector2.Normalize(new Vector2(d.Y, -d.X));
            if (Vector2.Dot(en, outline[i]) < 0f) en = -en;
            edgeNormal[i] = en;
        }
        foreach (float side in (float[])[-1f, 1f])
        {
            int first = b.vertexCount;
            for (int k = 0; k <= RINGS; k++)
            {
                float a = MathF.PI * 0.5f * k / (RINGS + 1);
                float shrink = MathF.Cos(a), lift = MathF.Sin(a);
                for (int i = 0; i < n; i++)
                {
                    var p = outline[i] * shrink;
                    var normal = Vector3.Normalize(new Vector3(edgeNormal[i].X * shrink, edgeNormal[i].Y * shrink, side * lift));
                    b.AddVertex(new Vector3(p.X, p.Y, side * depth * lift), normal, new Vector2(0.5f, 0.5f));
                }
            }
            int centre = b.AddVertex(new Vector3(0f, 0f, side * depth), new Vector3(0f, 0f, side), new Vector2(0.5f, 0.5f));
            for (int k = 0; k < RINGS; k++)
                for (int i = 0; i < n; i++)
                {
                    int a0 = first + k * n + i, a1 = first + k * n + (i + 1) % n;
                    int b0 = a0 + n, b1 = a1 + n;
                    var outward = b.normals[a0] + b.normals[b1];
                    b.AddQuadFacing(a0, a1, b1, b0, outward);
                }
            int last = first + RINGS * n;
            for (int i = 0; i < n; i++) b.AddTriangleFacing(centre, last + i, last + (i + 1) % n, new Vector3(0f, 0f, side));
        }
        return b.ToMesh(name);
    }

    /// <summary>A golden wheel facing the viewer: rounded rim, six spokes, a hub with a cap.</summary>
    public static Mesh WheelMesh(float radius = 0.75f)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Shapes.Torus(radius * 0.86f, radius * 0.14f, 32, 10), Matrix4x4.Identity, null),
            (Shapes.Cylinder(radius * 0.2f, radius * 0.34f, 16), Shapes.Place(Vector3.Zero, new Vector3(90f, 0f, 0f)), null),
            (Shapes.Sphere(radius * 0.1f, 10, 8), Shapes.Place(new Vector3(0f, 0f, -radius * 0.17f)), null),
        };
        var spoke = Shapes.Cylinder(radius * 0.075f, radius * 0.78f, 8);
        var b = new MeshBuilder();
        foreach (var (m, t, _) in parts) b.Append(m, t);
        // Each spoke runs from the hub to the rim along its own direction.
        for (int i = 0; i < 6; i++)
        {
            float a = 30f + 60f * i;
            var dir = new Vector3(-MathF.Sin(a * Vec.Deg2Rad), MathF.Cos(a * Vec.Deg2Rad), 0f);
            b.Append(spoke, Shapes.Place(dir * radius * 0.45f, new Vector3(0f, 0f, a)));
        }
        return b.ToMesh("GoldWheel");
    }

    public static Material CrystalMaterial() => new(CrystalColor) { name = "PickupCrystal", emission = new Color(0.08f, 0.3f, 0.36f) };
    public static Material HeartMaterial() => new(HeartColor) { name = "PickupHeart", emission = new Color(0.3f, 0.04f, 0.08f) };
    public static Material GoldMaterial() => new(GoldColor) { name = "PickupGold", emission = new Color(0.35f, 0.24f, 0.04f) };

    /// <summary>A wheel found in an earlier run: a paler, calmer gold, so the player sees it is already theirs.</summary>
    public static Material FoundBeforeWheelMaterial() => new(new Color(0.78f, 0.7f, 0.55f)) { name = "PickupGoldFound", emission = new Color(0.12f, 0.1f, 0.06f) };

    static Texture2D? _glow, _ring, _spark;

    /// <summary>Soft round glow (white, coloured by the material).</summary>
    public static Texture2D GlowTexture() => _glow ??= Textures.RadialGradient(64, 64,
        new Gradient(new Color(1f, 1f, 1f, 0.75f), new Color(1f, 1f, 1f, 0.25f), new Color(1f, 1f, 1f, 0f)) { times = [0f, 0.45f, 1f] }, "PickupGlow");

    /// <summary>A thin bright ring with soft edges.</summary>
    public static Texture2D RingTexture() => _ring ??= Textures.RadialGradient(64, 64,
        new Gradient(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f)) { times = [0f, 0.7f, 0.86f, 1f] }, "PickupRing");

    /// <summary>A four-pointed twinkle.</summary>
    public static Texture2D SparkTexture() => _spark ??= new SpriteCanvas(32, 32).Star(new Vector2(16, 16), 15.5f, 3f, 4, Color.White).ToTexture("PickupSpark");

    /// <summary>A square facing the camera (the x-y plane), for glows and rings.</summary>
    public static Mesh FacingQuad(float size)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        int a = b.AddVertex(new Vector3(-h, -h, 0f), -Vector3.UnitZ, new Vector2(0f, 0f));
        int c = b.AddVertex(new Vector3(-h, h, 0f), -Vector3.UnitZ, new Vector2(0f, 1f));
        int d = b.AddVertex(new Vector3(h, h, 0f), -Vector3.UnitZ, new Vector2(1f, 1f));
        int e = b.AddVertex(new Vector3(h, -h, 0f), -Vector3.UnitZ, new Vector2(1f, 0f));
        b.AddQuadFacing(a, c, d, e, -Vector3.UnitZ);
        return b.ToMesh("FacingQuad");
    }
}
