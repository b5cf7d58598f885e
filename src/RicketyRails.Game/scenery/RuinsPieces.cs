using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// The fallen temple's pieces, each drawn from one of several kinds and varied in itself, so no two
/// along a level read as the same shape: columns whole, snapped, leaning or robbed of their upper
/// drums (which lie at their feet), square piers, arches with a pier fallen, lintels on two columns,
/// stretches of wall with blocks missing; each in its own stone, some with vines or moss.
/// </summary>
internal static class RuinsPieces
{
    static readonly Vector3 Sandstone = new(0.86f, 0.7f, 0.48f), Pale = new(0.92f, 0.84f, 0.68f), Rust = new(0.84f, 0.56f, 0.4f);
    static readonly Vector3 Vine = new(0.28f, 0.46f, 0.18f), Moss = new(0.36f, 0.5f, 0.22f);

    // One unit shape of each, sized where it is placed: a level has hundreds of stones.
    static readonly Mesh Drum = Shapes.Cylinder(1f, 1f, 12), Block = Shapes.BevelledBox(Vector3.One, 0.07f, 1),
        Snapped = Shapes.Cone(1f, 0.9f, 7), Leaf = Shapes.Sphere(1f, 6, 3), Cushion = Shapes.Sphere(1f, 8, 4);

    /// <summary>The squared block every piece is cut from, for loose blocks elsewhere.</summary>
    public static Mesh UnitBlock => Block;

    /// <summary>Where the pieces go, and the stone and vines they are built into.</summary>
    public readonly record struct Site(CaveBuild b, MeshBuilder stone, MeshBuilder vines);

    /// <summary>One piece of the ruin at <paramref name="at"/> (its foot on the ground), of size <paramref name="s"/>; right behind the ride only low ones.</summary>
    public static void Piece(Site site, Vector3 at, float s, bool low)
    {
        var b = site.b;
        var tint = StoneOf(b);
        float pick = b.R(0f, 1f);
        if (low)
        {
            if (pick < 0.45f) Column(site, at, s, tint, drums: 1 + (int)b.R(0f, 1.99f), snapped: true, lean: 0f);
            else if (pick < 0.75f) Fallen(site, at, s, tint, 2 + (int)b.R(0f, 2.99f));
            else Rubble(site, at, s, tint);
            return;
        }
        if (pick < 0.2f) Column(site, at, s, tint, drums: 6 + (int)b.R(0f, 3.99f), snapped: false, lean: 0f);
        else if (pick < 0.36f) Column(site, at, s, tint, drums: 2 + (int)b.R(0f, 3.99f), snapped: true, lean: 0f);
        else if (pick < 0.46f) Column(site, at, s, tint, drums: 4 + (int)b.R(0f, 3.99f), snapped: b.R(0f, 1f) < 0.5f, lean: b.R(5f, 11f) * (b.R(0f, 1f) < 0.5f ? -1f : 1f));
        else if (pick < 0.58f) Robbed(site, at, s, tint);
        else if (pick < 0.68f) Pier(site, at, s, tint);
        else if (pick < 0.8f) Arch(site, at, s, tint);
        else if (pick < 0.9f) Lintel(site, at, s, tint);
        else Wall(site, at, s, tint);
    }

    /// <summary>A stone of its own for each piece: golden, pale or reddish sandstone, lighter or darker.</summary>
    static Vector3 StoneOf(CaveBuild b)
    {
        float k = b.R(0f, 1f);
        var hue = k < 0.5f ? Sandstone : k < 0.78f ? Vector3.Lerp(Sandstone, Pale, b.R(0.4f, 1f)) : Vector3.Lerp(Sandstone, Rust, b.R(0.3f, 0.8f));
        return hue * b.R(0.82f, 1.06f);
    }

    static Color Part(CaveBuild b, Vector3 tint) => ToColor(tint * b.R(0.92f, 1.06f));

    static float Foot(CaveBuild b, float x) => b.Layout.FloorAt(x) - 0.4f;

