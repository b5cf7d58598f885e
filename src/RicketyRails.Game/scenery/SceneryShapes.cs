using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Small helpers every scenery piece shares: colours, noise along the cave, flat shading, glows.</summary>
internal static class SceneryShapes
{
    public static Color ToColor(Vector3 v) => new(v.X, v.Y, v.Z, 1f);

    /// <summary>Noise along x (0..1), features about <paramref name="scale"/> units apart.</summary>
    public static float N1(float x, float scale, int seed)
        => Textures.Fractal(Wrap(x / 2048f), 0.371f, Math.Max(1, (int)(2048f / scale)), 3, seed);

    public static float N2(float x, float y, float scale, int seed)
        => Textures.Fractal(Wrap(x / 2048f), Wrap(y / 2048f), Math.Max(1, (int)(2048f / scale)), 3, seed);

    static float Wrap(float u) => u - MathF.Floor(u);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Copies <paramref name="src"/> into <paramref name="dst"/> with a flat normal per triangle: chiselled, low-poly rock.</summary>
    public static void Faceted(MeshBuilder dst, MeshBuilder src)
    {
        var v = src.vertices; var t = src.triangles;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            int a = t[i], c = t[i + 1], d = t[i + 2];
            // Clockwise fronts in a left-handed world: (c - a) x (d - a) points out.
            Vector3 n = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
            if (n.LengthSquared() < 1e-10f) continue;
            n = Vector3.Normalize(n);
            int s = dst.vertexCount;
            foreach (int k in new[] { a, c, d })
            {
                dst.color = src.colors[k];
                dst.AddVertex(v[k], n, src.uv[k]);
            }
            dst.AddTriangle(s, s + 1, s + 2);
        }
    }

    /// <summary>A soft round glow facing the camera.</summary>
    public static void HaloQuad(MeshBuilder b, Vector3 centre, float size, Vector3 color, float alpha)
    {
        float h = size * 0.5f;
        b.color = new Color(color.X, color.Y, color.Z, alpha);
        int s = b.vertexCount;
        b.AddVertex(centre + new Vector3(-h, -h, 0f), Vec.Back, new Vector2(0f, 0f));
        b.AddVertex(centre + new Vector3(h, -h, 0f), Vec.Back, new Vector2(1f, 0f));
        b.AddVertex(centre + new Vector3(h, h, 0f), Vec.Back, new Vector2(1f, 1f));
        b.AddVertex(centre + new Vector3(-h, h, 0f), Vec.Back, new Vector2(0f, 1f));
        b.AddQuadFacing(s, s + 1, s + 2, s + 3, Vec.Back);
    }

    /// <summary>
    /// Bakes light into the vertex colours: each colour darkened by <paramref name="shade"/> (1 = as
    /// made) and warmed by the glows within reach, fading with the square of the distance.
    /// </summary>
    public static void BakeLight(MeshBuilder b, IReadOnlyList<Glow> lights, Vector3 lightColor, Func<Vector3, float> shade)
    {
        for (int i = 0; i < b.vertexCount; i++)
        {
            Vector3 p = b.vertices[i];
            Color c = b.colors[i];
            var col = new Vector3(c.r, c.g, c.b);
            float dark = shade(p);
            Vector3 glow = Vector3.Zero;
            foreach (var l in lights)
            {
                float d = Vector3.Distance(p, l.position);
                if (d >= l.radius) continue;
                float f = 1f - d / l.radius;
                glow += lightColor * (l.strength * f * f);
            }
            col = col * dark + glow * (0.35f + 0.65f * dark) * 0.55f;
            b.colors[i] = new Color(MathF.Min(col.X, 1f), MathF.Min(col.Y, 1f), MathF.Min(col.Z, 1f), c.a);
        }
    }
}
