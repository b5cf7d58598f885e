using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>What the cave's pieces share while one cave is built: its layout, its random, its materials and the lights baked so far.</summary>
internal sealed class CaveBuild
{
    public required CaveLayout Layout { get; init; }
    public required RandomState Rng { get; init; }
    public required Transform Root { get; init; }
    public required Material Rock, Timber, Iron, Lantern, Crystal, Halo;
    public readonly List<Glow> Lights = new();

    /// <summary>The colour the glows bake into the shell's rock and timber: lantern light unless a world has its own.</summary>
    public System.Numerics.Vector3 LightColor { get; init; } = CaveKit.WarmLight;

    /// <summary>How high props between the camera and the track may stand; null keeps no watch (a bare kit in a test).</summary>
    public Clearance? Clear { get; init; }

    /// <summary>The factor a prop in front of the track must shrink by (see <see cref="Clearance.Fit"/>); behind the track, 1.</summary>
    public float FrontFit(float x, float foot, float height, float z) => z < 0f && Clear is { } c ? c.Fit(x, foot, height) : 1f;

    public float R(float a, float b) => Rng.Range(a, b);

    /// <summary>Where finished meshes are baked and cut while the rest is built (see <see cref="CaveKit.Finish"/>); null puts each in place at once.</summary>
    public MeshChunks.Batch? Later { get; set; }

    /// <summary>Length of the stretches static scenery is cut into along x.</summary>
    public const float STRETCH = 100f;

    /// <summary>A child of the cave's root, in its state (detached while the scene file loads).</summary>
    public GameObject Child(string name, Transform? parent = null)
    {
        var p = parent ?? Root;
        var go = p.gameObject.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.transform.SetParent(p, false);
        return go;
    }
}
