using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The rock shell the darker worlds share with the cave: walls in depth bands, the floor with its
/// chasms, and supports under every track, all read from the tracks so the corridor stays clear.
/// Each world tints the materials its own way and adds its own props, light and sound on top.
/// </summary>
internal static class DarkWorldBase
{
    /// <summary>How a world recolours the shell: multipliers on the cave's rock, timber and iron, and the colour its glows bake in.</summary>
    public sealed record Look(string prefix, Color rock, Color timber, Color iron, Vector3? light = null);

    /// <summary>Builds the shell; <paramref name="beforeRock"/> may add glows first, so their light is baked into the rock.</summary>
    public static CaveBuild Build(SceneryRequest request, Look look, Action<CaveBuild>? beforeRock = null)
    {
        var layout = CaveLayout.FromTracks(request.Tracks);
        var shell = new CaveBuild
        {
            Layout = layout,
            Rng = request.Random,
            Root = request.Root.transform,
            Clear = Clearance.Of(request, layout),
            LightColor = look.light ?? CaveKit.WarmLight,
            Rock = new Material(look.rock) { name = look.prefix + "Rock", mainTexture = CaveTextures.Rock() },
            Timber = new Material(look.timber) { name = look.prefix + "Timber", mainTexture = CaveTextures.Grain() },
            Iron = new Material(look.iron) { name = look.prefix + "Iron" },
            Lantern = new Material(Color.White) { name = look.prefix + "Lamp", lit = false },
            Crystal = new Material(Color.White) { name = look.prefix + "Crystal", lit = false },
            Halo = new Material(Color.White) { name = look.prefix + "Glow", lit = false, transparent = true, mainTexture = CaveTextures.Halo() },
        };
        beforeRock?.Invoke(shell);
        var timber = MeshPool.Rent();
        var iron = MeshPool.Rent();
        var crystals = MeshPool.Rent();
        var halos = MeshPool.Rent();
        // The shell's meshes are baked and cut on workers while the next are built, and all in place
        // before the world adds its own.
        using (var later = new MeshChunks.Batch())
        {
            shell.Later = later;
            Supports.Build(shell, Supports.Plan(layout, request.Tracks), request.Tracks, timber, iron);
            CaveKit.Finish(shell, timber, look.prefix + "Supports", shell.Timber, true);
            CaveKit.Finish(shell, iron, look.prefix + "Ironwork", shell.Iron, true);
            CaveRock.Floor(shell, crystals, halos);
            CaveRock.Walls(shell, crystals, halos);
            later.Flush();
            shell.Later = null;
        }
        // The cave's crystals belong to the cave; these worlds glow in their own way.
        return shell;
    }

    /// <summary>Props lit by the world's own light colour, merged per material and stretch.</summary>
    public static void Finish(CaveBuild shell, MeshBuilder b, string name, Material material, IReadOnlyList<Glow> lights, Vector3 lightColor)
    {
        if (b.vertexCount == 0) return;
        var L = shell.Layout;
        if (material.lit)
            SceneryShapes.BakeLight(b, lights, lightColor, p =>
            {
                float below = L.FloorRef(p.X) - p.Y;
                return below > 0f ? Math.Clamp(1f - below / 30f, 0.15f, 1f) : 1f;
            });
        MeshChunks.AddStatic(shell.Root, b, name, material, L.XMin, CaveBuild.STRETCH);
    }

    /// <summary>Drifting motes born around wherever the main camera looks.</summary>
    public static ParticleSystem? AroundCamera(CaveBuild shell, SceneryRequest request, string name, Vector3 local, float radius)
    {
        if (request.Camera is not { } camera) return null;
        var go = shell.Child(name, camera);
        go.transform.localPosition = local;
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = radius;
        return ps;
    }
}
