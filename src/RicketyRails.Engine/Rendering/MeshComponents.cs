namespace RicketyRails.Engine;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Base of everything that draws (mesh renderers, particles, trails).</summary>
public abstract class Renderer : Component
{
    public Material? sharedMaterial;

    /// <summary>The material; reading it gives this renderer its own copy first, so changes stay local.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial is not null && !_ownsMaterial) { sharedMaterial = sharedMaterial.Clone(); _ownsMaterial = true; }
            return sharedMaterial;
        }
        set { sharedMaterial = value; _ownsMaterial = false; }
    }

    [Serialize] bool _ownsMaterial;

    /// <summary>Static scenery may be merged per material when a scene loads.</summary>
    public bool isStatic;
}

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material.</summary>
public sealed class MeshRenderer : Renderer;
