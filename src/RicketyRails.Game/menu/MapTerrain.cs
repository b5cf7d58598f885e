using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The ground of the map as one coloured height field: each world's soil, blended at the borders, with a cliff edge in front.</summary>
internal static class MapTerrain
{
    static readonly Color[] Soil =
    {
        new(0.46f, 0.38f, 0.31f), // cave: dusty rock
        new(0.27f, 0.47f, 0.2f),  // forest: moss
        new(0.72f, 0.62f, 0.43f), // ruins: sand and old paving
        new(0.43f, 0.31f, 0.19f), // nest: trampled dirt and straw
        new(0.2f, 0.15f, 0.14f),  // lava: basalt
    };

    public static GameObject Build()
    {
        const float step = 1.5f;
        int nx = (int)((MapLayout.X_MAX - MapLayout.X_MIN) / step), nz = (int)((MapLayout.Z_MAX - MapLayout.Z_MIN) / step);
        var b = new MeshBuilder();
        var cols = new int[(nx + 1) * (nz + 1)];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = MapLayout.X_MIN + i * step, z = MapLayout.Z_MIN + j * step;
                var p = MapArt.On(x, z);
                var n = Normal(x, z);
                b.color = Colour(x, z, p.Y, n);
                cols[j * (nx + 1) + i] = b.AddVertex(p, n, new Vector2(x * 0.1f, z * 0.1f));
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = cols[j * (nx + 1) + i], c = cols[j * (nx + 1) + i + 1];
                int d = cols[(j + 1) * (nx + 1) + i], e = cols[(j + 1) * (nx + 1) + i + 1];
                b.AddTriangleFacing(a, d, c, Vector3.UnitY);
                b.AddTriangleFacing(c, d, e, Vector3.UnitY);
            }
        return MapArt.Template("Terrain", b);
    }

    static Vector3 Normal(float x, float z)
    {
        const float e = 0.5f;
        float dx = MapLayout.Ground(x + e, z) - MapLayout.Ground(x - e, z);
        float dz = MapLayout.Ground(x, z + e) - MapLayout.Ground(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    static Color Colour(float x, float z, float y, Vector3 n)
    {
        int w = MapLayout.WorldAt(x);
        Color c = Soil[w];
        // Blend into the neighbour across a few units either side of a border.
        for (int k = 0; k < MapLayout.WorldEdges.Length; k++)
        {
            float d = x - MapLayout.WorldEdges[k];
            if (MathF.Abs(d) < 4f)
            {
                float t = (d + 4f) / 8f;
                c = MapArt.Mix(Soil[k], Soil[k + 1], t * t * (3f - 2f * t));
            }
        }
        float grain = 0.9f + 0.2f * MapArt.Hash((int)(x * 2f), (int)(z * 2f));
        // Steep faces show bare rock; the hills behind fade a little toward the haze.
        float steep = 1f - Math.Clamp((n.Y - 0.6f) / 0.35f, 0f, 1f);
        c = MapArt.Mix(c, new Color(0.36f, 0.32f, 0.3f), steep * 0.7f);
        if (z < -6f) c = MapArt.Shade(c, 0.55f);
        _ = y;
        return MapArt.Shade(c, grain);
    }
}
