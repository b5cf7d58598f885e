using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>
/// Base of everything that draws (mesh renderers, particles, trails). An enabled renderer on an
/// active object is drawn by every camera whose culling mask holds its object's layer.
/// </summary>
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

    /// <summary>
    /// As reading <see cref="material"/>, except that the copy, when one is still to be made, is written
    /// into <paramref name="made"/>: a material made ahead (with the scene's load) for this renderer
    /// alone, so the read allocates nothing. When the renderer has its copy already, <paramref name="made"/> is left unused.
    /// </summary>
    public Material? TakeOwnMaterial(Material made)
    {
        ArgumentNullException.ThrowIfNull(made);
        if (sharedMaterial is not null && !_ownsMaterial && !ReferenceEquals(made, sharedMaterial))
        {
            made.CopyFrom(sharedMaterial);
            sharedMaterial = made;
            _ownsMaterial = true;
        }
        return material;
    }

    /// <summary>
    /// Static scenery: merged with other static renderers of the same material when it first draws
    /// (at scene load), so a level draws in few calls. Later moves of its transform are not seen
    /// until its batch is rebuilt, which turning a static renderer off or on, changing its mesh or
    /// this flag does.
    /// </summary>
    public bool isStatic;

    /// <summary>Slot in the host's renderer list (-1 when not registered).</summary>
    internal int renderSlot = -1;
    /// <summary>Whether it was registered as static (the flag is read once, when it comes on).</summary>
    internal bool registeredStatic;
    /// <summary>The interface layout in which a <see cref="UiModelView"/> last claimed it (the scene's cameras skip it then).</summary>
    internal int uiViewStamp;

    protected override void OnEnable() => GameHost.Require().Render.Register(this);
    protected override void OnDisable() => GameHost.Require().Render.Unregister(this);

    /// <summary>A clone starts unregistered (the copied slot belongs to the original).</summary>
    internal void ResetRegistration() { renderSlot = -1; registeredStatic = false; }
}

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material.</summary>
public sealed class MeshRenderer : Renderer, ICloneCallback
{
    MeshFilter? _filter;

    /// <summary>The mesh to draw (from the object's <see cref="MeshFilter"/>), or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    /// <summary>World-space box around the mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var m = Mesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            return TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds b, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(b.center, m);
        Vector3 e = b.extents;
        // Extents of a transformed box: sum of the absolute matrix rows times the extents.
        Vector3 ext = new(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    void ICloneCallback.OnCloned(Component original) { ResetRegistration(); _filter = null; }
}
