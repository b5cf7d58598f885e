using System.Numerics;

namespace RicketyRails.Game;

/// <summary>
/// Where the map's levels stand: a winding line left to right through the five worlds, rising to
/// the ruins on their hill and falling into the rat nest's hollow. The scene file lists the same
/// points; the terrain and the world pieces are shaped around them.
/// </summary>
public static class MapLayout
{
    public static readonly Vector3[] Stations =
    {
        new(0f, 0f, 0f), new(11f, 0.6f, 1.2f), new(22f, 1.2f, 0f),
        new(34f, 1.8f, -1.2f), new(45f, 2.2f, 0.4f),
        new(57f, 3.4f, 1.2f), new(68f, 3.8f, 0f), new(79f, 3.2f, -1f),
        new(91f, 1.6f, 0f), new(102f, 1.0f, 1.2f), new(113f, 0.8f, 0f),
        new(125f, 1.8f, -1f), new(136f, 2.8f, 0.6f),
    };

    /// <summary>The x where each world ends and the next begins (cave | forest | ruins | nest | lava).</summary>
    public static readonly float[] WorldEdges = { 28f, 51f, 85f, 119f };

    public const float X_MIN = -34f, X_MAX = 170f, Z_MIN = -12f, Z_MAX = 44f;

    /// <summary>0 cave, 1 forest, 2 ruins, 3 nest, 4 lava.</summary>
    public static int WorldAt(float x)
    {
        int w = 0;
        while (w < WorldEdges.Length && x >= WorldEdges[w]) w++;
        return w;
    }

    /// <summary>The height of the track line at x, between the stations.</summary>
    public static float LineHeight(float x)
    {
        if (x <= Stations[0].X) return Stations[0].Y;
        for (int i = 1; i < Stations.Length; i++)
            if (x <= Stations[i].X)
            {
                float t = (x - Stations[i - 1].X) / (Stations[i].X - Stations[i - 1].X);
                t = t * t * (3f - 2f * t);
                return Stations[i - 1].Y + (Stations[i].Y - Stations[i - 1].Y) * t;
            }
        return Stations[^1].Y;
    }

    /// <summary>The ground: level under the track, rolling into hills behind it and dropping to a cliff edge in front.</summary>
    public static float Ground(float x, float z)
    {
        float h = LineHeight(x) - 0.3f;
        float bumps = 0.35f * MathF.Sin(x * 0.41f + z * 0.23f) * MathF.Sin(z * 0.37f - x * 0.13f);
        if (z > 5f)
        {
            float back = (z - 5f) / (Z_MAX - 5f);
            float hills = 4f + 3f * MathF.Sin(x * 0.09f) + 2f * MathF.Sin(x * 0.23f + 1.3f);
            h += back * back * hills * 3f;
        }
        if (z < -6f) h -= (-6f - z) * 0.9f;
        return h + bumps * Math.Clamp(MathF.Abs(z) / 4f, 0f, 1f);
    }
}