    /// <summary>A column of drums on a plinth: whole with its capital, or snapped off; standing or leaning over sideways.</summary>
    static void Column(Site site, Vector3 at, float s, Vector3 tint, int drums, bool snapped, float lean)
    {
        var b = site.b;
        float foot = Foot(b, at.X);
        float r = b.R(1.1f, 1.6f) * s;
        float z = MathF.Max(at.Z, r + 4f);
        float drum = r * b.R(1.3f, 1.7f);
        var stone = site.stone;
        stone.Append(Block, Shapes.Place(new Vector3(at.X, foot + r * 0.35f, z), new Vector3(0f, b.R(-8f, 8f), 0f), new Vector3(r * 2.8f, r * 0.7f, r * 2.8f)), Part(b, tint));
        // A leaning column tips about its foot, in the plane of the ride's view.
        var tip = Matrix4x4.CreateRotationZ(lean * Vec.Deg2Rad, new Vector3(at.X, foot + r * 0.7f, z));
        float y = foot + r * 0.7f;
        for (int i = 0; i < drums; i++)
        {
            // Each drum a little off true and narrower going up: the temple has settled for centuries.
            float taper = 1f - 0.04f * i;
            var c = new Vector3(at.X + b.R(-0.08f, 0.08f) * s, y + drum * 0.5f, z);
            stone.Append(Drum, Shapes.Place(c, new Vector3(0f, b.R(0f, 30f), b.R(-1.5f, 1.5f)), new Vector3(r * taper, drum * 0.96f, r * taper)) * tip, Part(b, tint));
            y += drum;
        }
        float top = y;
        if (!snapped)
        {
            stone.Append(Drum, Shapes.Place(new Vector3(at.X, y + r * 0.15f, z), null, new Vector3(r * 1.1f, r * 0.3f, r * 1.1f)) * tip, Part(b, tint));
            stone.Append(Block, Shapes.Place(new Vector3(at.X, y + r * 0.5f, z), new Vector3(0f, b.R(-5f, 5f), 0f), new Vector3(r * 2.6f, r * 0.45f, r * 2.6f)) * tip, Part(b, tint));
            top += r * 0.7f;
        }
        else
            stone.Append(Snapped, Shapes.Place(new Vector3(at.X, y, z), new Vector3(b.R(-20f, 20f), b.R(0f, 360f), b.R(-20f, 20f)), new Vector3(r * 0.95f, r * b.R(0.5f, 1.1f), r * 0.95f)) * tip, Part(b, tint));
        Overgrow(site, at.X, foot, top, z - r - 0.1f, r, lean == 0f);
    }

    /// <summary>A column robbed of its upper drums: a stump, and the drums that fell lying in a row at its foot.</summary>
    static void Robbed(Site site, Vector3 at, float s, Vector3 tint)
    {
        var b = site.b;
        float r = b.R(1.1f, 1.5f) * s;
        Column(site, at, s, tint, drums: 1 + (int)b.R(0f, 2.99f), snapped: b.R(0f, 1f) < 0.6f, lean: 0f);
        float dir = b.R(0f, 1f) < 0.5f ? -1f : 1f;
        int n = 2 + (int)b.R(0f, 2.99f);
        for (int i = 0; i < n; i++)
        {
            float x = at.X + dir * (r * 2.2f + i * r * b.R(1.5f, 2.1f));
            float z = MathF.Max(at.Z, r + 4f) + b.R(-0.6f, 1.2f);
            // Drums on their side, rolled to rest at odd angles.
            site.stone.Append(Drum, Shapes.Place(new Vector3(x, Foot(b, x) + r * 0.85f, z), new Vector3(90f, b.R(-40f, 40f), 0f), new Vector3(r * 0.95f, r * b.R(1.2f, 1.6f), r * 0.95f)), Part(b, tint));
        }
    }

