using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Beams;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>A point of light baked into the scenery's vertex colours.</summary>
internal readonly record struct Glow(Vector3 position, float radius, float strength);

/// <summary>Hanging lanterns: iron cage, glass, a halo, and the glow they cast on what is built after them.</summary>
internal static class Lanterns
{
    public static void Lantern(List<Glow> lights, MeshBuilder iron, MeshBuilder glass, MeshBuilder halos, Vector3 hook, float scale, float reach = 10f)
    {
        float s = scale;
        Vector3 body = hook - new Vector3(0f, 0.85f * s, 0f);
        var dark = ToColor(new Vector3(0.9f));
        Beam(iron, hook, hook - new Vector3(0f, 0.3f * s, 0f), 0.08f * s, dark, sides: 4);
        var (cap, floorPlate, pane) = Parts(s);
        iron.Append(cap, Shapes.Place(body + new Vector3(0f, 0.36f * s, 0f)), dark);
        iron.Append(floorPlate, Shapes.Place(body - new Vector3(0f, 0.38f * s, 0f)), dark);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var o = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.3f * s;
            Beam(iron, body + o + new Vector3(0f, 0.36f * s, 0f), body + o - new Vector3(0f, 0.36f * s, 0f), 0.06f * s, dark, sides: 4);
        }
        glass.color = Color.White;
        glass.Append(pane, Shapes.Place(body));
        HaloQuad(halos, body + new Vector3(0f, 0f, -0.5f), 5.5f * s, new Vector3(1f, 0.7f, 0.35f), 0.5f);
        HaloQuad(halos, body + new Vector3(0f, 0f, -0.55f), 1.8f * s, new Vector3(1f, 0.9f, 0.65f), 0.6f);
        lights.Add(new Glow(body, reach * s, 0.6f));
    }

    // A level hangs dozens of lanterns in a size or two: their shapes are made once per size.
    static readonly Dictionary<float, (Mesh cap, Mesh plate, Mesh pane)> Sized = new();

    static (Mesh cap, Mesh plate, Mesh pane) Parts(float s)
    {
        lock (Sized)
        {
            if (!Sized.TryGetValue(s, out var parts))
                Sized[s] = parts = (Shapes.Cone(0.42f * s, 0.32f * s, 6), Shapes.Cylinder(0.38f * s, 0.1f * s, 6), Shapes.Cylinder(0.27f * s, 0.66f * s, 8));
            return parts;
        }
    }

    /// <summary>A lantern on an iron bracket reaching from <paramref name="from"/> to the hook.</summary>
    public static void OnBracket(List<Glow> lights, MeshBuilder iron, MeshBuilder glass, MeshBuilder halos, Vector3 from, Vector3 hook, float scale = 1f, float reach = 10f)
    {
        Beam(iron, from, hook, 0.12f, ToColor(Vector3.One), sides: 6);
        Lantern(lights, iron, glass, halos, hook, scale, reach);
    }
}
