/*
 * Models the scenery of the five worlds, one method and one template per world. Solid parts are
 * gathered in builder b and glowing ones, such as crystals, lamps and lava, in builder g, which
 * the ruins do without; Template then turns them into the object. Placement follows MapLayout: x
 * ranges are written to suit its world edges, and heights come from its ground, mostly through On,
 * so moving an edge means revising the numbers here. Scatter comes from Hash with the loop index
 * and a salt, and a separate salt per property keeps position, size and turn from varying
 * together.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.MapArt;

namespace RicketyRails.Game;

/// <summary>
/// The five worlds of the map as set pieces standing around the track: the cave mouth the rails
/// come out of, the mushroom forest, the ruins on their hill, the rat nest in its hollow and the
/// lava fields under the volcano. Props keep off the strip where the track and the markers run.
/// </summary>
internal static class MapWorlds
{
    /// <summary>
    /// Unit shapes, stretched by the scale given to Add. Rock has radius one, so its scale is a
    /// half extent: 2 makes it 4 wide. Cube's scale is its full size, and Post takes a radius in x
    /// and z but a full height in y.
    /// </summary>
    static readonly Mesh Rock = Shapes.Sphere(1f, 9, 6);
    static readonly Mesh Cube = Shapes.BevelledBox(Vector3.One, 0.08f);
    static readonly Mesh Post = Shapes.Cylinder(1f, 1f, 10);
    static readonly Mesh Spike = Shapes.Cone(1f, 1f, 6);

    /// <summary>A z away from the track strip: behind it (far) or in front (near).</summary>
    static float Z(int i, int salt, bool front) => front ? -6f - Hash(i, salt) * 4f : 5.5f + Hash(i, salt) * 14f;

    public static GameObject CaveMouth()
    {
        var b = new MeshBuilder();
        var g = new MeshBuilder();
        var rock = new Color(0.42f, 0.36f, 0.32f);
        // A cliff of piled boulders with a dark mouth where the rails start.
        for (int i = 0; i < 60; i++)
        {
            // Dividing by 59 for 60 boulders makes the last angle exactly pi, so the arch has both
            // its feet.
            float a = i / 59f * MathF.PI;
            float r = 9f + Hash(i, 1) * 3f;
            // The boulders share one ground height, taken at x -12, so the arch stays even over
            // uneven terrain. With r 9 it reaches 7.2 to either side and 9 up.
            var at = new Vector3(-12f + MathF.Cos(a) * r * 0.8f, MapLayout.Ground(-12f, 6f) + MathF.Sin(a) * r, 8f + Hash(i, 2) * 4f);
            float s = 2.2f + Hash(i, 3) * 2.4f;
            Add(b, Rock, at, Shade(rock, 0.75f + 0.35f * Hash(i, 4)), new Vector3(Hash(i, 5) * 90f, Hash(i, 6) * 180f, 0f), new Vector3(s, s * 0.8f, s));
        }
        for (int i = 0; i < 40; i++)
        {
            float x = -34f + Hash(i, 7) * 24f;
            // The test below moves a boulder back instead of dropping it, so the count stays at
            // 40: at x -20, a z of 5 becomes 16. Boulders at x -24 or less may stay near the
            // front, clear of the mouth.
            float z = 2f + Hash(i, 8) * 30f;
            // Leave the mouth and the rails out of it in view.
            if (x > -24f && z < 13f) z += 11f;
            float s = 3f + Hash(i, 9) * 5f;
            Add(b, Rock, On(x, z, s * 0.3f), Shade(rock, 0.7f + 0.3f * Hash(i, 10)), new Vector3(0f, Hash(i, 11) * 180f, 0f), new Vector3(s, s * 1.3f, s));
        }
        // A flattened, nearly black ball stands in for the opening. It spans x -16.2 to -7.8, so
        // the timber posts at -16 and -8 frame its edges.
        Add(b, Shapes.Sphere(1f, 16, 10), new Vector3(-12f, MapLayout.Ground(-12f, 6f) + 1.2f, 6.4f), new Color(0.04f, 0.03f, 0.03f), null, new Vector3(4.2f, 4.2f, 1.2f));
        // Timber frame at the mouth and crystals glowing in the rock around it.
        var wood = new Color(0.45f, 0.29f, 0.15f);
        float gy = MapLayout.Ground(-12f, 5f);
        // Both posts are 6 tall and centred at gy + 3, so they stand on the ground. The beam
        // starts at gy + 5.8, sinking 0.2 into them, and its 9.5 width overhangs each by 0.4.
        Add(b, Cube, new Vector3(-16f, gy + 3f, 5.6f), wood, null, new Vector3(0.7f, 6f, 0.7f));
        Add(b, Cube, new Vector3(-8f, gy + 3f, 5.6f), wood, null, new Vector3(0.7f, 6f, 0.7f));
        Add(b, Cube, new Vector3(-12f, gy + 6.2f, 5.6f), wood, null, new Vector3(9.5f, 0.8f, 0.9f));
        for (int i = 0; i < 26; i++)
        {
            float x = -24f + Hash(i, 12) * 48f;
            bool front = i % 3 == 0;
            if (MapLayout.WorldAt(x) != 0) continue;
            float z = Z(i, 13, front);
            var c = i % 2 == 0 ? new Color(0.3f, 0.95f, 0.9f) : new Color(0.95f, 0.4f, 0.85f);
            // Crystals in front of the track shrink to 0.45 of their size, which keeps them from
            // hiding what stands behind.
            float s = (0.6f + Hash(i, 14) * 0.9f) * (front ? 0.45f : 1f);
            // Three spikes make a cluster: the first leans one way, the second stands straight,
            // the third leans the other way, with heights of 1.6, 2.0 and 2.4 times s.
            for (int k = 0; k < 3; k++)
                Add(g, Spike, On(x + k * 0.4f, z + k * 0.3f, 0f), c, new Vector3(k * 18f - 18f, 0f, k * 14f - 14f), new Vector3(s * 0.35f, s * (1.6f + k * 0.4f), s * 0.35f));
        }
        // The rails come out of the mouth and curve round to the first level.
        var iron = new Color(0.6f, 0.58f, 0.58f);
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            // Squaring 1 - t makes the curve flatten as it nears the track line: z is 5.6 at the
            // mouth, 1.4 halfway and 0 at the end, at x -1 just short of the first station.
            var at = new Vector3(-12f + t * 11f, -0.075f, 5.6f * (1f - t) * (1f - t));
            // The heading comes from the curve's own slope, -11.2 * (1 - t) in z against 11 in x.
            // It starts near 45.5 degrees and ends at 0, in line with the track. Change the curve
            // above and these two numbers must follow.
            float turn = -MathF.Atan2(-11.2f * (1f - t), 11f) * Vec.Rad2Deg;
            Add(b, Cube, at, wood, new Vector3(0f, turn, 0f), new Vector3(0.32f, 0.14f, 1.5f));
            // The side offset has to turn with the sleeper, or the rails would slide off its ends
            // on the bend. The 0.48 gauge and 0.13 lift match MapPieces.Sleeper, so the two kinds
            // of track join.
            var q = Quat.Euler(0f, turn, 0f);
            foreach (float side in new[] { -0.48f, 0.48f })
                Add(b, Cube, at + Vector3.Transform(new Vector3(0f, 0.13f, side), q), iron, new Vector3(0f, turn, 0f), new Vector3(1.15f, 0.12f, 0.1f));
        }
        // Mine lamps on posts along the first stretch.
        for (int i = 0; i < 4; i++)
        {
            float x = 3f + i * 6.5f;
            // The post ends at 2.8 and the lamp, of radius 0.3 at height 3, begins at 2.7, so no
            // gap shows between them.
            Add(b, Cube, On(x, 4.2f, 1.4f), wood, null, new Vector3(0.25f, 2.8f, 0.25f));
            Add(g, Shapes.Sphere(0.3f, 10, 8), On(x, 4.2f, 3f), new Color(1f, 0.78f, 0.35f));
        }
        return Template("CaveMouth", b, g);
    }

    public static GameObject MushroomForest()
    {
        var b = new MeshBuilder();
        var g = new MeshBuilder();
        var stem = new Color(0.92f, 0.88f, 0.78f);
        Color[] caps = { new(0.85f, 0.2f, 0.16f), new(0.9f, 0.55f, 0.2f), new(0.62f, 0.35f, 0.7f) };
        for (int i = 0; i < 46; i++)
        {
            float x = 27f + Hash(i, 20) * 26f;
            // Every fourth mushroom stands in front, while caps repeat every third, so all three
            // colours occur on both sides of the track.
            bool front = i % 4 == 0;
            float z = Z(i, 21, front);
            // Height drives the rest of the mushroom: cap radius and stem thickness are fractions
            // of h. Those in front stay near 1 so they do not cover the track.
            float h = front ? 0.5f + Hash(i, 22) * 0.7f : 2f + Hash(i, 22) * 6f;
            float r = h * (0.45f + Hash(i, 23) * 0.25f);
            // The lean is at most a few degrees because the cap is placed straight above the foot,
            // not at the tip of the tilted stem.
            Add(b, Post, On(x, z, h * 0.5f), stem, new Vector3(Hash(i, 24) * 10f - 5f, 0f, Hash(i, 25) * 10f - 5f), new Vector3(h * 0.12f, h, h * 0.12f));
            var cap = caps[i % caps.Length];
            Add(b, Shapes.Sphere(1f, 14, 8), On(x, z, h), cap, null, new Vector3(r, r * 0.45f, r));
            // White spots on the red caps, glowing gills under the purple ones.
            if (i % caps.Length == 0)
                for (int k = 0; k < 4; k++)
                    Add(b, Rock, On(x, z, h) + new Vector3(MathF.Cos(k * 1.7f) * r * 0.55f, r * 0.3f, MathF.Sin(k * 1.7f) * r * 0.55f), Color.White, null, new Vector3(r * 0.13f, r * 0.06f, r * 0.13f));
            if (i % caps.Length == 2) Add(g, Shapes.Sphere(1f, 12, 6), On(x, z, h - r * 0.12f), new Color(0.75f, 0.45f, 1f), null, new Vector3(r * 0.8f, r * 0.12f, r * 0.8f));
        }
        // Grass tufts and glowing spores near the track.
        for (int i = 0; i < 70; i++)
        {
            float x = 28f + Hash(i, 26) * 24f;
            float z = -9f + Hash(i, 27) * 30f;
            // Tufts that fall on the track strip are dropped, not moved, so fewer than 70 may
            // stand, and a dropped tuft takes its spore with it.
            if (MathF.Abs(z) < 3.4f) continue;
            Add(b, Spike, On(x, z, 0f), new Color(0.3f, 0.62f, 0.22f), new Vector3(Hash(i, 28) * 30f - 15f, 0f, 0f), new Vector3(0.15f, 0.6f + Hash(i, 29) * 0.6f, 0.15f));
            if (i % 5 == 0) Add(g, Shapes.Sphere(0.12f, 6, 4), On(x, z, 1.2f + Hash(i, 30) * 2f), new Color(0.7f, 1f, 0.5f));
        }
        return Template("MushroomForest", b, g);
    }

    public static GameObject Ruins()
    {
        var b = new MeshBuilder();
        var stone = new Color(0.78f, 0.72f, 0.6f);
        // Rows of columns, some fallen, walls with gaps, a temple front on the hill behind.
        for (int i = 0; i < 30; i++)
        {
            // Even steps instead of scatter: x runs from 53 to 84.9, which stays between the
            // ruins' edges at 51 and 85.
            float x = 53f + i * 1.1f;
            bool front = i % 3 == 0;
            float z = front ? -6f : 6f + (i % 2) * 5f;
            // Roughly one low Hash in three makes a broken stump of 1 to 2.5; the others stand 4
            // to 6 tall. In front, the factor 0.22 brings even a 6 down to 1.32.
            float h = Hash(i, 40) < 0.3f ? 1f + Hash(i, 41) * 1.5f : 4f + Hash(i, 41) * 2f;
            if (front) h *= 0.22f;
            if (Hash(i, 42) < 0.2f)
            {
                // A fallen column lies on its side, its centre lifted by its own radius of 0.45 so
                // that it rests on the ground. The continue skips the upright shaft and its
                // capital.
                Add(b, Post, On(x, z + 1.5f, 0.45f), Shade(stone, 0.9f), new Vector3(0f, Hash(i, 43) * 60f, 90f), new Vector3(0.45f, 3.4f, 0.45f));
                continue;
            }
            Add(b, Post, On(x, z, h * 0.5f), Shade(stone, 0.85f + 0.2f * Hash(i, 44)), null, new Vector3(0.45f, h, 0.45f));
            Add(b, Cube, On(x, z, h + 0.15f), stone, null, new Vector3(1.2f, 0.3f, 1.2f));
        }
        for (int i = 0; i < 5; i++)
        {
            float x = 55f + i * 7f;
            // Walls start 7 apart and are 4 to 6 wide, which leaves the gaps between them.
            float w = 4f + Hash(i, 45) * 2f, h = 1.5f + Hash(i, 46) * 2.5f;
            Add(b, Cube, On(x, 15f, h * 0.5f), Shade(stone, 0.8f), new Vector3(0f, Hash(i, 47) * 20f - 10f, 0f), new Vector3(w, h, 0.9f));
        }
        var temple = On(68f, 22f);
        // All temple parts are stacked from one ground point, so it stays level on the slope:
        // platform 0 to 2, columns 2 to 8, beam 7.9 to 9.1, gable from 9.1 up.
        Add(b, Cube, temple + new Vector3(0f, 1f, 0f), Shade(stone, 0.9f), null, new Vector3(18f, 2f, 9f));
        for (int k = 0; k < 7; k++) Add(b, Post, temple + new Vector3(-7.5f + k * 2.5f, 5f, -3.5f), stone, null, new Vector3(0.6f, 6f, 0.6f));
        Add(b, Cube, temple + new Vector3(0f, 8.5f, -3f), stone, null, new Vector3(19f, 1.2f, 3f));
        Add(b, Shapes.Extrude(new[] { new Vector2(-9.5f, 0f), new Vector2(9.5f, 0f), new Vector2(0f, 3f) }, 1f), temple + new Vector3(0f, 9.1f, -3.5f), Shade(stone, 0.95f));
        // Rubble and bushes creeping over the stones.
        for (int i = 0; i < 40; i++)
        {
            float x = 52f + Hash(i, 48) * 34f, z = Z(i, 49, i % 3 == 0);
            bool bush = i % 2 == 0;
            float s = (0.4f + Hash(i, 50) * 0.8f) * (i % 3 == 0 ? 0.5f : 1f);
            Add(b, bush ? Rock : Cube, On(x, z, s * 0.3f), bush ? new Color(0.35f, 0.5f, 0.24f) : Shade(stone, 0.75f), new Vector3(Hash(i, 51) * 40f, Hash(i, 52) * 90f, 0f), new Vector3(s * 1.3f, s, s));
        }
        return Template("Ruins", b);
    }

    public static GameObject RatNest()
    {
        var b = new MeshBuilder();
        var g = new MeshBuilder();
        var straw = new Color(0.72f, 0.58f, 0.3f);
        var stick = new Color(0.38f, 0.25f, 0.14f);
        // Heaps of straw and sticks, rats' lairs with red eyes in the dark openings, bones about.
        for (int i = 0; i < 9; i++)
        {
            float x = 87f + i * 3.9f + Hash(i, 60) * 2f;
            float z = 7f + Hash(i, 61) * 12f;
            float r = 2.5f + Hash(i, 62) * 2.5f;
            // The heap is 0.7 r in half height but lifted only 0.2 r, so its lower part is buried
            // and it reads as a mound.
            var at = On(x, z, r * 0.2f);
            Add(b, Shapes.Sphere(1f, 12, 8), at, Shade(straw, 0.8f + 0.3f * Hash(i, 63)), null, new Vector3(r, r * 0.7f, r));
            // The opening sits on the -z side, facing the track.
            Add(b, Shapes.Sphere(1f, 10, 6), at + new Vector3(0f, 0f, -r * 0.85f), new Color(0.06f, 0.04f, 0.03f), null, new Vector3(r * 0.35f, r * 0.3f, 0.3f));
            if (i % 2 == 0)
            {
                Add(g, Shapes.Sphere(0.09f, 6, 4), at + new Vector3(-0.22f, 0.1f, -r * 0.92f), new Color(1f, 0.2f, 0.1f));
                Add(g, Shapes.Sphere(0.09f, 6, 4), at + new Vector3(0.22f, 0.1f, -r * 0.92f), new Color(1f, 0.2f, 0.1f));
            }
            for (int k = 0; k < 8; k++)
            {
                // Eight steps of 0.8 radians make 6.4, about one full turn, so the sticks ring the
                // heap; adding i starts each ring at another angle. The 57 below turns radians
                // into rough degrees.
                float a = k * 0.8f + i;
                Add(b, Post, at + new Vector3(MathF.Cos(a) * r * 0.7f, r * 0.45f, MathF.Sin(a) * r * 0.7f), stick,
                    new Vector3(Hash(i, k) * 90f, a * 57f, 60f + Hash(k, i) * 50f), new Vector3(0.08f, r * 0.9f, 0.08f));
            }
        }
        for (int i = 0; i < 34; i++)
        {
            float x = 86f + Hash(i, 64) * 32f, z = Z(i, 65, i % 2 == 0);
            // The 90 degree pitch lays the post flat. A bone and a stick share each spot but turn
            // by different salts, so they usually cross.
            Add(b, Post, On(x, z, 0.1f), new Color(0.9f, 0.87f, 0.78f), new Vector3(90f, Hash(i, 66) * 180f, 0f), new Vector3(0.07f, 0.7f, 0.07f));
            Add(b, Post, On(x, z, 0.1f), stick, new Vector3(90f, Hash(i, 67) * 180f, 0f), new Vector3(0.06f, 1.6f, 0.06f));
        }
        // Old barrels and crates the rats dragged in.
        for (int i = 0; i < 8; i++)
        {
            float x = 88f + i * 4f, z = i % 2 == 0 ? -6.5f : 5.5f;
            Add(b, Post, On(x, z, 0.6f), new Color(0.5f, 0.33f, 0.18f), null, new Vector3(0.55f, 1.2f, 0.55f));
        }
        return Template("RatNest", b, g);
    }

    public static GameObject LavaFields()
    {
        var b = new MeshBuilder();
        var g = new MeshBuilder();
        var basalt = new Color(0.16f, 0.12f, 0.12f);
        var lava = new Color(1f, 0.45f, 0.08f);
        // The volcano behind, its crater glowing, lava rivers down its side into pools by the track.
        var peak = On(140f, 30f);
        Add(b, Shapes.Cone(1f, 1f, 20), peak, Shade(basalt, 1.3f), null, new Vector3(20f, 22f, 16f));
        Add(g, Shapes.Cylinder(1f, 1f, 16), peak + new Vector3(0f, 18.5f, 0f), lava, null, new Vector3(4.2f, 0.4f, 3.4f));
        for (int k = 0; k < 6; k++)
        {
            float t = k / 5f;
            // From k 0 to 5 the blobs descend from 17 above the peak's base point to its level,
            // drifting 7 further left and 9 nearer the track on the way.
            var at = peak + new Vector3(-3f - t * 7f, 17f - t * 17f, -3f - t * 9f);
            Add(g, Shapes.Sphere(1f, 10, 6), at, Shade(lava, 0.9f + 0.1f * k), new Vector3(0f, 0f, 40f), new Vector3(0.9f + t * 0.5f, 0.25f, 1.6f));
        }
        for (int i = 0; i < 8; i++)
        {
            float x = 121f + i * 5f + Hash(i, 70) * 2f;
            bool front = i % 2 == 0;
            float z = front ? -6f : 5.5f + Hash(i, 71) * 6f;
            float r = 1.4f + Hash(i, 72) * 1.8f;
            Add(g, Shapes.Cylinder(1f, 1f, 14), On(x, z, 0.05f), Shade(lava, 0.85f + 0.15f * Hash(i, 73)), null, new Vector3(r, 0.08f, r * 0.7f));
            // The rim takes the pool's own r and 0.7 r, so it follows the same oval; changing one
            // scale means changing both.
            Add(b, Shapes.Torus(1f, 0.18f, 18, 6), On(x, z, 0.08f), basalt, null, new Vector3(r, 1f, r * 0.7f));
        }
        for (int i = 0; i < 50; i++)
        {
            float x = 119f + Hash(i, 74) * 50f, z = Z(i, 75, i % 3 == 0);
            // In front, where i divides by three, pieces shrink to 0.35 and become spikes instead
            // of boulders. The same test picks the side, the size and the shape, so its three uses
            // must stay in step.
            float s = (0.6f + Hash(i, 76) * 2.2f) * (i % 3 == 0 ? 0.35f : 1f);
            Add(b, i % 3 == 0 ? Spike : Rock, On(x, z, s * 0.3f), Shade(basalt, 0.8f + 0.5f * Hash(i, 77)), new Vector3(Hash(i, 78) * 20f, Hash(i, 79) * 180f, 0f), new Vector3(s * 0.7f, s * 1.2f, s * 0.7f));
            if (i % 4 == 0) Add(g, Shapes.Sphere(0.15f, 6, 4), On(x, z, s * 1.3f + 1f), new Color(1f, 0.6f, 0.2f));
        }
        return Template("LavaFields", b, g);
    }
}