    /// <summary>Drums lying where they fell, one on another.</summary>
    static void Fallen(Site site, Vector3 at, float s, Vector3 tint, int n)
    {
        var b = site.b;
        float r = b.R(0.9f, 1.3f) * s;
        float z = MathF.Max(at.Z, r + 4.5f);
        for (int i = 0; i < n; i++)
        {
            float x = at.X + i * r * b.R(1.6f, 2.2f) + b.R(-0.4f, 0.4f);
            bool onTop = i > 0 && b.R(0f, 1f) < 0.25f;
            float y = Foot(b, x) + r * 0.85f + (onTop ? r * 1.6f : 0f);
            site.stone.Append(Drum, Shapes.Place(new Vector3(onTop ? x - r : x, y, z + b.R(-0.5f, 0.8f)), new Vector3(90f, b.R(-50f, 50f), 0f), new Vector3(r, r * b.R(1.2f, 1.7f), r)), Part(b, tint));
        }
        if (b.R(0f, 1f) < 0.5f) MossOn(site, new Vector3(at.X, Foot(b, at.X) + r * 1.7f, z - r * 0.3f), r * 0.7f);
    }

    /// <summary>Squared blocks tumbled in a heap.</summary>
    static void Rubble(Site site, Vector3 at, float s, Vector3 tint)
    {
        var b = site.b;
        int n = 3 + (int)b.R(0f, 3.99f);
        for (int i = 0; i < n; i++)
        {
            float size = b.R(0.9f, 1.8f) * s;
            float x = at.X + b.R(-2.5f, 2.5f) * s;
            float y = Foot(b, x) + size * 0.45f + (i >= n - 2 ? size * b.R(0.4f, 0.8f) : 0f);
            site.stone.Append(Block, Shapes.Place(new Vector3(x, y, MathF.Max(at.Z, 5f) + b.R(0f, 2f)), new Vector3(b.R(-14f, 14f), b.R(0f, 90f), b.R(-16f, 16f)),
                new Vector3(size * b.R(1f, 1.6f), size * b.R(0.7f, 1f), size * b.R(0.9f, 1.3f))), Part(b, tint));
        }
    }

    /// <summary>A square pier of courses of blocks, each course turned a little, its top course or two gone.</summary>
    static void Pier(Site site, Vector3 at, float s, Vector3 tint)
    {
        var b = site.b;
        float w = b.R(2.2f, 3.2f) * s, course = w * b.R(0.42f, 0.55f);
        float z = MathF.Max(at.Z, w + 4f), foot = Foot(b, at.X);
        int courses = 4 + (int)b.R(0f, 6.99f);
        float y = foot;
        for (int i = 0; i < courses; i++)
        {
            float shrink = i == courses - 1 ? b.R(0.6f, 0.9f) : 1f;
            site.stone.Append(Block, Shapes.Place(new Vector3(at.X + b.R(-0.12f, 0.12f) * s, y + course * 0.5f, z), new Vector3(0f, b.R(-4f, 4f), b.R(-1.5f, 1.5f)),
                new Vector3(w * shrink, course * 0.97f, w * b.R(0.9f, 1.05f))), Part(b, tint));
            y += course;
        }
        Overgrow(site, at.X, foot, y, z - w * 0.5f - 0.1f, w * 0.5f, true);
    }

