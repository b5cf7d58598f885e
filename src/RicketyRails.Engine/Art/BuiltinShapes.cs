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
    static int _registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ResourceState.Register("Shapes/Box", () => Shapes.Box(Vector3.One));
        ResourceState.Register("Shapes/Cube", () => Shapes.BevelledBox(Vector3.One, 0.1f, 2));
        ResourceState.Register("Shapes/Sphere", () => Shapes.Sphere(0.5f, 24, 16));
        ResourceState.Register("Shapes/Cylinder", () => Shapes.Cylinder(0.5f, 1f, 24));
        ResourceState.Register("Shapes/Cone", () => Shapes.Cone(0.5f, 1f, 24));
        ResourceState.Register("Shapes/Torus", () => Shapes.Torus(0.4f, 0.1f, 32, 12));
        ResourceState.Register("Shapes/Quad", () => Shapes.Quad());
    }
}
