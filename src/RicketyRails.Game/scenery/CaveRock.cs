/*
 * Builds the cave's rock geometry from the shape a CaveLayout supplies. Walls turns each layer
 * entry into edge functions of x, has Face fill between them, then hands the same functions to the
 * helpers so columns, stalactites and wall crystals sit on that rock. Floor lays strips between
 * the chasms and scatters props over them. Rock goes into rented builders that CaveKit.Finish
 * closes; crystals and halos are only added to the caller's builders, which are not finished here.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.RockFaces;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>The cave's rock: walls in depth bands behind the tracks, and the floor with its chasms and boulders.</summary>
internal static class CaveRock
{
    sealed record Layer(float z, float step, Vector3 tint, float ceilingGap, float floorGap, float wobble, float relief, int seed, bool chasm);

    /// <summary>
    /// Ordered near to far. The z values also select detail: the tests against 20, 40 and 90
    /// further down decide spacing, crystals and props, so moving a layer across one changes what
    /// it gets. Only the nearest band opens its edge into the chasms.
    /// </summary>
    static readonly Layer[] Layers =
    {
        new(12f, 4.5f, new Vector3(0.56f, 0.41f, 0.29f), 13.5f, 10f, 3.5f, 1.5f, 3, true),
        new(30f, 6.5f, new Vector3(0.5f, 0.37f, 0.27f), 12.5f, 8.5f, 4.5f, 2f, 5, false),
        new(55f, 9f, new Vector3(0.42f, 0.31f, 0.23f), 10f, 6.5f, 6f, 1.6f, 7, false),
        new(100f, 14f, new Vector3(0.34f, 0.25f, 0.19f), 16f, 11f, 8f, 2.5f, 9, false),
    };

    /// <summary>Four bands of wall, each further one darker; each layer's rock is its own merged mesh.</summary>
    public static void Walls(CaveBuild cave, MeshBuilder crystals, MeshBuilder halos)
    {
        var L = cave.Layout;
        Action<MeshBuilder> bake = m => CaveKit.Bake(cave, m);
        foreach (var l in Layers)
        {
            var b = MeshPool.Rent();
            Func<float, float> floorEdge = x =>
            {
                // The higher of two limits wins. Over level track at height 0 the guide is 3 and
                // the floor -9.5, so the nearest band compares 3 - 10 = -7 with -9.5 + 5 = -4.5
                // and starts from -4.5, before the noise.
                float e = MathF.Max(L.Guide(x) - l.floorGap, L.FloorRef(x) + (l.chasm ? 5f : 0f)) + (N1(x, 26f, l.seed) - 0.5f) * 2f * l.wobble
                    + (N1(x, 6f, l.seed + 4) - 0.5f) * 1.6f;
                // The chasm's back wall falls away with it.
                if (l.chasm) e = Mathx.Lerp(e, CaveLayout.CHASM_FLOOR, Smooth(6f, -8f, L.ChasmDistance(x)));
                return e;
            };
            // The squared term acts only where its noise exceeds 0.55, giving occasional downward
            // bulges instead of an even ripple. Noise of 1 gives (0.45 * 2.2)^2, about 0.98, times
            // the wobble: some 3.4 units in the nearest band.
            Func<float, float> ceilingEdge = x => L.Guide(x) + l.ceilingGap + (N1(x, 22f, l.seed + 1) - 0.5f) * 2f * l.wobble + (N1(x, 6f, l.seed + 5) - 0.5f) * 1.6f
                - 3.5f * MathF.Pow(MathF.Max(0f, N1(x, 5f, l.seed + 2) - 0.55f) * 2.2f, 2f) * l.wobble / 3.5f;
            // Each band is only as deep as can be seen past the layer in front of it (the floor in
            // front of the nearest), so hidden rock costs no drawing; over a chasm they reach down.
            Func<float, float> floorFoot = x => L.ChasmDistance(x) < 30f ? -140f
                : l.chasm ? L.FloorRef(x) - 4f : floorEdge(x) - 16f;
            Func<float, float> ceilingTop = x => l.chasm ? 90f : ceilingEdge(x) + 16f;
            Face(b, L.XMin, L.XMax, l.step, l.z, floorFoot, floorEdge, rimTop: true, l.relief, l.tint, l.seed, bake);
            Face(b, L.XMin, L.XMax, l.step, l.z, ceilingEdge, ceilingTop, rimTop: false, l.relief, l.tint, l.seed + 11, bake);
            // Marks where the faces end and the props begin. Finish receives this count, so faces
            // must be appended before it and props after.
            int baked = b.vertexCount;
            if (l.z < 90f)
            {
                Columns(cave, b, l, floorEdge, ceilingEdge);
                Stalactites(cave, b, l, ceilingEdge);
                if (l.z < 40f) WallCrystals(cave, crystals, halos, l, floorEdge, ceilingEdge);
            }
            CaveKit.Finish(cave, b, "RockLayer" + (int)l.z, cave.Rock, true, baked);
        }
    }

    static void Columns(CaveBuild cave, MeshBuilder b, Layer l, Func<float, float> floorEdge, Func<float, float> ceilingEdge)
    {
        float spacing = l.z < 20f ? 95f : l.z < 40f ? 70f : 55f;
        for (float x = cave.Layout.XMin + cave.R(10f, spacing); x < cave.Layout.XMax; x += spacing * cave.R(0.7f, 1.3f))
        {
            // Only the nearest band's floor edge drops into a chasm, so only there would a column
            // stretch down into the depths.
            if (l.chasm && cave.Layout.ChasmDistance(x) < 20f) continue;
            float r = (l.z < 20f ? 4.2f : 5f) * cave.R(0.8f, 1.25f);
            // Both ends are sunk 4 units into the rock, hiding the joints.
            Column(cave, b, x, floorEdge(x) - 4f, ceilingEdge(x) + 4f, l.z, r, l.tint, l.seed);
        }
    }

    static void Stalactites(CaveBuild cave, MeshBuilder b, Layer l, Func<float, float> ceilingEdge)
    {
        float spacing = l.z < 20f ? 9.5f : l.z < 40f ? 12f : 18f;
        int sides = l.z < 40f ? 5 : 4;
        for (float x = cave.Layout.XMin + cave.R(0f, spacing); x < cave.Layout.XMax; x += spacing * cave.R(0.5f, 1.6f))
        {
            float len = (l.z < 20f ? 5.5f : 7f) * cave.R(0.4f, 1.2f);
            float r = len * cave.R(0.16f, 0.24f);
            Hanging(b, new Vector3(x, ceilingEdge(x) + 0.8f, l.z - cave.R(0.5f, 2.5f)), len, r, ToColor(l.tint * cave.R(0.85f, 1.0f)), cave.R(0f, 360f), sides);
            // The depth test comes first, so farther bands draw no random number for a companion
            // spike.
            if (l.z < 20f && cave.R(0f, 1f) < 0.25f)
                Hanging(b, new Vector3(x + r * 1.3f, ceilingEdge(x) + 0.6f, l.z - 1f), len * 0.5f, r * 0.6f, ToColor(l.tint * 0.9f), 0f, 4);
        }
    }

    static void WallCrystals(CaveBuild cave, MeshBuilder crystals, MeshBuilder halos, Layer l, Func<float, float> floorEdge, Func<float, float> ceilingEdge)
    {
        float spacing = l.z < 20f ? 28f : 44f;
        float size = l.z < 20f ? 1f : 1.5f;
        int n = 0;
        for (float x = cave.Layout.XMin + cave.R(0f, spacing); x < cave.Layout.XMax; x += spacing * cave.R(0.6f, 1.4f), n++)
        {
            // Two clusters in three sit at the floor edge and the third hangs from the ceiling.
            // With the colour alternating, the pattern repeats every six: n = 2 is a teal ceiling
            // cluster, n = 5 a magenta one. A skipped cluster still advances n.
            bool low = n % 3 != 2;
            float y = low ? floorEdge(x) - cave.R(0.6f, 2.5f) : ceilingEdge(x) + cave.R(0.8f, 2.5f);
            if (low && l.chasm && cave.Layout.InChasm(x)) continue;
            var color = n % 2 == 0 ? Crystals.Teal : Crystals.Magenta;
            var at = new Vector3(x, y, l.z - 0.6f);
            Crystals.Cluster(cave.Rng, crystals, at, low ? Vec.Up : Vec.Down, size, color);
            SceneryShapes.HaloQuad(halos, at + new Vector3(0f, low ? 1f : -1f, -1.5f) * size, 5f * size, color, 0.32f);
        }
    }

    /// <summary>The floor in strips between the chasms, their lips, and boulders and stalagmites away from the track's plane.</summary>
    public static void Floor(CaveBuild cave, MeshBuilder crystals, MeshBuilder halos)
    {
        var L = cave.Layout;
        var b = MeshPool.Rent();
        var boulder = Shapes.Sphere(0.5f, 7, 4);
        var tint = new Vector3(0.33f, 0.25f, 0.2f);
        float from = L.XMin;
        Action<MeshBuilder> bake = m => CaveKit.Bake(cave, m);
        // Relies on the layout's chasms being sorted and merged. A single chasm from 40 to 70
        // gives one strip up to 40 and another from 70 on; with none, the call after the loop lays
        // the whole floor.
        foreach (var (a, e) in L.Chasms)
        {
            GroundStrip(L, b, from, a, tint, bake);
            ChasmLip(L, b, a, +1f, tint, bake);
            ChasmLip(L, b, e, -1f, tint, bake);
            from = e;
        }
        GroundStrip(L, b, from, L.XMax, tint, bake);
        int baked = b.vertexCount;

        // Behind the track and in front of it, never in its plane: the corridor stays clear.
        for (float x = L.XMin + 6f; x < L.XMax; x += cave.R(9f, 20f))
        {
            // FloorAt bends down within 9 units of a chasm, so props keep to the part that has not
            // begun to drop.
            if (L.ChasmDistance(x) < 9f) continue;
            float z = cave.R(0f, 1f) < 0.7f ? cave.R(4f, 10f) : cave.R(-8f, -5f);
            float y = L.FloorAt(x);
            if (cave.R(0f, 1f) < 0.45f)
            {
                // All three values are drawn before the fit is known, so a rejected stalagmite
                // uses as many random numbers as a kept one and later props do not shift.
                float len = cave.R(2f, 5.5f), r = cave.R(0.7f, 1.3f), turn = cave.R(0f, 360f);
                // In front of the track a stalagmite stays under what the player must see.
                float fit = cave.FrontFit(x, y, len, z);
                if (fit > 0f) Rising(b, new Vector3(x, y, z), len * fit, r, ToColor(tint * 0.95f), turn);
            }
            else
            {
                var turn = new Vector3(cave.R(-12f, 12f), cave.R(0f, 90f), cave.R(-15f, 15f));
                var size = new Vector3(cave.R(1.8f, 3.6f), cave.R(1.2f, 2.4f), cave.R(1.6f, 2.8f));
                var color = ToColor(tint * cave.R(0.9f, 1.1f));
                // The sphere is half a unit across its middle: the boulder reaches 0.2 + size.Y / 2 up.
                float fit = cave.FrontFit(x, y, 0.2f + size.Y * 0.5f, z);
                // The fit scales height alone, so a boulder that must stay low is flattened, not
                // narrowed; 0 drops it.
                if (fit > 0f) b.Append(boulder, Shapes.Place(new Vector3(x, y + 0.2f, z), turn, size * new Vector3(1f, fit, 1f)), color);
            }
            // Front props have z of -5 or less, so crystals grow only behind the track.
            if (z > 3f && cave.R(0f, 1f) < 0.16f)
            {
                var color = cave.R(0f, 1f) < 0.5f ? Crystals.Teal : Crystals.Magenta;
                var at = new Vector3(x + 2.2f, y, z + 0.5f);
                Crystals.Cluster(cave.Rng, crystals, at, Vec.Up, 0.8f, color);
                SceneryShapes.HaloQuad(halos, at + new Vector3(0f, 1f, -1.2f), 4f, color, 0.28f);
            }
        }
        CaveKit.Finish(cave, b, "CaveFloor", cave.Rock, true, baked);
    }
}