    /// <summary>An arch on two piers: one pier broken lower or fallen altogether, the voussoirs stopping short of meeting.</summary>
    static void Arch(Site site, Vector3 at, float s, Vector3 tint)
    {
        var b = site.b;
        float foot = Foot(b, at.X);
        float span = b.R(7f, 12f) * s, h = b.R(7f, 13f) * s, w = b.R(1.4f, 1.9f) * s;
        float z = MathF.Max(at.Z, w + 4f);
        bool fallen = b.R(0f, 1f) < 0.3f;
        int broken = b.R(0f, 1f) < 0.5f ? 0 : 1;
        for (int side = 0; side < 2; side++)
        {
            float px = at.X + (side == 0 ? -span : span) * 0.5f;
            float top = side != broken ? h : fallen ? w * b.R(0.5f, 1.6f) : h * b.R(0.45f, 0.8f);
            for (float y = 0f; y < top; y += w)
                site.stone.Append(Block, Shapes.Place(new Vector3(px + b.R(-0.1f, 0.1f) * s, foot + y + w * 0.5f, z), new Vector3(0f, b.R(-5f, 5f), 0f),
                    new Vector3(w * b.R(0.95f, 1.05f), w * 0.96f, w * 1.2f)), Part(b, tint));
        }
        // The ring springs from the whole pier and breaks off partway across.
        const int stones = 7;
        int kept = stones - (int)b.R(fallen ? 3f : 1f, fallen ? 5.99f : 3.99f);
        for (int i = 0; i < kept; i++)
        {
            int k = broken == 1 ? i : stones - 1 - i;
            float a = MathF.PI * (1f - k / (float)(stones - 1));
            var c = new Vector3(at.X + MathF.Cos(a) * span * 0.5f, foot + h + MathF.Sin(a) * span * 0.4f, z);
            site.stone.Append(Block, Shapes.Place(c, new Vector3(0f, 0f, a * 180f / MathF.PI - 90f), new Vector3(w * 1.1f, w * 0.9f, w * 1.2f)), Part(b, tint));
        }
        if (fallen)
            for (int i = 0; i < 3; i++)
            {
                float x = at.X + (broken == 0 ? -span : span) * 0.5f + b.R(-3f, 3f) * s;
                site.stone.Append(Block, Shapes.Place(new Vector3(x, Foot(b, x) + w * 0.4f, z + b.R(-0.5f, 1.5f)), new Vector3(b.R(-15f, 15f), b.R(0f, 90f), b.R(-20f, 20f)), new Vector3(w, w * 0.85f, w * 1.1f)), Part(b, tint));
            }
        float vineX = at.X + (broken == 0 ? span : -span) * 0.5f;
        Hang(site, new Vector3(vineX + b.R(-0.5f, 0.5f) * w, foot + h, z - w * 0.7f), h * b.R(0.3f, 0.7f));
    }

