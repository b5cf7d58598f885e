using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>
/// "Ruins": a sunlit temple fallen to pieces, in three depth bands behind the ride: columns whole,
/// snapped, leaning or robbed of their drums, piers, broken arches, lintels and walls, each of its own
/// kind and stone (see <see cref="RuinsPieces"/>), carved blocks tumbled on the sand, vines and moss; a desert of dunes with
/// other ruins far off in the haze (see <see cref="RuinsDesert"/>); timber trestles under the tracks, dust motes
/// turning gold in the light, and a bed of distant wind, grinding stone and hollow thuds.
/// </summary>
public sealed class RuinsKit : ISceneryKit
{
    public const string NAME = "Ruins";
    public string Name => NAME;

    static readonly Vector3 Sand = new(0.8f, 0.66f, 0.44f);

    public void Dress(SceneryRequest request)
    {
        if (request.Entry.Json.TryGetProperty("options", out _))
            throw request.Entry.Error("options", "the Ruins kit takes no options");
        var glow = new Material(Color.White) { name = "RuinsGlow", lit = false };
        var halo = new Material(Color.White) { name = "RuinsHalo", lit = false, transparent = true, mainTexture = CaveTextures.Halo() };
        var b = OutdoorBuild.Start(request, new Material(Color.White) { name = "RuinsSand" },
            new Material(new Color(0.62f, 0.52f, 0.46f)) { name = "RuinsTimber", mainTexture = CaveTextures.Grain() }, glow, halo);
        var pieces = SetPieces.Read(request, NAME, WorldPieces.Ruins, b.Layout, SetPieces.OUTDOOR_Z);

        var timber = MeshPool.Rent();
        var iron = MeshPool.Rent();
        var stone = MeshPool.Rent();
        var vines = MeshPool.Rent();
        var ground = MeshPool.Rent();

        var site = new RuinsPieces.Site(b, stone, vines);
        foreach (var (near, far) in OutdoorBuild.Bands)
        {
            float scale = 1f + near / 25f;
            foreach (float x in OutdoorBuild.Along(b, 12f * scale, 26f * scale))
                // Right behind the ride only low pieces lie, so the cart and what comes next read
                // against open sky rather than a wall of sandstone the cart's own colour.
                RuinsPieces.Piece(site, new Vector3(x, 0f, b.R(near, far)), scale, low: near == OutdoorBuild.NEAR_BAND);
        }
        foreach (float x in OutdoorBuild.Along(b, 8f, 18f)) RuinsPieces.CarvedBlock(site, new Vector3(x, 0f, b.R(5f, 12f)));
        foreach (float x in OutdoorBuild.Along(b, 10f, 24f)) OutdoorBuild.InFront(b, () => RuinsPieces.CarvedBlock(site, new Vector3(x, 0f, b.R(-10f, -6f))), stone);

        // Where the camera pulls back and drops low, the bank under the ground is seen whole.
        CaveDepths.Ledges(b, CaveDepths.Random(request), CaveDepths.OpenViews(request.Scene), ground, new Vector3(0.74f, 0.6f, 0.42f), RuinsPieces.UnitBlock);
        OutdoorBuild.Supports(b, request, timber, iron);
        RuinsDesert.Ground(b, ground, Sand);
        // A random of their own: the far ruins leave the temple's pieces as they were.
        RuinsDesert.FarRuins(b, new RandomState(unchecked(request.Seed * 1664525 + 1013904223)), stone, RuinsPieces.UnitBlock);

        // Baked and cut on workers while the next are built; in place before the set pieces add their own objects.
        using var later = new MeshChunks.Batch();
        b.Later = later;
        OutdoorBuild.Finish(b, timber, "Timber", b.Timber, true);
        OutdoorBuild.Finish(b, iron, "Ironwork", b.Iron, true);
        OutdoorBuild.Finish(b, stone, "Stone", new Material(Color.White) { name = "RuinsStone" }, true);
        OutdoorBuild.Finish(b, vines, "Vines", new Material(Color.White) { name = "RuinsVines" }, true);
        OutdoorBuild.Finish(b, ground, "Ground", b.Rock, true);
        later.Flush();
        b.Later = null;
        SetPieces.Build(b, pieces, WorldPieces.Ruins, new Material(Color.White) { name = "RuinsSetPieces" }, glow, halo, (m, name, mat) => OutdoorBuild.Finish(b, m, name, mat, mat.lit));
        OutdoorBuild.Motes(b, request, "DustMotes", new Color(1f, 0.85f, 0.5f, 0.6f), 6f, 0.2f);
        WorldBeds.OnCamera(b, request, "RuinsBed", WorldBeds.RuinsBed, 0.35f);
    }
}
