using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Plain shapes under resource paths, so scene data can draw without code:
/// <c>"MeshFilter": { "sharedMesh": { "resource": "Shapes/Cube" } }</c>. Each is one unit across,
/// centred: "Shapes/Box" (sharp), "Shapes/Cube" (bevelled), "Shapes/Sphere", "Shapes/Cylinder" (along y),
/// "Shapes/Cone" (base at y = 0), "Shapes/Torus" (round the z axis), "Shapes/Quad" (flat, facing up).
/// </summary>
public static class BuiltinShapes
{
    /// <summary>Adds the shapes to a catalogue (every new catalogue holds them).</summary>
    public static void Register(ContentCatalog c)
    {
        c.AddResource("Shapes/Box", () => Shapes.Box(Vector3.One));
        c.AddResource("Shapes/Cube", () => Shapes.BevelledBox(Vector3.One, 0.1f, 2));
        c.AddResource("Shapes/Sphere", () => Shapes.Sphere(0.5f, 24, 16));
        c.AddResource("Shapes/Cylinder", () => Shapes.Cylinder(0.5f, 1f, 24));
        c.AddResource("Shapes/Cone", () => Shapes.Cone(0.5f, 1f, 24));
        c.AddResource("Shapes/Torus", () => Shapes.Torus(0.4f, 0.1f, 32, 12));
        c.AddResource("Shapes/Quad", () => Shapes.Quad());
    }
}