    /// <summary>Two columns with a lintel laid across them, its end cracked off on one side.</summary>
    static void Lintel(Site site, Vector3 at, float s, Vector3 tint)
    {
        var b = site.b;
        float foot = Foot(b, at.X);
        float gap = b.R(5f, 8f) * s, r = b.R(0.9f, 1.2f) * s;
        int drums = 4 + (int)b.R(0f, 2.99f);
        float drum = r * 1.5f;
        float z = MathF.Max(at.Z, r + 4f);
        float topY = foot + r * 0.7f + drums * drum;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = at.X + side * gap * 0.5f;
            site.stone.Append(Block, Shapes.Place(new Vector3(x, foot + r * 0.35f, z), null, new Vector3(r * 2.6f, r * 0.7f, r * 2.6f)), Part(b, tint));
            for (int i = 0; i < drums; i++)
                site.stone.Append(Drum, Shapes.Place(new Vector3(x + b.R(-0.06f, 0.06f) * s, foot + r * 0.7f + (i + 0.5f) * drum, z), new Vector3(0f, b.R(0f, 30f), 0f), new Vector3(r, drum * 0.96f, r)), Part(b, tint));
            site.stone.Append(Block, Shapes.Place(new Vector3(x, topY + r * 0.25f, z), null, new Vector3(r * 2.3f, r * 0.5f, r * 2.3f)), Part(b, tint));
        }
        float cut = b.R(0f, 1f) < 0.5f ? b.R(0.5f, 1.5f) * r : 0f;
        float length = gap + r * 2.6f - cut;
        site.stone.Append(Block, Shapes.Place(new Vector3(at.X - cut * 0.5f, topY + r * 1.05f, z), new Vector3(0f, 0f, b.R(-2f, 2f)), new Vector3(length, r * 1.1f, r * 2f)), Part(b, tint));
        if (b.R(0f, 1f) < 0.7f) Hang(site, new Vector3(at.X + b.R(-gap, gap) * 0.4f, topY + r * 0.5f, z - r - 0.1f), (topY - foot) * b.R(0.25f, 0.55f));
        if (b.R(0f, 1f) < 0.5f) MossOn(site, new Vector3(at.X, topY + r * 1.6f, z), r * 1.2f);
    }

    /// <summary>A stretch of wall in courses of blocks, ragged along its top, with a block or two fallen out of it.</summary>
    static void Wall(Site site, Vector3 at, float s, Vector3 tint)
    {
        var b = site.b;
        float block = b.R(1.3f, 1.8f) * s, course = block * 0.6f;
        int across = 4 + (int)b.R(0f, 3.99f);
        float z = MathF.Max(at.Z, block + 4f);
        float left = at.X - across * block * 0.5f;
        float peak = b.R(0f, across);
        for (int i = 0; i < across; i++)
        {
            float x = left + (i + 0.5f) * block;
            // The wall stands highest somewhere along it and crumbles away from there.
            int courses = Math.Max(1, (int)(b.R(5f, 9f) - MathF.Abs(i - peak) * b.R(0.8f, 1.6f)));
            float foot = Foot(b, x);
            for (int k = 0; k < courses; k++)
            {
                if (k > 0 && k < courses - 1 && b.R(0f, 1f) < 0.1f) continue;
                float shift = k % 2 == 0 ? 0f : block * 0.25f;
                site.stone.Append(Block, Shapes.Place(new Vector3(x + shift, foot + (k + 0.5f) * course, z + b.R(-0.08f, 0.08f)), new Vector3(0f, b.R(-2f, 2f), b.R(-1.5f, 1.5f)),
                    new Vector3(block * 0.98f, course * 0.95f, block * 0.8f)), Part(b, tint));
            }
            if (i == (int)peak) Overgrow(site, x, foot, foot + courses * course, z - block * 0.4f - 0.1f, block * 0.5f, true);
        }
    }

    /// <summary>Vines down the front of a piece, moss on its top, or neither.</summary>
    static void Overgrow(Site site, float x, float foot, float top, float front, float r, bool mossTop)
    {
        var b = site.b;
        float k = b.R(0f, 1f);
        if (k < 0.55f) Hang(site, new Vector3(x + b.R(-r, r) * 0.8f, top, front), b.R(0.3f, 0.75f) * (top - foot));
        if (k > 0.35f && k < 0.8f && mossTop) MossOn(site, new Vector3(x, top, front + r + 0.1f), r * 0.9f);
    }

    static void MossOn(Site site, Vector3 at, float r)
        => site.vines.Append(Cushion, Shapes.Place(at, new Vector3(0f, site.b.R(0f, 360f), 0f), new Vector3(r, r * 0.3f, r)), ToColor(Moss * site.b.R(0.8f, 1.15f)));

    /// <summary>A vine falling from <paramref name="top"/>, swaying a little as it drops.</summary>
    static void Hang(Site site, Vector3 top, float length)
    {
        var b = site.b;
        var pts = new List<Vector3>();
        float phase = b.R(0f, 6f);
        for (float d = 0f; d <= length; d += 0.8f)
            pts.Add(top + new Vector3(MathF.Sin(phase + d * 0.5f) * 0.3f, -d, 0f));
        if (pts.Count < 2) return;
        site.vines.Append(Shapes.Tube(pts, 0.12f, 5), Matrix4x4.Identity, ToColor(Vine * b.R(0.8f, 1.2f)));
        for (int i = 1; i < pts.Count; i += 2)
            site.vines.Append(Leaf, Shapes.Place(pts[i] + new Vector3(0.2f, 0f, -0.05f), null, new Vector3(0.28f, 0.14f, 0.084f)), ToColor(Vine * 1.2f));
    }

    /// <summary>A carved block lying on the sand, a band cut across the face the camera sees.</summary>
    public static void CarvedBlock(Site site, Vector3 at)
    {
        var b = site.b;
        float size = b.R(1f, 2.2f);
        float y = b.Layout.FloorAt(at.X) + size * 0.4f;
        var tint = StoneOf(b);
        var turn = new Vector3(b.R(-8f, 8f), b.R(-30f, 30f), b.R(-10f, 10f));
        var scale = new Vector3(size * b.R(1f, 1.8f), size, size * b.R(0.9f, 1.3f));
        site.stone.Append(Block, Shapes.Place(new Vector3(at.X, y, at.Z), turn, scale), ToColor(tint));
        site.stone.Append(Block, Shapes.Place(new Vector3(at.X, y + size * 0.1f, at.Z - scale.Z * 0.5f), new Vector3(0f, turn.Y, 0f), new Vector3(size * 0.9f, size * 0.16f, 0.1f)), ToColor(tint * 0.72f));
    }
}
