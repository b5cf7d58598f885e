using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A list of coloured shapes placed in one model's space, merged into one mesh (one draw per material).</summary>
internal sealed class ModelParts
{
    readonly List<(Mesh, Matrix4x4, Color?)> _parts = new();

    public ModelParts Add(Mesh mesh, Vector3 at, Color color, Vector3? euler = null, Vector3? scale = null)
    {
        _parts.Add((mesh, Shapes.Place(at, euler, scale), color));
        return this;
    }

    public ModelParts Box(Vector3 size, Vector3 at, Color color, float bevel = 0.06f, Vector3? euler = null)
        => Add(bevel > 0f ? Shapes.BevelledBox(size, bevel, 2) : Shapes.Box(size), at, color, euler);

    public ModelParts Ball(float radius, Vector3 at, Color color, Vector3? scale = null, int segments = 16)
        => Add(Shapes.Sphere(radius, segments, Math.Max(6, segments * 2 / 3)), at, color, null, scale);

    /// <summary>A cone whose tip points along <paramref name="euler"/> applied to +y.</summary>
    public ModelParts Spike(float radius, float height, Vector3 at, Color color, Vector3? euler = null, int segments = 8)
        => Add(Shapes.Cone(radius, height, segments), at, color, euler);

    /// <summary>A cylinder along y, turned by <paramref name="euler"/> (90,0,0 faces the viewer).</summary>
    public ModelParts Drum(float radius, float height, Vector3 at, Color color, Vector3? euler = null, int segments = 20)
        => Add(Shapes.Cylinder(radius, height, segments), at, color, euler);

    public Mesh ToMesh(string name) => Shapes.Merge(_parts, name);

    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 local = default, Vector3? euler = null)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        if (euler is { } e) go.transform.localEulerAngles = e;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 local = default)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    public static Material Paint(string name) => new(Color.White) { name = name };

    /// <summary>A material that glows by itself: danger reads at a glance even in a dark cave.</summary>
    public static Material Glow(string name, Color color, float strength = 1f)
        => new(color) { name = name, emission = new Color(color.r * strength, color.g * strength, color.b * strength) };
}
